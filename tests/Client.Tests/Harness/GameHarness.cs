using System.Net;
using QuizGame.Server;

namespace QuizGame.Client.Tests.Harness;

/// <summary>
/// An in-process game server on an ephemeral loopback port with a temporary database, and any number of headless
/// clients, each with its own data folder. Sockets are real, so frames are pumped with short real pauses until a
/// condition holds, under a generous deadline.
/// </summary>
public sealed class GameHarness : IAsyncDisposable
{
    private static int _seeds;
    private readonly string _root = Directory.CreateTempSubdirectory("quiz-harness-").FullName;
    private readonly List<HeadlessClient> _clients = [];
    private readonly Action<GameServerOptions>? _configure;
    private int _port;

    private readonly SteadyHourClock _clock = new();

    private GameHarness(Action<GameServerOptions>? configure) => _configure = configure;

    /// <summary>Longest a pump waits by default, in real seconds.</summary>
    public const double DefaultTimeout = 20;

    /// <summary>The running server, or null while stopped.</summary>
    public GameServer? Server { get; private set; }

    /// <summary>The server's port; kept across a restart so clients find it again.</summary>
    public int Port => _port;

    /// <summary>The server's database, which outlives restarts.</summary>
    public string DatabasePath => Path.Combine(_root, "server.db");

    /// <summary>The clients made so far, in order.</summary>
    public IReadOnlyList<HeadlessClient> Clients => _clients;

    /// <summary>Starts a server; <paramref name="configure"/> adjusts its settings.</summary>
    public static async Task<GameHarness> StartAsync(Action<GameServerOptions>? configure = null)
    {
        var harness = new GameHarness(configure);
        await harness.BootAsync(0);
        return harness;
    }

    /// <summary>
    /// A new client (not started): by default in a fresh data folder; pass <paramref name="dataFolder"/> of an earlier,
    /// disposed client to start the same player again. <paramref name="device"/> picks the hardware address.
    /// </summary>
    public HeadlessClient AddClient(string? dataFolder = null, byte? device = null, QuizGame.Engine.Host.IMicrophoneInput? microphone = null)
    {
        string folder = dataFolder ?? Path.Combine(_root, "client" + _clients.Count);
        byte number = device ?? (byte)(_clients.Count + 1);
        var client = new HeadlessClient(folder, _port, 1000 + Interlocked.Increment(ref _seeds), number, microphone);
        _clients.Add(client);
        return client;
    }

    /// <summary>Adds a client and opens its first scene.</summary>
    public HeadlessClient StartClient(string? dataFolder = null, byte? device = null) => AddClient(dataFolder, device).Start();

    /// <summary>
    /// Runs frames on every live client until <paramref name="condition"/> holds; returns the frames it took.
    /// Fails with <paramref name="what"/> when <paramref name="timeoutSeconds"/> of real time pass first.
    /// </summary>
    public int PumpUntil(Func<bool> condition, string what, double timeoutSeconds = DefaultTimeout)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        int frames = 0;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"timed out waiting for: {what}");
            PumpFrame();
            frames++;
        }
        return frames;
    }

    /// <summary>How much faster than the wall clock the clients' own clocks may run.</summary>
    /// <remarks>
    /// Game time runs ahead of real time so that waits of seconds take a moment, but not so far ahead that a
    /// server reply slowed by a busy machine arrives after a game timer (a room's waiting limit) has run out.
    /// </remarks>
    public const double MaxSpeedUp = 2;

    private readonly System.Diagnostics.Stopwatch _wall = System.Diagnostics.Stopwatch.StartNew();
    private double _gameSeconds;

    /// <summary>Runs one frame on every live client, then gives the sockets a moment.</summary>
    public void PumpFrame()
    {
        foreach (var client in _clients)
            if (!client.IsDisposed) client.Frame();
        _gameSeconds += HeadlessClient.FrameSeconds;
        double ahead = _gameSeconds / MaxSpeedUp - _wall.Elapsed.TotalSeconds;
        Thread.Sleep(ahead > 0.001 ? TimeSpan.FromSeconds(ahead) : TimeSpan.FromMilliseconds(1));
    }

    /// <summary>Stops the server; clients see their connections closed.</summary>
    public async Task StopServerAsync()
    {
        if (Server is null) return;
        await Server.StopAsync();
        await Server.DisposeAsync();
        Server = null;
    }

    /// <summary>Starts the server again on the same port and database.</summary>
    public Task RestartServerAsync() => BootAsync(_port);

    private async Task BootAsync(int port)
    {
        var options = new GameServerOptions
        {
            Port = port,
            BindAddress = IPAddress.Loopback,
            DatabasePath = DatabasePath,
            RandomSeed = 7,
            StatusInterval = TimeSpan.FromHours(1),
            TimeProvider = _clock,
        };
        _configure?.Invoke(options);
        var server = new GameServer(options);
        await server.StartAsync();
        Server = server;
        _port = server.Port;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var client in _clients) client.Dispose();
        await StopServerAsync();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
