using System.Numerics;
using QuizGame.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace QuizGame.Desktop.Rendering;

/// <summary>A shape as one quad stretching its whole mask; linear gradients as the quad's vertex colours.</summary>
internal static class WholeQuad
{
    /// <summary>Queues the quad of half size (<paramref name="halfWidth"/>, <paramref name="halfHeight"/>), mask margins included, moved by <paramref name="shift"/>.</summary>
    public static void Draw(GeometryBatch batch, in Affine2D transform, Vector2 shift, float halfWidth, float halfHeight,
        WholeTile tile, in Paint paint)
    {
        var texel = batch.TexelSize;
        float u0 = (tile.X + 0.5f) * texel.X, u1 = (tile.X + tile.Columns - 0.5f) * texel.X;
        float v0 = (tile.Y + 0.5f) * texel.Y, v1 = (tile.Y + tile.Rows - 0.5f) * texel.Y;
        int first = batch.Reserve(4, 6);
        Corner(batch, transform, shift, new Vector2(-halfWidth, -halfHeight), paint, u0, v0);
        Corner(batch, transform, shift, new Vector2(halfWidth, -halfHeight), paint, u1, v0);
        Corner(batch, transform, shift, new Vector2(-halfWidth, halfHeight), paint, u0, v1);
        Corner(batch, transform, shift, new Vector2(halfWidth, halfHeight), paint, u1, v1);
        batch.Triangle(first, first + 1, first + 2);
        batch.Triangle(first + 1, first + 3, first + 2);
    }

    private static void Corner(GeometryBatch batch, in Affine2D m, Vector2 shift, Vector2 local, in Paint paint, float u, float v)
    {
        var c = paint.At(local, rim: false);
        local += shift;
        batch.Vertex(local.X * m.M11 + local.Y * m.M21 + m.Dx, local.X * m.M12 + local.Y * m.M22 + m.Dy,
            new XnaColor(c.X, c.Y, c.Z, c.W), u, v);
    }
}
