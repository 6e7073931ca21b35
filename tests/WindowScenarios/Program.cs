using System.Globalization;
using Microsoft.Extensions.Logging.Abstractions;
using QuizGame.Client.match.cooperative;
using QuizGame.Client.net;
using QuizGame.Client.Tests.Harness;
using QuizGame.Desktop.Host;
using QuizGame.Engine;
using QuizGame.Engine.UI;
using QuizGame.WindowScenarios;

// usage: QuizGame.WindowScenarios stage|board|chooser|verdict|banner|tug|watch|won|lost|envelope|team PNG
//        QuizGame.WindowScenarios home MOMENT PNG
//        QuizGame.WindowScenarios race PNG PNG | five PNG
//        QuizGame.WindowScenarios retained|clipped
//        QuizGame.WindowScenarios voice WORKDIR SINK
//        QuizGame.WindowScenarios taps
// envelope: one client's friend envelope open on a full sheet; team: three clients in one team, the captain's page shown.
// stage, board: plays two headless clients against an in-process server up to the named moment, then shows the
// first client's game in a window and writes its picture; chooser, verdict, banner: the chooser open on the cooperative
// card, a right press on the board, the success banner. Each "mark" line tells the test where to look: name, x, y, r, g, b.
// chat: a friend's private page with three clips of both sides and a chosen background (see ChatPageScenario).
// tug, watch: a tug-of-war in its middle, on a player's screen or on a third client's that watches; won, lost: its end, on
// the winner's or the loser's screen (see TugOfWarScenario).
// home chat|main|night|pond|catch|snapped PNG: one client's home screen on a page (at night; at the pond with a fish on
// the line, a catch, or a snapped line).
// retained: a client's lobby through the retained canvas, every partly redrawn frame checked against a whole drawing,
// before and after the window is resized.
// clipped: the same check over a clipped scroll list that is dragged, wheeled, flicked, filled and moved.
// taps: a quick click and two quick key taps from xdotool on a client's lobby (see TapScenario).
if (args is ["retained"])
    return await Scenario.CheckRetainedAsync();
if (args is ["voice", var work, var sink])
    return await VoiceScenario.RunAsync(work, sink);
if (args is ["race", string racePng, string lobbyPng])
    return await RaceScenario.RunAsync(racePng, lobbyPng);
if (args is ["five", string fivePng])
    return await RaceScenario.WatchFiveAsync(fivePng);
if (args is ["clipped"])
    return Scenario.CheckClipped();
if (args is ["taps"])
    return await TapScenario.RunAsync();
if (args is ["chat", var chatPng])
    return await ChatPageScenario.RunAsync(chatPng);
if (args is [("tug" or "watch" or "won" or "lost") and var tugMoment, var tugPng])
    return await TugOfWarScenario.RunAsync(tugMoment, tugPng);
if (args is ["home", var homeMoment, var homeShot])
    return await HomeScenario.RunAsync(homeMoment, homeShot);
if (args.Length != 2 || args[0] is not ("stage" or "board" or "chooser" or "verdict" or "banner" or "envelope" or "team"))
{
    Console.Error.WriteLine("usage: QuizGame.WindowScenarios stage|board|chooser|verdict|banner|tug|watch|won|lost|envelope|team PNG | race PNG PNG | five PNG | home MOMENT PNG | retained | clipped | taps");
    return 2;
}

await using var game = await GameHarness.StartAsync();
if (args[0] is "envelope" or "team")
{
    var players = args[0] == "team" ? new[] { game.StartClient(), game.StartClient(), game.StartClient() } : [game.StartClient()];
    game.PumpUntil(() => players.All(p => p.InLobby), "everyone reaches the lobby");
    Scenario.Frames(game, 1.5);
    var social = args[0] == "team" ? SocialScenes.Team(game, players[0], players[1], players[2]) : SocialScenes.Envelope(game, players[0]);
    var shown = new HostOptions { ScreenshotPath = args[1], AfterSeconds = 0.3, DataFolder = Path.GetTempPath() };
    int shownCode = DesktopHost.Run(shown, _ => new BorrowedRuntime(players[0].Runtime), NullLoggerFactory.Instance, TextWriter.Null);
    foreach (string mark in social) Console.WriteLine(mark);
    return shownCode;
}

var (a, b) = (game.StartClient(), game.StartClient());
game.PumpUntil(() => a.InLobby && b.InLobby, "both reach the lobby");
var marks = new List<string>();
if (args[0] == "chooser")
{
    // The chooser open on the cooperative card: its picture, its name, and the lobby dimmed behind.
    a.Runtime.Press("Canvas/创建房间按钮/按钮");
    game.PumpUntil(() => a.Find("Canvas/房间地图选择/创建房间") is not null, "the chooser opens");
    a.Find("Canvas/房间地图选择/切换齿轮")!.GetComponent<HorizontalPager>()!.GoTo(2, animate: false);
    Scenario.Frames(game, 1);
    var card = a.Find("Canvas/房间地图选择/切换齿轮/Content")!.GetChild(2);
    var green = QuizGame.Client.content.Palette.Right;
    marks.Add(Scenario.Mark("card", a.Runtime.CanvasPositionOf(card.Find("名称")!), (green.R, green.G, green.B)));
    return Show(a, args[1], marks);
}
var join = RoomChooser.Join(game, b, RoomChooser.Cooperative);
RoomChooser.Create(game, a, RoomChooser.Cooperative)();
game.PumpUntil(() => a.Net.房间里的玩家们.Count == 1 && a.Net.我的个人信息.房间名?.Contains('h') == true, "the room is created");
join();
game.PumpUntil(() => a.Net.房间里的玩家们.Count == 2 && Scenario.FiguresOnStage(a).Count == 2, "both figures stand on the stage");
Scenario.Frames(game, 1);

if (args[0] == "stage")
{
    foreach (var figure in Scenario.FiguresOnStage(a))
        marks.Add(Scenario.Mark("figure", a.Runtime.CanvasPositionOf(figure.Find("头像")!), (255, 255, 255)));
}
else
{
    game.PumpUntil(() => Scenario.Quiz(a) is { 当前题板: not null } && Scenario.Quiz(b) is not null, "the waiting limit starts the quiz", 60);
    Scenario.Frames(game, 1.5);
    var quiz = Scenario.Quiz(a)!;
    var question = quiz.题板与选项!.Find("题目/Text")!;
    var colour = question.GetComponent<Text>()!.Color;
    if (args[0] == "board") marks.Add(Scenario.Mark("question", a.Runtime.CanvasPositionOf(question), (colour.R, colour.G, colour.B)));
    if (args[0] == "verdict")
    {
        // The pressed option turns green with its tick while the question stays on the board.
        string right = Scenario.PressRight(a);
        Scenario.Frames(game, 0.1);
        var green = QuizGame.Client.content.Palette.Right;
        marks.Add(Scenario.Mark("verdict", a.Runtime.CanvasPositionOf(quiz.题板与选项!.Find(right)!), (green.R, green.G, green.B)));
    }
    if (args[0] == "banner")
    {
        for (int i = 0; i < 40 && !quiz.已过关; i++)
        {
            try { Scenario.PressRight(a); } catch (InvalidOperationException) { } // a bot's wrong answer covers the board for a while
            Scenario.Frames(game, 2.2 + QuizGame.Client.match.FreshBoard.IgnoreSeconds);
        }
        Scenario.Frames(game, 0.5);
        var banner = a.Find("Canvas/" + QuizBoardPaths.SuccessBanner)!;
        var gold = QuizGame.Client.content.Palette.Warning;
        marks.Add(Scenario.Mark("banner", a.Runtime.CanvasPositionOf(banner), (gold.R, gold.G, gold.B)));
    }
}
return Show(a, args[1], marks);

static int Show(HeadlessClient client, string png, List<string> marks)
{
    var options = new HostOptions { ScreenshotPath = png, AfterSeconds = 0.3, DataFolder = Path.GetTempPath() };
    int code = DesktopHost.Run(options, _ => new BorrowedRuntime(client.Runtime), NullLoggerFactory.Instance, TextWriter.Null);
    foreach (string mark in marks) Console.WriteLine(mark);
    return code;
}

namespace QuizGame.WindowScenarios
{
    internal static class Scenario
    {
        public static List<QuizGame.Engine.Scenes.GameObject> FiguresOnStage(HeadlessClient client) =>
            [.. new[] { "1", "2" }.SelectMany(camp => client.Find($"Canvas/舞台/阵营{camp}/玩家们")?.Children ?? [])
                .Where(c => c.ActiveInHierarchy && !c.Name.Contains("添加按钮", StringComparison.Ordinal))];

        /// <summary>Presses the option that shows the answer on the client's board; returns its name.</summary>
        public static string PressRight(HeadlessClient c)
        {
            var quiz = Quiz(c)!;
            string right = QuizBoardPaths.Options.First(o => quiz.题板与选项!.Find(o + "/Text")!.GetComponent<Text>()!.Value == quiz.当前题板!.Answer);
            c.Runtime.Press("Canvas/题板与选项/" + right);
            return right;
        }

        public static Mul_control? Quiz(HeadlessClient c) =>
            c.Scene == NetClient.CooperativeScene ? c.Runtime.FindWithTag("control")?.GetComponent<Mul_control>() : null;

        public static void Frames(GameHarness game, double seconds)
        {
            for (double t = 0; t < seconds; t += HeadlessClient.FrameSeconds) game.PumpFrame();
        }

        public static async Task<int> CheckRetainedAsync()
        {
            await using var game = await GameHarness.StartAsync();
            var client = game.StartClient();
            game.PumpUntil(() => client.InLobby, "the lobby opens");
            Frames(game, 2);
            // Idle breathing first, then the chooser opening over everything, its pages sliding, and its closing.
            void Script(int frame)
            {
                if (frame == 90)
                    client.Runtime.Press("Canvas/创建房间按钮/按钮");
                if (frame == 160)
                    client.Runtime.Press("Canvas/房间地图选择/下一个");
                if (frame == 230)
                    client.Runtime.Press("Canvas/房间地图选择/退出");
            }
            // Then the window is made wider than the canvas, and the lobby breathes on between bars.
            using var check = new RetainedCheck(new BorrowedRuntime(client.Runtime), Script, frames: 420, resizeAt: 300);
            check.Run();
            Report(check);
            return check.DifferingFrames;
        }

        public static int CheckClipped()
        {
            string folder = Directory.CreateTempSubdirectory("quiz-clipped-").FullName;
            try
            {
                using var runtime = GameRuntime.CreateHeadless(folder);
                runtime.Scenes.Register(ClippedList.SceneName, ClippedList.Build);
                runtime.Scenes.LoadScene(ClippedList.SceneName);
                using var check = new RetainedCheck(new BorrowedRuntime(runtime), frame => ClippedList.Script(runtime, frame), frames: 420, resizeAt: 340);
                check.Run();
                Report(check);
                return check.DifferingFrames;
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }

        private static void Report(RetainedCheck check)
        {
            Console.WriteLine($"partial {check.PartialFrames} resized {check.PartialFramesAfterResize} unchanged {check.UnchangedFrames} whole {check.WholeFrames} differing {check.DifferingFrames}");
            foreach (string finding in check.Findings)
                Console.WriteLine(finding);
        }

        public static string Mark(string name, System.Numerics.Vector2 at, (byte R, byte G, byte B) colour) =>
            string.Create(CultureInfo.InvariantCulture, $"mark {name} {at.X:0} {at.Y:0} {colour.R} {colour.G} {colour.B}");
    }
}
