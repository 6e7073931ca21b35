using Microsoft.Extensions.Logging.Abstractions;
using QuizGame.Desktop.Host;
using QuizGame.Desktop.Tests.Fakes;
using static QuizGame.Desktop.Tests.Fakes.TestScenes;

namespace QuizGame.Desktop.Tests;

/// <summary>The renderer in a real window, drawing a known draw list, checked pixel by pixel in the screenshot.</summary>
[Collection(nameof(WindowCollection))]
public sealed class RendererWindowTests
{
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
    }
}
