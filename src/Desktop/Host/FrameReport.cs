using System.Globalization;

namespace QuizGame.Desktop.Host;

/// <summary>Frame-time figures over the steady state of a run (after the warm-up frames).</summary>
/// <param name="RendererMs">Mean time the renderer (or, headless, the draw-list build) took on the main thread.</param>
public sealed record FrameReport(int Frames, double MeanMs, double P99Ms, double MaxMs, double RendererMs, double BytesPerFrame, double RendererBytesPerFrame)
{
    /// <summary>The figures as the program prints them at exit.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"frames: {Frames} steady-state; frame time mean {MeanMs:F2} ms, p99 {P99Ms:F2} ms, max {MaxMs:F2} ms " +
        $"(renderer {RendererMs:F2} ms); " +
        $"allocated per frame: {BytesPerFrame:F1} B in the whole frame, {RendererBytesPerFrame:F1} B in the renderer");
}
