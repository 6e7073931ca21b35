using System.Globalization;
using System.Numerics;

namespace QuizGame.Engine.Rendering;

/// <summary>An 8-bit RGBA colour, straight (not premultiplied) alpha.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Transparent = new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Rgba Hex(string hex)
    {
        string s = hex.TrimStart('#');
        if (s.Length != 6 && s.Length != 8)
            throw new FormatException($"colour '{hex}' is not #RRGGBB or #RRGGBBAA");
        byte Part(int i) => byte.Parse(s.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Rgba(Part(0), Part(2), Part(4), s.Length == 8 ? Part(6) : (byte)255);
    }

    /// <summary>The same colour with its alpha multiplied by <paramref name="factor"/> (0..1).</summary>
    public Rgba Faded(float factor) => this with { A = (byte)Math.Clamp(MathF.Round(A * factor), 0, 255) };

    /// <summary>The colour darkened towards black by <paramref name="amount"/> (0..1), alpha kept.</summary>
    public Rgba Darker(float amount)
    {
        float k = 1f - Math.Clamp(amount, 0f, 1f);
        return new Rgba((byte)(R * k), (byte)(G * k), (byte)(B * k), A);
    }
}

/// <summary>Corner radii of a rounded rectangle, in local units.</summary>
public readonly record struct Radii(float TopLeft, float TopRight, float BottomRight, float BottomLeft)
{
    public static Radii All(float r) => new(r, r, r, r);
    public static readonly Radii None = default;
    public bool IsZero => TopLeft <= 0 && TopRight <= 0 && BottomRight <= 0 && BottomLeft <= 0;
}

/// <summary>
/// A 2D affine transform from a command's local space to canvas space:
/// canvas = (x * M11 + y * M21 + Dx, x * M12 + y * M22 + Dy).
/// Canvas space has its origin at the top-left corner, x to the right and y downwards.
/// </summary>
public readonly record struct Affine2D(float M11, float M12, float M21, float M22, float Dx, float Dy)
{
    public static readonly Affine2D Identity = new(1, 0, 0, 1, 0, 0);

    public static Affine2D Translation(float x, float y) => new(1, 0, 0, 1, x, y);

    /// <summary>Scale, then rotate (degrees, clockwise on screen), then translate.</summary>
    public static Affine2D Compose(Vector2 translation, float rotationDegrees, Vector2 scale)
    {
        float rad = rotationDegrees * (MathF.PI / 180f);
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        return new Affine2D(c * scale.X, s * scale.X, -s * scale.Y, c * scale.Y, translation.X, translation.Y);
    }

    /// <summary>This transform first, then <paramref name="outer"/>.</summary>
    public Affine2D Then(Affine2D outer) => new(
        M11 * outer.M11 + M12 * outer.M21,
        M11 * outer.M12 + M12 * outer.M22,
        M21 * outer.M11 + M22 * outer.M21,
        M21 * outer.M12 + M22 * outer.M22,
        Dx * outer.M11 + Dy * outer.M21 + outer.Dx,
        Dx * outer.M12 + Dy * outer.M22 + outer.Dy);

    public Vector2 Apply(Vector2 p) => new(p.X * M11 + p.Y * M21 + Dx, p.X * M12 + p.Y * M22 + Dy);
}

public enum DrawKind
{
    /// <summary>A (rounded) rectangle of Width × Height centred on the local origin.</summary>
    Rect,
    /// <summary>An ellipse inscribed in Width × Height, centred on the local origin.</summary>
    Ellipse,
    /// <summary>Text laid out in a Width × Height box centred on the local origin.</summary>
    Text,
    /// <summary>A raster picture (<see cref="DrawCommand.Raster"/>) stretched over Width × Height.</summary>
    Raster,
    /// <summary>Draws nothing: later commands show only inside <see cref="DrawCommand.ClipArea"/>, until the next Clip.</summary>
    Clip,
}

/// <summary>An axis-aligned rectangle in canvas units (y down).</summary>
public readonly record struct CanvasRect(float Left, float Top, float Right, float Bottom)
{
    public float Width => Right - Left;
    public float Height => Bottom - Top;
    public bool IsEmpty => !(Right > Left && Bottom > Top);

    /// <summary>The part of this inside <paramref name="other"/> (empty, at this one's corner, when they do not meet).</summary>
    public CanvasRect Intersect(CanvasRect other)
    {
        float l = MathF.Max(Left, other.Left), t = MathF.Max(Top, other.Top);
        float r = MathF.Min(Right, other.Right), b = MathF.Min(Bottom, other.Bottom);
        return r > l && b > t ? new CanvasRect(l, t, r, b) : new CanvasRect(l, t, l, t);
    }

    public bool Contains(Vector2 p) => p.X >= Left && p.X <= Right && p.Y >= Top && p.Y <= Bottom;

    /// <summary>The box around a local rectangle of <paramref name="size"/> centred on the origin, placed by <paramref name="transform"/>.</summary>
    public static CanvasRect Around(in Affine2D transform, Vector2 size)
    {
        float hx = size.X / 2, hy = size.Y / 2;
        float ex = MathF.Abs(transform.M11) * hx + MathF.Abs(transform.M21) * hy;
        float ey = MathF.Abs(transform.M12) * hx + MathF.Abs(transform.M22) * hy;
        return new CanvasRect(transform.Dx - ex, transform.Dy - ey, transform.Dx + ex, transform.Dy + ey);
    }
}

public enum GradientKind
{
    None,
    /// <summary>Color at the top edge, Color2 at the bottom edge.</summary>
    Vertical,
    /// <summary>Color at the left edge, Color2 at the right edge.</summary>
    Horizontal,
    /// <summary>Color at the centre, Color2 at the rim.</summary>
    Radial,
    /// <summary>
    /// A vignette: clear from the centre out to half the way to the rim, then darkening (as the square of the
    /// distance past that) to Color2 at the rim; Color is not used.
    /// </summary>
    Vignette,
}

/// <summary>How an image's fill amount cuts the shape (a cooldown dial, a progress bar).</summary>
public enum FillMethod
{
    None,
    /// <summary>Shows the left FillAmount of the width.</summary>
    Horizontal,
    /// <summary>Shows the bottom FillAmount of the height.</summary>
    Vertical,
    /// <summary>Shows a clockwise sector from twelve o'clock.</summary>
    Radial360,
}

public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A picture held as straight-alpha RGBA8 pixels; renderers re-upload it when Version changes.</summary>
public sealed class RasterImage
{
    private static int _nextId;

    public RasterImage(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Id { get; } = Interlocked.Increment(ref _nextId);
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    /// <summary>Bumped by whoever changes <see cref="Pixels"/>.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;
}

/// <summary>
/// One primitive of the vector kit, in draw order. Everything a scene shows is a list of these,
/// so the same scene can be drawn by the window host or inspected by a headless test.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    /// <summary>Local space to canvas space; the shape is centred on the local origin.</summary>
    public Affine2D Transform;
    public float Width;
    public float Height;

    public Rgba Color;
    public Rgba Color2;
    public GradientKind Gradient;
    public Radii Corners;

    public float OutlineWidth;
    public Rgba OutlineColor;

    /// <summary>Soft drop shadow: blur radius 0 means none.</summary>
    public float ShadowBlur;
    public Vector2 ShadowOffset;
    public Rgba ShadowColor;

    public FillMethod Fill;
    public float FillAmount;

    public string? Text;
    public float FontSize;
    public bool Bold;
    public TextAlign Align;
    /// <summary>Wrap text at Width instead of letting it run over.</summary>
    public bool Wrap;

    public RasterImage? Raster;

    /// <summary>The rectangle a Clip command lets through (its Width × Height around the transform's translation).</summary>
    public readonly CanvasRect ClipArea =>
        new(Transform.Dx - Width / 2, Transform.Dy - Height / 2, Transform.Dx + Width / 2, Transform.Dy + Height / 2);
}

/// <summary>The commands of one frame, reused from frame to frame so the steady state allocates nothing.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];
    private CanvasRect[] _clips = new CanvasRect[8];
    private int _clipDepth;

    public int Count { get; private set; }

    /// <summary>The colour the window is cleared with and letterboxed in.</summary>
    public Rgba Background { get; set; } = Rgba.Black;

    /// <summary>What the letterbox bars show beyond the plain <see cref="Background"/>; null for nothing more.</summary>
    public Backdrop? Backdrop { get; set; }

    /// <summary>Canvas size in canvas units (1080 × 2340 portrait, 2340 × 1080 landscape).</summary>
    public Vector2 CanvasSize { get; set; } = new(1080, 2340);

    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, Count);

    /// <summary>The rectangle later commands are clipped to: the canvas when no clip is open.</summary>
    public CanvasRect CurrentClip => _clipDepth > 0 ? _clips[_clipDepth - 1] : new CanvasRect(0, 0, CanvasSize.X, CanvasSize.Y);

    public void Clear()
    {
        Count = 0;
        _clipDepth = 0;
    }

    /// <summary>Clips the commands added until the matching <see cref="EndClip"/> to <paramref name="area"/>, within any clip already open.</summary>
    public void BeginClip(CanvasRect area)
    {
        var clip = area.Intersect(CurrentClip);
        if (_clipDepth == _clips.Length) Array.Resize(ref _clips, _clips.Length * 2);
        _clips[_clipDepth++] = clip;
        AddClip(clip);
    }

    /// <summary>Closes the innermost clip: later commands are clipped as before its <see cref="BeginClip"/>.</summary>
    public void EndClip()
    {
        if (_clipDepth == 0) return;
        _clipDepth--;
        AddClip(CurrentClip);
    }

    private void AddClip(CanvasRect clip)
    {
        ref var cmd = ref Add();
        cmd.Kind = DrawKind.Clip;
        cmd.Transform = Affine2D.Translation((clip.Left + clip.Right) / 2, (clip.Top + clip.Bottom) / 2);
        cmd.Width = clip.Width;
        cmd.Height = clip.Height;
    }

    public ref DrawCommand Add()
    {
        if (Count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        ref var slot = ref _items[Count++];
        slot = default;
        slot.Transform = Affine2D.Identity;
        slot.FillAmount = 1f;
        return ref slot;
    }
}
