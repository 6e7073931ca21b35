using System.Net;

namespace QuizGame.Server.Tests.Support;

/// <summary>A real server on an ephemeral loopback port with its own database file and a manual clock.</summary>
internal sealed class ServerFixture : IAsyncDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quizgame-server-").FullName;
    private readonly Action<GameServerOptions>? configure;
    private readonly Microsoft.Extensions.Logging.ILoggerFactory? logs;
    private readonly List<TestClient> clients = [];
    private readonly Dictionary<string, string> secrets = new(StringComparer.Ordinal);

    private readonly string? postgres;

    private ServerFixture(Action<GameServerOptions>? configure, Microsoft.Extensions.Logging.ILoggerFactory? logs, string store)
    {
        this.configure = configure;
        this.logs = logs;
        postgres = store == StoreKinds.Postgres ? PostgresTestCluster.NewDatabase() : null;
    }

    /// <summary>The test's clock.</summary>
    public ManualTimeProvider Clock { get; } = new();

    /// <summary>The running server.</summary>
    public GameServer Server { get; private set; } = null!;

    /// <summary>Its port.</summary>
    public int Port => Server.Port;

    /// <summary>The database file, which outlives restarts.</summary>
    public string DatabasePath => Path.Combine(folder, "game.db");

    /// <summary>Where the store lives: the database file, or the PostgreSQL database's connection string.</summary>
    public string StoreLocation => postgres ?? DatabasePath;

    /// <summary>
    /// Starts a server; <paramref name="configure"/> adjusts its settings, <paramref name="logs"/> gets its log, and
    /// <paramref name="store"/> names the kind of store (a SQLite file, or a new PostgreSQL database).
    /// </summary>
    public static async Task<ServerFixture> StartAsync(
        Action<GameServerOptions>? configure = null, Microsoft.Extensions.Logging.ILoggerFactory? logs = null, string store = StoreKinds.Sqlite)
    {
        var fixture = new ServerFixture(configure, logs, store);
        await fixture.BootAsync();
        return fixture;
    }

    /// <summary>Stops the server and starts a fresh one on the same database.</summary>
    public async Task RestartAsync()
    {
        await Server.StopAsync();
        await BootAsync();
    }

    /// <summary>Logs a player in with the secret its first login got, as its device would; the fixture closes the connection at the end of the test.</summary>
    public async Task<(TestClient Client, 序列化统一.全部信息 Record)> LoginAsync(string id)
    {
        var login = await TestClient.LoginAsync(Port, id, SecretOf(id));
        clients.Add(login.Client);
        secrets[id] = login.Client.Secret;
        return login;
    }

    /// <summary>The secret the fixture keeps for a player, "" before its first login.</summary>
    public string SecretOf(string id) => secrets.GetValueOrDefault(id, "");

    /// <summary>Connects a client the fixture closes at the end of the test, with the player's kept secret.</summary>
    public async Task<TestClient> ConnectAsync(string id)
    {
        var client = await TestClient.ConnectAsync(Port, id);
        client.Secret = SecretOf(id);
        clients.Add(client);
        return client;
    }

    /// <summary>Waits until the server has accepted this many connections, which it does on its own time.</summary>
    public async Task WaitForConnectionsAsync(int count)
    {
        var deadline = DateTime.UtcNow + TestClient.Patience;
        while (Server.OpenConnectionCount < count)
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"the server accepted {Server.OpenConnectionCount} connections, not {count}");
            }

            await Task.Delay(10);
        }
    }

    /// <summary>Closes every client the fixture made so far.</summary>
    public async Task DisposeClientsAsync()
    {
        foreach (var client in clients)
        {
            await client.DisposeAsync();
        }
    }

    /// <summary>Keeps the secret a client's login got.</summary>
    public void Remember(TestClient client) => secrets[client.Id] = client.Secret;

    /// <summary>Moves the server's clock and gives the game loop time to run what fell due.</summary>
    public async Task AdvanceAsync(TimeSpan by)
    {
        // A reply may be out before the step that sent it has scheduled its timers; let that step finish first.
        await Server.InspectAsync(_ => true);
        Clock.Advance(by);
        await Server.InspectAsync(_ => true);
    }

    /// <summary>Waits until every voice clip the game loop has handed on so far is in its listeners' send queues.</summary>
    public async Task VoiceSentAsync() => await (await Server.InspectAsync(w => w.VoiceRelay.SentAsync()));

    public async ValueTask DisposeAsync()
    {
        foreach (var client in clients)
        {
            await client.DisposeAsync();
        }

        await Server.DisposeAsync();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private async Task BootAsync()
    {
        var options = new GameServerOptions
        {
            Port = 0,
            BindAddress = IPAddress.Loopback,
            DatabasePath = DatabasePath,
            PostgresConnection = postgres,
            TimeProvider = Clock,
            RandomSeed = 7,
            StatusInterval = TimeSpan.FromHours(1),
            // Test clients stay silent while the clock jumps through whole matches; the idle test sets its own.
            IdleTimeout = TimeSpan.FromDays(1),
            // Frames in flight while the clock jumps would look slow; the frame pace test sets its own grace.
            FrameGrace = TimeSpan.FromDays(1),
        };
        configure?.Invoke(options);
        Server = new GameServer(options, logs);
        await Server.StartAsync();
    }
}
