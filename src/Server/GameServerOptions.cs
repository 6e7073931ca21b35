using System.Net;
using Microsoft.Extensions.Configuration;

namespace QuizGame.Server;

/// <summary>Settings of one game server; every limit has a default that a school or club can run with.</summary>
public sealed class GameServerOptions
{
    /// <summary>TCP port to listen on; 0 picks a free one (see <see cref="GameServer.Port"/>).</summary>
    public int Port { get; set; } = 40000;

    /// <summary>Address to listen on: loopback for a server embedded in the client, any for a hosted one.</summary>
    public IPAddress BindAddress { get; set; } = IPAddress.Loopback;

    /// <summary>The SQLite file; <c>":memory:"</c> keeps everything in memory and loses it on stop.</summary>
    public string DatabasePath { get; set; } = "quizgame.db";

    /// <summary>A PostgreSQL connection string; when set, players and questions live there instead of <see cref="DatabasePath"/>.</summary>
    public string? PostgresConnection { get; set; }

    /// <summary>A question file to use instead of the shipped bank; null uses the shipped one.</summary>
    public string? QuestionsPath { get; set; }

    /// <summary>True sends other players' real-time records as UDP datagrams; false as operation 55 frames on TCP.</summary>
    public bool RealtimeOverUdp { get; set; }

    /// <summary>The client's real-time UDP port, used when <see cref="RealtimeOverUdp"/> is set.</summary>
    public int RealtimeUdpPort { get; set; } = 7002;

    /// <summary>Largest frame body accepted after login; a longer announcement ends the connection.</summary>
    /// <remarks>The longest real message, a 15-second voice clip with every sample eleven characters long, is 3.6 MiB.</remarks>
    public int MaxFrameBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>Bytes a connection may send per second on average; a faster sender is read more slowly, not dropped.</summary>
    public int InboundBytesPerSecond { get; set; } = 512 * 1024;

    /// <summary>Bytes a connection may send at once above the average (two of the longest voice clips).</summary>
    public int InboundBurstBytes { get; set; } = 8 * 1024 * 1024;

    /// <summary>Frames of more than 64 KiB decoded at once across all connections; the others wait their turn.</summary>
    public int ConcurrentLargeDecodes { get; set; } = 4;

    /// <summary>Largest frame body accepted before login: a login is a few hundred bytes.</summary>
    public int MaxLoginFrameBytes { get; set; } = 4 * 1024;

    /// <summary>Bytes all unfinished frames of all connections may hold together; the connection that would pass it is closed.</summary>
    public long FrameBudgetBytes { get; set; } = 256L * 1024 * 1024;

    /// <summary>Slowest rate at which a frame's body must arrive once its header has, after <see cref="FrameGrace"/>.</summary>
    public int MinFrameBytesPerSecond { get; set; } = 32 * 1024;

    /// <summary>Time every frame gets on top of its size at <see cref="MinFrameBytesPerSecond"/>.</summary>
    public TimeSpan FrameGrace { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>A logged-in connection that sends nothing for this long is closed (the client syncs twice a second in the lobby).</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromMinutes(2);

    /// <summary>Most voice samples in one message (15 s at 14700 per second).</summary>
    public int MaxVoiceSamples { get; set; } = 220500;

    /// <summary>Messages per second a connection may send on average; the excess is dropped.</summary>
    public int MessagesPerSecond { get; set; } = 40;

    /// <summary>Messages a connection may send in a burst above the average.</summary>
    public int MessageBurst { get; set; } = 120;

    /// <summary>Bytes that may wait in one connection's send queue; a client beyond it is disconnected.</summary>
    public long SendQueueLimit { get; set; } = 32L * 1024 * 1024;

    /// <summary>Frames that may wait in one connection's send queue; a client beyond it is disconnected.</summary>
    public int SendQueueFrameLimit { get; set; } = 8192;

    /// <summary>Kernel send buffer per connection, or null for the system default.</summary>
    public int? SocketSendBufferBytes { get; set; }

    /// <summary>How long a lone player waits in a single-challenge room before a bot joins.</summary>
    public TimeSpan BotFillDelay { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>Extra time the server grants beyond a room's waiting limit before starting it on its own.</summary>
    public TimeSpan WaitingSlack { get; set; } = TimeSpan.FromSeconds(8);

    /// <summary>How long the server waits for a member's answer to a camp question before choosing itself.</summary>
    public TimeSpan CampQuestionTimeout { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>A match still running after this long is closed.</summary>
    public TimeSpan MatchTimeout { get; set; } = TimeSpan.FromMinutes(20);

    /// <summary>A connection that has not logged in after this long is closed.</summary>
    public TimeSpan LoginTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Players logged in at once at most; a login beyond it is refused.</summary>
    public int MaxConnections { get; set; } = 10_000;

    /// <summary>Connections that have not logged in yet, at most; more are closed as they arrive, so they never take a player's place.</summary>
    public int MaxPendingConnections { get; set; } = 1_000;

    /// <summary>Connections from one address at most; generous, since a school's players share one address.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 1_000;

    /// <summary>New connections one address may open per second on average; more are closed as they arrive.</summary>
    public int ConnectionsPerAddressPerSecond { get; set; } = 50;

    /// <summary>New connections one address may open at once (a classroom starting together).</summary>
    public int ConnectionBurstPerAddress { get; set; } = 200;

    /// <summary>Logins one address may make per second on average; a whole class logging in at once fits the burst.</summary>
    public int LoginsPerAddressPerSecond { get; set; } = 20;

    /// <summary>Logins one address may make at once.</summary>
    public int LoginBurstPerAddress { get; set; } = 200;

    /// <summary>New player IDs one address may create per hour (and at once).</summary>
    public int NewPlayersPerAddressPerHour { get; set; } = 100;

    /// <summary>Most friends one player keeps.</summary>
    public int MaxFriends { get; set; } = 200;

    /// <summary>List entries (friends, opponents, rooms) a player may ask for per second on average.</summary>
    public int ListEntriesPerSecond { get; set; } = 100;

    /// <summary>List entries a player may ask for at once.</summary>
    public int ListEntriesBurst { get; set; } = 600;

    /// <summary>Voice bytes one player may send per minute; they grow back steadily, at most one largest frame at once.</summary>
    public long VoiceBytesPerMinutePerSender { get; set; } = 8L * 1024 * 1024;

    /// <summary>Voice bytes one channel (the lobby, a room, a camp, a team) carries per minute; they grow back steadily, at most one largest frame at once.</summary>
    public long VoiceBytesPerMinutePerChannel { get; set; } = 8L * 1024 * 1024;

    /// <summary>
    /// Bytes of large frames (voice clips) the whole server takes in per second, across every sender and channel; a
    /// second's worth may come at once. A clip past it is read past undecoded, as one past its sender's budget is.
    /// </summary>
    public long VoiceBytesPerSecond { get; set; } = 8L * 1024 * 1024;

    /// <summary>A listener with more than this waiting to go out misses a voice clip instead of receiving it.</summary>
    public long ListenerLagBytes { get; set; } = 8L * 1024 * 1024;

    /// <summary>Most coins fish sales pay one player per day.</summary>
    public int FishCoinsPerDay { get; set; } = 3000;

    /// <summary>Most coins match wins pay one player per hour.</summary>
    public int MatchCoinsPerHour { get; set; } = 300;

    /// <summary>How often changes the store refused are tried again.</summary>
    public TimeSpan StoreRetryInterval { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Multiplies every bot delay; below 1 makes bots play faster.</summary>
    public double BotPace { get; set; } = 1.0;

    /// <summary>Seed of the bots' and draws' random numbers; null seeds from the clock.</summary>
    public int? RandomSeed { get; set; }

    /// <summary>Captain tickets a new player starts with.</summary>
    public int StartingCaptainTickets { get; set; } = 3;

    /// <summary>Most players in one team.</summary>
    public int MaxTeamSize { get; set; } = 5;

    /// <summary>Most lobby players who see each other's figures; bigger lobbies are split in groups.</summary>
    public int LobbyGroupSize { get; set; } = 20;

    /// <summary>How often the status line is logged.</summary>
    public TimeSpan StatusInterval { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>Questions drawn for each list of a match; a match must never run out.</summary>
    public int QuestionsPerList { get; set; } = 120;

    /// <summary>True opens a new room when a random join finds no free one; false answers "无空余房间".</summary>
    public bool RandomJoinOpensRoom { get; set; } = true;

    /// <summary>Voice messages one player may send per minute; more are dropped.</summary>
    public int VoiceMessagesPerMinute { get; set; } = 20;

    /// <summary>Opens the store the server keeps players in; null opens the SQLite file at <see cref="DatabasePath"/>.</summary>
    public Func<GameServerOptions, Storage.IPlayerStore>? OpenStore { get; set; }

    /// <summary>The clock of waiting limits, bots and rewards; tests pass a manual one.</summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// <summary>The HTTP port serving the figures at /metrics and the health at /healthz on <see cref="BindAddress"/>; null serves none.</summary>
    public int? MetricsPort { get; set; }

    /// <summary>The meter the figures are recorded on; several servers of one process (tests) each take a name of their own.</summary>
    internal string MeterName { get; set; } = Game.GameMetrics.DefaultMeterName;

    /// <summary>The figures of the server these settings run, made on first use.</summary>
    internal Game.GameMetrics Metrics => LazyInitializer.EnsureInitialized(ref metrics, () => new Game.GameMetrics(MeterName));

    private Game.GameMetrics? metrics;

    /// <summary>
    /// Sets settings by their names here from "NAME=VALUE,NAME=VALUE" (e.g. "BotPace=0.5,MatchCoinsPerHour=200"), as
    /// an operator gives them on a command line; the listening address, the store and the clock are not among them.
    /// </summary>
    /// <exception cref="FormatException">A pair that is not NAME=VALUE, an unknown name or a value of the wrong kind.</exception>
    public void SetByName(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var pairs = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        foreach (string pair in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int equals = pair.IndexOf('=', StringComparison.Ordinal);
            string name = equals <= 0 ? "" : pair[..equals].Trim();
            if (name.Length == 0 || name.Equals(nameof(Port), StringComparison.OrdinalIgnoreCase) || name.Equals(nameof(BindAddress), StringComparison.OrdinalIgnoreCase)
                || name.Equals(nameof(PostgresConnection), StringComparison.OrdinalIgnoreCase) || name.Equals(nameof(OpenStore), StringComparison.OrdinalIgnoreCase)
                || name.Equals(nameof(TimeProvider), StringComparison.OrdinalIgnoreCase) || name.Equals(nameof(MetricsPort), StringComparison.OrdinalIgnoreCase))
            {
                throw new FormatException($"'{pair}' is not NAME=VALUE of a game setting");
            }

            pairs[name] = pair[(equals + 1)..].Trim();
        }

        try
        {
            new ConfigurationBuilder().AddInMemoryCollection(pairs).Build()
                .Bind(this, o => o.ErrorOnUnknownConfiguration = true);
        }
        catch (InvalidOperationException e)
        {
            throw new FormatException(e.Message, e);
        }
    }
}
