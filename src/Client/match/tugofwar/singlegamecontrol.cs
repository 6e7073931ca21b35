using System.Diagnostics.CodeAnalysis;
using System.Net.Sockets;
using QuizGame.Client.net;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Timing;
using QuizGame.Engine.UI;
using 序列化统一;

namespace QuizGame.Client.match.tugofwar;

/// <summary>
/// The single challenge: two players answer at their own pace on their own boards, and every correct answer pulls the
/// rope picture <see cref="DuelRules.PullPerAnswer"/> units towards its player. A wrong answer freezes the board for
/// <see cref="DuelRules.WrongAnswerPauseSeconds"/> seconds. The first to lead by <see cref="DuelRules.WinningLead"/>
/// correct answers wins, tells the other client, and reports the prize. The opponent's moves arrive as skills,
/// because the object registered as the opponent's character carries this controller. An observer's copy follows
/// one of the two players.
/// </summary>
[SuppressMessage("Naming", "CA1707", Justification = "Component and member names are the game's own.")]
#pragma warning disable CS8981 // the game's own lower-case name
public sealed partial class singlegamecontrol : player_base, ISingleChallengeEvents, IMatchDepartures
#pragma warning restore CS8981
{
    /// <summary>Coins the winner reports.</summary>
    public const int 胜利金币 = 35;

    /// <summary>Fraction of the countdown clip it starts at.</summary>
    public const double 倒计时起点 = 0.63;

    /// <summary>Clip position, in seconds, at which the countdown is over and the board shows.</summary>
    public const double 倒计时终点 = 15;

    /// <summary>Highest question index an observer's start may name; beyond it the message is dropped.</summary>
    public const int MaxQuestionIndex = 1 << 20;

    /// <summary>Farthest a received picture position may lie from the middle; a lead of ten is 200.</summary>
    public const float MaxPictureOffset = 2000;

    /// <summary>Most observers one player feeds; a further one replaces the one that came first.</summary>
    public const int MaxObservers = 16;

    // Observers who asked this player for its seat; each press is replayed to them.
    private readonly List<string> _observers = [];
    private VideoPlayer? _countdownVideo;
    private GameObject? _score;
    private float _ropeHome;
    private float _ropeTarget;
    private bool _boardStarted;
    private bool _ended;
    private bool _reported;
    private bool _leaving;
    private Coroutine? _ambience;
    private Coroutine? _pause;
    private Coroutine? _nextBoard;
    private LeaveMatch? _leave;
    private double _boardCountsFrom;
    private QuizGame.Engine.Tweens.TweenHandle _ropeTween;

    /// <summary>Index into the single-challenge question list: this player's own; every answer moves it on.</summary>
    public int 当前题目序数 { get; set; }

    /// <summary>Set while this player's wrong-answer pause runs.</summary>
    public bool 答错 { get; private set; }

    /// <summary>The board: question, three options and the verdict sounds.</summary>
    public GameObject? 答题板 { get; set; }

    /// <summary>Shown when the countdown ends.</summary>
    public GameObject? 背景 { get; set; }

    /// <summary>The message frame: wrong-answer pause, players-only notice, victory and defeat.</summary>
    public GameObject? 提示框 { get; set; }

    /// <summary>Carries the countdown video.</summary>
    public GameObject? 倒计时object { get; set; }

    /// <summary>Hidden at start.</summary>
    public GameObject? 初始字符串 { get; set; }

    /// <summary>True while the countdown video is shown.</summary>
    public bool 正在倒计时 { get; private set; }

    /// <summary>Set at the end of the defeat animation.</summary>
    public bool 开始失败变灰白 { get; private set; }

    /// <summary>The rope picture; moves towards whoever answers right.</summary>
    public GameObject? 拔河图 { get; set; }

    /// <summary>In observer mode, the player being watched.</summary>
    public 公开信息 主位 { get; private set; } = new();

    /// <summary>The observer's way out.</summary>
    public GameObject? 退出房间按钮 { get; set; }

    /// <summary>Registered as this player's character.</summary>
    public GameObject? 我的角色 { get; set; }

    /// <summary>Registered as the opponent's character; carries this controller so the opponent's skills reach it.</summary>
    public GameObject? 对手的角色 { get; set; }

    /// <summary>This player's correct answers.</summary>
    public int 我答对的题数 { get; private set; }

    /// <summary>The opponent's correct answers as reported.</summary>
    public int 对方答对的题数 { get; private set; }

    /// <summary>The board now shown; null before the countdown ends or while no question can fill it.</summary>
    public BoardOptions? 当前题板 { get; private set; }

    /// <summary>Whether the match is over on this screen (victory or defeat shown).</summary>
    public bool 已结束 => _ended;

    /// <summary>The picture's local x once its running pull has ended.</summary>
    public float 拔河图目标 => _ropeTarget;

    private NetClient Client => NetClient.Of(Runtime);

    protected override void Awake()
    {
        var canvas = GameObject.Scene.Roots.FirstOrDefault(r => r.Name == "Canvas");
        答题板 ??= canvas?.Find(TugOfWarPaths.Board);
        背景 ??= canvas?.Find(TugOfWarPaths.Background);
        提示框 ??= canvas?.Find(TugOfWarPaths.Messages);
        倒计时object ??= canvas?.Find(TugOfWarPaths.Countdown);
        初始字符串 ??= canvas?.Find(TugOfWarPaths.InitialText);
        拔河图 ??= canvas?.Find(TugOfWarPaths.Picture);
        退出房间按钮 ??= canvas?.Find(TugOfWarPaths.LeaveRoomButton);
        _score = canvas?.Find(TugOfWarPaths.Score);
        _leave = canvas?.Find(LeaveMatch.Button)?.GetComponent<LeaveMatch>();
        我的角色 ??= canvas?.Find(TugOfWarPaths.MyCharacter);
        对手的角色 ??= GameObject;
        _countdownVideo = 倒计时object?.GetComponent<VideoPlayer>();
        _ropeHome = _ropeTarget = 拔河图?.LocalX ?? 0;
    }

    protected override void Start()
    {
        RegisterCharacters();
        if (Client.我是观察者)
        {
            // A watcher leaves by its own button; nothing of its is lost.
            _leave?.Hide();
            // The server learns of a watcher from this message and asks the room's players for their seats.
            SafeSend(() => Client.上传TCP操作给观察者(TCP_opration.观察者加入, "", Client.我的个人信息.房间名, ""));
        }
        Init();
    }

    protected override void Update()
    {
        if (!正在倒计时 || _countdownVideo is null) return;
        // The video player draws its own current frame; this step only watches for the mark.
        if (_countdownVideo.Position >= 倒计时终点 || !_countdownVideo.IsPlaying)
        {
            正在倒计时 = false;
            倒计时结束();
        }
    }

    // ---- entry points

    /// <summary>Hides the initial text and plays the countdown from 63 % of its length.</summary>
    public void Init()
    {
        初始字符串?.SetActive(false);
        倒计时object?.SetActive(true);
        if (_countdownVideo is null)
        {
            Log.Warning("the countdown object carries no video; the board shows at once");
            倒计时结束();
            return;
        }
        _countdownVideo.Position = 倒计时起点 * _countdownVideo.Length;
        _countdownVideo.Play();
        正在倒计时 = true;
    }

    /// <summary>This player pressed an option: judged, pulled or paused, and sent to the opponent and the observers.</summary>
    public void 按下选项(GameObject option)
    {
        ArgumentNullException.ThrowIfNull(option);
        if (Client.我是观察者)
        {
            ShowPlayersOnly();
            return;
        }
        if (_ended) return; // the match is decided; the board no longer counts
        if (当前题板 is null)
        {
            Log.Warning("an option was pressed while no question is on the board");
            return;
        }
        // While the answered question shows its verdict, and for a moment after the next one appears, a press
        // (a double tap, a key already on its way) would answer a question the child has not read.
        if (_nextBoard is not null || Time.RealtimeSinceStartup < _boardCountsFrom) return;
        bool right = IsRight(option);
        当前题目序数++;
        if (right)
        {
            我答对的题数++;
            播放一个正确动画(option);
            SendSkill("答对");
        }
        else
        {
            Picture(TugOfWarPaths.IWasWrong)?.SetActive(true);
            答错 = true;
            播放一个错误动画(option);
            SendSkill("答错");
        }
        foreach (string observer in _observers)
            SafeSend(() => Client.上传TCP操作(TCP_opration.同步本玩家TCP进度给观察者, option.Name, observer, Client.OwnPublicRecord()));
        if (right && 我答对的题数 - 对方答对的题数 >= DuelRules.WinningLead) Win();
    }

    /// <summary>The opponent's moves: a correct answer pulls the other way, a wrong one and its end show on the picture, "结束" is defeat.</summary>
    public override void 技能(string? 参数)
    {
        if (_ended) return;
        switch (参数)
        {
            case "答对":
                对方答对的题数++;
                Pull(-DuelRules.PullPerAnswer);
                // Observers only see this player's presses; the picture's new place keeps theirs in step.
                foreach (string observer in _observers) SendPicturePosition(observer);
                break;
            case "答错":
                Picture(TugOfWarPaths.OpponentWasWrong)?.SetActive(true);
                break;
            case "恢复":
                Picture(TugOfWarPaths.OpponentWasWrong)?.SetActive(false);
                break;
            case "结束":
                进入失败动画();
                break;
        }
    }

    /// <summary>An observer arrived: it gets this player as the seat, the picture's place and the question index, and every later press.</summary>
    public void 给一个观察者发送可观察主位信息(string? 观察者ID)
    {
        if (string.IsNullOrEmpty(观察者ID) || Client.我是观察者 || 观察者ID == Client.OwnId) return;
        if (!_observers.Contains(观察者ID))
        {
            // Every press goes to every observer; a flood of arrivals must not multiply them without end.
            if (_observers.Count >= MaxObservers) _observers.RemoveAt(0);
            _observers.Add(观察者ID);
        }
        SafeSend(() => Client.上传TCP操作(TCP_opration.同步本玩家TCP进度给观察者, "主位", 观察者ID, Client.OwnPublicRecord()));
        SendPicturePosition(观察者ID);
        SafeSend(() => Client.上传TCP操作给观察者(TCP_opration.同步本玩家TCP进度给观察者, "题目序数", 观察者ID, JsonRecords.ToJson(当前题目序数)));
    }

    /// <summary>Back to the lobby through half a second of black.</summary>
    public void 回到大厅()
    {
        if (_leaving) return;
        _leaving = true;
        Runtime.Scenes.LoadSceneWithFade(NetClient.LobbyScene, 0.5);
    }

    /// <summary>The victory video ended: back to the lobby.</summary>
    public void 回到大厅(VideoPlayer player) => 回到大厅();

    // ---- steps

    private void RegisterCharacters()
    {
        string? own = Client.OwnId;
        foreach (string id in Client.房间里的玩家们.Keys.ToList())
        {
            var character = id == own ? 我的角色 : 对手的角色;
            if (character is not null) Client.房间里的角色们[id] = character;
        }
    }

    private void Win()
    {
        SendSkill("结束");
        进入获胜动画();
        if (_reported || Client.OwnId is not { } own) return;
        _reported = true;
        void Report() => SafeSend(() => Client.上传一个比赛结果(TCP_opration.上传一个比赛结果, JsonRecords.ToJson(胜利金币), [own]));
        if (Runtime.MainThreadExecuter is { } executer) executer.executeInFixedUpdate(Report);
        else Report();
    }

    private bool IsRight(GameObject option)
    {
        string? shown = option.Find(TugOfWarPaths.OptionText)?.GetComponent<Text>()?.Value;
        return shown is not null && 当前题板?.Question.答案?.Contains(shown) == true;
    }

    private void SendSkill(string name) => SafeSend(() => Client.上传TCP操作(TCP_opration.技能, name));

    private void SendPicturePosition(string observer)
    {
        var at = 拔河图?.LocalPosition ?? default;
        string json = JsonRecords.ToJson(new 序列化统一.Vector3(_ropeTarget, at.Y, at.Z));
        SafeSend(() => Client.上传TCP操作给观察者(TCP_opration.同步本玩家TCP进度给观察者, "拔河图位置", observer, json));
    }

    private GameObject? Picture(string path) => 拔河图?.Find(path);

    private GameObject? Message(string path) => 提示框?.Find(path);

    private GameObject? BoardPart(string path) => 答题板?.Find(path);

    // A lost link reaches the log as a socket exception, which the recovery watches; the match goes on meanwhile.
    private void SafeSend(Action send)
    {
        try { send(); }
        catch (SocketException e) { Log.Exception(e); }
        catch (ObjectDisposedException e) { Log.Exception(e); }
    }
}
