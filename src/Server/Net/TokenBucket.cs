using System.Diagnostics;

namespace QuizGame.Server.Net;

/// <summary>
/// Allows a steady rate with a bounded burst; used by one thread at a time. It runs on the monotonic clock, or on
/// <c>clock</c> when given (the server's clock, which tests move by hand).
/// </summary>
internal sealed class TokenBucket(double perSecond, double burst, TimeProvider? clock = null)
{
    private readonly double capacity = burst;
    private double tokens = burst;
    private long last = Now(clock);

    /// <summary>Takes one token if there is one.</summary>
    public bool TryTake() => TryTake(1);

    /// <summary>Takes <paramref name="amount"/> tokens if there are that many.</summary>
    public bool TryTake(double amount)
    {
        Refill();
        if (tokens < amount)
        {
            return false;
        }

        tokens -= amount;
        return true;
    }

    /// <summary>Puts back <paramref name="amount"/> tokens taken for something that did not happen, up to the capacity.</summary>
    public void Give(double amount)
    {
        Refill();
        tokens = Math.Min(capacity, tokens + amount);
    }

    /// <summary>True when the bucket has grown back to its capacity.</summary>
    public bool IsFull
    {
        get
        {
            Refill();
            return tokens >= capacity;
        }
    }

    /// <summary>Takes <paramref name="amount"/> tokens, going into debt if need be.</summary>
    public void Spend(double amount)
    {
        Refill();
        tokens -= amount;
    }

    /// <summary>How long until the bucket is out of debt, or null when it is not in debt.</summary>
    public TimeSpan? Wait()
    {
        Refill();
        return tokens >= 0 ? null : TimeSpan.FromSeconds(-tokens / perSecond);
    }

    // Ticks of 100 ns on the chosen clock.
    private static long Now(TimeProvider? clock) =>
        clock is null ? Stopwatch.GetTimestamp() * TimeSpan.TicksPerSecond / Stopwatch.Frequency : clock.GetUtcNow().UtcTicks;

    private void Refill()
    {
        long now = Now(clock);
        tokens = Math.Min(capacity, tokens + (Math.Max(0, now - last) / (double)TimeSpan.TicksPerSecond * perSecond));
        last = now;
    }
}
