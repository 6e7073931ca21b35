using QuizGame.Engine.Host;
using System.Collections;
using System.Globalization;
using QuizGame.Client.home.effects;
using QuizGame.Client.lobby.chat;
using QuizGame.Client.lobby.friends;
using QuizGame.Client.lobby.invitations;
using QuizGame.Client.lobby.rooms;
using QuizGame.Client.lobby.teams;
using QuizGame.Client.net;
using QuizGame.Client.social;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Timing;
using QuizGame.Engine.Tweens;
using QuizGame.Engine.UI;
using 序列化统一;
using Vector3 = System.Numerics.Vector3;

namespace QuizGame.Client.lobby;

/// <summary>
/// The lobby's controller: coins, the own avatar, the room buttons and the mode chooser, the waiting indicator, the tip
/// line and the dialog frames. The lobby's parts (the room stage and requests, the team, the friend list, the
/// invitations, the chat pages) are components on the same object, each answering its own rows' events; this one
/// finds them for the scene. Scene references are set by the scene builder.
/// </summary>
public sealed class Lobby_net : Component, ILobbyEvents, ILobbyWaiting
{
    /// <summary>Name of the lobby scene.</summary>
    public const string SceneName = NetClient.LobbyScene;

    /// <summary>Real seconds before the chooser opens for "创建" and "加入".</summary>
    public const float ChooserDelay = 0.15f;

    /// <summary>Real seconds between a confirm and the chooser hiding.</summary>
    public const float ConfirmDelay = 0.2f;

    // ---- scene references

    /// <summary>The room and mode chooser: children "创建房间", "随机加入" and the scroller "切换齿轮".</summary>
    public GameObject? 房间地图选择 { get; set; }
    /// <summary>Parent of every dialog frame.</summary>
    public GameObject? 提示框 { get; set; }
    /// <summary>The public record button.</summary>
    public GameObject? 语音输入按钮 { get; set; }
    /// <summary>The own avatar slot.</summary>
    public GameObject? 玩家头像图片 { get; set; }
    /// <summary>The waiting indicator; its children are alternative pictures, one named "1".</summary>
    public GameObject? 等待图片 { get; set; }
    /// <summary>The coin counter: child "数目" is the number.</summary>
    public GameObject? 金币 { get; set; }
    /// <summary>The red tip line (a text with a fading tip) that tells the player why a request went nowhere.</summary>
    public GameObject? TipLine { get; set; }

    private Coroutine? _waitingShown;

    // ---- the Parts of the lobby, each a component on this object that answers its own rows

    /// <summary>The room stage: joining, figures, the waiting limit, leaving.</summary>
    public RoomStage Stage => GetComponent<RoomStage>() ?? throw new InvalidOperationException("the lobby has no room stage");
    /// <summary>The room requests of the chooser.</summary>
    public RoomRequests Requests => GetComponent<RoomRequests>() ?? throw new InvalidOperationException("the lobby has no room requests");
    /// <summary>The list of rooms that can be watched.</summary>
    public ObservableRooms Watching => GetComponent<ObservableRooms>() ?? throw new InvalidOperationException("the lobby has no observable list");
    /// <summary>The team: opening, joining, leaving, inviting.</summary>
    public TeamOperations Team => GetComponent<TeamOperations>() ?? throw new InvalidOperationException("the lobby has no team");
    /// <summary>The friend envelope, the recently-played list, requests and blocks.</summary>
    public FriendList Friends => GetComponent<FriendList>() ?? throw new InvalidOperationException("the lobby has no friend list");
    /// <summary>Team and room invitations and challenges.</summary>
    public Invitations Invites => GetComponent<Invitations>() ?? throw new InvalidOperationException("the lobby has no invitations");
    /// <summary>The private pages, the unread counts and the public clips of the lobby.</summary>
    public ChatPages Chat => GetComponent<ChatPages>() ?? throw new InvalidOperationException("the lobby has no chat");

    private NetClient Net => NetClient.Of(Runtime);

    // ---- lifecycle

    protected override void Awake()
    {
        Net.Lobby_net_object = GameObject;
        Net.目前打开的聊天对象 = "无";
        Net.我是观察者 = false;
    }

    protected override void OnEnable()
    {
        // A match may have turned the screen; the lobby is held upright.
        Runtime.Screen.Orientation = QuizGame.Engine.Host.ScreenOrientation.Portrait;
        var net = Net;
        net.房间里的角色们.Clear();
        net.房间里的玩家们.Clear();
        var me = net.我的个人信息;
        me.阵营 = "-1";
        me.房间名 = "大厅";
        me.空闲 = true;
        HarvestOfflineCoins();
    }

    private void HarvestOfflineCoins()
    {
        var store = Runtime.Store;
        int last = store.HasKey(OfflineReward.LastEntryKey) ? store.GetInt(OfflineReward.LastEntryKey, OfflineReward.NoLastEntry) : OfflineReward.NoLastEntry;
        int now = OfflineReward.HoursSinceEpoch(Runtime.Clock.Now);
        int reward = OfflineReward.Reward(now, last);
        // The hour is saved only after the claim went out: a failed send keeps the reward for the next visit.
        Net.上传TCP操作(TCP_opration.金币校验, "收获金币", JsonRecords.ToJson(reward));
        store.SetInt(OfflineReward.LastEntryKey, now);
        Net.上传TCP操作(TCP_opration.金币校验, "金币校验");
    }

    protected override void Start()
    {
        foreach (var o in Runtime.AllObjects())
            if ((int)o.HideFlags is not (8 or 61) && o.GetComponent<Text>() is { } text)
                text.Bold = true;
        var me = Net.我的个人信息;
        玩家头像图片?.GetComponent<show_HeadImage>()?.显示头像(me.头像链接, me.头衔, true);
        if (玩家头像图片?.Find("昵称")?.GetComponent<Text>() is { } name && !string.IsNullOrEmpty(me.昵称)) name.Value = me.昵称;
        var stage = Stage;
        BounceIn(stage.创建房间按钮, 0.9f);
        BounceIn(stage.查看可观察的房间, 0.7f);
        BounceIn(stage.随机加入按钮, 0.5f);
    }

    private static void BounceIn(GameObject? button, float delay)
    {
        if (button is { ChildCount: > 0 }) button.GetChild(0).GetComponent<button_bubble_shake>()?.弹蹦效果(delay);
    }

    // ---- coins and waiting

    /// <summary>Shows the player's coin total with a punch and the coin sound.</summary>
    public void 显示金币()
    {
        if (金币?.Find("数目") is not { } amount) return;
        if (amount.GetComponent<Text>() is { } text) text.Value = Net.我的个人信息.金币.ToString(CultureInfo.InvariantCulture);
        StartCoroutine(PunchInView(amount));
    }

    // Back from a match the total arrives while the fade's veil still covers the lobby: the punch waits to be seen.
    private IEnumerator PunchInView(GameObject amount)
    {
        yield return new WaitUntil(() => !Runtime.Scenes.IsFading);
        if (amount.IsDestroyed) yield break;
        // A punch that starts mid-punch would settle at the enlarged scale.
        Runtime.Tweens.Kill(amount);
        amount.LocalScale = Vector3.One;
        Runtime.Tweens.PunchScale(amount, Vector3.One, 0.3f, vibrato: 3, elasticity: 1);
        金币?.GetComponent<AudioSource>()?.Play();
    }

    /// <summary>After <paramref name="delay"/> real seconds shows the waiting indicator (picture "1") or hides it.</summary>
    public IEnumerator 显示等待(float delay, bool 显示)
    {
        if (delay > 0) yield return new WaitForSecondsRealtime(delay);
        if (等待图片 is not { IsDestroyed: false } waiting) yield break;
        if (!显示)
        {
            waiting.SetActive(false);
            yield break;
        }
        waiting.SetActive(true);
        foreach (var child in waiting.Children) child.SetActive(false);
        waiting.Find("1")?.SetActive(true);
    }

    // ---- room options

    /// <summary>Bound to the chooser's mode scroller: its current panel picks the room mode.</summary>
    public void 切换房间选项()
    {
        var pager = 房间地图选择?.Find("切换齿轮")?.GetComponent<HorizontalPager>();
        if (pager is null || RoomModes.LetterOfPanel(pager.CurrentPanel) is not { } letter) return;
        Requests.房间信息选项 = new 房间信息(letter);
    }

    /// <summary>Bound to the room buttons and the chooser's buttons; a team member who is not the captain is stopped.</summary>
    public void 房间操作(string 操作)
    {
        // Closing the chooser acts for nobody: a player who joined a team while it was open can still close it.
        if (操作 != "退出" && CaptainRule.Forbids(Net))
        {
            显示提示(CaptainRule.Frame);
            return;
        }
        switch (操作)
        {
            case "创建房间":
                StartCoroutine(打开房间地图信息选择("创建"));
                break;
            case "随机加入":
                StartCoroutine(打开房间地图信息选择("加入"));
                break;
            case "退出":
                StartCoroutine(打开房间地图信息选择("退出"));
                break;
            case "确认创建":
                // The card in view decides, whatever a quick match chose before.
                切换房间选项();
                _waitingShown = StartCoroutine(显示等待(ConfirmDelay, true));
                // A mode nobody opens alone (the five-player race) is joined instead, as its card's button says.
                if (Net.队伍里的玩家们.Count == 0 && ModeTable.OfLetter(Requests.房间信息选项.地图类型) is { CreatedAlone: false })
                    Requests.StartCoroutine(Requests.随机加入一个房间());
                else
                    Requests.StartCoroutine(Requests.创建房间());
                break;
            case "确认加入":
                切换房间选项();
                _waitingShown = StartCoroutine(显示等待(ConfirmDelay, true));
                Requests.StartCoroutine(Requests.随机加入一个房间());
                break;
            case "快速匹配":
                Requests.房间信息选项 = new 房间信息(RoomModes.赛跑);
                _waitingShown = StartCoroutine(显示等待(ConfirmDelay, true));
                Requests.StartCoroutine(Requests.随机加入一个房间());
                break;
            case "观察者":
                _waitingShown = StartCoroutine(显示等待(ConfirmDelay, true));
                Requests.StartCoroutine(Requests.显示可观察房间());
                break;
        }
    }

    /// <summary>Opens the chooser on its create or join page ("创建", "加入"), or closes it ("退出").</summary>
    public IEnumerator 打开房间地图信息选择(string 创建or加入)
    {
        yield return new WaitForSecondsRealtime(创建or加入 == "退出" ? 0 : ChooserDelay);
        if (房间地图选择 is not { IsDestroyed: false } chooser) yield break;
        bool wasShown = chooser.ActiveSelf;
        chooser.SetActive(true);
        chooser.Find("创建房间")?.SetActive(false);
        chooser.Find("随机加入")?.SetActive(false);
        switch (创建or加入)
        {
            case "创建":
                chooser.Find("创建房间")?.SetActive(true);
                break;
            case "加入":
                chooser.Find("随机加入")?.SetActive(true);
                break;
            case "退出":
                chooser.SetActive(false);
                yield break;
        }
        if (!wasShown) PopIn.Play(chooser);
    }

    /// <summary>A request went nowhere: the waiting indicator goes (also one still to appear), and the tip says why.</summary>
    public void StopWaiting(string? why)
    {
        if (_waitingShown is { } shown) StopCoroutine(shown);
        _waitingShown = null;
        等待图片?.SetActive(false);
        if (why is not null) ShowTip(why);
    }

    /// <summary>Shows <paramref name="text"/> on the tip line, which fades away by itself.</summary>
    public void ShowTip(string text)
    {
        if (TipLine is not { } tip) return;
        if (tip.GetComponent<Text>() is { } line) line.Value = text;
        tip.SetActive(true);
        tip.GetComponent<tip_UI>()?.Reshow();
    }

    // ---- frames

    /// <summary>Shows the dialog frame of that name under <see cref="提示框"/>, scaling it in.</summary>
    public void 显示提示(string frame)
    {
        if (提示框?.Find(frame) is not { } shown) return;
        提示框.SetActive(true);
        PopIn.Play(shown);
    }

    /// <summary>Does nothing.</summary>
    public void test()
    {
    }
}
