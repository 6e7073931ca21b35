using System.Globalization;

namespace QuizGame.Desktop.Host;

/// <summary>Frame-time figures over the steady state of a run (after the warm-up frames).</summary>
/// <param name="RendererMs">Mean time the renderer (or, headless, the draw-list build) took on the main thread.</param>
public sealed record FrameReport(int Frames, double MeanMs, double P99Ms, double MaxMs, double RendererMs, double BytesPerFrame, double RendererBytesPerFrame)
{
    /// <summary>Mean time of the input, sound and engine tick (window only; 0 headless).</summary>
    public double UpdateMs { get; init; }

    /// <summary>Mean time of building the draw list (window only).</summary>
    public double DrawListMs { get; init; }

    /// <summary>Mean time of comparing and submitting the drawing (window only).</summary>
    public double SubmitMs { get; init; }

    /// <summary>Mean time of the present (window only).</summary>
    public double PresentMs { get; init; }

    /// <summary>Processor time of the whole process per frame, all threads (a software rasterizer's included).</summary>
    public double CpuMs { get; init; }

    /// <summary>The figures as the program prints them at exit.</summary>
    public override string ToString()
    {
        var c = CultureInfo.InvariantCulture;
        string split = UpdateMs + DrawListMs + SubmitMs + PresentMs > 0
            ? string.Create(c, $"split: update {UpdateMs:F2} ms, draw list {DrawListMs:F2} ms, submit {SubmitMs:F2} ms, present {PresentMs:F2} ms; ")
            : "";
        string cpu = CpuMs > 0 ? string.Create(c, $"processor time per frame {CpuMs:F1} ms; ") : "";
        return string.Create(c,
            $"frames: {Frames} steady-state; frame time mean {MeanMs:F2} ms, p99 {P99Ms:F2} ms, max {MaxMs:F2} ms " +
            $"(renderer {RendererMs:F2} ms); {split}{cpu}" +
            $"allocated per frame: {BytesPerFrame:F1} B in the whole frame, {RendererBytesPerFrame:F1} B in the renderer");
    }
}
