namespace QuizGame.Client.Tests.Harness;

/// <summary>
/// The test server's wall clock: it runs at the real pace from ten o'clock of a fixed day, in UTC, so a test never
/// crosses the half hour at which the hour count of the offline reward turns, and coins change only through play.
/// Timers and timestamps stay the system's.
/// </summary>
internal sealed class SteadyHourClock : TimeProvider
{
    private static readonly DateTimeOffset Start = new(2026, 3, 2, 10, 0, 0, TimeSpan.Zero);
    private readonly long _started = System.GetTimestamp();

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override DateTimeOffset GetUtcNow() => Start + GetElapsedTime(_started);
}
