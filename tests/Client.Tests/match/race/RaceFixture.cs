using System.Net.Sockets;
using QuizGame.Client.match;
using QuizGame.Client.match.race;
using QuizGame.Client.net;
using QuizGame.Client.Tests.net;
using QuizGame.Engine;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;
using Records = 序列化统一;

namespace QuizGame.Client.Tests.match.race;

/// <summary>
/// One headless client in a race scene, linked to a scripted server on loopback: the test presses keys by object path,
/// moves the game clock, plays the opponent through its character component, and reads what the client sent.
/// </summary>
public sealed class RaceFixture : IDisposable
{
    public const string Me = "A", Opponent = "B", Room = "j1";

    private readonly Records.FrameReassembler _frames = new();
    private readonly byte[] _buffer = new byte[1 << 16];

    public RaceFixture(string scene = RacePaths.Scene, Action<GameRuntime>? beforeLoad = null)
    {
        Link = new LinkFixture();
        MatchScenes.Register(Runtime);
        Runtime.Scenes.Register(NetClient.LobbyScene, s => s.CreateRoot("大厅"));
        Net.我的个人信息._id = Me;
        Net.我的个人信息.房间名 = Room;
        Net.我的个人信息.头像链接 = "3";
        Net.房间里的玩家们[Me] = new Records.公开信息(Me) { 头像链接 = "3" };
        if (scene == RacePaths.Scene) Net.房间里的玩家们[Opponent] = new Records.公开信息(Opponent) { 头像链接 = "7", 昵称 = "小松鼠" };
        beforeLoad?.Invoke(Runtime);
        Runtime.Scenes.LoadScene(scene);
        Runtime.Advance(1.0 / 60);
    }

    public LinkFixture Link { get; }
    public GameRuntime Runtime => Link.Runtime;
    public NetClient Net => Link.Net;
    public DoubleRace Race => Runtime.FindWithTag("control")!.GetComponent<DoubleRace>()!;
    public GameObject Canvas => Runtime.Scenes.ActiveScene.Roots.First(r => r.Name == "Canvas");
    public GameObject Mine => Canvas.Find(RacePaths.MyCharacter)!;
    public GameObject Theirs => Canvas.Find(RacePaths.OpponentCharacter)!;
    public ball_control OpponentControl => Theirs.GetComponent<ball_control>()!;
    public player_base MyHealth => Mine.GetComponent<player_base>()!;

    /// <summary>Runs the clock until the first question is on the board.</summary>
    public void ToFirstQuestion() => Advance(3.5 + 1.0 / 60);

    public void Advance(double seconds) => Runtime.Advance(seconds);

    public string Text(string path) => Canvas.Find(path)!.GetComponent<Text>()!.Value;

    /// <summary>Presses a keypad key by its path.</summary>
    public void Key(string key) => Runtime.Press("Canvas/" + RacePaths.Keypad + "/" + key);

    /// <summary>Types <paramref name="answer"/> on the keypad.</summary>
    public void Type(int answer)
    {
        foreach (char c in answer.ToString(System.Globalization.CultureInfo.InvariantCulture)) Key(c.ToString());
    }

    /// <summary>Seconds <see cref="Ask"/> waits, as a child reads, until the new sum's keys count.</summary>
    public const double Reading = QuizGame.Client.match.FreshBoard.IgnoreSeconds + 1.0 / 60;

    /// <summary>Puts a question on the board and waits until its keys count.</summary>
    public void Ask(int a, string choice, int b)
    {
        Race.Ask(new RaceQuestion(a, choice, b));
        Advance(Reading);
    }

    /// <summary>Live falling objects of the field.</summary>
    public List<GameObject> Falling() => [.. Canvas.Find(RacePaths.Field)!.Children.Where(o => o.Tag == RacePaths.FallingTag && !o.IsDestroyed)];

    /// <summary>Objects of the field by name that were hit (untagged, not yet removed).</summary>
    public List<GameObject> Hit(string name) =>
        [.. Canvas.Find(RacePaths.Field)!.Children.Where(o => o.Name == name && o.Tag == "Untagged" && !o.IsDestroyed && o.GetComponent<object_rain>()?.已击中 == true)];

    /// <summary>Every message the client sent so far, real-time position records and the link's heartbeats left out.</summary>
    public List<Records.TCP消息> Sent()
    {
        var list = new List<Records.TCP消息>();
        var socket = Link.Server;
        while (socket.Poll(100_000, SelectMode.SelectRead) && socket.Available > 0)
        {
            int n = socket.Receive(_buffer);
            _frames.Feed(_buffer.AsSpan(0, n));
        }
        while (_frames.TryTake(out byte[] body))
        {
            Assert.Equal(0, Records.IO流读写.unserialize(body, out Records.TCP消息? m));
            if (m!.操作类型 is not (Records.TCP_opration.TCPCUDP or Records.TCP_opration.心跳包)) list.Add(m);
        }
        return list;
    }

    public bool Logged(string text) => Link.Logged(e => e.Condition == text);

    public void Dispose()
    {
        Runtime.Time.TimeScale = 1;
        Link.Dispose();
    }
}
