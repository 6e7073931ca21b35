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

    private readonly Contour _contour = new();
    private readonly ShapeVertex[] _vertices = new ShapeVertex[512];
    private readonly int[] _triangles = new int[1536];
    private readonly ShapeVertex[] _clipA = new ShapeVertex[8];
    private readonly ShapeVertex[] _clipB = new ShapeVertex[8];
    private int _vertexCount;
    private int _triangleCount;

    // The shape being drawn.
    private Affine2D _transform;
    private Vector2 _shift;
    private FillCut _cut;
    private bool _textured;
    private float _width, _height;
    private Vector2 _whiteUv;

    /// <summary>Draws a Rect, Ellipse or Raster command; <paramref name="texture"/> is the picture of a Raster.</summary>
    /// <param name="pixelsPerUnit">Window pixels per canvas unit.</param>
    public void Draw(in DrawCommand command, float pixelsPerUnit, Texture2D? texture)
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
        float feather = 1f / localPixels;
        bool shadow = command.ShadowBlur > 0 && command.ShadowColor.A > 0;
        float maxOutset = shadow ? command.ShadowBlur * 0.5f + command.ShadowOffset.Length() : feather;
        if (command.Kind == DrawKind.Ellipse)
            _contour.Ellipse(hw, hh, localPixels, maxOutset);
        else
            _contour.RoundedRect(hw, hh, command.Corners, localPixels, maxOutset);

        _transform = m;
        _width = command.Width;
        _height = command.Height;

        if (shadow)
            DrawShadow(command);

        var fill = command.Gradient == GradientKind.None || texture is not null
            ? Paint.Solid(command.Color)
            : Paint.Gradient(command.Color, command.Color2, command.Gradient, hw, hh);
        if (!fill.IsInvisible)
        {
            if (texture is null)
                batch.UseSolid();
            else
                batch.UseTexture(texture);
            _textured = texture is not null;
            Fan(-feather * 0.5f, fill);
            Band(-feather * 0.5f, 1f, feather * 0.5f, 0f, fill);
            Commit();
            _textured = false;
        }

        if (command.OutlineWidth > 0 && command.OutlineColor.A > 0)
            DrawOutline(command.OutlineWidth, Paint.Solid(command.OutlineColor), feather);
    }

    private void DrawShadow(in DrawCommand command)
    {
        batch.UseSolid();
        _shift = command.ShadowOffset;
        var paint = Paint.Solid(command.ShadowColor);
        float blur = command.ShadowBlur;
        Fan(-blur * 0.5f, paint);
        for (int i = 0; i + 1 < ShadowFalloff.Length; i++)
        {
            float from = -blur * 0.5f + blur * i / (ShadowFalloff.Length - 1);
            float to = -blur * 0.5f + blur * (i + 1) / (ShadowFalloff.Length - 1);
            Band(from, ShadowFalloff[i], to, ShadowFalloff[i + 1], paint);
        }
        Commit();
        _shift = Vector2.Zero;
    }

    private void DrawOutline(float width, Paint paint, float feather)
    {
        batch.UseSolid();
        float inner = -width;
        float half = feather * 0.5f;
        if (width > feather)
            Band(inner + half, 1f, -half, 1f, paint);
        Band(inner - half, 0f, inner + half, 1f, paint);
        Band(-half, 1f, half, 0f, paint);
        Commit();
    }

    /// <summary>Queues a fan from the centre to the ring at <paramref name="offset"/>.</summary>
    private void Fan(float offset, in Paint paint)
    {
        int n = _contour.Count;
        EnsureRoom(n + 1, n);
        int centre = _vertexCount;
        _vertices[_vertexCount++] = new ShapeVertex(Vector2.Zero, paint.At(Vector2.Zero, rim: false));
        for (int i = 0; i < n; i++)
        {
            var p = _contour.PointAt(i, offset);
            _vertices[_vertexCount++] = new ShapeVertex(p, paint.At(p, rim: true));
        }
        for (int i = 0; i < n; i++)
            AddTriangle(centre, centre + 1 + i, centre + 1 + (i + 1) % n);
    }

    /// <summary>Queues the band between the rings at two offsets, with alpha scaled from <paramref name="alphaFrom"/> to <paramref name="alphaTo"/>.</summary>
    private void Band(float from, float alphaFrom, float to, float alphaTo, in Paint paint)
    {
        int n = _contour.Count;
        EnsureRoom(2 * n, 2 * n);
        int first = _vertexCount;
        for (int i = 0; i < n; i++)
        {
            var a = _contour.PointAt(i, from);
            var b = _contour.PointAt(i, to);
            _vertices[_vertexCount++] = new ShapeVertex(a, paint.At(a, rim: true) * alphaFrom);
            _vertices[_vertexCount++] = new ShapeVertex(b, paint.At(b, rim: true) * alphaTo);
        }
        for (int i = 0; i < n; i++)
        {
            int a0 = first + 2 * i, b0 = a0 + 1;
            int a1 = first + 2 * ((i + 1) % n), b1 = a1 + 1;
            AddTriangle(a0, b0, a1);
            AddTriangle(a1, b0, b1);
        }
    }

    private void EnsureRoom(int vertices, int triangles)
    {
        if (_vertexCount + vertices > _vertices.Length || (_triangleCount + triangles) * 3 > _triangles.Length)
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
        _whiteUv = batch.WhiteUv.ToNumerics();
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
