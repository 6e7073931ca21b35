using Microsoft.Xna.Framework;
using QuizGame.Desktop.Rendering;

namespace QuizGame.Desktop.Tests;

/// <summary>The corner masks nine-sliced shapes sample: the layout the quads rely on, checked texel by texel.</summary>
public sealed class CornerMasksTests
{
    private static readonly CornerMasks Masks = new();

    private static byte Alpha(MaskTile tile, int i, int j) => Masks.Texels[(tile.Y + j) * CornerMasks.RegionWidth + tile.X + i].A;

    [Theory]
    // edge masks by corner radius in pixels, shadow masks by radius in blurs
    [InlineData(false, 0f)]
    [InlineData(false, 3.3f)]
    [InlineData(false, 7f)]
    [InlineData(false, 20f)]
    [InlineData(false, 63f)]
    [InlineData(true, 0.2f)]
    [InlineData(true, 2.25f)]
    [InlineData(true, 9f)]
    public void A_mask_is_covered_at_its_inner_corner_empty_outside_and_half_covered_on_the_edge(bool shadow, float radius)
    {
        Assert.True(shadow ? Masks.TryShadow(radius, out var tile) : Masks.TryEdge(radius, out tile));
        int last = tile.Side - 1;
        float texelsPerRamp = last / tile.Extent;

        Assert.Equal(255, Alpha(tile, 0, 0));
        Assert.Equal(0, Alpha(tile, last, 0));
        Assert.Equal(0, Alpha(tile, 0, last));
        Assert.Equal(0, Alpha(tile, last, last));
        // The column a side quad stretches: the straight edge lies Inset ramp widths out from the inner corner.
        int side = (int)MathF.Round(tile.Inset * texelsPerRamp);
        Assert.InRange(Alpha(tile, 0, side), 90, 165);
        Assert.Equal(Alpha(tile, 0, side), Alpha(tile, side, 0));
        // On the diagonal the edge is the corner's circle.
        float centre = tile.Inset - tile.Radius;
        int diagonal = (int)MathF.Round((centre + tile.Radius / MathF.Sqrt(2)) * texelsPerRamp);
        Assert.InRange(Alpha(tile, diagonal, diagonal), 60, 195);
        // The nearest level serves: edge levels lie at most half a pixel apart in this range, shadow ones an eighth of a blur.
        Assert.Equal(radius, tile.Radius, shadow ? 0.07f : 0.6f);
    }

    [Theory]
    [InlineData(false, 200f)]
    [InlineData(true, 40f)]
    [InlineData(false, float.NaN)]
    [InlineData(true, -1f)]
    public void No_mask_is_offered_for_corners_out_of_range(bool shadow, float radius)
    {
        Assert.False(shadow ? Masks.TryShadow(radius, out _) : Masks.TryEdge(radius, out _));
    }

    [Fact]
    public void The_region_is_copied_into_a_texture_and_reserved_with_its_white_square_and_spare_rows()
    {
        const int stride = 2048;
        var pixels = new Color[stride * (Masks.RegionHeight + 2)];

        var reserved = Masks.PaintInto(pixels, stride);

        Assert.Equal(new Rectangle(0, 0, CornerMasks.RegionWidth + 1, Masks.RegionHeight + 1), reserved);
        Assert.Equal(Masks.WholeShapesTop + CornerMasks.WholeShapeRows, Masks.RegionHeight);
        Assert.Equal(Color.White, pixels[(CornerMasks.WhiteSquare - 1) * stride + CornerMasks.WhiteSquare - 1]);
        Assert.True(Masks.TryEdge(10, out var tile));
        Assert.Equal(Masks.Texels[tile.Y * CornerMasks.RegionWidth + tile.X + 3], pixels[tile.Y * stride + tile.X + 3]);
        Assert.Throws<ArgumentException>(() => Masks.PaintInto(new Color[1024 * 16], 1024));
    }
}
