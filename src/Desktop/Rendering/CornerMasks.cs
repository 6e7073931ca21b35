using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace QuizGame.Desktop.Rendering;

/// <summary>
/// Coverage masks of one rounded corner, made once at start-up into a small region that every texture the
/// shapes draw from starts with (the glyph atlases and the batch's own), beside a white square. A rounded
/// rectangle is then nine quads sampling one mask, the antialiased edge or the shadow's falloff coming
/// from texture filtering. A mask depends only on the corner radius measured in ramp widths (a pixel for
/// an edge, the blur for a shadow), so a short list of radii serves every size and scale.
/// </summary>
internal sealed class CornerMasks
{
    /// <summary>Width of the region, in texels.</summary>
    public const int RegionWidth = 1024;

    /// <summary>Side of the white square at the region's origin.</summary>
    public const int WhiteSquare = 4;

    // Texels per ramp width: half a pixel across an edge, a sixth of the blur across a shadow.
    private const float EdgeTexels = 2f;
    private const float ShadowTexels = 6f;

    private readonly float[] _edgeRadii = LevelsOf((0f, 8f, 0.5f), (9f, 24f, 1f), (26f, 32f, 2f), (35f, 47f, 3f), (51f, 63f, 4f));
    private readonly float[] _shadowRadii = LevelsOf((0f, 2f, 0.125f), (2.25f, 4f, 0.25f), (4.5f, 8f, 0.5f), (9f, 16f, 1f));
    private readonly MaskTile[] _edgeTiles;
    private readonly MaskTile[] _shadowTiles;
    private readonly Color[] _texels;

    private static Task<CornerMasks>? _ahead;

    /// <summary>Starts drawing a set of masks on a worker, for the next <see cref="Take"/>: the window opens meanwhile.</summary>
    public static void DrawAhead() => _ahead ??= Task.Run(() => new CornerMasks());

    /// <summary>The masks drawn ahead, if any are waiting, or a new set.</summary>
    public static CornerMasks Take()
    {
        var ahead = Interlocked.Exchange(ref _ahead, null);
        return ahead?.GetAwaiter().GetResult() ?? new CornerMasks();
    }

    /// <summary>Draws every mask.</summary>
    public CornerMasks()
    {
        _edgeTiles = new MaskTile[_edgeRadii.Length];
        _shadowTiles = new MaskTile[_shadowRadii.Length];
        var packer = new ShelfPacker(RegionWidth, WhiteSquare);
        for (int i = 0; i < _edgeRadii.Length; i++)
            _edgeTiles[i] = packer.Place(_edgeRadii[i], SideFor(_edgeRadii[i], EdgeTexels));
        for (int i = 0; i < _shadowRadii.Length; i++)
            _shadowTiles[i] = packer.Place(_shadowRadii[i], SideFor(_shadowRadii[i], ShadowTexels));
        WholeShapesTop = packer.Height + 1;
        RegionHeight = WholeShapesTop + WholeShapeRows;
        // Only the masks' own rows are kept: the whole-shape rows start blank and are written on the textures alone.
        _texels = new Color[RegionWidth * WholeShapesTop];
        for (int y = 0; y < WhiteSquare; y++)
            _texels.AsSpan(y * RegionWidth, WhiteSquare).Fill(Color.White);
        foreach (var tile in _edgeTiles)
            Draw(tile, smooth: false);
        foreach (var tile in _shadowTiles)
            Draw(tile, smooth: true);
    }

    /// <summary>Rows at the bottom of the region left blank for <see cref="WholeMasks"/>.</summary>
    public const int WholeShapeRows = 1024;

    /// <summary>Height of the region, in texels.</summary>
    public int RegionHeight { get; }

    /// <summary>The first of the <see cref="WholeShapeRows"/>.</summary>
    public int WholeShapesTop { get; }

    /// <summary>The largest corner, in pixels, an antialiased edge mask exists for.</summary>
    public float LargestEdgeRadius => _edgeRadii[^1];

    /// <summary>The texels of the masks' rows (those above <see cref="WholeShapesTop"/>), <see cref="RegionWidth"/> to a row.</summary>
    public ReadOnlySpan<Color> Texels => _texels;

    /// <summary>Copies the region into the top-left of a texture's <paramref name="pixels"/>, rows of <paramref name="stride"/>.</summary>
    /// <returns>The part of the texture the region takes (and a texel of margin), which nothing else may use.</returns>
    public Rectangle PaintInto(Color[] pixels, int stride)
    {
        if (stride < RegionWidth || pixels.Length < stride * RegionHeight)
            throw new ArgumentException("the texture is smaller than the shape masks", nameof(pixels));
        for (int y = 0; y < RegionHeight; y++)
        {
            var row = pixels.AsSpan(y * stride, RegionWidth);
            if (y < WholeShapesTop)
                _texels.AsSpan(y * RegionWidth, RegionWidth).CopyTo(row);
            else
                row.Clear();
        }
        return Reserved;
    }

    /// <summary>The part of a texture the region takes (and a texel of margin), which nothing else may use.</summary>
    public Rectangle Reserved => new(0, 0, RegionWidth + 1, RegionHeight + 1);

    /// <summary>
    /// Makes a new texture (at least the region's size) blank with the masks in its top-left, uploading a band of rows at
    /// a time: a whole texture's worth of texels at once (16 MiB for a glyph atlas) would stay behind in the managed heap.
    /// </summary>
    public void Upload(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.Width < RegionWidth || texture.Height < RegionHeight)
            throw new ArgumentException("the texture is smaller than the shape masks", nameof(texture));
        const int band = 64;
        texture.SetData(0, new Rectangle(0, 0, RegionWidth, WholeShapesTop), _texels, 0, _texels.Length);
        var blank = new Color[texture.Width * band];
        for (int y = WholeShapesTop; y < texture.Height; y += band)
        {
            int rows = Math.Min(band, texture.Height - y);
            texture.SetData(0, new Rectangle(0, y, texture.Width, rows), blank, 0, texture.Width * rows);
        }
        if (texture.Width > RegionWidth)
        {
            for (int y = 0; y < WholeShapesTop; y += band)
            {
                int rows = Math.Min(band, WholeShapesTop - y), width = texture.Width - RegionWidth;
                texture.SetData(0, new Rectangle(RegionWidth, y, width, rows), blank, 0, width * rows);
            }
        }
    }

    /// <summary>The antialiased-edge mask nearest to a corner of <paramref name="radiusPixels"/> pixels; false when it is too large.</summary>
    public bool TryEdge(float radiusPixels, out MaskTile tile) => TryNearest(_edgeRadii, _edgeTiles, radiusPixels, out tile);

    /// <summary>The shadow mask nearest to a corner of <paramref name="radiusOverBlur"/> blurs; false when it is too large.</summary>
    public bool TryShadow(float radiusOverBlur, out MaskTile tile) => TryNearest(_shadowRadii, _shadowTiles, radiusOverBlur, out tile);

    private static bool TryNearest(float[] radii, MaskTile[] tiles, float radius, out MaskTile tile)
    {
        tile = default;
        if (!(radius >= 0) || radius > radii[^1] * 1.04f)
            return false;
        int i = Array.BinarySearch(radii, radius);
        if (i < 0)
        {
            i = ~i;
            if (i == radii.Length || (i > 0 && radius - radii[i - 1] < radii[i] - radius))
                i--;
        }
        tile = tiles[i];
        return true;
    }

    private static float[] LevelsOf(params (float From, float To, float Step)[] runs)
    {
        var levels = new List<float>();
        foreach (var (from, to, step) in runs)
        {
            for (float r = from; r <= to + step * 0.01f; r += step)
                levels.Add(r);
        }
        return [.. levels];
    }

    /// <summary>Texels across a mask: its inner corner to the outer end of its ramp, sampled at texel centres.</summary>
    private static int SideFor(float radius, float texelsPerRamp) =>
        (int)MathF.Ceiling(MaskTile.ExtentFor(radius) * texelsPerRamp) + 1;

    /// <summary>
    /// Fills a tile: texel (i, j) is the point (i, j)·extent/(side − 1) ramp widths outwards from the inner corner, whose
    /// coverage falls from 1 to 0 as the signed distance to the rounded corner goes from −½ to +½ ramp width.
    /// </summary>
    private void Draw(MaskTile tile, bool smooth)
    {
        float step = tile.Extent / (tile.Side - 1);
        float centre = tile.Inset - tile.Radius;
        for (int j = 0; j < tile.Side; j++)
        {
            for (int i = 0; i < tile.Side; i++)
            {
                float distance = CornerDistance(i * step - centre, j * step - centre, tile.Radius);
                _texels[(tile.Y + j) * RegionWidth + tile.X + i] = Coverage(distance, smooth);
            }
        }
    }

    /// <summary>
    /// Signed distance (positive outside) from a corner of <paramref name="radius"/> whose circle is centred on the origin,
    /// the sides running along the axes at <paramref name="radius"/> past it, to the point (<paramref name="ax"/>, <paramref name="ay"/>).
    /// </summary>
    public static float CornerDistance(float ax, float ay, float radius)
    {
        float mx = MathF.Max(ax, 0), my = MathF.Max(ay, 0);
        return MathF.Sqrt(mx * mx + my * my) + MathF.Min(MathF.Max(ax, ay), 0) - radius;
    }

    /// <summary>A premultiplied white texel covering as much as a ramp one unit wide, centred on the edge, at <paramref name="distance"/>.</summary>
    /// <param name="smooth">A smoothstep falloff (shadows) instead of a straight one (antialiased edges).</param>
    public static Color Coverage(float distance, bool smooth)
    {
        float s = Math.Clamp(0.5f - distance, 0f, 1f);
        if (smooth)
            s = s * s * (3 - 2 * s);
        byte a = (byte)MathF.Round(s * 255);
        return new Color(a, a, a, a);
    }

    /// <summary>Places square tiles left to right in rows, a texel apart.</summary>
    private sealed class ShelfPacker(int width, int reserved)
    {
        private int _x = reserved + 1;
        private int _y;
        private int _rowHeight = reserved;

        public int Height => _y + _rowHeight;

        public MaskTile Place(float radius, int side)
        {
            if (side > width)
                throw new ArgumentOutOfRangeException(nameof(side), "a corner mask is wider than its region");
            if (_x + side > width)
            {
                _y += _rowHeight + 1;
                _x = 0;
                _rowHeight = 0;
            }
            var tile = new MaskTile(_x, _y, side, radius);
            _x += side + 1;
            _rowHeight = Math.Max(_rowHeight, side);
            return tile;
        }
    }
}

/// <summary>
/// One corner mask: <see cref="Side"/> × <see cref="Side"/> texels at (<see cref="X"/>, <see cref="Y"/>) in the region,
/// for a corner of <see cref="Radius"/> ramp widths. Texel (0, 0) is the inner corner, fully covered.
/// </summary>
internal readonly record struct MaskTile(int X, int Y, int Side, float Radius)
{
    /// <summary>How far inside the edge the mask's inner corner sits, in ramp widths: the radius, or half the ramp if more.</summary>
    public float Inset => InsetFor(Radius);

    /// <summary>From the inner corner to the outer end of the ramp, in ramp widths.</summary>
    public float Extent => ExtentFor(Radius);

    /// <summary>See <see cref="Inset"/>.</summary>
    public static float InsetFor(float radius) => MathF.Max(radius, 0.5f);

    /// <summary>See <see cref="Extent"/>.</summary>
    public static float ExtentFor(float radius) => InsetFor(radius) + 0.5f;
}
