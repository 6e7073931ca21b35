using System.Net;
using QuizGame.Client.match;
using QuizGame.Client.match.cooperative;
using QuizGame.Client.net;
using QuizGame.Engine;
using QuizGame.Server;
using 序列化统一;

namespace QuizGame.Client.Tests.match.cooperative;

/// <summary>Three headless clients and the real game server in one process play one cooperative room to the end.</summary>
public sealed class RoomQuizTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quiz-room-").FullName;
    private readonly List<GameRuntime> _clients = [];
    // Clients whose game closed during the test: no longer advanced, still disposed.
    private readonly List<GameRuntime> _closed = [];
    private GameServer _server = null!;

    public async Task InitializeAsync()
    {
        _server = new GameServer(new GameServerOptions
        {
            Port = 0,
            BindAddress = IPAddress.Loopback,
            DatabasePath = Path.Combine(_folder, "game.db"),
            RandomSeed = 7,
        });
        await _server.StartAsync();
    }

    public async Task DisposeAsync()
    {
        foreach (var client in _clients.Concat(_closed))
        {
            NetClient.Of(client).CloseLink();
            client.Dispose();
        }
        await _server.DisposeAsync();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void Three_players_pass_the_quiz_with_same_frame_and_double_presses_counted_once_while_an_observer_sees_their_board()
    {
        var (players, watcher) = WatchedRoom();
        var (a, b, c) = (players[0], players[1], players[2]);

        for (int i = 0; i < Mul_control.过关题数; i++)
        {
            AssertSameBoards(a, players.Append(watcher), i);
            switch (i % 3)
            {
                case 0: // two players press the right option in the same frame
                    PressRight(a);
                    PressRight(b);
                    break;
                case 1: // one player double-presses
                    PressRight(c);
                    PressRight(c);
                    break;
                default:
                    PressRight(players[i % 3]);
                    break;
            }
            PumpUntil(() => _clients.All(r => Quiz(r)!.当前题目序数 == i + 1 && Quiz(r)!.正确的题数 == i + 1));
            // Nobody freezes: no wrong-answer panel opens anywhere, and the next question follows on every board.
            Advance(0.3);
            Assert.All(_clients, r => Assert.Equal(0, Quiz(r)!.题板与选项!.Find("答错啦")!.LocalScale.X));
            Assert.All(_clients, r => Assert.Equal(i + 1, Quiz(r)!.当前题目序数));
            Advance(1.8);
        }

        Assert.All(_clients, r => Assert.True(Quiz(r)!.已过关));
        Assert.All(_clients, r => Assert.Equal(Mul_control.过关题数, Quiz(r)!.正确的题数));
        Advance(5.7);
        Assert.All(_clients, r => Assert.Equal(NetClient.LobbyScene, r.Scenes.ActiveSceneName));
    }

    [Fact]
    public void A_player_who_quits_mid_match_leaves_every_row_the_watchers_too_and_the_board_goes_on()
    {
        var (players, watcher) = WatchedRoom();
        var (a, b, c) = (players[0], players[1], players[2]);

        // P2's game closes mid-match; the server tells the room, its watcher included.
        NetClient.Of(b).CloseLink();
        _clients.Remove(b);
        _closed.Add(b);
        PumpUntil(() => new[] { a, c, watcher }.All(r => !Heads(r).Contains("P2")));
        Assert.Equal(["P1", "P3"], Heads(watcher));
        Assert.All(new[] { a, c }, r => Assert.Equal(["P1", "P3"], Heads(r)));

        // The watcher still follows the board: the next right answer reaches it as before.
        Advance(0.5);
        PressRight(c);
        PumpUntil(() => new[] { a, c, watcher }.All(r => Quiz(r)!.当前题目序数 == 1 && Quiz(r)!.正确的题数 == 1));
        Assert.True(Quiz(watcher)!.可开始正常观察);
        Advance(2.1);
        AssertSameBoards(a, [c, watcher], 1);
    }

    // Three players fill a cooperative room, whose match starts, and a fourth client watches it with every head in its row.
    private (List<GameRuntime> Players, GameRuntime Watcher) WatchedRoom()
    {
        var (a, b, c) = (Join("P1"), Join("P2"), Join("P3"));
        var players = _clients.ToList();
        PumpUntil(() => players.All(r => r.Scenes.ActiveSceneName == NetClient.LobbyScene && NetClient.Of(r).OwnId is not null));

        NetClient.Of(a).上传TCP操作(TCP_opration.创建合作房间, "h");
        PumpUntil(() => NetClient.Of(a).我的个人信息.房间名?.Contains('h', StringComparison.Ordinal) == true);
        string room = NetClient.Of(a).我的个人信息.房间名!;
        foreach (var joiner in new[] { b, c })
        {
            NetClient.Of(joiner).上传TCP操作(TCP_opration.随机加入一个新房间, "h", new 房间信息("h"));
            PumpUntil(() => NetClient.Of(joiner).我的个人信息.房间名 == room);
        }
        // The lobby keeps the roster; this stand-in lobby does not, so the test fills it as the lobby would.
        foreach (var client in players)
            foreach (var other in players)
                NetClient.Of(client).房间里的玩家们[NetClient.Of(other).OwnId!] = NetClient.Of(other).OwnPublicRecord();
        PumpUntil(() => players.All(r => Quiz(r) is not null));

        // A fourth client watches the running room from its lobby.
        var watcher = Join("W");
        PumpUntil(() => watcher.Scenes.ActiveSceneName == NetClient.LobbyScene && NetClient.Of(watcher).OwnId is not null);
        NetClient.Of(watcher).我是观察者 = true;
        NetClient.Of(watcher).我的个人信息.房间名 = room;
        watcher.Scenes.LoadScene(NetClient.CooperativeScene);
        PumpUntil(() => Quiz(watcher)?.可开始正常观察 == true);
        // Each player answers the watcher with its own head, over its own connection: the first answer starts the board,
        // the others may still be on their way.
        Advance(1.1);
        PumpUntil(() => Heads(watcher).Count() == 3);
        Assert.Equal(["P1", "P2", "P3"], Heads(watcher));
        return (players, watcher);
    }

    private static IEnumerable<string> Heads(GameRuntime r) => Quiz(r)!.房间里的玩家们!.Children.Where(h => h.ActiveSelf).Select(h => h.Name).Order();

    private static void PressRight(GameRuntime presser)
    {
        var quiz = Quiz(presser)!;
        string right = QuizBoardPaths.Options.First(o => quiz.题板与选项!.Find(o + "/Text")!.GetComponent<QuizGame.Engine.UI.Text>()!.Value == quiz.当前题板!.Answer);
        presser.Press("Canvas/题板与选项/" + right);
    }

    // Every board shows the question of index <paramref name="index"/> with the options in the same buttons as the reference's.
    private static void AssertSameBoards(GameRuntime reference, IEnumerable<GameRuntime> clients, int index)
    {
        static string Shown(GameRuntime r) => Quiz(r)!.题板与选项!.Find("题目/Text")!.GetComponent<QuizGame.Engine.UI.Text>()!.Value + " | "
            + string.Join(" | ", QuizBoardPaths.Options.Select(o => Quiz(r)!.题板与选项!.Find(o) is { ActiveSelf: true } b ? b.Find("Text")!.GetComponent<QuizGame.Engine.UI.Text>()!.Value : "-"));
        string expected = Shown(reference);
        Assert.Equal(index, Quiz(reference)!.当前题目序数);
        Assert.All(clients, r => Assert.Equal(expected, Shown(r)));
    }

    private GameRuntime Join(string id)
    {
        string data = Path.Combine(_folder, id);
        var runtime = GameRuntime.CreateHeadless(data);
        _clients.Add(runtime);
        var net = NetClient.Of(runtime);
        net.Settings = new ClientSettings { Server = IPAddress.Loopback, ServerPort = _server.Port, UdpPort = 0, DataFolder = data };
        MatchScenes.Register(runtime);
        runtime.Scenes.Register(NetClient.LobbyScene, s => s.CreateRoot("大厅"));
        runtime.CreateObject("Net_andObjectbase").AddComponent(new NET_and_controlObject());
        net.我的个人信息._id = id;
        net.上传TCP操作(TCP_opration.登录, "登录");
        return runtime;
    }

    private static Mul_control? Quiz(GameRuntime r) =>
        r.Scenes.ActiveSceneName == NetClient.CooperativeScene ? r.FindWithTag("control")?.GetComponent<Mul_control>() : null;

    private void Advance(double seconds)
    {
        for (double t = 0; t < seconds; t += 1.0 / 60)
            foreach (var client in _clients) client.Advance(1.0 / 60);
    }

    // The receiver threads are real, so real time passes between frames.
    private void PumpUntil(Func<bool> condition, double timeoutSeconds = QuizGame.Client.Tests.net.LinkFixture.Patience)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the condition did not come true in time");
            foreach (var client in _clients) client.Advance(1.0 / 60);
            Thread.Sleep(2);
        }
    }
}
