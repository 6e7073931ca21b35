using System.Diagnostics;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Timing;

namespace QuizGame.Engine.Host;

/// <summary>
/// Runs a runtime without a window on a fixed clock: every frame is exactly 1/<see cref="FramesPerSecond"/> s,
/// rendered into one reused draw list, with the time each frame took on this machine recorded.
/// </summary>
public sealed class FixedClockLoop(IGameRuntime runtime, int framesPerSecond = 60, ManualClock? clock = null)
{
    private readonly List<double> _frameMilliseconds = [];

    public int FramesPerSecond { get; } = framesPerSecond;
    public DrawList DrawList { get; } = new();
    /// <summary>Wall-clock milliseconds of each frame's tick and render.</summary>
    public IReadOnlyList<double> FrameMilliseconds => _frameMilliseconds;

    /// <summary>Runs frames for <paramref name="seconds"/> of game time or until the game asks to quit.</summary>
    public void Run(double seconds, Action<DrawList>? afterFrame = null)
    {
        double step = 1.0 / FramesPerSecond;
        long frames = (long)Math.Round(seconds * FramesPerSecond);
        for (long i = 0; i < frames && !runtime.QuitRequested; i++)
        {
            long start = Stopwatch.GetTimestamp();
            clock?.Advance(TimeSpan.FromSeconds(step));
            runtime.Tick(step);
            runtime.Render(DrawList);
            _frameMilliseconds.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            afterFrame?.Invoke(DrawList);
        }
    }

    /// <summary>Mean and 99th-percentile frame time in milliseconds.</summary>
    public (double Mean, double P99) Summary()
    {
        if (_frameMilliseconds.Count == 0) return (0, 0);
        var sorted = _frameMilliseconds.Order().ToArray();
        return (sorted.Average(), sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)]);
    }
}
