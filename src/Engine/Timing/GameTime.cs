namespace QuizGame.Engine.Timing;

/// <summary>The clocks of the frame loop: game time (scaled), real time, and the fixed physics step.</summary>
public sealed class GameTime
{
    /// <summary>Length of one fixed physics step: 50 steps per second of game time.</summary>
    public const double FixedStep = 0.02;

    private double _timeScale = 1;

    /// <summary>Game seconds since start (scaled by <see cref="TimeScale"/>).</summary>
    public double Time { get; internal set; }
    /// <summary>Game seconds this frame (the fixed step inside FixedUpdate).</summary>
    public float DeltaTime => InFixedStep ? (float)FixedStep : (float)GameDelta;
    /// <summary>Real seconds this frame, unaffected by time scale.</summary>
    public float UnscaledDeltaTime => (float)RealDelta;
    /// <summary>Real seconds since start.</summary>
    public double RealtimeSinceStartup { get; internal set; }
    public long FrameCount { get; internal set; }
    /// <summary>Longest game step one frame may take; a stalled host does not make the game jump.</summary>
    public double MaximumDeltaTime { get; set; } = 1.0 / 3;

    /// <summary>Speed of game time: 0 freezes game-time waits, tweens on game time and physics steps.</summary>
    public double TimeScale
    {
        get => _timeScale;
        set => _timeScale = Math.Max(0, value);
    }

    internal double GameDelta { get; set; }
    internal double RealDelta { get; set; }
    internal bool InFixedStep { get; set; }
}
