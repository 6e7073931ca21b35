using QuizGame.Client.match.tugofwar;
using QuizGame.Client.net;
using QuizGame.Client.Tests.Harness;
using QuizGame.Engine.UI;
using 序列化统一;
using static QuizGame.Client.Tests.Harness.TugOfWarFlow;

namespace QuizGame.Client.Tests.match.tugofwar;

/// <summary>Two real clients and the real server play a whole tug-of-war from the lobby's buttons while a third watches.</summary>
public sealed class TugOfWarEndToEndTests
{
    [Fact]
    public async Task Two_players_pull_from_the_lobby_buttons_to_a_win_of_ten_while_a_third_client_sees_the_watched_board()
    {
        await using var game = await GameHarness.StartAsync(WithoutBots);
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

        // The server counts a player's answers no faster than a child reads, one per 0.8 s of its own clock.
        void Paced(HeadlessClient who, bool right)
        {
            var since = System.Diagnostics.Stopwatch.StartNew();
            game.PumpUntil(() => since.Elapsed >= TimeSpan.FromSeconds(0.9), "a child's reading pace");
            Answer(who, right);
        }

        Same("from the start");
        var plan = new (HeadlessClient Who, bool Right)[] { (a, true), (b, true), (a, true), (b, false), (a, true), (a, false) };
        foreach (var (who, right) in plan)
        {
            Paced(who, right);
            Same($"an answer of {(who == a ? "A" : "B")}");
            if (!right) Frames(game, DuelRules.WrongAnswerPauseSeconds + 0.3);
        }
        // Each side hears the other's right answers over its own connection.
        game.PumpUntil(() => Game(a)!.我答对的题数 + Game(a)!.对方答对的题数 == 4 && Game(b)!.我答对的题数 + Game(b)!.对方答对的题数 == 4,
            "both sides count four right answers");
        Assert.Equal((3, 1), (Game(a)!.我答对的题数, Game(a)!.对方答对的题数));
        Assert.Equal((1, 3), (Game(b)!.我答对的题数, Game(b)!.对方答对的题数));
        Frames(game, 0.4);
        Assert.Equal(-Game(a)!.拔河图目标, Game(b)!.拔河图目标);

        for (int i = 0; i < 8; i++)
        {
            Paced(a, true);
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
