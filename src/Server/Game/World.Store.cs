using Microsoft.Extensions.Logging;
using QuizGame.Server.Net;
using QuizGame.Server.Storage;
using 序列化统一;

namespace QuizGame.Server.Game;

internal sealed partial class World
{
    /// <summary>The answer to a change the server cannot store right now; the change is not made.</summary>
    public const string CannotSave = "暂时无法保存";

    private static readonly TimeSpan StoreLogInterval = TimeSpan.FromMinutes(1);

    // Players whose latest state the store has refused; tried again until it takes them, and at shutdown.
    private readonly Dictionary<string, PlayerData> unsaved = new(StringComparer.Ordinal);
    private DateTimeOffset lastStoreRetry = DateTimeOffset.MinValue;
    private DateTimeOffset lastStoreLog = DateTimeOffset.MinValue;
    private int failuresSinceLog;

    /// <summary>True while the store takes changes; otherwise changes are refused with <see cref="CannotSave"/>.</summary>
    public bool StoreWritable => unsaved.Count == 0;

    /// <summary>Players whose changes wait for the store.</summary>
    public int UnsavedCount => unsaved.Count;

    /// <summary>The once-a-second step: changes the store refused are tried again at the retry interval.</summary>
    public void Sweep()
    {
        if (unsaved.Count > 0 && Now - lastStoreRetry >= options.StoreRetryInterval)
        {
            lastStoreRetry = Now;
            RetryUnsaved();
        }

        PruneAddressBuckets();
        PruneVoiceChannels();
    }

    /// <summary>One last try to store what the store refused, at shutdown.</summary>
    public void FlushUnsaved()
    {
        if (unsaved.Count > 0)
        {
            RetryUnsaved();
        }

        if (unsaved.Count > 0)
        {
            LogLostAtShutdown(logger, unsaved.Count);
        }
    }

    // True when a change may be made; otherwise the player hears that nothing was stored.
    private bool CanChange(Session s, TCP_opration code)
    {
        if (StoreWritable)
        {
            return true;
        }

        Reply(s, code, CannotSave);
        Refuse(s, code, "the store takes no changes now");
        return false;
    }

    // Stores the players; false when the store refused them, which keeps them for the retry.
    private bool Save(params PlayerData[] changed)
    {
        foreach (var player in changed)
        {
            unsaved[player.Id] = player;
        }

        return RetryUnsaved();
    }

    private bool RetryUnsaved()
    {
        try
        {
            store.Save([.. unsaved.Values]);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or IOException)
        {
            failuresSinceLog++;
            if (Now - lastStoreLog >= StoreLogInterval)
            {
                LogStoreFailure(logger, unsaved.Count, failuresSinceLog, e);
                lastStoreLog = Now;
                failuresSinceLog = 0;
            }

            return false;
        }

        if (lastStoreLog != DateTimeOffset.MinValue)
        {
            LogStoreBack(logger, unsaved.Count);
            lastStoreLog = DateTimeOffset.MinValue;
            failuresSinceLog = 0;
        }

        unsaved.Clear();
        return true;
    }

    // A change is acknowledged only once it is stored; otherwise the player hears that it was not.
    private bool SaveOrTell(Session s, TCP_opration code, params PlayerData[] changed)
    {
        if (Save(changed))
        {
            return true;
        }

        Reply(s, code, CannotSave);
        return false;
    }

    [LoggerMessage(Level = LogLevel.Error, Message = "The store refuses changes: {Players} players wait to be stored ({Failures} failed tries in the last minute); changes are refused until it takes them")]
    private static partial void LogStoreFailure(ILogger logger, int players, int failures, Exception exception);

    [LoggerMessage(Level = LogLevel.Warning, Message = "The store takes changes again; {Players} waiting players are stored")]
    private static partial void LogStoreBack(ILogger logger, int players);

    [LoggerMessage(Level = LogLevel.Critical, Message = "At shutdown the store still refused the changes of {Players} players")]
    private static partial void LogLostAtShutdown(ILogger logger, int players);
}
