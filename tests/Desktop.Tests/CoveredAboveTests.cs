using QuizGame.Desktop.Rendering;
using QuizGame.Engine.Rendering;

namespace QuizGame.Desktop.Tests;

/// <summary>Which part of a panel's bottom edge its panel hides, so the renderer may leave it undrawn.</summary>
public sealed class CoveredAboveTests
{
    // A panel of 800 × 1040 with corners of 48 at (440, 540), its bottom edge 10 lower, as a board's.
    private static DrawCommand Panel(float x = 440, float y = 540, byte alpha = 255, float turn = 0, float scale = 1) => new()
    {
        Kind = DrawKind.Rect,
        Transform = Affine2D.Compose(new System.Numerics.Vector2(x, y), turn, new System.Numerics.Vector2(scale)),
        Width = 800,
        Height = 1040,
        Corners = Radii.All(48),
        Color = new Rgba(255, 255, 255, alpha),
    };

    [Fact]
    public void The_panel_hides_its_edge_down_to_where_its_own_lower_corners_begin_less_a_pixel()
    {
        var edge = Panel(y: 550);
        Assert.Equal(1040 - 10 - 48 - 1, ShapeTessellator.CoveredAbove(edge, Panel(), pixelsPerUnit: 1), 3);
        // A turned panel hides its edge as much, the edge lying straight below it in the panel's own frame.
        var turned = Panel(turn: 30);
        var below = Panel(turn: 30) with { Transform = Affine2D.Translation(0, 10).Then(turned.Transform) };
        Assert.Equal(1040 - 10 - 48 - 1, ShapeTessellator.CoveredAbove(below, turned, pixelsPerUnit: 1), 2);
        // At half the pixels, the pixel kept for the ramps is two units.
        Assert.Equal(1040 - 10 - 48 - 2, ShapeTessellator.CoveredAbove(edge, Panel(), pixelsPerUnit: 0.5f), 3);
    }

    [Theory]
    [InlineData(440, 530, 255, 1f)]   // the edge above the panel: not under it
    [InlineData(445, 550, 255, 1f)]   // beside it
    [InlineData(440, 550, 235, 1f)]   // a 92 % panel: the edge shows through, and a cut would show as a line
    [InlineData(440, 550, 255, 0.1f)] // small on screen: the nine quads are cheaper than a cut
    public void Nothing_is_left_out_under_a_panel_that_does_not_cover_its_edge(float x, float y, byte alpha, float pixelsPerUnit)
    {
        Assert.Equal(0, ShapeTessellator.CoveredAbove(Panel(x, y), Panel(alpha: alpha), pixelsPerUnit));
    }
}
