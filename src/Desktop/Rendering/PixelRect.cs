using QuizGame.Engine.Rendering;

namespace QuizGame.Desktop.Rendering;

/// <summary>A rectangle of whole target pixels.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    /// <summary>Pixels added around a shape's box: its antialiased edge and rounding of the shape's own quads.</summary>
    public const int Margin = 2;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public int Right => X + Width;

    public int Bottom => Y + Height;

    public long Area => IsEmpty ? 0 : (long)Width * Height;

    /// <summary>The target pixels <paramref name="bounds"/> (canvas units) can touch once fitted by <paramref name="letterbox"/>.</summary>
    public static PixelRect Covering(CanvasBounds bounds, Letterbox letterbox)
    {
        if (bounds.IsEmpty)
            return default;
        float s = letterbox.Scale;
        int left = (int)MathF.Floor(letterbox.Offset.X + bounds.MinX * s) - Margin;
        int top = (int)MathF.Floor(letterbox.Offset.Y + bounds.MinY * s) - Margin;
        int right = (int)MathF.Ceiling(letterbox.Offset.X + bounds.MaxX * s) + Margin;
        int bottom = (int)MathF.Ceiling(letterbox.Offset.Y + bounds.MaxY * s) + Margin;
        return new PixelRect(left, top, right - left, bottom - top);
    }

    /// <summary>The target pixels whose centres lie in <paramref name="area"/> (canvas units) once fitted by <paramref name="letterbox"/>: a scissor.</summary>
    public static PixelRect Scissor(CanvasRect area, Letterbox letterbox)
    {
        float s = letterbox.Scale;
        int left = (int)MathF.Round(letterbox.Offset.X + area.Left * s), top = (int)MathF.Round(letterbox.Offset.Y + area.Top * s);
        int right = (int)MathF.Round(letterbox.Offset.X + area.Right * s), bottom = (int)MathF.Round(letterbox.Offset.Y + area.Bottom * s);
        return new PixelRect(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    /// <summary>Whether the two share a pixel.</summary>
    public bool Touches(PixelRect other) =>
        !IsEmpty && !other.IsEmpty && X < other.Right && other.X < Right && Y < other.Bottom && other.Y < Bottom;

    /// <summary>The smallest rectangle holding both.</summary>
    public PixelRect Union(PixelRect other)
    {
        if (IsEmpty)
            return other;
        if (other.IsEmpty)
            return this;
        int left = Math.Min(X, other.X), top = Math.Min(Y, other.Y);
        return new PixelRect(left, top, Math.Max(Right, other.Right) - left, Math.Max(Bottom, other.Bottom) - top);
    }

    /// <summary>The part of this inside <paramref name="other"/>.</summary>
    public PixelRect Within(PixelRect other)
    {
        int left = Math.Max(X, other.X), top = Math.Max(Y, other.Y);
        int right = Math.Min(Right, other.Right), bottom = Math.Min(Bottom, other.Bottom);
        return right <= left || bottom <= top ? default : new PixelRect(left, top, right - left, bottom - top);
    }

    /// <summary>This grown by <paramref name="pixels"/> on every side.</summary>
    public PixelRect Inflated(int pixels) => new(X - pixels, Y - pixels, Width + 2 * pixels, Height + 2 * pixels);
}
