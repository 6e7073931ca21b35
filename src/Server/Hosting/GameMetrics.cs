using System.Diagnostics;
using System.Diagnostics.Metrics;
using QuizGame.Server.Net;

namespace QuizGame.Server.Game;

/// <summary>
/// The figures an operator watches, on either host: every instrument is made here, once per server or silo, and
/// recorded where the game decides (a coin credit where the player's part credits it). Tags are built once, so a
/// recording on a hot path allocates nothing.
/// </summary>
internal sealed class GameMetrics : IDisposable
{
    /// <summary>The meter's name on a server or silo of its own.</summary>
    public const string DefaultMeterName = "QuizGame.Server";

    private static readonly double[] LatencyBuckets =
        [0.0001, 0.00025, 0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5];

    private readonly Meter meter;
    private readonly UpDownCounter<long> playersOnline;
    private readonly UpDownCounter<long> rooms;
    private readonly Counter<long> matchesStarted;
    private readonly Counter<long> matchesFinished;
    private readonly Histogram<double> relayDuration;
    private readonly Counter<long> refusals;
    private readonly Counter<long> coinsCredited;
    private readonly Counter<long> coinsSpent;
    private readonly Histogram<double> storeWriteDuration;
    private readonly Counter<long> storeWriteFailures;
    private readonly Counter<long> voiceBytes;
    private readonly Dictionary<(string Mode, RoomState State), KeyValuePair<string, object?>[]> roomTags = [];
    private readonly Dictionary<string, KeyValuePair<string, object?>> modeTags = new(StringComparer.Ordinal);
    private readonly KeyValuePair<string, object?>[] refusalTags;
    private readonly KeyValuePair<string, object?>[] creditTags;
    private readonly KeyValuePair<string, object?> unitSpending = new("quizgame.coin.use", "unit");
    private readonly KeyValuePair<string, object?> voiceIn = new("network.io.direction", "receive");
    private readonly KeyValuePair<string, object?> voiceOut = new("network.io.direction", "transmit");
    private Func<ConnectionCounts>? connections;

    /// <summary>The instruments on a meter of <paramref name="meterName"/>.</summary>
    public GameMetrics(string meterName = DefaultMeterName)
    {
        MeterName = meterName;
        meter = new Meter(meterName, "1.0");
        playersOnline = meter.CreateUpDownCounter<long>("quizgame.players.online", "{player}", "Players logged in");
        meter.CreateObservableUpDownCounter("quizgame.connections", ObserveConnections, "{connection}", "Connections open, by state");
        rooms = meter.CreateUpDownCounter<long>("quizgame.rooms", "{room}", "Rooms open, by mode and state");
        matchesStarted = meter.CreateCounter<long>("quizgame.matches.started", "{match}", "Matches started, by mode");
        matchesFinished = meter.CreateCounter<long>("quizgame.matches.finished", "{match}", "Matches whose room closed, by mode");
        var latency = new InstrumentAdvice<double> { HistogramBucketBoundaries = LatencyBuckets };
        relayDuration = meter.CreateHistogram("quizgame.relay.duration", "s", "From a real-time record read off its sender's connection to its frames queued for every receiver", advice: latency);
        refusals = meter.CreateCounter<long>("quizgame.refusals", "{frame}", "Frames and requests refused, by reason");
        coinsCredited = meter.CreateCounter<long>("quizgame.coins.credited", "{coin}", "Coins credited to players, by source");
        coinsSpent = meter.CreateCounter<long>("quizgame.coins.spent", "{coin}", "Coins players spent, by use");
        storeWriteDuration = meter.CreateHistogram("quizgame.store.write.duration", "s", "Writes of player records to the store, failed ones included", advice: latency);
        storeWriteFailures = meter.CreateCounter<long>("quizgame.store.write.failures", "{write}", "Writes the store refused");
        voiceBytes = meter.CreateCounter<long>("quizgame.voice.io", "By", "Voice clip bytes taken from senders and queued for listeners");
        refusalTags = [.. Enum.GetValues<WarningKind>().Select(k => new KeyValuePair<string, object?>("quizgame.refusal.reason", ReasonName(k)))];
        creditTags = [.. Enum.GetValues<CoinSource>().Select(s => new KeyValuePair<string, object?>("quizgame.coin.source", SourceName(s)))];
        foreach (var mode in RoomMode.All)
        {
            modeTags[mode.Letter] = new("quizgame.room.mode", mode.Letter);
            foreach (var state in Enum.GetValues<RoomState>())
            {
                roomTags[(mode.Letter, state)] = [modeTags[mode.Letter], new("quizgame.room.state", state == RoomState.Waiting ? "waiting" : "playing")];
            }
        }
    }

    /// <summary>Where a coin credit came from.</summary>
    public enum CoinSource
    {
        /// <summary>A match won or passed.</summary>
        Match,

        /// <summary>A fish sold.</summary>
        Fishing,

        /// <summary>The reward of the hours away from the lobby.</summary>
        OfflineReward,
    }

    /// <summary>What a room is doing, for its count.</summary>
    public enum RoomState
    {
        /// <summary>Seats taken, no match yet.</summary>
        Waiting,

        /// <summary>A match under way.</summary>
        Playing,
    }

    /// <summary>The meter's name, which an exporter subscribes to.</summary>
    public string MeterName { get; }

    /// <summary>Counts connections by state when the figures are read; the host that holds the connections sets it.</summary>
    public void CountConnectionsWith(Func<ConnectionCounts> count) => connections = count;

    /// <summary>Puts every count an operator reads as a level on the page at zero, once an exporter listens, so a quiet server shows zeros rather than nothing.</summary>
    public void ShowZeros()
    {
        playersOnline.Add(0);
        foreach (var tags in roomTags.Values)
        {
            rooms.Add(0, tags);
        }
    }

    /// <summary>A player logged in (+1) or left (-1).</summary>
    public void PlayerOnline(int change) => playersOnline.Add(change);

    /// <summary>A room of <paramref name="mode"/> entered <paramref name="state"/> (+1) or left it (-1).</summary>
    public void Room(string mode, RoomState state, int change)
    {
        if (roomTags.TryGetValue((mode, state), out var tags))
        {
            rooms.Add(change, tags);
        }
    }

    /// <summary>A match of <paramref name="mode"/> started.</summary>
    public void MatchStarted(string mode)
    {
        if (modeTags.TryGetValue(mode, out var tag))
        {
            matchesStarted.Add(1, tag);
        }
    }

    /// <summary>A match of <paramref name="mode"/> ended with its room.</summary>
    public void MatchFinished(string mode)
    {
        if (modeTags.TryGetValue(mode, out var tag))
        {
            matchesFinished.Add(1, tag);
        }
    }

    /// <summary>A real-time record read at <paramref name="readAt"/> (a <see cref="Stopwatch"/> timestamp) is queued for every receiver now.</summary>
    public void Relayed(long readAt)
    {
        if (readAt != 0 && relayDuration.Enabled)
        {
            relayDuration.Record(Stopwatch.GetElapsedTime(readAt).TotalSeconds);
        }
    }

    /// <summary>A frame or request refused for <paramref name="reason"/>.</summary>
    public void Refused(WarningKind reason) => refusals.Add(1, refusalTags[(int)reason]);

    /// <summary>Coins credited to a player.</summary>
    public void Credited(CoinSource source, int coins)
    {
        if (coins > 0)
        {
            coinsCredited.Add(coins, creditTags[(int)source]);
        }
    }

    /// <summary>Coins a player spent on a unit of the team board.</summary>
    public void SpentOnUnit(int coins) => coinsSpent.Add(coins, unitSpending);

    /// <summary>A write to the store that began at <paramref name="startedAt"/> (a <see cref="Stopwatch"/> timestamp) is over.</summary>
    public void StoreWrite(long startedAt, bool failed)
    {
        storeWriteDuration.Record(Stopwatch.GetElapsedTime(startedAt).TotalSeconds);
        if (failed)
        {
            storeWriteFailures.Add(1);
        }
    }

    /// <summary>Voice bytes taken from a sender.</summary>
    public void VoiceReceived(long bytes) => voiceBytes.Add(bytes, voiceIn);

    /// <summary>Voice bytes queued for a listener.</summary>
    public void VoiceSent(long bytes) => voiceBytes.Add(bytes, voiceOut);

    /// <inheritdoc/>
    public void Dispose() => meter.Dispose();

    private static string ReasonName(WarningKind kind) => kind switch
    {
        WarningKind.RateLimited => "rate_limited",
        WarningKind.Malformed => "malformed",
        WarningKind.BeforeLogin => "before_login",
        WarningKind.OverLimit => "over_limit",
        WarningKind.Refused => "refused",
        _ => kind.ToString(),
    };

    private static string SourceName(CoinSource source) => source switch
    {
        CoinSource.Match => "match",
        CoinSource.Fishing => "fishing",
        _ => "offline_reward",
    };

    private IEnumerable<Measurement<long>> ObserveConnections()
    {
        if (connections is not { } count)
        {
            return [];
        }

        var (beforeLogin, loggedIn, closing) = count();
        return
        [
            new(beforeLogin, new KeyValuePair<string, object?>("quizgame.connection.state", "before_login")),
            new(loggedIn, new KeyValuePair<string, object?>("quizgame.connection.state", "logged_in")),
            new(closing, new KeyValuePair<string, object?>("quizgame.connection.state", "closing")),
        ];
    }
}

/// <summary>Connections open on one server or silo, by state.</summary>
internal readonly record struct ConnectionCounts(int BeforeLogin, int LoggedIn, int Closing)
{
    /// <summary>The connections counted by state, as a scrape reads them.</summary>
    public static ConnectionCounts Of(IEnumerable<Net.Connection> connections)
    {
        int beforeLogin = 0, loggedIn = 0, closing = 0;
        foreach (var connection in connections)
        {
            if (connection.IsClosed)
            {
                closing++;
            }
            else if (connection.PlayerId is null)
            {
                beforeLogin++;
            }
            else
            {
                loggedIn++;
            }
        }

        return new ConnectionCounts(beforeLogin, loggedIn, closing);
    }
}
