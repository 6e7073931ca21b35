using System.Numerics;
using QuizGame.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace QuizGame.Desktop.Rendering;

/// <summary>
/// A rounded rectangle with one radius as a 4 × 4 grid of vertices (nine quads, at most 18 triangles): the
/// corner quads map a corner mask (mirrored), the side quads stretch its inner row or column, the centre
/// samples its covered texel. Linear gradients stay exact as vertex colours on the grid.
/// </summary>
internal static class NineSlice
{
    /// <summary>
    /// Queues the shape of half size (<paramref name="halfWidth"/>, <paramref name="halfHeight"/>) and corner
    /// <paramref name="radius"/>, its edge ramp <paramref name="ramp"/> wide (local units), drawn by the current texture's masks.
    /// </summary>
    /// <param name="shift">Moves the shape in local space before <paramref name="transform"/> (a shadow's offset).</param>
    /// <param name="parts">The rim of eight quads, the centre quad, or both (a centre something opaque covers is left out).</param>
    public static void Draw(GeometryBatch batch, in Affine2D transform, Vector2 shift, float halfWidth, float halfHeight,
        float radius, float ramp, MaskTile tile, in Paint paint, Parts parts)
    {
        float inset = MathF.Max(radius, ramp * 0.5f);
        float outset = ramp * 0.5f;
        Span<float> xs = [-halfWidth - outset, -halfWidth + inset, halfWidth - inset, halfWidth + outset];
        Span<float> ys = [-halfHeight - outset, -halfHeight + inset, halfHeight - inset, halfHeight + outset];

        var texel = batch.TexelSize;
        float inner = tile.X + 0.5f, outer = inner + tile.Side - 1;
        Span<float> us = [outer * texel.X, inner * texel.X, inner * texel.X, outer * texel.X];
        inner = tile.Y + 0.5f;
        outer = inner + tile.Side - 1;
        Span<float> vs = [outer * texel.Y, inner * texel.Y, inner * texel.Y, outer * texel.Y];

        int first = batch.Reserve(16, 54);
        var m = transform;
        for (int row = 0; row < 4; row++)
        {
            for (int col = 0; col < 4; col++)
            {
                var local = new Vector2(xs[col], ys[row]);
                var c = paint.At(local, rim: false);
                local += shift;
                batch.Vertex(local.X * m.M11 + local.Y * m.M21 + m.Dx, local.X * m.M12 + local.Y * m.M22 + m.Dy,
                    new XnaColor(c.X, c.Y, c.Z, c.W), us[col], vs[row]);
            }
        }

        // A circle, or a side no longer than its two corners, has no middle row or column.
        bool middleColumn = xs[2] > xs[1], middleRow = ys[2] > ys[1];
        for (int row = 0; row < 3; row++)
        {
            if (row == 1 && !middleRow)
                continue;
            for (int col = 0; col < 3; col++)
            {
                bool centre = row == 1 && col == 1;
                if ((col == 1 && !middleColumn) || (centre ? (parts & Parts.Centre) == 0 : (parts & Parts.Rim) == 0))
                    continue;
                int a = first + row * 4 + col;
                batch.Triangle(a, a + 1, a + 4);
                batch.Triangle(a + 1, a + 5, a + 4);
            }
        }
    }

    /// <summary>Which quads of the nine to draw.</summary>
    [Flags]
    public enum Parts
    {
        /// <summary>The corners and sides, where the mask's edge is.</summary>
        Rim = 1,
        /// <summary>The middle, which samples the mask's fully covered texel: plain colour.</summary>
        Centre = 2,
        All = Rim | Centre,
    }
}
