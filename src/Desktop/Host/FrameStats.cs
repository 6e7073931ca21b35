using System.Diagnostics;

namespace QuizGame.Desktop.Host;

/// <summary>
/// Times frames (from the start of the update to the end of the present) and counts the bytes the main
/// thread allocates in them, skipping the first frames while caches fill.
/// </summary>
public sealed class FrameStats(int warmupFrames = 120)
{
    private const int Capacity = 1 << 16;

    private readonly double[] _milliseconds = new double[Capacity];
    private int _recorded;
    private int _seen;
    private long _frameStart;
    private long _bytesAtStart;
    private long _rendererStart;
    private long _rendererStartTime;
    private double _rendererMilliseconds;
    private long _rendererFrameBytes;
    private double _rendererFrameMilliseconds;
    private bool _inFrame;
    private bool _skip;
    private long _frameBytes;
    private long _rendererBytes;
    private long _lapAt;
    private TimeSpan _cpuAtFirst;
    private TimeSpan _cpuAtLast;
    private readonly double[] _phaseFrame = new double[PhaseCount];
    private readonly double[] _phaseTotal = new double[PhaseCount];

    /// <summary>How many parts <see cref="Lap"/> splits a frame into.</summary>
    public const int PhaseCount = 4;

    /// <summary>Marks the start of a frame.</summary>
    public void BeginFrame()
    {
        // A fixed-step loop that is behind runs several updates before one draw: they are one frame.
        if (_inFrame)
            return;
        _inFrame = true;
        _rendererFrameBytes = 0;
        _rendererFrameMilliseconds = 0;
        _frameStart = Stopwatch.GetTimestamp();
        _lapAt = _frameStart;
        Array.Clear(_phaseFrame);
        _bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Marks the start of the renderer's part of the frame.</summary>
    public void BeginRenderer()
    {
        _rendererStart = GC.GetAllocatedBytesForCurrentThread();
        _rendererStartTime = Stopwatch.GetTimestamp();
    }

    /// <summary>Marks the end of the renderer's part of the frame.</summary>
    public void EndRenderer()
    {
        _rendererFrameBytes = GC.GetAllocatedBytesForCurrentThread() - _rendererStart;
        _rendererFrameMilliseconds = Stopwatch.GetElapsedTime(_rendererStartTime).TotalMilliseconds;
    }

    /// <summary>Charges the time since the last lap (or the start of the frame) to <paramref name="phase"/>.</summary>
    public void Lap(FramePhase phase)
    {
        long now = Stopwatch.GetTimestamp();
        _phaseFrame[(int)phase] += Stopwatch.GetElapsedTime(_lapAt, now).TotalMilliseconds;
        _lapAt = now;
    }

    /// <summary>Leaves the current frame out of the figures (it did extra work, such as writing a screenshot).</summary>
    public void SkipFrame() => _skip = true;

    /// <summary>Marks the end of a frame.</summary>
    public void EndFrame()
    {
        long end = Stopwatch.GetTimestamp();
        _inFrame = false;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _bytesAtStart;
        bool skip = _skip;
        _skip = false;
        if (_seen++ < warmupFrames || skip)
            return;
        // The whole process's processor time, rasterizer threads included: on a shared machine it moves less than wall time.
        var cpu = Environment.CpuUsage.TotalTime;
        if (_recorded == 0)
            _cpuAtFirst = cpu;
        _cpuAtLast = cpu;
        _milliseconds[_recorded % Capacity] = Stopwatch.GetElapsedTime(_frameStart, end).TotalMilliseconds;
        _rendererBytes += _rendererFrameBytes;
        _rendererMilliseconds += _rendererFrameMilliseconds;
        for (int i = 0; i < PhaseCount; i++)
            _phaseTotal[i] += _phaseFrame[i];
        _recorded++;
        _frameBytes += bytes;
    }

    /// <summary>The figures so far, or null before any steady-state frame.</summary>
    public FrameReport? Report()
    {
        int n = Math.Min(_recorded, Capacity);
        if (n == 0)
            return null;
        var sorted = _milliseconds[..n];
        Array.Sort(sorted);
        double sum = 0;
        foreach (double ms in sorted)
            sum += ms;
        int p99 = Math.Clamp((int)Math.Ceiling(0.99 * n) - 1, 0, n - 1);
        return new FrameReport(_recorded, sum / n, sorted[p99], sorted[n - 1], _rendererMilliseconds / _recorded,
            (double)_frameBytes / _recorded, (double)_rendererBytes / _recorded)
        {
            UpdateMs = _phaseTotal[(int)FramePhase.Update] / _recorded,
            DrawListMs = _phaseTotal[(int)FramePhase.DrawList] / _recorded,
            SubmitMs = _phaseTotal[(int)FramePhase.Submit] / _recorded,
            PresentMs = _phaseTotal[(int)FramePhase.Present] / _recorded,
            CpuMs = _recorded > 1 ? (_cpuAtLast - _cpuAtFirst).TotalMilliseconds / (_recorded - 1) : 0,
        };
    }
}

/// <summary>The parts of a frame the window's report times apart.</summary>
public enum FramePhase
{
    /// <summary>Input, sound and the engine's tick.</summary>
    Update,
    /// <summary>Building the draw list.</summary>
    DrawList,
    /// <summary>Comparing with the last picture and handing the drawing to the graphics device.</summary>
    Submit,
    /// <summary>Presenting the picture (on a software rasterizer, mostly waiting for it).</summary>
    Present,
}
