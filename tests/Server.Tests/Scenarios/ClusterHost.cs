using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using QuizGame.Server.Storage;
using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Server.Tests.Scenarios;

/// <summary>
/// Three silos over a throw-away PostgreSQL, shared by the scenarios of one test collection (which run one after the
/// other), started when the first of them needs it. A scenario with settings of its own gets silos of its own.
/// </summary>
public sealed class SharedCluster : Hosts, IAsyncLifetime
{
    /// <summary>
    /// What every silo here runs with: the scenarios of a collection make hundreds of new players from one address,
    /// far beyond what one address may make in an hour.
    /// </summary>
    internal const string Base = "NewPlayersPerAddressPerHour=1000000";

    private const int SiloCount = 3;
    private readonly SemaphoreSlim starting = new(1, 1);
    private SiloProcesses? shared;
    private int scenarios;

    public override string Name => "the cluster";

    internal override async Task<GameHost> StartAsync(Setup setup)
    {
        string own = string.Join(',', new[] { setup.Settings, setup.Sooner }.Where(s => s.Length > 0));
        int number = Interlocked.Increment(ref scenarios);
        if (own.Length > 0)
        {
            var silos = await SiloProcesses.StartAsync(SiloCount, "--game-options", Base + "," + own);
            return new ClusterHost(silos, owned: true, number, own);
        }

        await starting.WaitAsync();
        try
        {
            shared ??= await SiloProcesses.StartAsync(SiloCount, "--game-options", Base);
        }
        finally
        {
            starting.Release();
        }

        return new ClusterHost(shared, owned: false, number, "");
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (shared is not null)
        {
            await shared.DisposeAsync();
        }

        starting.Dispose();
    }
}

/// <summary>
/// One scenario on silos: its players get IDs no other scenario of the cluster uses and are spread over the silos, a
/// player's next device on the next silo; at the end the scenario waits until its players have left the cluster.
/// </summary>
internal sealed class ClusterHost : GameHost
{
    private static readonly Regex LevelPrefix = new(@"\b(trce|dbug|info|warn|fail|crit): ", RegexOptions.Compiled);
    private readonly SiloProcesses silos;
    private readonly bool owned;
    private readonly int number;
    private readonly Dictionary<string, string> ids = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> nextSilo = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> secrets = new(StringComparer.Ordinal);
    private readonly List<TestClient> clients = [];
    private readonly List<System.Net.Sockets.TcpClient> sockets = [];
    private int nextSilent;
    private readonly Dictionary<SiloProcesses.Silo, int> logFrom;
    private bool refusing;

    public ClusterHost(SiloProcesses silos, bool owned, int number, string settings)
        : base(new HostTime.Real(), Read(Joined(SharedCluster.Base, settings)))
    {
        this.silos = silos;
        this.owned = owned;
        this.number = number;
        logFrom = silos.Ever.ToDictionary(s => s, s => s.Log.Count);
    }

    public override IReadOnlyList<(LogLevel Level, string Text)> Log =>
        [.. silos.Ever.SelectMany(s => s.Log.Skip(logFrom.GetValueOrDefault(s))).Select(line => (LevelOf(line), line))];

    public override string Id(string name)
    {
        if (!ids.TryGetValue(name, out var id))
        {
            id = $"{name}.{number}";
            ids[name] = id;
            nextSilo[id] = (ids.Count - 1) % silos.Silos.Count;
        }

        return id;
    }

    public override async Task<(TestClient Client, 全部信息 Record)> LoginAsync(string name)
    {
        var client = await ConnectAsync(name);
        var record = await client.LoginAsync();
        secrets[client.Id] = client.Secret;
        return (client, record);
    }

    public override async Task<TestClient> ConnectAsync(string name)
    {
        string id = Id(name);
        int silo = nextSilo[id];
        nextSilo[id] = (silo + 1) % silos.Silos.Count;
        var client = await TestClient.ConnectAsync(silos.Silos[silo].Port, id);
        client.Secret = secrets.GetValueOrDefault(id, "");
        clients.Add(client);
        return client;
    }

    public override async Task<System.Net.Sockets.TcpClient> ConnectSilentAsync()
    {
        var socket = await TestClient.ConnectSilentAsync(silos.Silos[nextSilent++ % silos.Silos.Count].Port);
        sockets.Add(socket);
        return socket;
    }

    public override Task<bool> IsOnlineAsync(string id) => Task.FromResult(StillIn(id));

    public override async Task RestartAsync()
    {
        // One server handles what it was sent before it stops; here each grain first handles what its player sent,
        // so the power cut loses nothing a player did (a change the grain has not committed yet).
        foreach (var client in clients.Where(c => c.LoggedIn && !c.Closed.IsCompleted))
        {
            await ByTheGrainAsync(client);
        }

        await silos.RestartAsync();
        foreach (var client in clients)
        {
            // The secret a later login of the same client got is the one its device keeps.
            if (client.Secret.Length > 0)
            {
                secrets[client.Id] = client.Secret;
            }
        }
    }

    public override Task LoggedAsync(Func<string, bool> match) => silos.LoggedAsync(match);

    public override Task StoreRefusesAsync(bool refuses)
    {
        // A constraint that no row passes, checked only for rows written from now on: every write fails, as on a full disk.
        if (refuses != refusing)
        {
            Execute(refuses
                ? "ALTER TABLE players ADD CONSTRAINT refuse_every_write CHECK (false) NOT VALID;"
                : "ALTER TABLE players DROP CONSTRAINT refuse_every_write;");
            refusing = refuses;
        }

        return Task.CompletedTask;
    }

    public override Task StoreDirectlyAsync(PlayerData player)
    {
        using var store = new PostgresPlayerStore(silos.Database);
        store.Save(player);
        return Task.CompletedTask;
    }

    public override Task<List<TCP消息>> CaughtUpAsync(TestClient client) => client.DrainAsync();

    public override async Task<List<TCP消息>> HeardAsync(TestClient sender, TestClient listener)
    {
        await ByTheGrainAsync(sender);
        return await ByTheGrainAsync(listener);
    }

    // A coin check is answered by the player's grain, behind whatever the grain sent before it; a repeated login is
    // answered by the front end, which may be a moment ahead of the grain's last deliveries.
    private static async Task<List<TCP消息>> ByTheGrainAsync(TestClient client)
    {
        await client.SendAsync(TCP_opration.金币校验, "金币校验");
        await client.ExpectAsync(TCP_opration.金币校验);
        return await client.DrainAsync();
    }

    public override async ValueTask DisposeAsync()
    {
        // The store goes back to taking writes for the next scenario, whatever this one ended with.
        await StoreRefusesAsync(false);
        foreach (var client in clients)
        {
            if (client.Secret.Length > 0)
            {
                secrets[client.Id] = client.Secret;
            }

            await client.DisposeAsync();
        }

        sockets.ForEach(s => s.Dispose());
        if (owned)
        {
            await silos.DisposeAsync();
            return;
        }

        // The next scenario must find no room or team of this one: wait until each player's grain has let it go.
        var deadline = DateTime.UtcNow + TestClient.Patience;
        while (ids.Values.FirstOrDefault(StillIn) is { } left)
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"{left} never logged out of the cluster");
            }

            await Task.Delay(50);
        }
    }

    private static LogLevel LevelOf(string line) => LevelPrefix.Match(line) is { Success: true } m
        ? m.Groups[1].Value switch
        {
            "trce" => LogLevel.Trace,
            "dbug" => LogLevel.Debug,
            "info" => LogLevel.Information,
            "warn" => LogLevel.Warning,
            "fail" => LogLevel.Error,
            _ => LogLevel.Critical,
        }
        : LogLevel.Information;

    // The silo that holds a player's grain logs its logins and its logout in order.
    private bool StillIn(string id)
    {
        string login = $"] {id} logged in on silo", logout = $"] {id} logged out";
        string? last = silos.Silos.SelectMany(s => s.Log).LastOrDefault(l => l.Contains(login, StringComparison.Ordinal) || l.EndsWith(logout, StringComparison.Ordinal));
        return last is not null && !last.EndsWith(logout, StringComparison.Ordinal);
    }

    private void Execute(string sql)
    {
        using var connection = new Npgsql.NpgsqlConnection(silos.Database);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
