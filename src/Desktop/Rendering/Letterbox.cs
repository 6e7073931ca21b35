using System.Numerics;

namespace QuizGame.Desktop.Rendering;

/// <summary>
/// Fits the canvas into the window keeping its aspect: a uniform scale and a centring offset,
/// with bars on the two sides the canvas does not reach.
/// </summary>
public readonly record struct Letterbox(float Scale, Vector2 Offset, Vector2 CanvasSize)
{
    /// <summary>The largest uniform fit of <paramref name="canvas"/> into a window of <paramref name="windowWidth"/> × <paramref name="windowHeight"/> pixels.</summary>
    public static Letterbox Fit(Vector2 canvas, int windowWidth, int windowHeight)
    {
        if (canvas.X <= 0 || canvas.Y <= 0 || windowWidth <= 0 || windowHeight <= 0)
            return new Letterbox(1f, Vector2.Zero, canvas);
        float scale = MathF.Min(windowWidth / canvas.X, windowHeight / canvas.Y);
        var offset = new Vector2((windowWidth - canvas.X * scale) * 0.5f, (windowHeight - canvas.Y * scale) * 0.5f);
        return new Letterbox(scale, offset, canvas);
    }

    /// <summary>A window pixel position in canvas units.</summary>
    public Vector2 ToCanvas(Vector2 windowPixel) => (windowPixel - Offset) / Scale;

    /// <summary>A canvas position in window pixels.</summary>
    public Vector2 ToWindow(Vector2 canvasPoint) => canvasPoint * Scale + Offset;

    /// <summary>The window pixels the canvas covers, rounded to whole pixels: (x, y, width, height).</summary>
    public (int X, int Y, int Width, int Height) PixelRect()
    {
        int x = (int)MathF.Round(Offset.X), y = (int)MathF.Round(Offset.Y);
        int w = Math.Max(1, (int)MathF.Round(Offset.X + CanvasSize.X * Scale) - x);
        int h = Math.Max(1, (int)MathF.Round(Offset.Y + CanvasSize.Y * Scale) - y);
        return (x, y, w, h);
    }
}
