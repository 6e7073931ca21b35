namespace QuizGame.Server.Net;

/// <summary>
/// Bytes of large frames (voice clips) the whole server takes in, across every sender and channel, growing back at a
/// steady rate; safe from any thread. A frame past it is read past without being held or decoded.
/// </summary>
internal sealed class VoiceIntake(double perSecond, double burst, TimeProvider? clock = null)
{
    private readonly TokenBucket bucket = new(perSecond, burst, clock);
    private readonly Lock gate = new();

    /// <summary>An intake for the server's settings: a second's allowance at once, and always room for the largest frame.</summary>
    public static VoiceIntake For(GameServerOptions options) =>
        new(options.VoiceBytesPerSecond, Math.Max(options.VoiceBytesPerSecond, options.MaxFrameBytes), options.TimeProvider);

    /// <summary>Takes <paramref name="bytes"/> if the allowance holds them.</summary>
    public bool TryTake(long bytes)
    {
        lock (gate)
        {
            return bucket.TryTake(bytes);
        }
    }
}
