using QuizGame.Client.content;
using QuizGame.Client.lobby;
using QuizGame.Client.Tests.net;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Timing;
using 序列化统一;

namespace QuizGame.Client.Tests.lobby;

/// <summary>
/// The lobby scene over an in-memory link: the test reads each message the lobby sent and answers as the server would.
/// </summary>
public sealed class LobbyFixture : IDisposable
{
    /// <summary>The player's own ID in these tests.</summary>
    public const string Me = "ME#00000001";

    /// <summary>The local time the lobby is entered at.</summary>
    public static readonly DateTime Now = new(2024, 9, 2, 10, 0, 0, DateTimeKind.Local);

    public LobbyFixture(Action<MemoryLinkFixture>? beforeLobby = null, QuizGame.Engine.Host.IMicrophoneInput? microphone = null)
    {
        Link = new MemoryLinkFixture(microphone);
        GameScenes.RegisterAll(Link.Runtime);
        ((ManualClock)Link.Runtime.Clock).Set(Now);
        Link.Net.我的个人信息._id = Me;
        beforeLobby?.Invoke(Link);
        Link.Runtime.Scenes.LoadScene(Lobby_net.SceneName);
        Link.Runtime.Advance(1.0 / 60);
    }

    public MemoryLinkFixture Link { get; }

    /// <summary>The lobby controller.</summary>
    public Lobby_net Lobby => Link.Runtime.FindWithTag("control")!.GetComponent<Lobby_net>()!;

    /// <summary>A lobby object by path under the canvas, active or not.</summary>
    public GameObject At(string path) => Link.Runtime.Scenes.ActiveScene.Roots.First(r => r.Name == "Canvas").Find(path)
        ?? throw new InvalidOperationException($"no object at Canvas/{path}");

    /// <summary>The next message the client sent, past the lobby figure's half-second real-time uploads.</summary>
    public TCP消息 Sent()
    {
        while (true)
        {
            var message = Link.Receive();
            if (message.操作类型 != TCP_opration.TCPCUDP) return message;
            Uploads++;
        }
    }

    /// <summary>Lobby figure uploads skipped so far.</summary>
    public int Uploads { get; private set; }

    /// <summary>Skips the two coin messages every lobby entry sends.</summary>
    public LobbyFixture SkipEntryMessages()
    {
        Assert.Equal("收获金币", Sent().操作名称);
        Assert.Equal("金币校验", Sent().操作名称);
        return this;
    }

    /// <summary>Whether the client sent anything more within a short real wait.</summary>
    public bool SentNothingMore() => Drain().TrueForAll(m => m.操作类型 == TCP_opration.TCPCUDP);

    /// <summary>Every message the client sent by now, lobby figure uploads included.</summary>
    public List<TCP消息> Drain()
    {
        var all = new List<TCP消息>();
        while (Link.TryReceive(TimeSpan.FromMilliseconds(100)) is { } message) all.Add(message);
        return all;
    }

    /// <summary>A lobby whose player the server has put into <paramref name="room"/>, in <paramref name="camp"/>.</summary>
    public static LobbyFixture InRoom(string room, string camp = "1")
    {
        var lobby = new LobbyFixture();
        lobby.SkipEntryMessages();
        lobby.Link.Send(TCP_opration.分配阵营, camp, JsonRecords.ToJson(new 房间信息(room[..1]) { 房间名 = room }));
        lobby.Link.PumpUntil(() => lobby.Link.Net.房间里的玩家们.ContainsKey(Me));
        return lobby;
    }

    /// <summary>Another player arrives in the room, in <paramref name="camp"/>.</summary>
    public void Arrives(string id, string camp)
    {
        Link.Send(TCP_opration.房间里新增的一个玩家, "", JsonRecords.ToJson(new 公开信息(id) { 阵营 = camp, 昵称 = "小" + id }));
        Link.PumpUntil(() => Link.Net.房间里的玩家们.ContainsKey(id));
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game and real time.</summary>
    public void Advance(double seconds) => Link.Runtime.Advance(seconds);

    public void Dispose() => Link.Dispose();
}
