using QuizGame.Client.match.tugofwar;
using QuizGame.Client.net;
using QuizGame.Client.Tests.Harness;
using QuizGame.Engine.UI;

namespace QuizGame.Client.Tests.match.tugofwar;

/// <summary>Two real clients and the real server play a whole tug-of-war from the lobby's buttons while a third watches.</summary>
public sealed class TugOfWarEndToEndTests
{
    private const int SingleChallengePanel = 0;

    internal static void Choose(GameHarness game, HeadlessClient client, string roomButton, string page, string confirm)
    {
        client.Runtime.Press($"Canvas/{roomButton}/按钮");
        game.PumpUntil(() => client.Find($"Canvas/房间地图选择/{page}") is not null, "the chooser opens");
        client.Find("Canvas/房间地图选择/切换齿轮")!.GetComponent<HorizontalPager>()!.GoTo(SingleChallengePanel, animate: false);
        client.Runtime.Press($"Canvas/房间地图选择/{page}/{confirm}");
    }

    internal static singlegamecontrol? Game(HeadlessClient c) =>
        c.Scene == NetClient.SingleChallengeScene ? c.Runtime.FindWithTag("control")?.GetComponent<singlegamecontrol>() : null;

    internal static string Question(HeadlessClient c) => c.Find($"Canvas/{TugOfWarPaths.Board}/{TugOfWarPaths.QuestionText}")!.GetComponent<Text>()!.Value;

    internal static string Option(HeadlessClient c, bool right) => TugOfWarPaths.Options.First(o =>
        (c.Find($"Canvas/{TugOfWarPaths.Board}/{o}/Text")!.GetComponent<Text>()!.Value == Game(c)!.当前题板!.Answer) == right);

    internal static void Answer(HeadlessClient c, bool right) => c.Runtime.Press($"Canvas/{TugOfWarPaths.Board}/{Option(c, right)}");

    /// <summary>Two players meet in a single-challenge room through the lobby's buttons and reach their boards.</summary>
    internal static (HeadlessClient A, HeadlessClient B) Meet(GameHarness game)
    {
        var (a, b) = (game.StartClient(), game.StartClient());
        game.PumpUntil(() => a.InLobby && b.InLobby, "both reach the lobby");
        Choose(game, a, "创建房间按钮", "创建房间", "确认创建");
        game.PumpUntil(() => a.Net.我的个人信息.房间名?.Contains('v', StringComparison.Ordinal) == true && a.Net.房间里的玩家们.Count == 1, "the room is created");
        Choose(game, b, "随机加入按钮", "随机加入", "确认加入");
        game.PumpUntil(() => Game(a) is { 当前题板: not null } && Game(b) is { 当前题板: not null }, "the full room opens both boards", 40);
        return (a, b);
    }

    /// <summary>A third client watches the running room from the lobby's list of rooms.</summary>
    internal static HeadlessClient Watch(GameHarness game, string room)
    {
        var watcher = game.StartClient();
        game.PumpUntil(() => watcher.InLobby, "the watcher reaches the lobby");
        watcher.Runtime.Press("Canvas/查看可观察的房间/按钮");
        game.PumpUntil(() => watcher.Find($"Canvas/可观察列表/列表/{room}") is not null, "the watcher sees the room in the list");
        watcher.Runtime.Press($"Canvas/可观察列表/列表/{room}");
        game.PumpUntil(() => Game(watcher) is { 当前题板: not null } w && !string.IsNullOrEmpty(w.主位._id), "the watcher gets a seat and the question index");
        return watcher;
    }

    internal static void Frames(GameHarness game, double seconds)
    {
        for (double t = 0; t < seconds; t += HeadlessClient.FrameSeconds) game.PumpFrame();
    }

    [Fact]
    public async Task Two_players_pull_from_the_lobby_buttons_to_a_win_of_ten_while_a_third_client_sees_the_watched_board()
    {
        await using var game = await GameHarness.StartAsync();
        var (a, b) = Meet(game);
        Frames(game, 1.5);
        int coinsBefore = a.Net.我的个人信息.金币;
        var watcher = Watch(game, a.Net.我的个人信息.房间名!);
        var watched = Game(watcher)!.主位._id == a.Net.OwnId ? a : b;

        void Same(string when)
        {
            game.PumpUntil(() => Game(watcher)!.当前题目序数 == Game(watched)!.当前题目序数
                && MathF.Abs(Game(watcher)!.拔河图目标 - Game(watched)!.拔河图目标) < 0.01f, "the watcher follows " + when);
            Assert.Equal(Question(watched), Question(watcher));
            Assert.Equal(TugOfWarPaths.Options.Select(o => watched.Find($"Canvas/{TugOfWarPaths.Board}/{o}/Text")!.GetComponent<Text>()!.Value),
                TugOfWarPaths.Options.Select(o => watcher.Find($"Canvas/{TugOfWarPaths.Board}/{o}/Text")!.GetComponent<Text>()!.Value));
        }

        Same("from the start");
        var plan = new (HeadlessClient Who, bool Right)[] { (a, true), (b, true), (a, true), (b, false), (a, true), (a, false) };
        foreach (var (who, right) in plan)
        {
            Answer(who, right);
            Same($"an answer of {(who == a ? "A" : "B")}");
            if (!right) Frames(game, singlegamecontrol.答错暂停秒数 + 0.3);
        }
        Assert.Equal((3, 1), (Game(a)!.我答对的题数, Game(a)!.对方答对的题数));
        Assert.Equal((1, 3), (Game(b)!.我答对的题数, Game(b)!.对方答对的题数));
        Frames(game, 0.4);
        Assert.Equal(-Game(a)!.拔河图目标, Game(b)!.拔河图目标);

        for (int i = 0; i < 8; i++)
        {
            Answer(a, true);
            game.PumpUntil(() => Game(b)!.对方答对的题数 == 4 + i, "a right answer reaches the opponent");
        }
        Assert.True(Game(a)!.已结束);
        game.PumpUntil(() => Game(b)!.已结束 && Game(watcher)!.已结束, "the loser and the watcher see the end");
        game.PumpUntil(() => a.InLobby, "the winner returns to the lobby after the victory", 30);
        game.PumpUntil(() => a.Net.我的个人信息.金币 == coinsBefore + singlegamecontrol.胜利金币, "the winner is paid once");

        Frames(game, 3);
        Assert.Equal(NetClient.SingleChallengeScene, b.Scene);
        b.Runtime.Press($"Canvas/{TugOfWarPaths.Messages}/{TugOfWarPaths.DefeatBack}");
        game.PumpUntil(() => b.InLobby, "the loser's control leads back to the lobby");
    }
}
