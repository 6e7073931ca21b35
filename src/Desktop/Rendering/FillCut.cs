using System.Numerics;
using QuizGame.Engine.Rendering;

namespace QuizGame.Desktop.Rendering;

/// <summary>
/// The part of a shape a fill amount keeps, as one or two convex regions, each an intersection of at
/// most two half-planes (dot(normal, p) ≤ limit) in the shape's local space.
/// </summary>
internal readonly struct FillCut
{
    private readonly Vector4 _a0, _a1, _b0, _b1; // (normal.X, normal.Y, limit, used)

    private FillCut(Vector4 a0, Vector4 a1, Vector4 b0, Vector4 b1, int regions)
    {
        _a0 = a0;
        _a1 = a1;
        _b0 = b0;
        _b1 = b1;
        Regions = regions;
    }

    /// <summary>0: nothing is shown; 1 or 2 convex regions.</summary>
    public int Regions { get; }

    /// <summary>Whether the whole shape is shown.</summary>
    public bool IsWhole => Regions == 1 && _a0.W == 0 && _a1.W == 0;

    public static readonly FillCut Whole = new(default, default, default, default, 1);
    private static readonly FillCut Nothing = new(default, default, default, default, 0);

    /// <summary>The cut for <paramref name="method"/> at <paramref name="amount"/> over a box of half size (hw, hh).</summary>
    public static FillCut For(FillMethod method, float amount, float halfWidth, float halfHeight)
    {
        if (method == FillMethod.None || amount >= 1f)
            return Whole;
        if (amount <= 0f || float.IsNaN(amount))
            return Nothing;
        switch (method)
        {
            case FillMethod.Horizontal:
                return One(Plane(1, 0, -halfWidth + amount * 2 * halfWidth), default);
            case FillMethod.Vertical:
                // Keeps the bottom part: y ≥ hh − amount·h.
                return One(Plane(0, -1, -(halfHeight - amount * 2 * halfHeight)), default);
            default:
                float angle = amount * 2 * MathF.PI;
                // Points before the clockwise edge at 'angle' from twelve o'clock.
                var edge = Plane(MathF.Cos(angle), MathF.Sin(angle), 0);
                var rightHalf = Plane(-1, 0, 0);
                if (amount <= 0.5f)
                    return One(rightHalf, edge);
                return new FillCut(rightHalf, default, Plane(1, 0, 0), edge, 2);
        }
    }

    private static FillCut One(Vector4 p0, Vector4 p1) => new(p0, p1, default, default, 1);

    private static Vector4 Plane(float nx, float ny, float limit) => new(nx, ny, limit, 1);

    /// <summary>The two half-planes of region <paramref name="region"/> (unused ones have W = 0).</summary>
    public (Vector4 First, Vector4 Second) Planes(int region) => region == 0 ? (_a0, _a1) : (_b0, _b1);
}
