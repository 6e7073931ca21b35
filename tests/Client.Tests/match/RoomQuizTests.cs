using System.Net;
using QuizGame.Client.match;
using QuizGame.Client.net;
using QuizGame.Engine;
using QuizGame.Server;
using 序列化统一;

namespace QuizGame.Client.Tests.match;

/// <summary>Three headless clients and the real game server in one process play one cooperative room to the end.</summary>
public sealed class RoomQuizTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quiz-room-").FullName;
    private readonly List<GameRuntime> _clients = [];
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
        foreach (var client in _clients)
        {
            NetClient.Of(client).CloseLink();
            client.Dispose();
        }
        await _server.DisposeAsync();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void Three_players_in_one_room_pass_the_quiz_together_and_return_to_the_lobby()
    {
        var (a, b, c) = (Join("P1"), Join("P2"), Join("P3"));
        PumpUntil(() => _clients.All(r => r.Scenes.ActiveSceneName == NetClient.LobbyScene && NetClient.Of(r).OwnId is not null));

        NetClient.Of(a).上传TCP操作(TCP_opration.创建合作房间, "h");
        PumpUntil(() => NetClient.Of(a).我的个人信息.房间名?.Contains('h', StringComparison.Ordinal) == true);
        foreach (var joiner in new[] { b, c })
        {
            NetClient.Of(joiner).上传TCP操作(TCP_opration.随机加入一个新房间, "h", new 房间信息("h"));
            PumpUntil(() => NetClient.Of(joiner).我的个人信息.房间名 == NetClient.Of(a).我的个人信息.房间名);
        }
        // The lobby keeps the roster; this stand-in lobby does not, so the test fills it as the lobby would.
        foreach (var client in _clients)
            foreach (var other in _clients)
                NetClient.Of(client).房间里的玩家们[NetClient.Of(other).OwnId!] = NetClient.Of(other).OwnPublicRecord();

        PumpUntil(() => _clients.All(r => Quiz(r) is not null), timeoutSeconds: 10);
        Advance(1.1);
        Assert.All(_clients, r => Assert.Equal(Quiz(a)!.当前题板!.Question.题目, Quiz(r)!.当前题板!.Question.题目));

        for (int i = 0; i < Mul_control.过关题数; i++)
        {
            var presser = _clients[i % 3];
            var quiz = Quiz(presser)!;
            string right = QuizBoardPaths.Options.First(o => quiz.题板与选项!.Find(o + "/Text")!.GetComponent<QuizGame.Engine.UI.Text>()!.Value == quiz.当前题板!.Answer);
            presser.Press("Canvas/题板与选项/" + right);
            PumpUntil(() => _clients.All(r => Quiz(r)!.当前题目序数 == i + 1));
            Advance(2.1);
        }

        Assert.All(_clients, r => Assert.True(Quiz(r)!.已过关));
        Assert.All(_clients, r => Assert.Equal(Mul_control.过关题数, Quiz(r)!.正确的题数));
        Advance(5.7);
        Assert.All(_clients, r => Assert.Equal(NetClient.LobbyScene, r.Scenes.ActiveSceneName));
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
    private void PumpUntil(Func<bool> condition, double timeoutSeconds = 5)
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
