using System.Numerics;
using Microsoft.Extensions.Logging.Abstractions;
using QuizGame.Client.match.race;
using QuizGame.Client.Tests.Harness;
using QuizGame.Desktop.Host;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.WindowScenarios;

/// <summary>
/// Two clients race; the first one's race is shown in a window mid-race (fruit in the air, a bomb coming, the red
/// vignette pulsing at low health), then, in a second window run, its win plays out and the lobby returns upright.
/// </summary>
internal static class RaceScenario
{
    public static async Task<int> RunAsync(string racePng, string lobbyPng)
    {
        await using var game = await GameHarness.StartAsync();
        var (a, b) = (game.StartClient(), game.StartClient());
        game.PumpUntil(() => a.InLobby && b.InLobby, "both reach the lobby");
        foreach (var c in new[] { a, b })
        {
            c.Runtime.Press("Canvas/随机加入按钮/按钮");
            game.PumpUntil(() => c.Find("Canvas/房间地图选择/随机加入/快速匹配") is not null, "the chooser opens");
            c.Runtime.Press("Canvas/房间地图选择/随机加入/快速匹配");
            game.PumpUntil(() => c.Net.我的个人信息.房间名?.Contains('j', StringComparison.Ordinal) == true, "in a race room");
        }
        game.PumpUntil(() => Race(a) is not null && Race(b) is not null, "both race", 30);
        Race(a)!.生命值Guard(1000);
        Race(b)!.生命值Guard(1000);
        game.PumpUntil(() => Fruit(a) is { LocalPosition.Y: > 100 and < 500 }, "a fruit falls in the upper half of the field", 40);

        // A hit at 65 leaves 30: the heartbeat and the red pulse start.
        var race = Race(a)!;
        race.生命值Guard(65);
        var fruit = race.生成一个水果(0, 0.0001f)!;
        fruit.LocalPosition = Canvas(a).Find(RacePaths.MyCharacter)!.LocalPosition;
        Scenario.Frames(game, 0.05);
        // A slow answer of the opponent: its bomb takes a while to fall.
        Scenario.Frames(game, 9);
        Type(game, b, Race(b)!.答案);
        game.PumpUntil(() => Bomb(a) is not null, "the bomb appears above a");
        Scenario.Frames(game, 0.3);
        // The opponent's next sum has been up long enough for its keys to count, so its answer below is taken at once.
        game.PumpUntil(() => Race(b)!.KeysCount, "b's next sum counts keys");

        var marks = new List<string>();
        var bomb = Bomb(a)!;
        marks.Add(Scenario.Mark("bomb", a.Runtime.CanvasPositionOf(bomb) + new Vector2(0, 8), (0x2D, 0x2A, 0x32)));
        if (Fruit(a, onScreen: true) is { } shown && shown.Find(RacePaths.FruitPicture)?.GetComponent<Image>()?.Sprite is { } picture)
        {
            var skin = picture.Shapes[0].Color;
            marks.Add(Scenario.Mark("fruit", a.Runtime.CanvasPositionOf(shown), (skin.R, skin.G, skin.B)));
        }
        marks.Add(Scenario.Mark("vignette", new Vector2(20, 20), (255, 128, 128)));
        foreach (string mark in marks) Console.WriteLine(mark);

        // The opponent answers wrong a moment into the window: the win, the clip and the way back to the lobby play there.
        Type(game, b, Race(b)!.答案 + 1);
        var options = new HostOptions
        {
            EarlierScreenshots = [(0.05, racePng)],
            ScreenshotPath = lobbyPng,
            AfterSeconds = 12,
            DataFolder = Path.GetTempPath(),
        };
        int code = DesktopHost.Run(options, _ => new BorrowedRuntime(a.Runtime), NullLoggerFactory.Instance, TextWriter.Null);
        Console.WriteLine("scene " + a.Scene + " " + a.Runtime.Screen.Orientation);
        return code;
    }

    /// <summary>Two racers in a five-player room and a third client watching it: the watcher's window.</summary>
    public static async Task<int> WatchFiveAsync(string png)
    {
        await using var game = await GameHarness.StartAsync();
        var (a, b, watcher) = (game.StartClient(), game.StartClient(), game.StartClient());
        game.PumpUntil(() => a.InLobby && b.InLobby && watcher.InLobby, "everyone reaches the lobby");
        foreach (var c in new[] { a, b })
        {
            c.Runtime.Press("Canvas/随机加入按钮/按钮");
            game.PumpUntil(() => c.Find("Canvas/房间地图选择/随机加入") is not null, "the chooser opens");
            // The jump to page 3 skips the animation, so the join button can be pressed straight
            // away.
            c.Find("Canvas/房间地图选择/切换齿轮")!.GetComponent<HorizontalPager>()!.GoTo(3, animate: false);
            c.Runtime.Press("Canvas/房间地图选择/随机加入/确认加入");
            game.PumpUntil(() => c.Net.我的个人信息.房间名?.Contains('x', StringComparison.Ordinal) == true, "in a five-player room");
        }
        game.PumpUntil(() => a.Scene == RacePaths.FiveScene && b.Scene == RacePaths.FiveScene, "the race starts", 60);
        // The list names its rows by room, so a's room name leads the watcher to the right race.
        string room = a.Net.我的个人信息.房间名!;
        watcher.Runtime.Press("Canvas/查看可观察的房间/按钮");
        game.PumpUntil(() => watcher.Find($"Canvas/可观察列表/列表/{room}") is not null, "the race is in the list");
        watcher.Runtime.Press($"Canvas/可观察列表/列表/{room}");
        // Waiting for exactly two racers also confirms that a and b landed in the same room.
        game.PumpUntil(() => watcher.Runtime.FindWithTag("control")?.GetComponent<FiveRace>() is { Racers.Count: 2 }, "the watcher sees both racers");
        Scenario.Frames(game, 4);
        foreach (var racer in watcher.Runtime.FindWithTag("control")!.GetComponent<FiveRace>()!.Racers.Values)
            Console.WriteLine(Scenario.Mark("racer", watcher.Runtime.CanvasPositionOf(racer), (255, 255, 255)));
        var options = new HostOptions { ScreenshotPath = png, AfterSeconds = 0.3, DataFolder = Path.GetTempPath() };
        return DesktopHost.Run(options, _ => new BorrowedRuntime(watcher.Runtime), NullLoggerFactory.Instance, TextWriter.Null);
    }

    /// <summary>
    /// Null until the race scene is up. The scene is checked first because other scenes tag an
    /// object "control" too.
    /// </summary>
    private static DoubleRace? Race(HeadlessClient c) =>
        c.Scene == RacePaths.Scene ? c.Runtime.FindWithTag("control")?.GetComponent<DoubleRace>() : null;

    private static GameObject Canvas(HeadlessClient c) => c.Runtime.Scenes.ActiveScene.Roots.First(r => r.Name == "Canvas");

    /// <summary>
    /// Both name and tag must match. By default height is ignored; onScreen keeps only a fruit with
    /// local y strictly between -300 and 600.
    /// </summary>
    private static GameObject? Fruit(HeadlessClient c, bool onScreen = false) =>
        Canvas(c).Find(RacePaths.Field)!.Children.FirstOrDefault(o => o.Name == RacePaths.FruitName && o.Tag == RacePaths.FallingTag
            && (!onScreen || o.LocalPosition.Y is > -300 and < 600));

    private static GameObject? Bomb(HeadlessClient c) =>
        Canvas(c).Find(RacePaths.Field)!.Children.FirstOrDefault(o => o.Name == RacePaths.BombName && o.Tag == RacePaths.FallingTag);

    // A child reads the sum before typing: keys count once the board has been up for a moment.
    private static void Type(GameHarness game, HeadlessClient c, int value)
    {
        game.PumpUntil(() => c.Runtime.FindWithTag("control")?.GetComponent<DoubleRace>()?.KeysCount == true, "the sum's keys count");
        foreach (char d in value.ToString(System.Globalization.CultureInfo.InvariantCulture))
            c.Runtime.Press("Canvas/" + RacePaths.Keypad + "/" + d);
    }

    /// <summary>
    /// Sets the health once and does not hold it there; without a character or its player_base it
    /// does nothing.
    /// </summary>
    private static void 生命值Guard(this DoubleRace race, int health)
    {
        if (race.我的角色?.GetComponent<QuizGame.Client.net.player_base>() is { } me) me.生命值 = health;
    }
}
