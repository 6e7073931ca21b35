namespace QuizGame.Engine.Timing;

/// <summary>Yielded by a timed sequence to wait seconds of game time (affected by time scale).</summary>
public sealed class WaitForSeconds(double seconds)
{
    public double Seconds { get; } = seconds;
}

/// <summary>Yielded by a timed sequence to wait seconds of real time.</summary>
public sealed class WaitForSecondsRealtime(double seconds)
{
    public double Seconds { get; } = seconds;
}

/// <summary>Yielded by a timed sequence to wait until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yielded by a timed sequence to resume right after the next fixed physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}
