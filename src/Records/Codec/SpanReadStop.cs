namespace 序列化统一;

/// <summary>Ends a direct read early with its outcome; never leaves the codec.</summary>
internal sealed class SpanReadStop : Exception
{
    public SpanReadStop()
    {
    }

    public SpanReadStop(string message)
        : base(message)
    {
    }

    public SpanReadStop(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    private SpanReadStop(SpanReadOutcome outcome, string message)
        : base(message)
    {
        Outcome = outcome;
    }

    /// <summary>Rejected or declined.</summary>
    public SpanReadOutcome Outcome { get; } = SpanReadOutcome.Declined;

    public static SpanReadStop Decline(string why) => new(SpanReadOutcome.Declined, why);

    public static SpanReadStop Reject(string why) => new(SpanReadOutcome.Rejected, why);
}
