using System.Diagnostics;

namespace QuizGame.Server.Net;

/// <summary>Allows a steady message rate with a bounded burst; used by one reader thread only.</summary>
internal sealed class TokenBucket(double perSecond, double burst)
{
    private readonly double capacity = burst;
    private double tokens = burst;
    private long last = Stopwatch.GetTimestamp();

    /// <summary>Takes one token if there is one.</summary>
    public bool TryTake()
    {
        long now = Stopwatch.GetTimestamp();
        tokens = Math.Min(capacity, tokens + (Stopwatch.GetElapsedTime(last, now).TotalSeconds * perSecond));
        last = now;
        if (tokens < 1)
        {
            return false;
        }

        tokens -= 1;
        return true;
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

    private void Refill()
    {
        long now = Stopwatch.GetTimestamp();
        tokens = Math.Min(capacity, tokens + (Stopwatch.GetElapsedTime(last, now).TotalSeconds * perSecond));
        last = now;
    }
}
