namespace QuizGame.Engine.Timing;

/// <summary>The local wall clock (time of day); the frame loop's own time comes from the host's ticks.</summary>
public interface IClock
{
    DateTime Now { get; }
}

/// <summary>The operating system's local clock.</summary>
public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that only moves when told to; tests and the fixed-clock loop use it.</summary>
public sealed class ManualClock(DateTime start) : IClock
{
    public ManualClock() : this(new DateTime(2024, 9, 2, 10, 0, 0, DateTimeKind.Local)) { }

    public DateTime Now { get; private set; } = start;

    public void Advance(TimeSpan span) => Now += span;
    public void Set(DateTime now) => Now = now;
}
