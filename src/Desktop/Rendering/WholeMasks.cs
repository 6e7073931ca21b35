using Microsoft.Xna.Framework;

namespace QuizGame.Desktop.Rendering;

/// <summary>
/// Coverage masks of whole small shapes at their size on screen (a rounded rectangle or circle with its
/// antialiased edge, or its soft shadow), drawn on first use into the spare rows of the shape region, so
/// such a shape is a single quad. Sizes are rounded to a few steps: the quad stretches its mask by at most
/// a few per cent. When the rows are full they are cleared, at most once a frame.
/// </summary>
internal sealed class WholeMasks
{
    /// <summary>Largest side of a mask, in texels.</summary>
    public const int MaxSide = 224;

    private readonly int _top;
    private readonly int _bottom;
    private readonly Dictionary<long, WholeTile> _tiles = new(1024);
    private readonly Color[] _scratch = new Color[MaxSide * MaxSide];
    private int _x, _y, _rowHeight;
    private int _clearedInFrame = -1;

    /// <summary>Masks go in the region's rows <paramref name="top"/> to <paramref name="top"/> + <paramref name="rows"/>.</summary>
    public WholeMasks(int top, int rows)
    {
        _top = top;
        _bottom = top + rows;
        _y = top;
    }

    /// <summary>
    /// The mask of a box <paramref name="widthPixels"/> × <paramref name="heightPixels"/> with corners of <paramref name="radiusPixels"/>,
    /// its edge ramp one pixel wide, or <paramref name="blurPixels"/> wide (a smoothstep) for a shadow; drawn into the
    /// batch's shape textures if new. False when the shape is too large for one mask or there is no room this frame.
    /// </summary>
    public bool TryGet(GeometryBatch batch, int frame, float widthPixels, float heightPixels, float radiusPixels, float blurPixels,
        out WholeTile tile)
    {
        tile = default;
        int w = Step(widthPixels), h = Step(heightPixels);
        float r = MathF.Min(radiusPixels >= 32 ? 2 * MathF.Round(radiusPixels / 2) : MathF.Round(radiusPixels), 0.5f * Math.Min(w, h));
        // A circle stays a circle, whatever its diameter rounds to.
        if (radiusPixels >= 0.5f * MathF.Min(widthPixels, heightPixels) - 0.01f)
            r = 0.5f * Math.Min(w, h);
        bool shadow = blurPixels > 0;
        int ramp = shadow ? Math.Max(1, (int)MathF.Round(blurPixels)) : 1;
        int perPixel = shadow && ramp >= 4 ? 1 : 2;
        int columns = (w + ramp) * perPixel + 1, rows = (h + ramp) * perPixel + 1;
        if (columns > MaxSide || rows > MaxSide)
            return false;

        long key = (long)w | (long)h << 12 | (long)(r * 2) << 24 | (long)ramp << 36 | (shadow ? 1L : 0L) << 48;
        if (_tiles.TryGetValue(key, out tile))
            return true;
        if (!Place(batch, frame, columns, rows, out int x, out int y))
            return false;
        Draw(columns, rows, 0.5f * w, 0.5f * h, r, ramp, perPixel, shadow);
        batch.WriteShapeTexels(new Rectangle(x, y, columns, rows), _scratch);
        tile = new WholeTile(x, y, columns, rows);
        _tiles[key] = tile;
        return true;
    }

    /// <summary>Whole pixels up to 32, then steps of 2, then of 4: a quad stretches its mask by under 3 %.</summary>
    private static int Step(float pixels) => Math.Max(1, pixels switch
    {
        <= 32 => (int)MathF.Round(pixels),
        <= 64 => 2 * (int)MathF.Round(pixels / 2),
        _ => 4 * (int)MathF.Round(pixels / 4),
    });

    private bool Place(GeometryBatch batch, int frame, int columns, int rows, out int x, out int y)
    {
        if (_x + columns > CornerMasks.RegionWidth)
        {
            _y += _rowHeight + 1;
            _x = 0;
            _rowHeight = 0;
        }
        if (_y + rows > _bottom)
        {
            // Full: start again, unless this frame already did (it needs more masks than fit; the rest go the long way).
            if (_clearedInFrame == frame)
            {
                (x, y) = (0, 0);
                return false;
            }
            _clearedInFrame = frame;
            batch.Flush();
            _tiles.Clear();
            (_x, _y, _rowHeight) = (0, _top, 0);
        }
        (x, y) = (_x, _y);
        _x += columns + 1;
        _rowHeight = Math.Max(_rowHeight, rows);
        return true;
    }

    /// <summary>Texel (i, j) is the pixel point (i, j)/<paramref name="perPixel"/> from the mask's top-left, the box centred in it.</summary>
    private void Draw(int columns, int rows, float halfWidth, float halfHeight, float radius, int ramp, int perPixel, bool smooth)
    {
        float left = -halfWidth - 0.5f * ramp, top = -halfHeight - 0.5f * ramp, step = 1f / perPixel;
        for (int j = 0; j < rows; j++)
        {
            float ay = MathF.Abs(top + j * step) - (halfHeight - radius);
            for (int i = 0; i < columns; i++)
            {
                float ax = MathF.Abs(left + i * step) - (halfWidth - radius);
                _scratch[j * columns + i] = CornerMasks.Coverage(CornerMasks.CornerDistance(ax, ay, radius) / ramp, smooth);
            }
        }
    }
}

/// <summary>A whole-shape mask: <see cref="Columns"/> × <see cref="Rows"/> texels at (<see cref="X"/>, <see cref="Y"/>) in the shape region.</summary>
internal readonly record struct WholeTile(int X, int Y, int Columns, int Rows);
