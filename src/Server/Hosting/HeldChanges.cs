using Microsoft.Extensions.Logging;
using QuizGame.Server.Storage;

namespace QuizGame.Server.Game;

/// <summary>
/// The single server's policy for the store: a change the store refuses is kept and tried again every few seconds
/// and at shutdown, and while any waits, further changes are refused before they are made. The failure is logged
/// once a minute, and its end once.
/// </summary>
internal sealed partial class HeldChanges(IPlayerStore store, GameServerOptions options, ILogger logger) : IPlayerStorage
{
    private static readonly TimeSpan LogInterval = TimeSpan.FromMinutes(1);

    // Players whose latest state the store has refused; tried again until it takes them, and at shutdown.
    private readonly Dictionary<string, PlayerData> unsaved = new(StringComparer.Ordinal);
    private DateTimeOffset lastRetry = DateTimeOffset.MinValue;
    private DateTimeOffset lastLog = DateTimeOffset.MinValue;
    private int failuresSinceLog;

    private DateTimeOffset Now => options.TimeProvider.GetUtcNow();

    /// <summary>Players whose changes wait for the store.</summary>
    public IReadOnlyCollection<string> Waiting => unsaved.Keys;

    /// <inheritdoc/>
    public bool TakesChanges => unsaved.Count == 0;

    /// <inheritdoc/>
    public bool Holds(string id) => unsaved.ContainsKey(id);

    /// <inheritdoc/>
    public PlayerData? Load(string id) =>
        string.IsNullOrEmpty(id) || id.Length > LoginRules.MaxIdLength ? null
        : unsaved.TryGetValue(id, out var pending) ? pending : store.Load(id);

    /// <inheritdoc/>
    public SaveOutcome Save(PlayerData player)
    {
        unsaved[player.Id] = player;
        return Retry() ? SaveOutcome.Stored : SaveOutcome.Held;
    }

    /// <inheritdoc/>
    public void Discard(PlayerData player)
    {
        if (unsaved.TryGetValue(player.Id, out var held) && held == player)
        {
            unsaved.Remove(player.Id);
        }
    }

    /// <summary>The once-a-second step: changes the store refused are tried again at the retry interval.</summary>
    public void Sweep()
    {
        if (unsaved.Count > 0 && Now - lastRetry >= options.StoreRetryInterval)
        {
            lastRetry = Now;
            Retry();
        }
    }

    /// <summary>One last try to store what the store refused, at shutdown.</summary>
    public void Flush()
    {
        if (unsaved.Count > 0)
        {
            Retry();
        }

        if (unsaved.Count > 0)
        {
            LogLostAtShutdown(logger, unsaved.Count);
        }
    }

    private bool Retry()
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            store.Save([.. unsaved.Values]);
            options.Metrics.StoreWrite(started, failed: false);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or IOException)
        {
            options.Metrics.StoreWrite(started, failed: true);
            failuresSinceLog++;
            if (Now - lastLog >= LogInterval)
            {
                LogStoreFailure(logger, unsaved.Count, failuresSinceLog, e);
                lastLog = Now;
                failuresSinceLog = 0;
            }

            return false;
        }

        if (lastLog != DateTimeOffset.MinValue)
        {
            LogStoreBack(logger, unsaved.Count);
            lastLog = DateTimeOffset.MinValue;
            failuresSinceLog = 0;
        }

        unsaved.Clear();
        return true;
    }

    [LoggerMessage(Level = LogLevel.Error, Message = "The store refuses changes: {Players} players wait to be stored ({Failures} failed tries in the last minute); changes are refused until it takes them")]
    private static partial void LogStoreFailure(ILogger logger, int players, int failures, Exception exception);

    [LoggerMessage(Level = LogLevel.Warning, Message = "The store takes changes again; {Players} waiting players are stored")]
    private static partial void LogStoreBack(ILogger logger, int players);

    [LoggerMessage(Level = LogLevel.Critical, Message = "At shutdown the store still refused the changes of {Players} players")]
    private static partial void LogLostAtShutdown(ILogger logger, int players);
}
