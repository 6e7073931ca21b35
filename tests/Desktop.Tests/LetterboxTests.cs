/*
 * Pins down the arithmetic that places a portrait or landscape canvas in a desktop window. One
 * group fits a canvas into a window and checks scale, bar offsets and the mapping back from window
 * pixels. The other checks the window's starting size and how a requested size is turned to suit
 * the orientation. It is pure calculation, so no window opens.
 */
using System.Numerics;
using QuizGame.Desktop.Host;
using QuizGame.Desktop.Rendering;
using QuizGame.Engine.Host;

namespace QuizGame.Desktop.Tests;

public sealed class LetterboxTests
{
    [Theory]
    // canvas, window → scale, offset: bars left and right, above and below, none
    [InlineData(1080, 2340, 1280, 1024, 1024f / 2340, (1280 - 1080 * 1024f / 2340) / 2, 0)]
    [InlineData(2340, 1080, 1280, 1024, 1280f / 2340, 0, (1024 - 1080 * 1280f / 2340) / 2)]
    [InlineData(1080, 2340, 540, 1170, 0.5f, 0, 0)]
    public void Canvas_keeps_its_aspect_and_is_centred(float cw, float ch, int ww, int wh, float scale, float ox, float oy)
    {
        var box = Letterbox.Fit(new Vector2(cw, ch), ww, wh);

        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(ox, box.Offset.X, 2);
        Assert.Equal(oy, box.Offset.Y, 2);
    }

    [Fact]
    public void Window_pixels_map_back_to_the_same_canvas_point()
    {
        // The scale is 1024 / 2340, about 0.4376, so the canvas is about 473 pixels wide with bars
        // of about 404. Window x = 1 therefore maps to about -920.
        var box = Letterbox.Fit(new Vector2(1080, 2340), 1280, 1024);
        var canvasPoint = new Vector2(540, 1500);

        var back = box.ToCanvas(box.ToWindow(canvasPoint));

        Assert.Equal(canvasPoint.X, back.X, 3);
        Assert.Equal(canvasPoint.Y, back.Y, 3);
        // The left bar lies outside the canvas.
        Assert.True(box.ToCanvas(new Vector2(1, 500)).X < 0);
    }

    /// <summary>
    /// The expected sizes are the smaller of half the canvas and 90% of the screen: 1080 * 0.9 =
    /// 972 high gives 449 wide, while 1600 * 0.9 = 1440 leaves 540 x 1170 untouched.
    /// </summary>
    [Theory]
    [InlineData(ScreenOrientation.Portrait, 1920, 1080, 449, 972)]
    [InlineData(ScreenOrientation.Portrait, 2560, 1600, 540, 1170)]
    [InlineData(ScreenOrientation.Landscape, 1280, 1024, 1152, 532)]
    public void Window_starts_at_half_canvas_size_shrunk_to_the_screen(ScreenOrientation orientation, int sw, int sh, int w, int h)
    {
        var (width, height) = WindowSizing.Fit(orientation, sw, sh);

        Assert.Equal((w, h), (width, height));
    }

    [Theory]
    [InlineData(ScreenOrientation.Landscape, 1080, 2340, 2340, 1080)]
    [InlineData(ScreenOrientation.Landscape, 2340, 1080, 2340, 1080)]
    [InlineData(ScreenOrientation.Portrait, 2340, 1080, 1080, 2340)]
    [InlineData(ScreenOrientation.Portrait, 540, 1170, 540, 1170)]
    public void Asked_window_size_turns_with_the_game(ScreenOrientation orientation, int askedW, int askedH, int w, int h)
    {
        Assert.Equal((w, h), WindowSizing.Turn((askedW, askedH), orientation));
    }
}
