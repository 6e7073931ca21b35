using Microsoft.Extensions.Logging;
using QuizGame.Server.Storage;
using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Server.Tests.Scenarios;

/// <summary>A server of its own for each scenario, in this process, on a manual clock.</summary>
public sealed class OneServer(string store = StoreKinds.Sqlite) : Hosts
{
    public override string Name => store == StoreKinds.Sqlite ? "one server" : $"one server on {store}";

    internal override async Task<GameHost> StartAsync(Setup setup) => await OneServerHost.StartAsync(setup, store);
}

/// <summary>One in-process server: players by their plain names, its log captured, its store able to refuse writes.</summary>
internal sealed class OneServerHost : GameHost
{
    private readonly ServerFixture server;
    private readonly CapturingLogs logs;
    private readonly string store;
    private readonly List<System.Net.Sockets.TcpClient> sockets = [];
    private readonly System.Runtime.CompilerServices.StrongBox<FailingStore?> refusing;

    private OneServerHost(ServerFixture server, CapturingLogs logs, string store, System.Runtime.CompilerServices.StrongBox<FailingStore?> refusing, HostTime time, GameServerOptions options)
        : base(time, options)
    {
        this.server = server;
        this.logs = logs;
        this.store = store;
        this.refusing = refusing;
    }

    /// <summary>The server itself, for a scenario's look at what only one process can show.</summary>
    public ServerFixture Server => server;

    public override IReadOnlyList<(LogLevel Level, string Text)> Log => [.. logs.Entries.Select(e => (e.Level, e.Text))];

    public static async Task<OneServerHost> StartAsync(Setup setup, string store)
    {
        var logs = new CapturingLogs();
        var refusing = new System.Runtime.CompilerServices.StrongBox<FailingStore?>();
        var server = await ServerFixture.StartAsync(
            o =>
            {
                o.SetByName(setup.Settings);
                if (setup.RealClock)
                {
                    o.TimeProvider = TimeProvider.System;
                }

                if (store == StoreKinds.Sqlite)
                {
                    // A real SQLite store that can be told to refuse writes; each restart opens a new one.
                    o.OpenStore = opened => refusing.Value = new FailingStore(opened.DatabasePath);
                }
            },
            logs,
            store);
        HostTime time = setup.RealClock ? new HostTime.Real() : new HostTime.Manual(server);
        return new OneServerHost(server, logs, store, refusing, time, Read(setup.Settings));
    }

    public override string Id(string name) => name;

    public override Task<(TestClient Client, 全部信息 Record)> LoginAsync(string name) => server.LoginAsync(name);

    public override Task<TestClient> ConnectAsync(string name) => server.ConnectAsync(name);

    public override async Task<System.Net.Sockets.TcpClient> ConnectSilentAsync()
    {
        var socket = await TestClient.ConnectSilentAsync(server.Port);
        sockets.Add(socket);
        return socket;
    }

    public override Task<bool> IsOnlineAsync(string id) => server.Server.InspectAsync(w => w.IsOnline(id));

    public override Task RestartAsync() => server.RestartAsync();

    public override async Task LoggedAsync(Func<string, bool> match)
    {
        var deadline = DateTime.UtcNow + TestClient.Patience;
        while (!logs.Entries.Any(e => match(e.Text)))
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("the server logged no such line; the last: " + string.Join('\n', logs.Entries.TakeLast(10).Select(e => e.Text)));
            }

            await Task.Delay(20);
        }
    }

    public override Task StoreRefusesAsync(bool refuses)
    {
        var failing = refusing.Value ?? throw new NotSupportedException($"the {store} store of one server cannot be made to refuse writes here");
        failing.Failing = refuses;
        return Task.CompletedTask;
    }

    public override async Task StoreDirectlyAsync(PlayerData player)
    {
        // The store is the server's while it runs: the record goes in between two runs.
        await server.Server.StopAsync();
        using (var direct = StoreKinds.Open(store, server.StoreLocation))
        {
            direct.Save(player);
        }

        await server.RestartAsync();
    }

    public override async Task<List<TCP消息>> CaughtUpAsync(TestClient client)
    {
        var got = await client.DrainAsync();
        await server.VoiceSentAsync();
        return got;
    }

    // The game loop handles everything in order; only voice clips go out from a worker of their own.
    public override async Task<List<TCP消息>> HeardAsync(TestClient sender, TestClient listener)
    {
        await sender.DrainAsync();
        await server.VoiceSentAsync();
        return await listener.DrainAsync();
    }

    public override ValueTask DisposeAsync()
    {
        sockets.ForEach(s => s.Dispose());
        return server.DisposeAsync();
    }
}
