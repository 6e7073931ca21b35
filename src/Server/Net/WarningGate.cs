namespace QuizGame.Server.Net;

/// <summary>
/// Lets one warning a minute through for one source and counts the rest, so a flood of bad frames costs a log line a
/// minute, not one per frame. Safe from any thread.
/// </summary>
internal sealed class WarningGate(TimeProvider time)
{
    private static readonly TimeSpan Window = TimeSpan.FromMinutes(1);
    private readonly Lock gate = new();
    private DateTimeOffset windowStart = DateTimeOffset.MinValue;
    private int held;

    /// <summary>True when this warning is to be written; <paramref name="heldBack"/> says how many were swallowed since the last one written.</summary>
    public bool Allow(out int heldBack)
    {
        var now = time.GetUtcNow();
        lock (gate)
        {
            if (now - windowStart >= Window)
            {
                windowStart = now;
                heldBack = held;
                held = 0;
                return true;
            }

            held++;
            heldBack = 0;
            return false;
        }
    }
}

/// <summary>What a connection's warning is about.</summary>
internal enum WarningKind
{
    /// <summary>Over the message rate; the value counts the messages dropped so far.</summary>
    RateLimited,

    /// <summary>A frame that is not a valid message; the value is its length.</summary>
    Malformed,

    /// <summary>An operation other than the login before the login; the value is its code.</summary>
    BeforeLogin,

    /// <summary>A member over its operation's size limit; the value is the code.</summary>
    OverLimit,

    /// <summary>An operation the game refused; the value is its code.</summary>
    Refused,
}
