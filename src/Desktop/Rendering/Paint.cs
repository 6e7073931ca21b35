using System.Numerics;
using QuizGame.Engine.Rendering;

namespace QuizGame.Desktop.Rendering;

/// <summary>How a shape is coloured: a solid colour or a gradient over its box, premultiplied.</summary>
internal readonly struct Paint
{
    private readonly Vector4 _from;
    private readonly Vector4 _to;
    private readonly GradientKind _gradient;
    private readonly float _halfWidth;
    private readonly float _halfHeight;

    private Paint(Vector4 from, Vector4 to, GradientKind gradient, float halfWidth, float halfHeight)
    {
        _from = from;
        _to = to;
        _gradient = gradient;
        _halfWidth = halfWidth;
        _halfHeight = halfHeight;
    }

    public static Paint Solid(Rgba color) => new(Premultiply(color), default, GradientKind.None, 1, 1);

    public static Paint Gradient(Rgba from, Rgba to, GradientKind kind, float halfWidth, float halfHeight) =>
        new(Premultiply(from), Premultiply(to), kind, MathF.Max(halfWidth, 1e-3f), MathF.Max(halfHeight, 1e-3f));

    /// <summary>Whether nothing this paint draws could be seen.</summary>
    public bool IsInvisible => _from.W <= 0 && (_gradient == GradientKind.None || _to.W <= 0);

    /// <summary>Whether every colour this paint gives is fully opaque.</summary>
    public bool IsOpaque => _from.W >= 1 && (_gradient == GradientKind.None || _to.W >= 1);

    /// <summary>The colour at local point <paramref name="p"/>; <paramref name="rim"/> marks points on the outline (radial gradients).</summary>
    public Vector4 At(Vector2 p, bool rim) => _gradient switch
    {
        GradientKind.Vertical => Vector4.Lerp(_from, _to, Math.Clamp((p.Y + _halfHeight) / (2 * _halfHeight), 0, 1)),
        GradientKind.Horizontal => Vector4.Lerp(_from, _to, Math.Clamp((p.X + _halfWidth) / (2 * _halfWidth), 0, 1)),
        GradientKind.Radial => rim ? _to : _from,
        _ => _from,
    };

    public static Vector4 Premultiply(Rgba c)
    {
        float a = c.A / 255f;
        return new Vector4(c.R / 255f * a, c.G / 255f * a, c.B / 255f * a, a);
    }
}
