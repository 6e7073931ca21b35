using QuizGame.Client.lobby.rooms;
using QuizGame.Client.Tests.lobby;
using QuizGame.Client.match.cooperative;
using QuizGame.Client.net;
using QuizGame.Client.Tests.Harness;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.Tests.lobby.rooms;

/// <summary>Real clients and the real server: rooms made and filled through the lobby's own buttons.</summary>
public sealed class RoomsEndToEndTests
{
    /// <summary>
    /// Create returns an action too, here called at once. The room counts as created when its name
    /// starts with h and the client has itself in the player list; the name may still be null
    /// before that, hence the comparison with true.
    /// </summary>
    private static void CreateCooperativeRoom(GameHarness game, HeadlessClient client)
    {
        RoomChooser.Create(game, client, RoomChooser.Cooperative)();
        game.PumpUntil(() => client.Net.我的个人信息.房间名?.StartsWith('h') == true && client.Net.房间里的玩家们.Count == 1, "the room is created");
    }

    /// <summary>
    /// Sorted by id, because the order of arrival can differ from client to client.
    /// </summary>
    private static List<string> FiguresIn(HeadlessClient client, string camp) =>
        [.. client.Runtime.Scenes.ActiveScene.Roots.First(r => r.Name == "Canvas").Find($"舞台/阵营{camp}/玩家们")!.Children
            .Where(c => c.ActiveSelf && !c.IsDestroyed && !c.Name.Contains("添加按钮", StringComparison.Ordinal)).Select(c => c.Name).Order(StringComparer.Ordinal)];

    /// <summary>
    /// Null until the cooperative scene is active and holds an object tagged control, so callers
    /// can use it to wait for the quiz as well as to read it.
    /// </summary>
    private static Mul_control? Quiz(HeadlessClient c) =>
        c.Scene == NetClient.CooperativeScene ? c.Runtime.FindWithTag("control")?.GetComponent<Mul_control>() : null;

    /// <summary>
    /// Runs whole frames until at least the given time is covered; a duration of zero runs none.
    /// </summary>
    private static void Frames(GameHarness game, double seconds)
    {
        for (double t = 0; t < seconds; t += HeadlessClient.FrameSeconds) game.PumpFrame();
    }

    [Fact]
    public async Task Two_players_meet_in_a_cooperative_room_once_each_in_camp_one_and_the_room_shrinks_when_one_leaves()
    {
        await using var game = await GameHarness.StartAsync();
        var (a, b) = (game.StartClient(), game.StartClient());
        game.PumpUntil(() => a.InLobby && b.InLobby, "both reach the lobby");

        var join = RoomChooser.Join(game, b, RoomChooser.Cooperative);
        CreateCooperativeRoom(game, a);
        join();
        string room = a.Net.我的个人信息.房间名!;
        // Three separate facts are awaited: b's own record names the room, and both clients list
        // two players. Checking the figures after just one of them could catch the other client
        // halfway.
        game.PumpUntil(() => b.Net.我的个人信息.房间名 == room && a.Net.房间里的玩家们.Count == 2 && b.Net.房间里的玩家们.Count == 2, "the second player is in the room");
        // Several lobby figure uploads go by: none of them adds a figure twice.
        Frames(game, 1.5);

        List<string> both = [.. new[] { a.Net.OwnId!, b.Net.OwnId! }.Order(StringComparer.Ordinal)];
        foreach (var client in new[] { a, b })
        {
            Assert.Equal(both, FiguresIn(client, "1"));
            Assert.Empty(FiguresIn(client, "2"));
            Assert.Equal(both, client.Net.房间里的玩家们.Keys.Order(StringComparer.Ordinal));
        }

        b.Runtime.Press("Canvas/退出房间的按钮");
        game.PumpUntil(() => a.Net.房间里的玩家们.Count == 1, "the room learns of the leave");
        Assert.Equal([a.Net.OwnId!], FiguresIn(a, "1"));
        Assert.Empty(FiguresIn(b, "1"));
        Assert.Equal(("大厅", "-1"), (b.Net.我的个人信息.房间名, b.Net.我的个人信息.阵营));
    }

    [Fact]
    public async Task Three_players_from_the_lobby_buttons_pass_the_quiz_together_while_a_fourth_watches()
    {
        await using var game = await GameHarness.StartAsync();
        var players = new[] { game.StartClient(), game.StartClient(), game.StartClient() };
        var watcher = game.StartClient();
        game.PumpUntil(() => players.All(p => p.InLobby) && watcher.InLobby, "everyone reaches the lobby");
        // The coin check of the lobby entry answers over loopback well within this.
        Frames(game, 1.5);
        var coinsBefore = players.Select(p => p.Net.我的个人信息.金币).ToArray();

        // Both join together the moment the room is there, well inside its waiting limit, so no bot takes a seat first.
        var joins = new[] { RoomChooser.Join(game, players[1], RoomChooser.Cooperative), RoomChooser.Join(game, players[2], RoomChooser.Cooperative) };
        CreateCooperativeRoom(game, players[0]);
        foreach (var join in joins) join();
        game.PumpUntil(() => players.All(p => Quiz(p) is not null), "the full room opens the quiz on every client", 40);

        // Everyone's share is counted over the whole room, the player included.
        var ids = players.Select(p => p.Net.OwnId!).Order(StringComparer.Ordinal).ToList();
        Assert.All(players, p => Assert.Equal(ids, p.Net.房间里的玩家们.Keys.Order(StringComparer.Ordinal)));

        watcher.Runtime.Press("Canvas/查看可观察的房间/按钮");
        string room = players[0].Net.我的个人信息.房间名!;
        game.PumpUntil(() => watcher.Find($"Canvas/可观察列表/列表/{room}") is not null, "the watcher sees the room in the list");
        watcher.Runtime.Press($"Canvas/可观察列表/列表/{room}");
        game.PumpUntil(() => Quiz(watcher) is { 可开始正常观察: true }, "the watcher gets the players and the question index");
        Assert.True(watcher.Net.我是观察者);
        Frames(game, 1.1);

        for (int i = 0; i < Mul_control.过关题数; i++)
        {
            var presser = players[(i * 2) % 3];
            var quiz = Quiz(presser)!;
            // Each client refreshes its board a moment after the answer reaches it, and a fresh board ignores presses for a moment.
            game.PumpUntil(() => quiz.TakesPresses, $"question {i + 1} takes presses on its presser's board");
            string right = QuizBoardPaths.Options.First(o => quiz.题板与选项!.Find(o + "/Text")!.GetComponent<Text>()!.Value == quiz.当前题板!.Answer);
            presser.Runtime.Press("Canvas/题板与选项/" + right);
            int answered = i + 1;
            game.PumpUntil(() => players.Append(watcher).All(p => Quiz(p)!.当前题目序数 >= answered), $"answer {answered} reaches everyone");
            Frames(game, 2.1);
        }

        Assert.All(players.Append(watcher), p => Assert.True(Quiz(p)!.已过关));
        game.PumpUntil(() => players.All(p => p.InLobby), "the players return to the lobby", 30);
        game.PumpUntil(() => players.Select((p, i) => p.Net.我的个人信息.金币 > coinsBefore[i]).All(x => x), "every player's result was paid");
    }
}
