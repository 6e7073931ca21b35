using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using QuizGame.Server.Game;
using QuizGame.Server.Net;
using QuizGame.Server.Questions;
using QuizGame.Server.Storage;

namespace QuizGame.Server;

/// <summary>The game server: listens, logs players in, runs rooms, teams and matches, and relays what players send each other.</summary>
public sealed partial class GameServer : IAsyncDisposable
{
    private readonly GameServerOptions options;
    private readonly ILogger logger;
    private readonly CancellationTokenSource stopping = new();
    private readonly List<Task> connectionTasks = [];
    private readonly Lock tasksGate = new();
    private readonly Dictionary<int, Connection> open = [];
    private readonly FrameBudget frameBudget;
    private readonly SemaphoreSlim largeDecodes;
    private readonly WarningGate strangers;
    private readonly VoiceIntake voiceIntake;
    private ITimer? sweeper;
    private IPlayerStore? store;
    private GameLoop? loop;
    private World? world;
    private TcpListener? listener;
    private UdpClient? udp;
    private Task? acceptTask;
    private Task? statusTask;
    private MetricsEndpoint? metricsEndpoint;
    private int connectionCounter;
    private readonly AddressGate addresses;
    private long refusedConnections;
    private int stopped;

    /// <summary>A server with the given settings; nothing runs before <see cref="StartAsync"/>.</summary>
    public GameServer(GameServerOptions options, ILoggerFactory? loggerFactory = null)
    {
        this.options = options ?? throw new ArgumentNullException(nameof(options));
        logger = (loggerFactory ?? NullLoggerFactory.Instance).CreateLogger("QuizGame.Server");
        frameBudget = new FrameBudget(options.FrameBudgetBytes);
        largeDecodes = new SemaphoreSlim(Math.Max(1, options.ConcurrentLargeDecodes));
        strangers = new WarningGate(options.TimeProvider);
        voiceIntake = VoiceIntake.For(options);
        addresses = new AddressGate(options);
    }

    /// <summary>The port actually listened on.</summary>
    public int Port { get; private set; }

    /// <summary>Opens the store, loads the questions and starts listening.</summary>
    public Task StartAsync(CancellationToken ct = default)
    {
        ct.ThrowIfCancellationRequested();
        // The port first: when it is taken, nothing else has been opened or started.
        listener = new TcpListener(options.BindAddress, options.Port);
        listener.Start(512);
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        QuestionBank bank;
        try
        {
            if (options.MetricsPort is { } metricsPort)
            {
                metricsEndpoint = MetricsEndpoint.Start(options.Metrics, "quizgame-server", options.BindAddress, metricsPort, StoreAnswersAsync, logger);
            }

            store = options.OpenStore?.Invoke(options)
                ?? (options.PostgresConnection is null ? new SqlitePlayerStore(options.DatabasePath) : new PostgresPlayerStore(options.PostgresConnection));
            bank = options.QuestionsPath is null ? QuestionBank.LoadShipped() : QuestionBank.Load(options.QuestionsPath);
            bank.Add(store.LoadQuestions());
            if (options.RealtimeOverUdp)
            {
                // Datagrams leave from the game's port number, the one port a client takes them from.
                udp = new UdpClient(new IPEndPoint(options.BindAddress, Port));
            }
        }
        catch
        {
            listener.Stop();
            listener = null;
            metricsEndpoint?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            metricsEndpoint = null;
            store?.Dispose();
            store = null;
            throw;
        }

        loop = new GameLoop(options.TimeProvider, logger);
        world = new World(options, store, new BankQuestionSource(bank), loop, logger, udp is null ? null : SendDatagram);
        loop.Start();
        // Once a second: connections that are too slow or silent, and changes the store has not taken yet.
        sweeper = options.TimeProvider.CreateTimer(_ => loop.Post(Sweep), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
        options.Metrics.CountConnectionsWith(CountConnections);
        acceptTask = AcceptLoopAsync(stopping.Token);
        statusTask = StatusLoopAsync(stopping.Token);
        LogStarted(logger, options.BindAddress.ToString(), Port, bank.All.Count, options.RealtimeOverUdp ? "UDP" : "TCP");
        return Task.CompletedTask;
    }

    /// <summary>Stops listening, disconnects everybody and flushes the store.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0 || loop is null || world is null)
        {
            return;
        }

        await stopping.CancelAsync().ConfigureAwait(false);
        sweeper?.Dispose();
        listener?.Stop();
        if (metricsEndpoint is not null)
        {
            await metricsEndpoint.DisposeAsync().ConfigureAwait(false);
        }

        await loop.InvokeAsync(() =>
        {
            world.CloseAll();
            return true;
        }).ConfigureAwait(false);
        Task[] running;
        lock (tasksGate)
        {
            running = [.. connectionTasks];
        }

        await Task.WhenAll(running.Append(acceptTask ?? Task.CompletedTask).Append(statusTask ?? Task.CompletedTask)).ConfigureAwait(false);
        await loop.StopAsync().ConfigureAwait(false);
        world.FlushUnsaved();
        store?.Flush();
        store?.Dispose();
        udp?.Dispose();
        LogStopped(logger);
    }

    /// <summary>
    /// Stops at once, as a killed process would: every socket is dropped and nothing is flushed or retried, so the
    /// store holds exactly what it had committed. For tests of what survives a crash; the object is unusable after.
    /// </summary>
    internal async Task CrashAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0)
        {
            return;
        }

        await stopping.CancelAsync().ConfigureAwait(false);
        sweeper?.Dispose();
        listener?.Stop();
        Connection[] all;
        lock (tasksGate)
        {
            all = [.. open.Values];
        }

        var abandoned = loop?.AbandonAsync() ?? Task.CompletedTask;
        foreach (var connection in all)
        {
            connection.Close("server killed");
        }

        await abandoned.ConfigureAwait(false);
        udp?.Dispose();
        if (metricsEndpoint is not null)
        {
            await metricsEndpoint.DisposeAsync().ConfigureAwait(false);
        }
    }

    /// <inheritdoc/>
    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        stopping.Dispose();
        largeDecodes.Dispose();
    }

    /// <summary>Bytes all unfinished frames hold now.</summary>
    internal long UnfinishedFrameBytes => frameBudget.Held;

    /// <summary>Connections accepted and not yet ended, logged in or not.</summary>
    internal int OpenConnectionCount
    {
        get
        {
            lock (tasksGate)
            {
                return open.Count;
            }
        }
    }

    /// <summary>Runs a function on the game loop, for tests that look at the state.</summary>
    internal Task<T> InspectAsync<T>(Func<World, T> look) =>
        loop is not null && world is not null ? loop.InvokeAsync(() => look(world)) : throw new InvalidOperationException("Not started.");

    private async Task AcceptLoopAsync(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await listener!.AcceptSocketAsync(token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                if (token.IsCancellationRequested)
                {
                    return;
                }

                continue;
            }

            Connection connection;
            lock (tasksGate)
            {
                connectionTasks.RemoveAll(t => t.IsCompleted);
                var address = (socket.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
                if (addresses.Admit(address) is { } refusal)
                {
                    if (Interlocked.Increment(ref refusedConnections) % 1000 == 1)
                    {
                        LogRefusedConnection(logger, address.ToString(), refusal, refusedConnections);
                    }

                    // Refused before anything is made for it: a flood of arrivals costs an accept and a close each.
                    socket.Dispose();
                    continue;
                }

                connection = new Connection(Interlocked.Increment(ref connectionCounter), socket, options, logger, frameBudget, largeDecodes, strangers, voiceIntake);

                // Connections that have not logged in have their own places: when those are taken, the one that has
                // waited longest makes room, so a crowd of silent connections cannot lock players out.
                var waiting = open.Values.Where(c => c.PlayerId is null).ToList();
                if (waiting.Count >= options.MaxPendingConnections)
                {
                    waiting.MinBy(c => c.Id)?.Close("too many connections waiting to log in");
                }

                open[connection.Id] = connection;
                connectionTasks.Add(Task.Run(() => ServeAsync(connection, token), CancellationToken.None));
            }

            // Someone who connects and never logs in holds a reader and a socket for nothing.
            loop!.Schedule(options.LoginTimeout, () =>
            {
                if (connection.PlayerId is null && !connection.IsClosed)
                {
                    connection.Close("no login in time");
                }
            });
        }
    }

    private async Task ServeAsync(Connection connection, CancellationToken token)
    {
        await connection.RunAsync(
            (c, message, body, voice) =>
            {
                // The real-time record is checked here, on the reader's thread, to keep the busiest relay off the game loop.
                long readAt = System.Diagnostics.Stopwatch.GetTimestamp();
                byte[]? realtime = message.操作类型 == 序列化统一.TCP_opration.TCPCUDP ? World.RebuiltRealtimeRecord(message, c.Shown) : null;
                loop!.Post(() => world!.Handle(c, message, body, realtime, voice, readAt));
            },
            token).ConfigureAwait(false);
        lock (tasksGate)
        {
            open.Remove(connection.Id);
            addresses.Left(connection.Remote.Address);
        }

        loop!.Post(() => world!.Disconnected(connection));
    }

    private void Sweep()
    {
        Connection[] all;
        lock (tasksGate)
        {
            all = [.. open.Values];
        }

        foreach (var connection in all)
        {
            connection.CheckPace();
        }

        // An address whose allowance has grown back in full needs no entry.
        addresses.Prune();

        world?.Sweep();
    }

    private ConnectionCounts CountConnections()
    {
        lock (tasksGate)
        {
            return ConnectionCounts.Of(open.Values);
        }
    }

    // The store answers while it takes changes; a loop too busy to say so within the endpoint's deadline counts as not.
    private Task<bool> StoreAnswersAsync(CancellationToken token) =>
        Volatile.Read(ref stopped) != 0 || loop is not { } running || world is not { } game
            ? Task.FromResult(false)
            : running.InvokeAsync(() => game.Storage.TakesChanges);

    private void SendDatagram(Connection target, byte[] netInfo)
    {
        try
        {
            udp?.Send(netInfo, netInfo.Length, new IPEndPoint(target.Remote.Address, options.RealtimeUdpPort));
        }
        catch (SocketException)
        {
            // A datagram that cannot leave is a lost datagram, as on any network.
        }
    }

    private async Task StatusLoopAsync(CancellationToken token)
    {
        long lastIn = Connection.FramesIn;
        long lastOut = Connection.FramesOut;
        using var timer = new PeriodicTimer(options.StatusInterval, TimeProvider.System);
        try
        {
            while (await timer.WaitForNextTickAsync(token).ConfigureAwait(false))
            {
                long nowIn = Connection.FramesIn;
                long nowOut = Connection.FramesOut;
                double seconds = options.StatusInterval.TotalSeconds;
                var (online, rooms) = await loop!.InvokeAsync(() => (world!.OnlineCount, world.RoomCount)).ConfigureAwait(false);
                LogStatus(logger, online, rooms, (nowIn - lastIn) / seconds, (nowOut - lastOut) / seconds);
                (lastIn, lastOut) = (nowIn, nowOut);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Game server listening on {Address}:{Port} with {Questions} questions; real-time records over {Realtime}")]
    private static partial void LogStarted(ILogger logger, string address, int port, int questions, string realtime);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Refused a connection from {Remote}: {Reason} ({Count} refused since start; one line per thousand)")]
    private static partial void LogRefusedConnection(ILogger logger, string remote, string reason, long count);

    [LoggerMessage(Level = LogLevel.Information, Message = "Game server stopped; the store is flushed")]
    private static partial void LogStopped(ILogger logger);

    [LoggerMessage(Level = LogLevel.Information, Message = "Status: {Online} players online, {Rooms} rooms, {In:F1} frames/s in, {Out:F1} frames/s out")]
    private static partial void LogStatus(ILogger logger, int online, int rooms, double @in, double @out);
}
