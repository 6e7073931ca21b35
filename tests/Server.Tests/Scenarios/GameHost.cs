using Microsoft.Extensions.Logging;
using QuizGame.Server.Storage;
using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Server.Tests.Scenarios;

/// <summary>
/// What a scenario asks of its server. <paramref name="Settings"/> are game settings by name ("NAME=VALUE,..."), taken
/// by every host; <paramref name="Sooner"/> are settings a host on the real clock takes on top, to shorten its waits
/// where that changes nothing the scenario looks at; <paramref name="RealClock"/> runs even one server on the real
/// clock, for a rule about how a connection is read, which a manual clock would race.
/// </summary>
internal sealed record Setup(string Settings = "", string Sooner = "", bool RealClock = false);

/// <summary>
/// One game server for one scenario, however it is hosted: the players it logs in (each with the secret its first
/// login got, as its device keeps it), its time, its log and its store.
/// </summary>
internal abstract class GameHost(HostTime time, GameServerOptions options) : IAsyncDisposable
{
    /// <summary>The settings the server runs with.</summary>
    public GameServerOptions Options { get; } = options;

    /// <summary>True when the scenario moves the server's clock itself.</summary>
    public bool ClockIsManual => time.IsManual;

    /// <summary>The server's log so far, oldest first.</summary>
    public abstract IReadOnlyList<(LogLevel Level, string Text)> Log { get; }

    /// <summary>The player ID the scenario's player <paramref name="name"/> has on this host (unique on a shared one).</summary>
    public abstract string Id(string name);

    /// <summary>Logs the player in, with its kept secret; the host closes the connection at the end.</summary>
    public abstract Task<(TestClient Client, 全部信息 Record)> LoginAsync(string name);

    /// <summary>Connects as the player, with its kept secret, without logging in.</summary>
    public abstract Task<TestClient> ConnectAsync(string name);

    /// <summary>A bare socket to the server, with a tiny receive buffer, that the scenario reads (or not) itself; the host closes it at the end.</summary>
    public abstract Task<System.Net.Sockets.TcpClient> ConnectSilentAsync();

    /// <summary>True while the server holds a session of the player (the silo logs each login and logout of its grain).</summary>
    public abstract Task<bool> IsOnlineAsync(string id);

    /// <summary>Stops the server and starts it again over the same store; every connection is lost.</summary>
    public abstract Task RestartAsync();

    /// <summary>Waits until the server has logged a line that matches.</summary>
    public abstract Task LoggedAsync(Func<string, bool> match);

    /// <summary>Makes the store refuse every change while <paramref name="refuses"/> holds, as a full disk would.</summary>
    public abstract Task StoreRefusesAsync(bool refuses);

    /// <summary>Writes a record straight into the store, as an older server version left it.</summary>
    public abstract Task StoreDirectlyAsync(PlayerData player);

    /// <summary>
    /// Everything the client got that no wait took, after a round trip that changes nothing wherever the player is (a
    /// repeated login): the server has handled all the client sent before. What must arrive is waited for with
    /// <see cref="TestClient.ExpectAsync"/>: on the cluster a grain may still be delivering what it sent just before.
    /// </summary>
    public abstract Task<List<TCP消息>> CaughtUpAsync(TestClient client);

    /// <summary>
    /// For players in the lobby: what <paramref name="listener"/> got once everything <paramref name="sender"/> sent
    /// before has been handled and passed on, voice clips included. (The round trip is a coin check, which a player's
    /// game sends only in the lobby; anywhere else it takes the player back there.)
    /// </summary>
    public abstract Task<List<TCP消息>> HeardAsync(TestClient sender, TestClient listener);

    public abstract ValueTask DisposeAsync();

    /// <summary>Logs the players in, in order.</summary>
    public async Task<TestClient[]> PlayersAsync(params string[] names)
    {
        var clients = new TestClient[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            (clients[i], _) = await LoginAsync(names[i]);
        }

        return clients;
    }

    /// <summary>Logs one player in.</summary>
    public async Task<TestClient> PlayerAsync(string name) => (await LoginAsync(name)).Client;

    /// <inheritdoc cref="HostTime.Mark"/>
    public Moment Mark() => time.Mark();

    /// <inheritdoc cref="HostTime.PassAsync"/>
    public Task PassAsync(TimeSpan span) => time.PassAsync(span);

    /// <inheritdoc cref="HostTime.ReachAsync"/>
    public Task ReachAsync(Moment since, TimeSpan span) => time.ReachAsync(since, span);

    /// <inheritdoc cref="HostTime.ShortOfAsync"/>
    public Task ShortOfAsync(Moment since, TimeSpan span) => time.ShortOfAsync(since, span);

    /// <inheritdoc cref="HostTime.RunUntilAsync"/>
    public Task<bool> RunUntilAsync(Func<Task<bool>> done, TimeSpan limit, TimeSpan step) => time.RunUntilAsync(done, limit, step);

    /// <inheritdoc cref="HostTime.ClearOfTheLobbyHourTurnAsync"/>
    public Task ClearOfTheLobbyHourTurnAsync() => time.ClearOfTheLobbyHourTurnAsync();

    /// <summary>The settings of a setup as one host takes them, checked as an operator's command line would be.</summary>
    protected static GameServerOptions Read(string settings)
    {
        var options = new GameServerOptions();
        options.SetByName(settings);
        return options;
    }

    /// <summary>"A,B" from the non-empty parts.</summary>
    protected static string Joined(params string[] parts) => string.Join(',', parts.Where(p => p.Length > 0));
}

/// <summary>Where a scenario class runs: one server per scenario, or a cluster that the scenarios of a collection share.</summary>
public abstract class Hosts
{
    /// <summary>The host's name in test output.</summary>
    public abstract string Name { get; }

    internal abstract Task<GameHost> StartAsync(Setup setup);

    internal Task<GameHost> StartAsync(string settings = "", string sooner = "") => StartAsync(new Setup(settings, sooner));

    public override string ToString() => Name;
}
