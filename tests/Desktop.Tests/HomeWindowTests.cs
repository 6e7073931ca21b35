/*
 * Opens the home screen at six moments through the "home" scenario and checks each screenshot
 * against the marks in the log. A mark gives a part's name, position and colour, and the
 * screenshot must show that colour there.
 */
namespace QuizGame.Desktop.Tests;

/// <summary>The home screen in a window: its three pages, by day and by night, the pond with a fish on the line, a catch and a snapped line.</summary>
[Collection(nameof(WindowCollection))]
public sealed class HomeWindowTests
{
    /// <summary>
    /// The first value picks the moment; the rest are the parts it must report.
    /// </summary>
    [WindowTheory]
    [InlineData("chat", "title")]
    [InlineData("main", "sun", "cat")]
    [InlineData("night", "moon", "sky")]
    [InlineData("pond", "gauge", "hooked")]
    [InlineData("catch", "name")]
    [InlineData("snapped", "notice")]
    public void A_home_page_shows_its_parts(string moment, params string[] parts)
    {
        WindowFactAttribute.AssertDisplay();
        string folder = Directory.CreateTempSubdirectory("quiz-home-").FullName;
        try
        {
            string shot = Path.Combine(folder, moment + ".png");
            var (code, log) = ProgramRunner.RunAssembly("QuizGame.WindowScenarios.dll", folder, "home", moment, shot);
            Assert.True(code == 0, $"the scenario exited with {code}:\n{log}");
            var png = Png.Load(shot);
            Assert.True(png.DistinctColours() > 40, "the screenshot looks blank");
            var marks = log.Split('\n').Where(l => l.StartsWith("mark ", StringComparison.Ordinal))
                .Select(l => l.Trim().Split(' ')).ToDictionary(m => m[1], m => m[2..].Select(v => int.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray());
            // Both sides are sorted, so print order is free, but a missing or an additional part
            // fails. A repeated name already fails in ToDictionary above.
            Assert.Equal(parts.Order(), marks.Keys.Order());
            foreach (var (name, m) in marks)
            {
                int found = png.CountNear(m[0] - 40, m[1] - 40, m[0] + 40, m[1] + 40, ((byte)m[2], (byte)m[3], (byte)m[4]), 24);
                // Over 60 pixels within 40 of the point is a low bar, which suits small parts such
                // as the gauge.
                Assert.True(found > 60, $"{name} at ({m[0]}, {m[1]}) shows only {found} pixels of its colour");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
