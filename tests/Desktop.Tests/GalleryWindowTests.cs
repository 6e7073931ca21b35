using System.Numerics;
using QuizGame.Client.content;
using QuizGame.Engine;
using QuizGame.Engine.Rendering;

namespace QuizGame.Desktop.Tests;

/// <summary>The program itself, started as players start it, opening the gallery in a window under the test's display.</summary>
[Collection(nameof(WindowCollection))]
public sealed class GalleryWindowTests
{
    [WindowFact]
    public void The_gallery_opens_in_a_window_and_shows_its_chinese_title()
    {
        WindowFactAttribute.AssertDisplay();
        string folder = Directory.CreateTempSubdirectory("quiz-gallery-").FullName;
        try
        {
            // The program keeps its data in "data" while the headless copy uses "headless", so
            // neither sees the other's saved state.
            string shot = Path.Combine(folder, "gallery.png");
            var (code, log) = ProgramRunner.Run(folder, "--scene", "gallery", "--screenshot", shot, "--after", "2", "--data-folder", Path.Combine(folder, "data"),
                "--server-port", ProgramRunner.FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture));

            Assert.True(code == 0, $"the program exited with {code}:\n{log}");
            var png = Png.Load(shot);
            // At this size one canvas unit is one pixel, which lets the box below be used as pixel
            // coordinates without scaling.
            Assert.Equal((1080, 2340), (png.Width, png.Height));
            Assert.True(png.DistinctColours() > 40, "the screenshot looks blank");

            var (title, box) = LargestChineseText(Path.Combine(folder, "headless"));
            int ink = png.CountNear((int)box.Min.X, (int)box.Min.Y, (int)box.Max.X, (int)box.Max.Y, (title.Color.R, title.Color.G, title.Color.B), 40);
            Assert.True(ink > 1500, $"only {ink} pixels of the colour of '{title.Text}' inside its box {box.Min}–{box.Max}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Where the gallery puts its biggest Chinese text, asked of the scene itself (built headless).</summary>
    private static (DrawCommand Command, (Vector2 Min, Vector2 Max) Box) LargestChineseText(string dataFolder)
    {
        using var runtime = GameRuntime.CreateHeadless(dataFolder);
        GameScenes.RegisterAll(runtime);
        Assert.True(runtime.Scenes.LoadScene(GalleryScene.Name));
        runtime.Advance(2);
        var list = new DrawList();
        runtime.Render(list);

        DrawCommand? best = null;
        foreach (var command in list.Items)
        {
            if (command.Kind == DrawKind.Text && command.Text is { } text && text.Any(c => c >= 0x4E00 && c <= 0x9FFF)
                && command.Color.A == 255 && (best is null || command.FontSize > best.Value.FontSize))
                best = command;
        }
        Assert.True(best is not null, "the gallery shows no Chinese text");
        var c = best.Value;
        var corners = new[]
        {
            c.Transform.Apply(new Vector2(-c.Width / 2, -c.Height / 2)), c.Transform.Apply(new Vector2(c.Width / 2, -c.Height / 2)),
            c.Transform.Apply(new Vector2(-c.Width / 2, c.Height / 2)), c.Transform.Apply(new Vector2(c.Width / 2, c.Height / 2)),
        };
        var min = Vector2.Max(corners.Aggregate(Vector2.Min), Vector2.Zero);
        var max = corners.Aggregate(Vector2.Max);
        return (c, (min, max));
    }
}
