using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using QuizGame.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace QuizGame.Desktop.Rendering;

/// <summary>
/// Turns rectangles, ellipses and pictures into triangles: a soft shadow (feathered bands whose alpha
/// falls off over the blur), the fill (a fan, gradients as vertex colours), a one-pixel feathered edge
/// for antialiasing, and an outline ring; all cut by the fill amount.
/// </summary>
internal sealed class ShapeTessellator(GeometryBatch batch)
{
    // Alpha across a shadow's blur, from its inner to its outer edge (a smoothstep falloff).
    private static readonly float[] ShadowFalloff = [1f, 0.741f, 0.259f, 0f];

    /// <summary>Pixels on screen from which a shape's plain parts are drawn by vertex colour alone, no texture read.</summary>
    private const float PlainPassPixels = 100_000;

    /// <summary>
    /// Pixels across the largest circle mask an ellipse is stretched from: a falling fruit (about 90) is two quads
    /// instead of some 150 triangles; the mask rows hold a scene's few dozen sizes without sweeping each other out.
    /// </summary>
    private const float LargestEllipseMask = 112;

    private readonly Contour _contour = new();
    private readonly ShapeVertex[] _vertices = new ShapeVertex[1024];
    private readonly int[] _triangles = new int[4096];
    private readonly ShapeVertex[] _clipA = new ShapeVertex[8];
    private readonly ShapeVertex[] _clipB = new ShapeVertex[8];
    private int _vertexCount;
    private int _triangleCount;

    // The shape being drawn.
    private Affine2D _transform;
    private Vector2 _shift;
    private FillCut _cut;
    private bool _textured;
    private bool _uniform;
    private float _localPixels;
    private float _width, _height;
    private Vector2 _whiteUv;
    // The shape is large on screen: its plain parts go without the texture (a texture read per pixel is most of a software rasterizer's work).
    private bool _large;

    /// <summary>
    /// How far down from its top <paramref name="shape"/>, a rectangle, lies under <paramref name="next"/> (drawn right after it)
    /// so that nothing of it needs drawing there: a panel's darker bottom edge is the panel's own shape a little lower,
    /// and the panel, if opaque, covers all of it but the lowest band. 0 when <paramref name="next"/> is no such cover.
    /// Through a translucent panel the edge shows a little, and a cut would show as a line where it stops (a 92 % dialog
    /// over the dimmed scene: a step of some 4 %).
    /// </summary>
    public static float CoveredAbove(in DrawCommand shape, in DrawCommand next, float pixelsPerUnit)
    {
        var a = shape.Transform;
        var b = next.Transform;
        if (next.Kind != DrawKind.Rect || shape.Fill != FillMethod.None || next.Fill != FillMethod.None
            || shape.Width != next.Width || shape.Height != next.Height || shape.Corners != next.Corners
            || a.M11 != b.M11 || a.M12 != b.M12 || a.M21 != b.M21 || a.M22 != b.M22
            || next.Color.A != 255 || (next.Gradient != GradientKind.None && next.Color2.A != 255))
            return 0;
        float det = a.M11 * a.M22 - a.M12 * a.M21;
        // Cutting goes the long way round the outline: it pays only where the pixels saved are many (a button's edge
        // is cheaper drawn whole, as nine quads).
        if (MathF.Abs(det) < 1e-8f || shape.Width * shape.Height * MathF.Abs(det) * pixelsPerUnit * pixelsPerUnit < PlainPassPixels)
            return 0;
        // The shape's centre in the cover's local space: straight below it is the only offset handled.
        float dx = a.Dx - b.Dx, dy = a.Dy - b.Dy;
        float ox = (dx * a.M22 - dy * a.M21) / det, oy = (dy * a.M11 - dx * a.M12) / det;
        float hw = 0.5f * shape.Width, hh = 0.5f * shape.Height;
        if (MathF.Abs(ox) > 1e-3f * hw || oy < 0)
            return 0;
        var r = Contour.Fitted(shape.Corners, hw, hh);
        float radius = MathF.Max(MathF.Max(r.TopLeft, r.TopRight), MathF.Max(r.BottomRight, r.BottomLeft));
        // Down to where the cover's lower corners begin, the cover is at least as wide as the shape; a pixel is kept for the edge ramps.
        float pixel = 1f / (pixelsPerUnit * MathF.Sqrt(MathF.Abs(det)));
        return MathF.Max(0, 2 * hh - oy - radius - pixel);
    }

    /// <summary>Draws a Rect, Ellipse or Raster command; <paramref name="texture"/> is the picture of a Raster.</summary>
    /// <param name="pixelsPerUnit">Window pixels per canvas unit.</param>
    /// <param name="coveredAbove">Local units from the top that the next command covers (<see cref="CoveredAbove"/>): the fill leaves them out; the shadow stays whole.</param>
    public void Draw(in DrawCommand command, float pixelsPerUnit, Texture2D? texture, float coveredAbove = 0)
    {
        var m = command.Transform;
        float det = MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21);
        float hw = command.Width * 0.5f, hh = command.Height * 0.5f;
        if (det < 1e-8f || hw <= 0 || hh <= 0)
            return;
        _cut = FillCut.For(command.Fill, command.FillAmount, hw, hh);
        if (_cut.Regions == 0)
            return;

        float localPixels = pixelsPerUnit * MathF.Sqrt(det);
        _localPixels = localPixels;
        if (command.Gradient == GradientKind.Vignette && texture is null)
        {
            DrawVignette(command, hw, hh, localPixels);
            return;
        }
        _large = texture is null && 4 * hw * hh * localPixels * localPixels >= PlainPassPixels;
        float feather = 1f / localPixels;
        bool shadow = command.ShadowBlur > 0 && command.ShadowColor.A > 0;

        _transform = m;
        // A mask drawn at the shape's size on screen fits only if the shape is neither stretched nor sheared.
        float sx = m.M11 * m.M11 + m.M12 * m.M12, sy = m.M21 * m.M21 + m.M22 * m.M22;
        _uniform = MathF.Abs(sx - sy) <= 0.02f * MathF.Max(sx, sy) && MathF.Abs(m.M11 * m.M21 + m.M12 * m.M22) <= 0.01f * MathF.Max(sx, sy);
        _width = command.Width;
        _height = command.Height;

        var fill = command.Gradient == GradientKind.None || texture is not null
            ? Paint.Solid(command.Color)
            : Paint.Gradient(command.Color, command.Color2, command.Gradient, hw, hh);
        bool outlined = command.OutlineWidth > 0 && command.OutlineColor.A > 0;
        bool opaqueFill = texture is null && command.Color.A == 255
            && (command.Gradient == GradientKind.None || command.Color2.A == 255);
        bool sliceable = SliceRadius(command, hw, hh, out float radius);
        if (shadow)
        {
            // Only an opaque shape hides its shadow's core: through a translucent one the core's edge would show as a line.
            bool hidden = opaqueFill && _cut.IsWhole;
            if (!(sliceable && TrySlicedShadow(command, hw, hh, radius, hidden)))
            {
                // A blurred edge hides a coarse outline: the shadow gets fewer points.
                BuildContour(command, hw, hh, localPixels, command.ShadowBlur * 0.5f, tolerancePixels: 1.5f);
                DrawShadow(command, localPixels, hidden);
            }
        }

        if (coveredAbove > 0 && _cut.IsWhole)
        {
            // Only the band below the cover is left: cut there like a vertical fill, drawn the long way.
            _cut = FillCut.For(FillMethod.Vertical, 1 - coveredAbove / command.Height, hw, hh);
            sliceable = false;
        }

        // Small ellipses as quads of whole circle masks: a fan, its feathered edge and an outline ring would take dozens of triangles.
        if (texture is null && command.Kind == DrawKind.Ellipse && _cut.IsWhole && !_large && command.Gradient != GradientKind.Radial
            && (outlined || !sliceable) && TryWholeEllipse(command, fill, outlined, hw, hh, pixelsPerUnit))
            return;

        bool contourBuilt = false;
        if (!fill.IsInvisible)
        {
            bool sliced = sliceable && texture is null && !outlined && command.Gradient != GradientKind.Radial
                && TrySlicedFill(fill, hw, hh, radius, localPixels);
            if (!sliced)
            {
                BuildContour(command, hw, hh, localPixels, feather, tolerancePixels: 0.5f);
                contourBuilt = true;
                DrawFill(command, texture, fill, outlined, feather);
            }
        }

        if (outlined)
        {
            if (!contourBuilt)
                BuildContour(command, hw, hh, localPixels, feather, tolerancePixels: 0.5f);
            DrawOutline(command.OutlineWidth, Paint.Solid(command.OutlineColor), feather);
        }
    }

    /// <summary>
    /// A small ellipse as one quad of a whole circle mask stretched over its box; with an opaque outline round an opaque
    /// plain fill, two: the outline's ellipse and, over it, the fill's ellipse inside the outline. Masks are circles, so a
    /// few diameters serve every ellipse and squash; the stretch is allowed while the antialiased edge stays between
    /// 0.7 and 1.4 pixels wide in every direction.
    /// </summary>
    private bool TryWholeEllipse(in DrawCommand command, in Paint fill, bool outlined, float hw, float hh, float pixelsPerUnit)
    {
        float ow = command.OutlineWidth;
        if (outlined && (command.Gradient != GradientKind.None || command.OutlineColor.A != 255 || !fill.IsOpaque
            || ow <= 1f / _localPixels || ow >= 0.5f * MathF.Min(hw, hh)))
            return false;
        var masks = batch.WholeMasks;
        if (!outlined)
        {
            if (!EllipseMask(hw, hh, pixelsPerUnit, out float d) || !masks.TryGet(batch, batch.Frame, d, d, 0.5f * d, 0, out var tile))
                return false;
            batch.UseSolid();
            DrawWholeEllipse(hw, hh, tile, fill);
            return true;
        }
        float iw = hw - ow, ih = hh - ow;
        if (!EllipseMask(hw, hh, pixelsPerUnit, out float outer) || !EllipseMask(iw, ih, pixelsPerUnit, out float inner))
            return false;
        // The second mask may have made room by sweeping out the first: asking again places it anew.
        if (!masks.TryGet(batch, batch.Frame, outer, outer, 0.5f * outer, 0, out _)
            || !masks.TryGet(batch, batch.Frame, inner, inner, 0.5f * inner, 0, out var fillTile)
            || !masks.TryGet(batch, batch.Frame, outer, outer, 0.5f * outer, 0, out var outlineTile))
            return false;
        batch.UseSolid();
        DrawWholeEllipse(hw, hh, outlineTile, Paint.Solid(command.OutlineColor));
        DrawWholeEllipse(iw, ih, fillTile, fill);
        return true;
    }

    /// <summary>
    /// The diameter, in mask pixels, of the circle mask for the ellipse of half axes (<paramref name="hw"/>, <paramref name="hh"/>)
    /// under the current transform: the one that keeps the area of a pixel; false when the stretch would blur or sharpen the edge too much.
    /// </summary>
    private bool EllipseMask(float hw, float hh, float pixelsPerUnit, out float diameter)
    {
        diameter = 2 * _localPixels * MathF.Sqrt(hw * hh);
        if (!(diameter >= 1 && diameter <= LargestEllipseMask))
            return false;
        var m = _transform;
        // Screen pixels per mask pixel along the ellipse's axes; the product of the stretch's two extremes is 1.
        float ax = 2 * hw * pixelsPerUnit / diameter, ay = 2 * hh * pixelsPerUnit / diameter;
        float sum = ax * ax * (m.M11 * m.M11 + m.M12 * m.M12) + ay * ay * (m.M21 * m.M21 + m.M22 * m.M22);
        // sum = s² + 1/s² for the larger stretch s; s² ≤ 2 keeps the edge ramp within [1/√2, √2] pixels.
        return sum <= 2.5f;
    }

    /// <summary>
    /// The quad of an ellipse stretching a circle mask, half a pixel of margin round it: the reach of the fan and
    /// feathered edge it stands for, so the ellipse covers the same pixels either way (a frame that finds no room for the
    /// mask draws it the long way, and partial redraws rely on where it reached).
    /// </summary>
    private void DrawWholeEllipse(float hw, float hh, WholeTile tile, in Paint paint)
    {
        float half = 0.5f / _localPixels;
        WholeQuad.Draw(batch, _transform, Vector2.Zero, hw + half, hh + half, tile, paint);
    }

    /// <summary>
    /// Whether the shape can be drawn as nine quads: whole, and a rectangle with four equal corners or a circle
    /// (the one <paramref name="radius"/> its corners have).
    /// </summary>
    private bool SliceRadius(in DrawCommand command, float hw, float hh, out float radius)
    {
        radius = 0;
        if (!_cut.IsWhole)
            return false;
        if (command.Kind == DrawKind.Ellipse)
        {
            radius = hw;
            return MathF.Abs(hw - hh) <= 1e-4f * hw;
        }
        var r = Contour.Fitted(command.Corners, hw, hh);
        radius = r.TopLeft;
        float tolerance = 1e-4f * MathF.Max(hw, hh);
        return MathF.Abs(r.TopRight - radius) <= tolerance && MathF.Abs(r.BottomRight - radius) <= tolerance
            && MathF.Abs(r.BottomLeft - radius) <= tolerance;
    }

    private bool TrySlicedShadow(in DrawCommand command, float hw, float hh, float radius, bool hidden)
    {
        float blur = command.ShadowBlur;
        float inset = MathF.Max(radius, blur * 0.5f);
        if (inset > MathF.Min(hw, hh) || !batch.Masks.TryShadow(radius / blur, out var tile))
            return false;
        batch.UseSolid();
        var offset = command.ShadowOffset;
        float pixels = _localPixels;
        if (_uniform && batch.WholeMasks.TryGet(batch, batch.Frame, 2 * hw * pixels, 2 * hh * pixels, radius * pixels, blur * pixels, out var whole))
        {
            WholeQuad.Draw(batch, _transform, offset, hw + blur * 0.5f, hh + blur * 0.5f, whole, Paint.Solid(command.ShadowColor));
            return true;
        }
        // The shape covers the shadow's core when all four corners of the shifted centre quad lie inside it.
        bool skipCentre = hidden
            && Inside(hw - inset + MathF.Abs(offset.X), hh - inset + MathF.Abs(offset.Y), hw, hh, radius);
        DrawSliced(offset, hw, hh, radius, blur, tile, Paint.Solid(command.ShadowColor), centre: !skipCentre, opaque: false);
        return true;
    }

    private bool TrySlicedFill(in Paint fill, float hw, float hh, float radius, float localPixels)
    {
        float feather = 1f / localPixels;
        if (MathF.Max(radius, feather * 0.5f) > MathF.Min(hw, hh) || !batch.Masks.TryEdge(radius * localPixels, out var tile))
            return false;
        batch.UseSolid();
        if (_uniform && batch.WholeMasks.TryGet(batch, batch.Frame, 2 * hw * localPixels, 2 * hh * localPixels, radius * localPixels, 0, out var whole))
            WholeQuad.Draw(batch, _transform, Vector2.Zero, hw + feather * 0.5f, hh + feather * 0.5f, whole, fill);
        else
            DrawSliced(Vector2.Zero, hw, hh, radius, feather, tile, fill, centre: true, opaque: fill.IsOpaque);
        return true;
    }

    /// <summary>Nine quads; a large shape's centre, plain colour, goes by vertex colour alone (and unblended when <paramref name="opaque"/>).</summary>
    private void DrawSliced(Vector2 shift, float hw, float hh, float radius, float ramp, MaskTile tile, in Paint paint, bool centre, bool opaque)
    {
        if (!_large)
        {
            NineSlice.Draw(batch, _transform, shift, hw, hh, radius, ramp, tile, paint, centre ? NineSlice.Parts.All : NineSlice.Parts.Rim);
            return;
        }
        NineSlice.Draw(batch, _transform, shift, hw, hh, radius, ramp, tile, paint, NineSlice.Parts.Rim);
        if (!centre)
            return;
        batch.UsePlain(opaque);
        NineSlice.Draw(batch, _transform, shift, hw, hh, radius, ramp, tile, paint, NineSlice.Parts.Centre);
    }

    /// <summary>Whether the point (x, y), both ≥ 0, lies inside the rounded rectangle of half size (hw, hh).</summary>
    private static bool Inside(float x, float y, float hw, float hh, float radius)
    {
        if (x > hw || y > hh)
            return false;
        float dx = x - (hw - radius), dy = y - (hh - radius);
        return dx <= 0 || dy <= 0 || dx * dx + dy * dy <= radius * radius;
    }

    private void DrawFill(in DrawCommand command, Texture2D? texture, in Paint fill, bool outlined, float feather)
    {
        if (texture is not null)
            batch.UseTexture(texture);
        else
            UsePlainColour();
        _textured = texture is not null;
        // The fill, and a one-pixel ramp to transparent across its edge; an opaque outline covers
        // that edge with its own ramp, so the fill then stops under the outline.
        if (outlined && command.OutlineColor.A == 255 && command.OutlineWidth > feather)
            Rings(fill, fan: true, -command.OutlineWidth + feather * 0.5f, 1f);
        else
            Rings(fill, fan: true, -feather * 0.5f, 1f, feather * 0.5f, 0f);
        Commit();
        _textured = false;
    }

    // Where a vignette's rings lie (share of the way from the centre to the rim) and its alpha there: clear inside, then
    // rising with the square of the distance past the clear middle, in linear steps.
    private static readonly float[] VignetteRings = [0.5f, 2f / 3, 5f / 6, 1f];
    private static readonly float[] VignetteAlphas = [0f, 1f / 9, 4f / 9, 1f];

    /// <summary>Alpha under which a vignette's first band is left clear: 3 levels of 255.</summary>
    private const float FaintestBand = 3f / 255;

    /// <summary>
    /// A vignette as bands between copies of the shape's outline shrunk towards its centre: its clear middle, a
    /// quarter of the box, is not drawn at all (over a full window, the largest blended area a frame saves).
    /// </summary>
    private void DrawVignette(in DrawCommand command, float hw, float hh, float localPixels)
    {
        var rim = Paint.Premultiply(command.Color2);
        if (rim.W <= 0 || !_cut.IsWhole)
            return;
        _transform = command.Transform;
        _large = 4 * hw * hh * localPixels * localPixels >= PlainPassPixels;
        BuildContour(command, hw, hh, localPixels, 0, tolerancePixels: 0.5f);
        int n = _contour.Count;
        // A faint vignette (the race's resting one) is clear out to the second ring: its first band would darken by
        // under 1 %, over a fifth of the window.
        int first = rim.W * VignetteAlphas[1] < FaintestBand ? 1 : 0;
        EnsureRoom(VignetteRings.Length * n, 2 * n * (VignetteRings.Length - 1));
        for (int r = 0; r < VignetteRings.Length; r++)
            for (int i = 0; i < n; i++)
                _vertices[_vertexCount++] = new ShapeVertex(_contour.PointAt(i, 0) * VignetteRings[r], r <= first ? Vector4.Zero : rim * VignetteAlphas[r]);
        Bands(first * n, n, VignetteRings.Length - first);
        UsePlainColour();
        Commit();
    }

    private void BuildContour(in DrawCommand command, float hw, float hh, float localPixels, float maxOutset, float tolerancePixels)
    {
        if (command.Kind == DrawKind.Ellipse)
            _contour.Ellipse(hw, hh, localPixels, maxOutset, tolerancePixels);
        else
            _contour.RoundedRect(hw, hh, command.Corners, localPixels, maxOutset, tolerancePixels);
    }

    /// <param name="hidden">The shape covers the shadow's core: only the soft rim needs drawing.</param>
    private void DrawShadow(in DrawCommand command, float localPixels, bool hidden)
    {
        UsePlainColour();
        _shift = command.ShadowOffset;
        var paint = Paint.Solid(command.ShadowColor);
        float blur = command.ShadowBlur;
        // A band per 16 pixels of blur: a short blur is a plain ramp, a long one a smoothstep of three bands.
        int bands = Math.Clamp((int)MathF.Ceiling(blur * localPixels / 16f), 1, ShadowFalloff.Length - 1);
        bool fan = !hidden || command.ShadowOffset.Length() > blur * 0.5f;
        Span<float> offsets = stackalloc float[ShadowFalloff.Length];
        Span<float> alphas = stackalloc float[ShadowFalloff.Length];
        for (int i = 0; i <= bands; i++)
        {
            float t = (float)i / bands;
            offsets[i] = -blur * 0.5f + blur * t;
            alphas[i] = bands == ShadowFalloff.Length - 1 ? ShadowFalloff[i] : 1f - t;
        }
        Rings(paint, fan, offsets[..(bands + 1)], alphas[..(bands + 1)]);
        Commit();
        _shift = Vector2.Zero;
    }

    private void DrawOutline(float width, Paint paint, float feather)
    {
        UsePlainColour();
        float half = feather * 0.5f;
        if (width > feather)
            Rings(paint, fan: false, -width - half, 0f, -width + half, 1f, -half, 1f, half, 0f);
        else
            Rings(paint, fan: false, -width - half, 0f, -half, 1f, half, 0f);
        Commit();
    }

    /// <summary>Prepares for triangles of plain colour (every vertex at the white texel): a large shape's go without the texture.</summary>
    private void UsePlainColour()
    {
        if (_large)
            batch.UsePlain(opaque: false);
        else
            batch.UseWhite();
    }

    private void Rings(in Paint paint, bool fan, float o0, float a0)
    {
        Span<float> offsets = [o0];
        Span<float> alphas = [a0];
        Rings(paint, fan, offsets, alphas);
    }

    private void Rings(in Paint paint, bool fan, float o0, float a0, float o1, float a1)
    {
        Span<float> offsets = [o0, o1];
        Span<float> alphas = [a0, a1];
        Rings(paint, fan, offsets, alphas);
    }

    private void Rings(in Paint paint, bool fan, float o0, float a0, float o1, float a1, float o2, float a2)
    {
        Span<float> offsets = [o0, o1, o2];
        Span<float> alphas = [a0, a1, a2];
        Rings(paint, fan, offsets, alphas);
    }

    private void Rings(in Paint paint, bool fan, float o0, float a0, float o1, float a1, float o2, float a2, float o3, float a3)
    {
        Span<float> offsets = [o0, o1, o2, o3];
        Span<float> alphas = [a0, a1, a2, a3];
        Rings(paint, fan, offsets, alphas);
    }

    /// <summary>
    /// Queues rings of the contour at the given offsets, each scaled by its alpha, joined by bands; with
    /// <paramref name="fan"/> the first ring is also filled from the centre. Neighbouring bands share their ring.
    /// </summary>
    private void Rings(in Paint paint, bool fan, ReadOnlySpan<float> offsets, ReadOnlySpan<float> alphas)
    {
        int n = _contour.Count;
        int rings = offsets.Length;
        EnsureRoom(rings * n + 1, (fan ? n : 0) + 2 * n * (rings - 1));
        int centre = _vertexCount;
        if (fan)
            _vertices[_vertexCount++] = new ShapeVertex(Vector2.Zero, paint.At(Vector2.Zero, rim: false) * alphas[0]);
        int first = _vertexCount;
        for (int r = 0; r < rings; r++)
        {
            for (int i = 0; i < n; i++)
            {
                var p = _contour.PointAt(i, offsets[r]);
                _vertices[_vertexCount++] = new ShapeVertex(p, paint.At(p, rim: true) * alphas[r]);
            }
        }
        if (fan)
        {
            for (int i = 0; i < n; i++)
                AddTriangle(centre, first + i, first + (i + 1) % n);
        }
        Bands(first, n, rings);
    }

    // Two triangles a step between each of `rings` rings of `n` vertices, stored one ring after another from `first`.
    private void Bands(int first, int n, int rings)
    {
        for (int r = 0; r + 1 < rings; r++)
        {
            int inner = first + r * n, outer = inner + n;
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                AddTriangle(inner + i, outer + i, inner + j);
                AddTriangle(inner + j, outer + i, outer + j);
            }
        }
    }

    private void EnsureRoom(int vertices, int triangles)
    {
        if (_vertexCount + vertices > _vertices.Length || _triangleCount + triangles * 3 > _triangles.Length)
            Commit();
    }

    private void AddTriangle(int a, int b, int c)
    {
        _triangles[_triangleCount++] = a;
        _triangles[_triangleCount++] = b;
        _triangles[_triangleCount++] = c;
    }

    /// <summary>Sends the queued triangles to the batch, cut by the fill amount when there is one.</summary>
    private void Commit()
    {
        _whiteUv = batch.WhiteUv;
        if (_cut.IsWhole)
        {
            int first = batch.Reserve(_vertexCount, _triangleCount);
            for (int i = 0; i < _vertexCount; i++)
                Emit(in _vertices[i]);
            for (int i = 0; i < _triangleCount; i += 3)
                batch.Triangle(first + _triangles[i], first + _triangles[i + 1], first + _triangles[i + 2]);
        }
        else
        {
            for (int region = 0; region < _cut.Regions; region++)
            {
                var (p0, p1) = _cut.Planes(region);
                for (int i = 0; i < _triangleCount; i += 3)
                    EmitClipped(_triangles[i], _triangles[i + 1], _triangles[i + 2], p0, p1);
            }
        }
        _vertexCount = 0;
        _triangleCount = 0;
    }

    private void EmitClipped(int a, int b, int c, Vector4 p0, Vector4 p1)
    {
        _clipA[0] = _vertices[a];
        _clipA[1] = _vertices[b];
        _clipA[2] = _vertices[c];
        int count = 3;
        if (p0.W != 0)
            count = ClipInPlace(count, p0);
        if (p1.W != 0 && count > 0)
            count = ClipInPlace(count, p1);
        if (count < 3)
            return;
        int first = batch.Reserve(count, (count - 2) * 3);
        for (int i = 0; i < count; i++)
            Emit(in _clipA[i]);
        for (int i = 1; i + 1 < count; i++)
            batch.Triangle(first, first + i, first + i + 1);
    }

    /// <summary>Sutherland–Hodgman: keeps the part of the polygon in _clipA where dot(n, p) ≤ limit.</summary>
    private int ClipInPlace(int count, Vector4 plane)
    {
        var normal = new Vector2(plane.X, plane.Y);
        int written = 0;
        for (int i = 0; i < count; i++)
        {
            ref var current = ref _clipA[i];
            ref var next = ref _clipA[(i + 1) % count];
            float dc = Vector2.Dot(normal, current.Position) - plane.Z;
            float dn = Vector2.Dot(normal, next.Position) - plane.Z;
            if (dc <= 0)
                _clipB[written++] = current;
            if ((dc <= 0) != (dn <= 0))
                _clipB[written++] = ShapeVertex.Lerp(current, next, dc / (dc - dn));
        }
        Array.Copy(_clipB, _clipA, written);
        return written;
    }

    private void Emit(in ShapeVertex v)
    {
        var local = v.Position + _shift;
        var m = _transform;
        float x = local.X * m.M11 + local.Y * m.M21 + m.Dx;
        float y = local.X * m.M12 + local.Y * m.M22 + m.Dy;
        var c = v.Color;
        var color = new XnaColor(c.X, c.Y, c.Z, c.W);
        if (_textured)
            batch.Vertex(x, y, color, v.Position.X / _width + 0.5f, v.Position.Y / _height + 0.5f);
        else
            batch.Vertex(x, y, color, _whiteUv.X, _whiteUv.Y);
    }
}
