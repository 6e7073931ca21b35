using QuizGame.Engine.Host;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Net.Sockets;
using System.Numerics;
using Vector3 = System.Numerics.Vector3;
using QuizGame.Client.net;
using QuizGame.Client.voice;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Timing;
using QuizGame.Engine.UI;
using 序列化统一;

namespace QuizGame.Client.match.cooperative;

/// <summary>
/// The cooperative quiz: one shared board for the whole room. Every press is sent to the others and replayed on their
/// boards; six correct answers by anybody pass the quiz for everybody, a wrong one covers the board for five seconds.
/// An observer's copy of the scene shows the same board, driven by the players' answers.
/// </summary>
[SuppressMessage("Naming", "CA1707", Justification = "Component and member names are the game's own.")]
public sealed partial class Mul_control : Component, ICooperativeQuizEvents, IMatchDepartures
{
    /// <summary>Correct answers that pass the quiz.</summary>
    public const int 过关题数 = 6;

    /// <summary>Coins shared out among the room's players when the quiz is passed.</summary>
    public const int 总奖励 = 90;

    /// <summary>Horizontal distance between two heads of the row.</summary>
    public const int HeadSpacing = 253;

    /// <summary>How much later (and longer) each further head slides into place, seconds.</summary>
    public const float HeadDelayStep = 0.25f;

    /// <summary>How far buttons A to C move up to make room for button D.</summary>
    public const float FourButtonShift = 60;

    /// <summary>Highest question index a synced answer or an observer's start may name; beyond it the message is dropped.</summary>
    public const int MaxQuestionIndex = 1 << 20;

    // A head that jumps onto a button sits on its letter, leaving the option's text and its verdict in view.
    private static readonly Vector3 HeadOnButton = new(-340, 0, 0);

    // Where a head that is already away on a button belongs, so a second jump before it returns still brings it home.
    private readonly Dictionary<GameObject, Vector3> _headHomes = [];
    private bool _passed;
    private bool _leaving;
    // The index whose question the board shows; answers for an index below 当前题目序数 were counted already.
    private int _boardIndex = -1;
    // Whether this player pressed an answer in the match; only those are paid for passing it.
    private bool _answered;
    // Right answers as judged when each answer was taken; 正确的题数 follows it after the judgement delay.
    private int _judgedRight;
    private GameObject? _离开按钮;
    private LeaveMatch? _leave;
    // Real time from which the board on show takes presses; a key or a tap on its way when it appeared does not count.
    private double _boardCountsFrom;

    /// <summary>Root of the board; every board path is relative to it.</summary>
    public GameObject? 题板与选项 { get; set; }

    /// <summary>Root of the row of heads; holds the head template "玩家".</summary>
    public GameObject? 房间里的玩家们 { get; set; }

    /// <summary>The voice button, hidden for an observer.</summary>
    public GameObject? 语音输入按钮 { get; set; }

    /// <summary>The observer's way out, shown once observing starts.</summary>
    public GameObject? 退出房间按钮 { get; set; }

    /// <summary>Index into the cooperative question list of the question on the board; every answer moves it on.</summary>
    public int 当前题目序数 { get; set; }

    /// <summary>Correct answers of all players together in this match.</summary>
    public int 正确的题数 { get; private set; }

    /// <summary>Local x of the first head placed by <see cref="Init"/>.</summary>
    public int 初始位置 { get; set; } = -265;

    /// <summary>Local x of the next head placed in observer mode.</summary>
    public int position_advance { get; set; } = -265;

    /// <summary>Delay of the next head placed in observer mode.</summary>
    public float delay_advance { get; set; }

    /// <summary>World position where the last moved head stood before it jumped onto a button.</summary>
    public Vector3 头像分布初始位置 { get; private set; }

    /// <summary>Set when an observer has received the question index.</summary>
    public bool 可开始正常观察 { get; private set; }

    /// <summary>The board now shown; null before the first refresh or while there is no question to show.</summary>
    public BoardOptions? 当前题板 { get; private set; }

    /// <summary>Whether a press now answers the question on the board: it has no answer yet and has been up a moment.</summary>
    public bool TakesPresses => 当前题板 is not null && _boardIndex >= 当前题目序数 && Time.RealtimeSinceStartup >= _boardCountsFrom;

    /// <summary>Whether the quiz has been passed in this match.</summary>
    public bool 已过关 => _passed;

    private NetClient Net => NetClient.Of(Runtime);

    protected override void Awake()
    {
        var canvas = GameObject.Scene.Roots.FirstOrDefault(r => r.Name == "Canvas");
        题板与选项 ??= canvas?.Find(QuizBoardPaths.Board);
        // The row sits inside the board, under the wrong-answer panel, so the panel covers a head that jumped onto a button.
        房间里的玩家们 ??= 题板与选项?.Find(QuizBoardPaths.Heads) ?? canvas?.Find(QuizBoardPaths.Heads);
        语音输入按钮 ??= canvas?.Find(QuizBoardPaths.VoiceButton);
        退出房间按钮 ??= canvas?.Find(QuizBoardPaths.LeaveRoomButton);
        _离开按钮 = canvas?.Find(QuizBoardPaths.LeaveButton);
        _leave = _离开按钮?.GetComponent<LeaveMatch>();
    }

    protected override void Start()
    {
        if (Net.我是观察者)
        {
            SetInteractable(false);
            // The server learns of a watcher from this message and tells the room's players, who answer it.
            SafeSend(() => Net.上传TCP操作给观察者(TCP_opration.观察者加入, "", Net.我的个人信息.房间名, ""));
        }
        Init();
    }

    // ---- entry points

    /// <summary>Start voice and bell, the first board one second later, and one head per player of the room sliding into the row.</summary>
    public void Init()
    {
        Sound(QuizBoardPaths.ReadyVoice)?.Play();
        Sound(QuizBoardPaths.StartBell)?.PlayDelayed(1);
        if (Sound(QuizBoardPaths.Background) is { IsPlaying: false } music) music.PlayDelayed(2);
        StartCoroutine(刷新题板和选项(1));
        // A watcher's row is made of the heads the players send, each once; its own roster is not the room's.
        if (Net.我是观察者) return;
        float x = 初始位置, delay = 0;
        foreach (var player in Net.房间里的玩家们.Values.ToList())
        {
            if (HeadOf(player._id) is not null) continue;
            if (NewHead(player) is not { } head) return;
            StartCoroutine(玩家头移动(head, x, delay));
            x += HeadSpacing;
            delay += HeadDelayStep;
        }
    }

    /// <summary>This player pressed an option: the head jumps on it, the board judges it, and the press goes to the room.</summary>
    public void 按下选项(GameObject option)
    {
        ArgumentNullException.ThrowIfNull(option);
        if (Net.我是观察者) return; // a watcher's board follows the players; its own presses would go nowhere
        if (当前题板 is null)
        {
            Log.Warning("an option was pressed while no question is on the board");
            return;
        }
        // A second tap, or a tap after somebody else's answer, while the board still shows the answered question.
        if (_boardIndex < 当前题目序数) return;
        // A key already on its way when this board appeared would answer a question the child has not read.
        if (Time.RealtimeSinceStartup < _boardCountsFrom) return;
        int index = _boardIndex;
        _answered = true;
        Sound(QuizBoardPaths.PressSound)?.Play();
        StartCoroutine(按下动画(option));
        JumpOnto(Net.OwnId, option);
        Judge(index, option);
        var press = new 序数和选项 { 当前题目序数 = index, 选项名 = option.Name };
        SafeSend(() => Net.上传TCP操作(TCP_opration.同步一个答题操作, JsonRecords.ToJson(press), Net.OwnPublicRecord()));
        当前题目序数 = index + 1;
    }

    /// <summary>Another player's press, replayed here and judged against this board; a client behind catches up.</summary>
    public void 同步一个答题操作(公开信息 player, string? 操作名称)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!JsonRecords.TryFromJson(操作名称, out 序数和选项? press, out string? error) || press is null)
        {
            Log.Warning($"a synced answer from '{player._id}' does not read ({error ?? "null"}); ignored");
            return;
        }
        if (press.当前题目序数 is < 0 or > MaxQuestionIndex)
        {
            Log.Warning($"a synced answer from '{player._id}' names question {press.当前题目序数}; ignored");
            return;
        }
        if (OptionButton(press.选项名) is not { } button)
        {
            Log.Warning($"a synced answer from '{player._id}' names '{press.选项名}', which this board lacks; ignored");
            return;
        }
        // One answer counts per question: the first this client took, its own or a synced one.
        if (press.当前题目序数 < 当前题目序数)
        {
            Log.Message($"a synced answer from '{player._id}' for question {press.当前题目序数}, which has its answer; ignored");
            return;
        }
        Sound(QuizBoardPaths.PressSound)?.Play();
        JumpOnto(player._id, button);
        StartCoroutine(按下动画(button));
        Judge(press.当前题目序数, button);
        当前题目序数 = press.当前题目序数 + 1;
    }

    /// <summary>Sends this player's head to an observer who just arrived.</summary>
    public void 给观察者发送我的角色头像(string? 观察者ID)
    {
        if (string.IsNullOrEmpty(观察者ID)) return;
        SafeSend(() => Net.上传TCP操作(TCP_opration.同步本玩家TCP进度给观察者, "角色", 观察者ID, Net.OwnPublicRecord()));
    }

    /// <summary>Sends the question index to an observer, which starts its board from there.</summary>
    public void 给观察者发送当前题目序数并启动观察者的观察进度(string? 观察者ID)
    {
        if (string.IsNullOrEmpty(观察者ID)) return;
        SafeSend(() => Net.上传TCP操作给观察者(TCP_opration.同步本玩家TCP进度给观察者, "题目序数", 观察者ID, JsonRecords.ToJson(当前题目序数)));
        // The room's right answers so far, so the watcher's row of marks starts where the players' stands.
        SafeSend(() => Net.上传TCP操作给观察者(TCP_opration.同步本玩家TCP进度给观察者, QuizBoardPaths.RightCountMessage, 观察者ID, JsonRecords.ToJson(_judgedRight)));
    }

    /// <summary>Observer side: the room's count of right answers arrived; the marks catch up with it.</summary>
    public void 观察者正确题数(string? 正确题数)
    {
        if (QuestionIndexText.Read(正确题数, 过关题数 - 1) is not { } count)
        {
            Log.Warning($"an observed count of right answers '{正确题数}' does not read; ignored");
            return;
        }
        if (count <= _judgedRight) return;
        _judgedRight = count;
        正确的题数 = count;
        for (int i = 1; i <= count; i++) MarkProgress(i);
    }

    /// <summary>A player left the room during the match: its head leaves the row and its name the roster.</summary>
    public void 某个玩家离开了比赛(公开信息 player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (player._id is null || player._id == Net.OwnId) return;
        Net.房间里的玩家们.Remove(player._id);
        foreach (var head in 房间里的玩家们?.Children.Where(c => c.Name == player._id && c.ActiveSelf).ToList() ?? [])
        {
            _headHomes.Remove(head);
            Runtime.Destroy(head);
        }
        // A watcher whose players have all gone has nothing left to watch: the server closes a room without players (its
        // bots go with it, unannounced), so back to the lobby.
        if (Net.我是观察者 && 可开始正常观察 && !_leaving && 房间里的玩家们 is { } row
            && !row.Children.Any(c => c.ActiveSelf && !c.IsDestroyed && c.Name != QuizBoardPaths.HeadTemplate && c.Name != player._id && !BotIds.IsBot(c.Name)))
            Invoke(回到大厅, IMatchDepartures.WatcherLeavesAfter);
    }

    /// <summary>Observer side: one watched player's head joins the row.</summary>
    public void 作为一个观察者生成一个观察到的玩家的头像(公开信息 player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (HeadOf(player._id) is not null) return;
        if (NewHead(player) is not { } head) return;
        StartCoroutine(玩家头移动(head, position_advance, delay_advance));
        position_advance += HeadSpacing;
        delay_advance += HeadDelayStep;
    }

    /// <summary>Observer side: a player's question index arrived; the board starts from it.</summary>
    public void 观察者界面启动(string? 题目序数)
    {
        if (QuestionIndexText.Read(题目序数, MaxQuestionIndex) is not { } index)
        {
            Log.Warning($"an observed question index '{题目序数}' does not read; ignored");
            return;
        }
        // Every player answers an arriving watcher; the first index starts the board, a later one only catches up.
        if (可开始正常观察)
        {
            if (index > 当前题目序数)
            {
                当前题目序数 = index;
                StartCoroutine(刷新题板和选项(0));
            }
            return;
        }
        可开始正常观察 = true;
        当前题目序数 = index;
        语音输入按钮?.SetActive(false);
        _leave?.Hide();
        退出房间按钮?.SetActive(true);
        Init();
    }

    /// <summary>A voice message of the room: played at once on the camera's object.</summary>
    public void 新增一条语音消息(公开信息 player, string? 频道, string? 录制时间, AudioClip 语音消息, bool 我发出的消息) =>
        MatchVoice.Play(Runtime.FindWithTag(VoicePaths.MainCameraTag) ?? GameObject, 录制时间, 语音消息);

    /// <summary>Back to the lobby through half a second of black.</summary>
    public void 回到大厅()
    {
        if (_leaving) return;
        _leaving = true;
        Runtime.Scenes.LoadSceneWithFade(NetClient.LobbyScene, 0.5);
    }

    // ---- helpers

    // Judges an answer against the board every client shows for that index, and starts the board's reaction.
    private void Judge(int index, GameObject button)
    {
        var board = index == _boardIndex ? 当前题板 : BoardOptions.For(Net.多人合作题目列表, index, Net.我的个人信息.房间名);
        if (board is null) return;
        int slot = Array.IndexOf(QuizBoardPaths.Options, button.Name);
        bool right = slot >= 0 && slot < board.Shown.Count && board.Question.答案?.Contains(board.Shown[slot]) == true;
        if (right) _judgedRight++;
        if (index == _boardIndex) ShowVerdict(button, right);
        StartCoroutine(right ? 选择了正确的选项(0.5f) : 选择了错误的选项(0.5f));
    }

    private GameObject? OptionButton(string? name) =>
        name is not null && Array.IndexOf(QuizBoardPaths.Options, name) >= 0 && 题板与选项?.Find(name) is { ActiveSelf: true } button ? button : null;

    private GameObject? NewHead(公开信息 player)
    {
        if (房间里的玩家们?.Find(QuizBoardPaths.HeadTemplate) is not { } template)
        {
            Log.Warning("the heads row has no head template");
            return null;
        }
        return PlayerHead.Spawn(template, player);
    }

    private GameObject? HeadOf(string? id)
    {
        if (string.IsNullOrEmpty(id) || 房间里的玩家们 is null) return null;
        GameObject? found = null;
        foreach (var child in 房间里的玩家们.Children)
            if (child.Name == id && child.ActiveSelf) found = child;
        return found;
    }

    private void JumpOnto(string? playerId, GameObject button)
    {
        if (HeadOf(playerId) is not { } head) return;
        头像分布初始位置 = _headHomes.TryGetValue(head, out var home) ? home : head.Position;
        _headHomes[head] = 头像分布初始位置;
        head.Position = button.Position + HeadOnButton;
        StartCoroutine(恢复到原先的位置(head, 头像分布初始位置, 1));
    }

    private void SetInteractable(bool on)
    {
        foreach (var name in QuizBoardPaths.Options)
            if (题板与选项?.Find(name)?.GetComponent<Button>() is { } button) button.Interactable = on;
    }

    private QuizGame.Engine.Audio.AudioSource? Sound(string path) =>
        题板与选项?.Find(path)?.GetComponent<QuizGame.Engine.Audio.AudioSource>();


    // A lost link reaches the log as a socket exception, which the recovery watches; the match goes on meanwhile.
    private void SafeSend(Action send)
    {
        try { send(); }
        catch (SocketException e) { Log.Exception(e); }
        catch (ObjectDisposedException e) { Log.Exception(e); }
    }
}
