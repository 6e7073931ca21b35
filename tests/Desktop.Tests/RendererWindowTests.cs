using Microsoft.Extensions.Logging.Abstractions;
using QuizGame.Desktop.Host;
using QuizGame.Desktop.Tests.Fakes;
using QuizGame.Engine.Rendering;
using static QuizGame.Desktop.Tests.Fakes.TestScenes;

namespace QuizGame.Desktop.Tests;

/// <summary>The renderer in a real window, drawing a known draw list, checked pixel by pixel in the screenshot.</summary>
[Collection(nameof(WindowCollection))]
public sealed class RendererWindowTests
{
    private static (byte, byte, byte) Rgb(Rgba c) => (c.R, c.G, c.B);

    [WindowFact]
    public void Showcase_is_drawn_where_the_draw_list_says()
    {
        WindowFactAttribute.AssertDisplay();
        string shot = Path.Combine(Path.GetTempPath(), $"quiz-showcase-{Guid.NewGuid():N}.png");
        var runtime = new ScriptedRuntime(Showcase);
        var options = new HostOptions { ScreenshotPath = shot, AfterSeconds = 0.2, DataFolder = Path.GetTempPath() };

        int code = DesktopHost.Run(options, _ => runtime, NullLoggerFactory.Instance, TextWriter.Null);

        Assert.Equal(0, code);
        var png = Png.Load(shot);
        Assert.Equal((1080, 2340), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 40, "the picture looks blank");

        // The bold title's Chinese glyphs: ink inside its box, none in the sky below the panel.
        var (tx, ty) = ((int)Places.TitleCentre.X, (int)Places.TitleCentre.Y);
        int ink = png.CountNear(tx - 450, ty - 70, tx + 450, ty + 70, Rgb(TextColour), 40);
        Assert.InRange(ink, 3000, 60000);
        Assert.Equal(0, png.CountNear(0, 430, 1080, 530, Rgb(TextColour), 40));

        // The dial shows its first quarter (twelve to three o'clock) and not the rest.
        var (dx, dy) = ((int)Places.DialCentre.X, (int)Places.DialCentre.Y);
        Assert.Equal(1, png.CountNear(dx + 40, dy - 40, dx + 41, dy - 39, Rgb(Right), 8));
        Assert.Equal(1, png.CountNear(dx - 40, dy + 40, dx - 39, dy + 41, Rgb(Rgba.White), 8));
        Assert.Equal(1, png.CountNear(dx + 40, dy + 40, dx + 41, dy + 41, Rgb(Rgba.White), 8));

        // The bar is filled over its left 40 %.
        int left = (int)(Places.BarCentre.X - Places.BarSize.X / 2), y = (int)Places.BarCentre.Y;
        Assert.Equal(1, png.CountNear(left + 60, y, left + 61, y + 1, Rgb(Violet), 8));
        Assert.Equal(0, png.CountNear(left + 200, y, left + 201, y + 1, Rgb(Violet), 40));

        // The button's horizontal gradient runs from orange to pink.
        var (bx, by) = ((int)Places.ButtonCentre.X, (int)Places.ButtonCentre.Y);
        Assert.Equal(1, png.CountNear(bx - 270, by + 40, bx - 269, by + 41, Rgb(Orange), 20));
        Assert.Equal(1, png.CountNear(bx + 270, by + 40, bx + 271, by + 41, Rgb(Pink), 20));

        // The round picture shows both checker colours, and its box's corners stay sky.
        var (px, py) = ((int)Places.PictureCentre.X, (int)Places.PictureCentre.Y);
        Assert.True(png.CountNear(px - 50, py - 50, px + 50, py + 50, Rgb(Violet), 30) > 500);
        Assert.True(png.CountNear(px - 50, py - 50, px + 50, py + 50, Rgb(Rgba.White), 30) > 500);
        Assert.Equal(0, png.CountNear(px - 100, py - 100, px - 90, py - 90, Rgb(Violet), 60));
        File.Delete(shot);
    }
}
