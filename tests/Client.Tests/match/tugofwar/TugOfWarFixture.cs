using QuizGame.Client.match;
using QuizGame.Client.match.tugofwar;
using QuizGame.Client.net;
using QuizGame.Client.Tests.net;
using QuizGame.Engine;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;
using 序列化统一;

namespace QuizGame.Client.Tests.match.tugofwar;

/// <summary>
/// One headless client in the single challenge, linked to a scripted server on loopback: "A" plays against "B", or
/// watches the room as an observer. The test presses options by path, feeds the opponent's skills and the watched
/// player's moves, and reads the frames the client sent.
/// </summary>
public sealed class TugOfWarFixture : IDisposable
{
    public const string Me = "A", Opponent = "B", Room = "v7";

    public TugOfWarFixture(bool observer = false, int questions = 60)
    {
        Link = new LinkFixture();
        MatchScenes.Register(Runtime);
        Runtime.Scenes.Register(NetClient.LobbyScene, scene => scene.CreateRoot("大厅"));
        Net.我的个人信息._id = Me;
        Net.我的个人信息.头像链接 = "5";
        Net.我的个人信息.房间名 = Room;
        Net.我是观察者 = observer;
        if (!observer)
        {
            Net.房间里的玩家们[Me] = new 公开信息(Me) { 头像链接 = "5" };
            Net.房间里的玩家们[Opponent] = new 公开信息(Opponent) { 头像链接 = "9" };
        }
        Net.单人挑战赛题目列表 = [.. QuizQuestions.Questions(questions, wrong: 3)];
        Runtime.Scenes.LoadScene(NetClient.SingleChallengeScene);
        Runtime.Advance(1.0 / 60);
    }

    public LinkFixture Link { get; }
    public GameRuntime Runtime => Link.Runtime;
    public NetClient Net => Link.Net;
    public singlegamecontrol Game => Runtime.FindWithTag("control")!.GetComponent<singlegamecontrol>()!;

    /// <summary>Seconds from the scene's start until the countdown reaches its mark.</summary>
    public double CountdownLeft => singlegamecontrol.倒计时终点 - singlegamecontrol.倒计时起点 * VideoLength;

    public double VideoLength => Canvas(TugOfWarPaths.Countdown)!.GetComponent<VideoPlayer>()!.Length;

    public GameObject? Canvas(string path) => Runtime.Scenes.ActiveScene.Roots.First(r => r.Name == "Canvas").Find(path);

    public static string BoardPath(string option) => $"Canvas/{TugOfWarPaths.Board}/{option}";

    public string TextOf(string path) => Canvas(path)!.GetComponent<Text>()!.Value;

    public string QuestionShown => TextOf($"{TugOfWarPaths.Board}/{TugOfWarPaths.QuestionText}");

    /// <summary>The option that shows the right answer now, and one that shows a wrong one.</summary>
    public string RightOption() => TugOfWarPaths.Options.First(o => OptionText(o) == Game.当前题板!.Answer);

    public string WrongOption() => TugOfWarPaths.Options.First(o => OptionText(o) != Game.当前题板!.Answer);

    public string OptionText(string option) => TextOf($"{TugOfWarPaths.Board}/{option}/Text");

    public void Press(string option) => Runtime.Press(BoardPath(option));

    /// <summary>Seconds after a press until the next board shows and counts presses.</summary>
    public const double NextBoardCounts = QuizGame.Client.match.FreshBoard.VerdictSeconds + QuizGame.Client.match.FreshBoard.IgnoreSeconds + 0.05;

    /// <summary>Runs the countdown to its end and the fade after it.</summary>
    public void PastCountdown() => Advance(CountdownLeft + 0.6);

    public float PictureX => Canvas(TugOfWarPaths.Picture)!.LocalX;

    public GameObject Message(string path) => Canvas(TugOfWarPaths.Messages + "/" + path)!;

    public void Advance(double seconds) => Runtime.Advance(seconds);

    /// <summary>Every message the client sent until it has nothing more, reading for a moment.</summary>
    public List<TCP消息> Sent()
    {
        var all = new List<TCP消息>();
        Link.Server.ReceiveTimeout = 300;
        try
        {
            while (true) all.Add(Link.Receive());
        }
        catch (System.Net.Sockets.SocketException)
        {
        }
        finally
        {
            Link.Server.ReceiveTimeout = LinkFixture.PatienceMilliseconds;
        }
        return all;
    }

    public bool Logged(string part) => Link.Logged(e => e.Condition.Contains(part, StringComparison.Ordinal));

    public void Dispose() => Link.Dispose();
}
