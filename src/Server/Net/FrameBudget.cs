namespace QuizGame.Server.Net;

/// <summary>Bytes that all connections' unfinished frames may hold together; safe from any thread.</summary>
internal sealed class FrameBudget(long limit)
{
    private long held;

    /// <summary>Bytes held now.</summary>
    public long Held => Interlocked.Read(ref held);

    /// <summary>Changes the bytes one connection holds by <paramref name="delta"/>; false when growing would pass the limit (nothing is taken then).</summary>
    public bool TryChange(long delta)
    {
        if (delta <= 0)
        {
            Interlocked.Add(ref held, delta);
            return true;
        }

        long after = Interlocked.Add(ref held, delta);
        if (after <= limit)
        {
            return true;
        }

        Interlocked.Add(ref held, -delta);
        return false;
    }
}
