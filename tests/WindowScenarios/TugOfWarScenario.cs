using Microsoft.Extensions.Logging.Abstractions;
using QuizGame.Client.match.tugofwar;
using QuizGame.Client.Tests.Harness;
using QuizGame.Desktop.Host;
using QuizGame.Engine.UI;
using static QuizGame.Client.Tests.Harness.TugOfWarFlow;

namespace QuizGame.WindowScenarios;

/// <summary>
/// A tug-of-war played to its middle by two headless clients, then shown in a window: the first player's screen
/// ("tug") or a third client's, watching one of them ("watch"). Marks: the question's ink and the rope's colour.
/// "won" and "lost" play on to a lead of ten and show the winner's or the loser's card.
/// </summary>
internal static class TugOfWarScenario
{
    public static async Task<int> RunAsync(string moment, string png)
    {
        await using var game = await GameHarness.StartAsync(WithoutBots);
        var (a, b) = Meet(game);
        if (moment is "won" or "lost")
            return Ending(game, a, b, moment, png);
        var watcher = moment == "watch" ? Watch(game, a.Net.我的个人信息.房间名!) : null;
        foreach (var (who, right) in new[] { (a, true), (b, true), (a, true), (a, true), (b, false), (a, true) })
        {
            Answer(who, right);
            // A board counts presses once the last verdict has shown and a moment has passed.
            Frames(game, 0.9);
        }
        Frames(game, 0.6);
        var shown = watcher ?? a;
        if (watcher is not null)
            game.PumpUntil(() => Game(watcher)!.当前题目序数 == Game(Game(watcher)!.主位._id == a.Net.OwnId ? a : b)!.当前题目序数, "the watcher follows");

        var marks = new List<string>();
        var question = shown.Find($"Canvas/{TugOfWarPaths.Board}/{TugOfWarPaths.QuestionText}")!;
        var ink = question.GetComponent<Text>()!.Color;
        marks.Add(Scenario.Mark("question", shown.Runtime.CanvasPositionOf(question), (ink.R, ink.G, ink.B)));
        var rope = shown.Find($"Canvas/{TugOfWarPaths.Picture}/{TugOfWarPaths.Rope}")!;
        var colour = rope.GetComponent<Image>()!.Color;
        marks.Add(Scenario.Mark("rope", shown.Runtime.CanvasPositionOf(rope), (colour.R, colour.G, colour.B)));

        int code = Show(shown, png);
        foreach (string mark in marks) Console.WriteLine(mark);
        return code;
    }

    private static int Ending(GameHarness game, HeadlessClient a, HeadlessClient b, string moment, string png)
    {
        for (int i = 0; i < 10; i++)
        {
            Answer(a, true);
            Frames(game, 0.9);
        }
        game.PumpUntil(() => Game(b)!.已结束, "the loser learns of the end");
        Frames(game, 1.8);
        return Show(moment == "won" ? a : b, png);
    }

    private static int Show(HeadlessClient client, string png)
    {
        var options = new HostOptions { ScreenshotPath = png, AfterSeconds = 0.3, DataFolder = Path.GetTempPath() };
        return DesktopHost.Run(options, _ => new BorrowedRuntime(client.Runtime), NullLoggerFactory.Instance, TextWriter.Null);
    }
}
