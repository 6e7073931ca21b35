using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Microsoft.Data.Sqlite;
using QuizGame.Engine.Storage;
using QuizGame.Server;

namespace QuizGame.Desktop.Host;

/// <summary>
/// The game server run inside the desktop program on loopback, with its database in the player's data folder,
/// so one person can play on one machine with nothing else running. When another game on this machine already
/// serves the port, this one joins it instead, so a second window plays with the first. A classroom's host binds it
/// to every network of the computer instead (<paramref name="bindAddress"/>), so the children's games reach it.
/// </summary>
public sealed class EmbeddedGameServer(int port, string dataFolder, ILoggerFactory logs, IPAddress? bindAddress = null) : IEmbeddedServer
{
    private readonly IPAddress _bind = bindAddress ?? IPAddress.Loopback;
    private readonly ILogger _log = logs.CreateLogger("QuizGame.Desktop.EmbeddedServer");
    private GameServer? _server;
    // How the port is probed for a running server; a test can make the first probe miss, as in a race.
    private Func<int, bool> _isServed = IsServed;

    internal EmbeddedGameServer(int port, string dataFolder, ILoggerFactory logs, Func<int, bool> isServed)
        : this(port, dataFolder, logs) => _isServed = isServed;

    /// <summary>The port the server listens on, once it runs.</summary>
    public int Port => _server?.Port ?? port;

    /// <summary>The players logged in to the server this game runs; none when it joined another game's server.</summary>
    public Task<IReadOnlyList<序列化统一.ClassMember>> OnlinePlayersAsync() =>
        _server?.OnlinePlayersAsync() ?? Task.FromResult<IReadOnlyList<序列化统一.ClassMember>>([]);

    /// <summary>The database file of the embedded server.</summary>
    public string DatabasePath { get; } = Path.Combine(dataFolder, "server.db");

    /// <inheritdoc/>
    public void Start()
    {
        if (_isServed(port))
        {
            _log.LogInformation("a game server already listens on 127.0.0.1:{Port}; this game joins it", port);
            return;
        }
        Directory.CreateDirectory(dataFolder);
        try
        {
            _server = StartServer();
        }
        catch (SqliteException e) when (DamagedFile.IsDamage(e))
        {
            // A damaged database is kept aside, and this machine's game starts on a new one rather than not at all.
            string aside = DamagedFile.SetAside(DatabasePath);
            _log.LogWarning("the game server's database did not read ({Reason}); it was moved to {Aside} and a new one is started", e.Message, aside);
            _server = StartServer();
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
        {
            // Another game took the port between the probe and the bind: join it, as if it had been first.
            if (IsServed(port))
                _log.LogInformation("a game server started on 127.0.0.1:{Port} at the same moment; this game joins it", port);
            else
                _log.LogError("port {Port} on 127.0.0.1 is taken by another program: no game server could start (choose another with --server-port)", port);
            return;
        }
        _log.LogInformation("embedded game server on {Address}:{Port}, database {Database}", _bind, _server.Port, DatabasePath);
    }

    /// <summary>Starts a server on this game's port and database; one that fails to start is disposed before the error goes on.</summary>
    private GameServer StartServer()
    {
        var server = new GameServer(new GameServerOptions { Port = port, BindAddress = _bind, DatabasePath = DatabasePath }, logs);
        try
        {
            server.StartAsync().GetAwaiter().GetResult();
            return server;
        }
        catch
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw;
        }
    }

    /// <summary>Whether this game runs the server itself (false when it joined another one, or none could start).</summary>
    public bool IsRunning => _server is not null;

    /// <inheritdoc/>
    public void Dispose()
    {
        if (_server is null) return;
        _server.StopAsync().GetAwaiter().GetResult();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _server = null;
    }

    private static bool IsServed(int port)
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            probe.Connect(new IPEndPoint(IPAddress.Loopback, port));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
