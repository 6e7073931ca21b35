using QuizGame.Client.match;
using QuizGame.Client.match.cooperative;
using QuizGame.Client.net;
using QuizGame.Client.Tests.net;
using QuizGame.Engine;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;
using 序列化统一;

namespace QuizGame.Client.Tests.match.cooperative;

/// <summary>
/// One headless client in the cooperative quiz scene, linked to a scripted server on loopback: the test sets the
/// registries, drives the board by pressing buttons and by calling the dispatcher's entry points, and reads the
/// frames the client sent.
/// </summary>
public sealed class QuizFixture : IDisposable
{
    public const string Me = "A", Room = "h1";

    /// <summary>From the scene's start until the first board takes presses: one second, then the fresh board's pause.</summary>
    public const double FirstBoard = 1.0 + FreshBoard.IgnoreSeconds + 1.0 / 60;

    /// <summary>From a right answer until the next board takes presses: the reaction, the refresh, then the fresh board's pause.</summary>
    public const double NextBoard = 0.5 + 1.5 + FreshBoard.IgnoreSeconds + 0.05;

    public QuizFixture(int players = 3, IEnumerable<题目类型>? questions = null, bool observer = false)
    {
        Link = new LinkFixture();
        MatchScenes.Register(Runtime);
        Runtime.Scenes.Register(NetClient.LobbyScene, scene => scene.CreateRoot("大厅"));
        Net.我的个人信息._id = Me;
        Net.我的个人信息.房间名 = Room;
        Net.我是观察者 = observer;
        foreach (var id in Ids(players)) Net.房间里的玩家们[id] = new 公开信息(id) { 头像链接 = "3", 昵称 = "玩家" + id };
        Net.多人合作题目列表 = [.. questions ?? QuizQuestions.Questions(12)];
        Runtime.Scenes.LoadScene(NetClient.CooperativeScene);
        Runtime.Advance(1.0 / 60);
    }

    public LinkFixture Link { get; }
    public GameRuntime Runtime => Link.Runtime;
    public NetClient Net => Link.Net;
    public Mul_control Quiz => Runtime.FindWithTag("control")!.GetComponent<Mul_control>()!;

    /// <summary>Player IDs "A", "B", "C", ...</summary>
    public static IEnumerable<string> Ids(int n) => Enumerable.Range(0, n).Select(i => ((char)('A' + i)).ToString());

    public static string BoardPath(string child) => "Canvas/题板与选项/" + child;

    public GameObject? Board(string child) => Runtime.Scenes.ActiveScene.Roots.First(r => r.Name == "Canvas").Find("题板与选项/" + child);

    public string TextOf(string child) => Board(child)!.GetComponent<Text>()!.Value;

    /// <summary>The option button that shows <paramref name="text"/> now.</summary>
    public string ButtonShowing(string text) =>
        QuizBoardPaths.Options.First(o => Board(o) is { ActiveSelf: true } b && b.Find("Text")!.GetComponent<Text>()!.Value == text);

    /// <summary>A button that shows a wrong option now.</summary>
    public string WrongButton() =>
        QuizBoardPaths.Options.First(o => Board(o) is { ActiveSelf: true } b && !b.Find("Text")!.GetComponent<Text>()!.Value.StartsWith('对'));

    /// <summary>The right button of the question on the board.</summary>
    public string RightButton() => ButtonShowing(Quiz.当前题板!.Answer);

    public void PressRight() => Runtime.Press(BoardPath(RightButton()));

    /// <summary>Another player's answer arriving through the dispatcher's entry point.</summary>
    public void Synced(string from, int index, string option) =>
        Quiz.同步一个答题操作(new 公开信息(from), JsonRecords.ToJson(new 序数和选项 { 当前题目序数 = index, 选项名 = option }));

    public void Advance(double seconds) => Runtime.Advance(seconds);

    public bool Logged(string part) => Link.Logged(e => e.Condition.Contains(part, StringComparison.Ordinal));

    public void Dispose() => Link.Dispose();
}
