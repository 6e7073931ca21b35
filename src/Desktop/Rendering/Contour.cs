using System.Numerics;
using QuizGame.Engine.Rendering;

namespace QuizGame.Desktop.Rendering;

/// <summary>
/// The outline of a rounded rectangle or an ellipse centred on the origin, as a clockwise ring of points
/// that can be grown or shrunk by any distance. Every offset has the same number of points, so rings at
/// two offsets stitch into a band (feathered edges, outlines, soft shadows).
/// </summary>
internal sealed class Contour
{
    private const int MaxCornerSegments = 16;
    private const int MaxEllipseSegments = 128;

    private readonly Vector2[] _centre = new Vector2[MaxEllipseSegments];
    private readonly Vector2[] _normal = new Vector2[MaxEllipseSegments];
    private readonly float[] _radius = new float[MaxEllipseSegments];
    private readonly Vector2[] _inward = new Vector2[MaxEllipseSegments];
    private bool _ellipse;
    private float _halfWidth;
    private float _halfHeight;

    /// <summary>Points in the ring.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// A rounded rectangle of half size (<paramref name="halfWidth"/>, <paramref name="halfHeight"/>). The pixel size of the
    /// largest corner, grown by <paramref name="maxOutset"/>, sets how many points each corner gets.
    /// </summary>
    public void RoundedRect(float halfWidth, float halfHeight, Radii radii, float pixelsPerUnit, float maxOutset, float tolerancePixels = 0.5f)
    {
        _ellipse = false;
        _halfWidth = halfWidth;
        _halfHeight = halfHeight;
        var (tl, tr, br, bl) = Fitted(radii, halfWidth, halfHeight);

        float largest = MathF.Max(MathF.Max(tl, tr), MathF.Max(br, bl)) + MathF.Max(maxOutset, 0);
        int segments = Math.Clamp(SegmentsFor(largest * pixelsPerUnit, 0.5f * MathF.PI, tolerancePixels), 1, MaxCornerSegments);
        Count = 0;
        Corner(-halfWidth, -halfHeight, tl, 1, 1, MathF.PI, segments);
        Corner(halfWidth, -halfHeight, tr, -1, 1, 1.5f * MathF.PI, segments);
        Corner(halfWidth, halfHeight, br, -1, -1, 0, segments);
        Corner(-halfWidth, halfHeight, bl, 1, -1, 0.5f * MathF.PI, segments);
    }

    /// <summary>The corner radii a box of half size (<paramref name="halfWidth"/>, <paramref name="halfHeight"/>) really draws.</summary>
    public static Radii Fitted(Radii radii, float halfWidth, float halfHeight)
    {
        float tl = Math.Max(radii.TopLeft, 0), tr = Math.Max(radii.TopRight, 0);
        float br = Math.Max(radii.BottomRight, 0), bl = Math.Max(radii.BottomLeft, 0);
        // Radii that overlap along a side shrink together, keeping their proportions.
        float w = 2 * halfWidth, h = 2 * halfHeight;
        float fit = 1f;
        fit = MathF.Min(fit, Fit(w, tl + tr));
        fit = MathF.Min(fit, Fit(w, bl + br));
        fit = MathF.Min(fit, Fit(h, tl + bl));
        fit = MathF.Min(fit, Fit(h, tr + br));
        return new Radii(tl * fit, tr * fit, br * fit, bl * fit);
    }

    /// <summary>An ellipse inscribed in a box of half size (<paramref name="halfWidth"/>, <paramref name="halfHeight"/>).</summary>
    public void Ellipse(float halfWidth, float halfHeight, float pixelsPerUnit, float maxOutset, float tolerancePixels = 0.5f)
    {
        _ellipse = true;
        _halfWidth = halfWidth;
        _halfHeight = halfHeight;
        float largest = (MathF.Max(halfWidth, halfHeight) + MathF.Max(maxOutset, 0)) * pixelsPerUnit;
        int segments = Math.Clamp(SegmentsFor(largest, 2 * MathF.PI, tolerancePixels), 8, MaxEllipseSegments);
        Count = segments;
        for (int i = 0; i < segments; i++)
        {
            // Clockwise on screen (y down) from nine o'clock, like the rectangle's first corner.
            float angle = MathF.PI + i * (2 * MathF.PI / segments);
            _normal[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
    }

    /// <summary>Chords enough that an arc of <paramref name="radiusPixels"/> strays less than <paramref name="tolerance"/> pixels from the true curve.</summary>
    private static int SegmentsFor(float radiusPixels, float arc, float tolerance)
    {
        if (radiusPixels <= tolerance)
            return 1;
        float step = 2 * MathF.Acos(1 - tolerance / radiusPixels);
        return (int)MathF.Ceiling(arc / step);
    }

    private static float Fit(float side, float radii) => radii > side && radii > 0 ? side / radii : 1f;

    private void Corner(float x, float y, float r, float inX, float inY, float startAngle, int segments)
    {
        var centre = new Vector2(x + inX * r, y + inY * r);
        for (int i = 0; i <= segments; i++)
        {
            float angle = startAngle + i * (0.5f * MathF.PI / segments);
            _centre[Count] = centre;
            _normal[Count] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            _radius[Count] = r;
            _inward[Count] = new Vector2(inX, inY);
            Count++;
        }
    }

    /// <summary>Point <paramref name="i"/> of the ring grown by <paramref name="offset"/> (negative: shrunk).</summary>
    public Vector2 PointAt(int i, float offset)
    {
        if (_ellipse)
        {
            float a = MathF.Max(_halfWidth + offset, 0), b = MathF.Max(_halfHeight + offset, 0);
            return new Vector2(_normal[i].X * a, _normal[i].Y * b);
        }
        float r = _radius[i] + offset;
        if (r >= 0)
            return _centre[i] + _normal[i] * r;
        // Shrunk past the corner's radius: the corner is sharp, moved inwards along both sides.
        var corner = _centre[i] - _inward[i] * _radius[i];
        var p = corner + _inward[i] * -offset;
        return new Vector2(
            _inward[i].X > 0 ? MathF.Min(p.X, 0) : MathF.Max(p.X, 0),
            _inward[i].Y > 0 ? MathF.Min(p.Y, 0) : MathF.Max(p.Y, 0));
    }
}
