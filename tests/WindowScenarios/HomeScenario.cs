/*
 * Puts one client's home screen into the state named by a moment and photographs it in a desktop
 * window. The clock is set first, then the lobby opens, the pager turns to the right page and a
 * switch stages the moment and collects its marks. Marks hold positions computed at that time, so
 * frames are pumped before they are taken. They are printed once the window has closed.
 */
using Microsoft.Extensions.Logging.Abstractions;
using QuizGame.Client.home.ambience;
using QuizGame.Client.home.fishing;
using QuizGame.Client.home.menu;
using QuizGame.Client.Tests.Harness;
using QuizGame.Desktop.Host;
using QuizGame.Engine.Timing;
using QuizGame.Engine.UI;

namespace QuizGame.WindowScenarios;

/// <summary>One client's home screen shown in a window on a chosen page, with marks where its parts should be seen.</summary>
internal static class HomeScenario
{
    /// <summary>
    /// Returns the host's code, or 2 for an unknown moment, in which case no window opens.
    /// </summary>
    public static async Task<int> RunAsync(string moment, string shot)
    {
        await using var game = await GameHarness.StartAsync();
        var client = game.StartClient();
        // A fixed hour keeps the picture independent of the time of the run: 22 for night, 10
        // otherwise.
        int hour = moment == "night" ? 22 : 10;
        ((ManualClock)client.Runtime.Clock).Set(new DateTime(2024, 9, 2, hour, 0, 0, DateTimeKind.Local));
        game.PumpUntil(() => client.InLobby, "the lobby opens");
        var menu = client.Runtime.FindObjectsOfType<menu_panel_change_control>().Single();
        // An unknown moment also gets page 1 here and is refused only by the switch below.
        int page = moment switch { "chat" => 0, "pond" or "catch" or "snapped" => 2, _ => 1 };
        menu.滚动页!.GoTo(page);
        // The page gets a second to settle, since the marks depend on where its objects stand.
        Scenario.Frames(game, 1);
        var marks = new List<string>();
        var sky = client.Runtime.FindObjectsOfType<backGround_control>().Single();
        switch (moment)
        {
            case "chat":
                marks.Add(Mark(client, "title", "Canvas/滚动页/Content/大厅页/标题"));
                break;
            case "main":
                marks.Add(Mark(client, "sun", sky.Day_light!.GetChild(0), (255, 213, 79)));
                marks.Add(Mark(client, "cat", client.Runtime.FindObjectsOfType<cat_baby>().Single().GameObject, (255, 183, 77)));
                break;
            case "night":
                marks.Add(Mark(client, "moon", sky.Night_light!.GetChild(0), (255, 243, 196)));
                // The sky is checked at a fixed canvas point near the top edge, not at an object's
                // position.
                marks.Add(Scenario.Mark("sky", new System.Numerics.Vector2(540, 40), (0x1B, 0x1F, 0x3B)));
                break;
            case "pond":
                var pond = menu.鱼塘!;
                pond.下饵按钮!.SetActive(false);
                pond.StopCheck();
                pond.上钩(5);
                Scenario.Frames(game, 2.5);
                marks.Add(Mark(client, "gauge", pond.拉杆!, (0x6C, 0x63, 0xFF)));
                marks.Add(Mark(client, "hooked", pond.上钩OBJ!.Find("上钩啦")!, (0xFF, 0xC1, 0x07)));
                break;
            case "catch":
                menu.鱼塘!.抓到鱼(10);
                Scenario.Frames(game, 0.5);
                // The 10 in this path is the number passed to 抓到鱼 above; change both together.
                marks.Add(Mark(client, "name", "Canvas/滚动页/Content/鱼塘/收获鱼OBJ/鱼类OBJ/10/名字"));
                break;
            case "snapped":
                menu.鱼塘!.上钩(2);
                // No frame runs between the bite and the failure, so only the resulting notice
                // gets time to appear.
                menu.鱼塘.钓鱼失败(FishingPond.Snapped);
                Scenario.Frames(game, 0.5);
                marks.Add(Mark(client, "notice", "Canvas/滚动页/Content/鱼塘/提示框/钓鱼失败/内容"));
                break;
            default:
                Console.Error.WriteLine("moments: chat, main, night, pond, catch, snapped");
                return 2;
        }
        var options = new HostOptions { ScreenshotPath = shot, AfterSeconds = 0.3, DataFolder = Path.GetTempPath() };
        int code = DesktopHost.Run(options, _ => new BorrowedRuntime(client.Runtime), NullLoggerFactory.Instance, TextWriter.Null);
        foreach (string mark in marks) Console.WriteLine(mark);
        return code;
    }

    /// <summary>
    /// For texts: the expected colour is read from the component, so a palette change needs no edit
    /// here. The path must lead to an object with a Text, or this throws.
    /// </summary>
    private static string Mark(HeadlessClient client, string name, string path)
    {
        var o = client.Find(path)!;
        var colour = o.GetComponent<Text>()!.Color;
        return Scenario.Mark(name, client.Runtime.CanvasPositionOf(o), (colour.R, colour.G, colour.B));
    }

    /// <summary>
    /// For pictures: the caller states the expected colour, which must follow any change in the
    /// drawing.
    /// </summary>
    private static string Mark(HeadlessClient client, string name, QuizGame.Engine.Scenes.GameObject o, (byte, byte, byte) colour) =>
        Scenario.Mark(name, client.Runtime.CanvasPositionOf(o), colour);
}
