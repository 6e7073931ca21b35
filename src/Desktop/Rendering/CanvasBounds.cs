using QuizGame.Engine.Rendering;

namespace QuizGame.Desktop.Rendering;

/// <summary>An axis-aligned box in canvas units, empty until a point is included.</summary>
public readonly record struct CanvasBounds(float MinX, float MinY, float MaxX, float MaxY)
{
    /// <summary>The box that holds nothing.</summary>
    public static readonly CanvasBounds Empty = new(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);

    public bool IsEmpty => MinX > MaxX || MinY > MaxY;

    /// <summary>Whether the box is empty or has only finite edges (a NaN anywhere in a shape makes neither true).</summary>
    public bool IsSound => IsEmpty || (float.IsFinite(MinX) && float.IsFinite(MinY) && float.IsFinite(MaxX) && float.IsFinite(MaxY));

    /// <summary>The smallest box holding this one and the point.</summary>
    public CanvasBounds Including(float x, float y) =>
        new(MathF.Min(MinX, x), MathF.Min(MinY, y), MathF.Max(MaxX, x), MathF.Max(MaxY, y));

    /// <summary>The smallest box holding both.</summary>
    public CanvasBounds Union(CanvasBounds other) =>
        IsEmpty ? other : other.IsEmpty ? this
            : new(MathF.Min(MinX, other.MinX), MathF.Min(MinY, other.MinY), MathF.Max(MaxX, other.MaxX), MathF.Max(MaxY, other.MaxY));

    /// <summary>The box of a rectangle.</summary>
    public static CanvasBounds Of(CanvasRect rect) => new(rect.Left, rect.Top, rect.Right, rect.Bottom);

    /// <summary>The part of this box inside <paramref name="clip"/>; empty when they do not meet.</summary>
    public CanvasBounds Within(CanvasRect clip)
    {
        if (IsEmpty)
            return this;
        float l = MathF.Max(MinX, clip.Left), t = MathF.Max(MinY, clip.Top);
        float r = MathF.Min(MaxX, clip.Right), b = MathF.Min(MaxY, clip.Bottom);
        return l > r || t > b ? Empty : new CanvasBounds(l, t, r, b);
    }
}
