using QuizGame.Engine.Tweens;
using QuizGame.Client.home.effects;
using System.Collections;
using QuizGame.Client.net;
using QuizGame.Client.social;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Timing;
using QuizGame.Engine.UI;
using 序列化统一;
using Vector3 = System.Numerics.Vector3;

namespace QuizGame.Client.lobby.rooms;

/// <summary>
/// Being in a room: the stage moves in, figures come and go, the waiting limit runs, and the player leaves.
/// It lives on the lobby controller's object; scene references are set by the room stage's builder.
/// </summary>
public sealed class RoomStage : Component, IRoomEvents
{
    /// <summary>Local y of the leave button while in a room.</summary>
    public const float LeaveButtonInY = -892;
    /// <summary>Local y of the leave button in the lobby, below the screen.</summary>
    public const float LeaveButtonOutY = -2300;
    /// <summary>Extra real seconds the waiting limit gives a player who is still alone.</summary>
    public const float AloneExtraWait = 5;

    private const string LobbyRoom = "大厅";
    private const string NoCamp = "-1";
    private static readonly Vector3 JoinButtonHome = new(0, -450, 0);

    /// <summary>Inactive template of a camp-1 figure; its parent holds the camp's figures and add button.</summary>
    public GameObject? 阵营1男玩家 { get; set; }
    /// <summary>Inactive template of a camp-2 figure.</summary>
    public GameObject? 阵营2男玩家 { get; set; }
    /// <summary>Camp 1 of the room stage, with labels "我们" and "他们".</summary>
    public GameObject? 阵营1 { get; set; }
    /// <summary>Camp 2 of the room stage.</summary>
    public GameObject? 阵营2 { get; set; }
    /// <summary>Rest position of camp 1.</summary>
    public GameObject? 阵营1初始位置 { get; set; }
    /// <summary>Rest position of camp 2.</summary>
    public GameObject? 阵营2初始位置 { get; set; }
    /// <summary>Position of camp 1 in a room.</summary>
    public GameObject? 阵营1进入位置 { get; set; }
    /// <summary>Position of camp 2 in a room.</summary>
    public GameObject? 阵营2进入位置 { get; set; }
    /// <summary>The create-room button; its first child bounces.</summary>
    public GameObject? 创建房间按钮 { get; set; }
    /// <summary>The random-join button; its first child bounces.</summary>
    public GameObject? 随机加入按钮 { get; set; }
    /// <summary>The watch button; its first child bounces.</summary>
    public GameObject? 查看可观察的房间 { get; set; }
    /// <summary>Slides in while in a room.</summary>
    public GameObject? 退出房间的按钮 { get; set; }
    /// <summary>The waiting-time limit sequence of the current room.</summary>
    public Coroutine? T_房间等人计时 { get; set; }

    private NetClient Net => NetClient.Of(Runtime);

    private Lobby_net? Lobby => GetComponent<Lobby_net>();

    private void 显示提示(string frame) => Lobby?.显示提示(frame);

    private GameObject? 等待图片 => Lobby?.等待图片;

    private GameObject? 提示框 => Lobby?.提示框;

    /// <summary>The server did not create the room: the waiting indicator goes and the tip line says so, whatever the reason.</summary>
    public void CreationRefused(string? reason) => Lobby?.StopWaiting(RoomTips.Refused);

    /// <summary>The server refused a room request; the waiting indicator goes and <paramref name="tip"/>, if any, says why.</summary>
    public void RequestRefused(string? tip) => Lobby?.StopWaiting(tip);

    /// <summary>The rooms that can be watched go to the observable list.</summary>
    public void 显示可观察房间(List<string> rooms) => GetComponent<ObservableRooms>()?.显示可观察房间(rooms);

    /// <summary>Moves the stage into a room the player just joined and starts its waiting limit.</summary>
    public void 加入了一个新房间(房间信息 room)
    {
        ArgumentNullException.ThrowIfNull(room);
        if (退出房间的按钮 is { } leave) Runtime.Tweens.MoveLocalY(leave, LeaveButtonInY, 0.5f);
        等待图片?.SetActive(false);
        if (随机加入按钮 is { } join) join.LocalPosition = JoinButtonHome;
        随机加入按钮?.SetActive(false);
        查看可观察的房间?.SetActive(false);
        创建房间按钮?.SetActive(false);
        DropLobbyFigures();

        string name = room.房间名 ?? "";
        // The join reply and the camp assignment both land here: one limit per room, never two.
        StopWaitingLimit();
        if (RoomModes.WaitingLimitFor(name) is { } limit) T_房间等人计时 = StartCoroutine(已到最大容忍房间等人时间(limit));
        Welcome(false);
        ShowModeName(name);
        if (RoomModes.IsSingleCampStage(name))
        {
            // Everybody stands in camp 1: it takes the middle of the stage.
            MoveCamp(阵营1, 阵营1进入位置, new Vector3(-(阵营1进入位置?.LocalPosition.X ?? 0), 0, 0), 0.55f);
        }
        else
        {
            MoveCamp(阵营1, 阵营1进入位置, Vector3.Zero, 0.55f);
            MoveCamp(阵营2, 阵营2进入位置, Vector3.Zero, 0.55f);
        }
        阵营1?.GetComponent<AudioSource>()?.PlayDelayed(0.3);
        阵营2?.GetComponent<AudioSource>()?.PlayDelayed(0.3);
        // The public record button now speaks to the room.
        if (Lobby?.语音输入按钮?.GetComponent<QuizGame.Client.voice.GetVoice>() is { } voice) voice.发送对象 = "房间";
    }

    /// <summary>Places the player's own figure in the room, once.</summary>
    public void 加入了一个新房间()
    {
        var net = Net;
        var me = net.我的个人信息;
        if (me._id is not { } id || net.房间里的玩家们.ContainsKey(id)) return;
        var own = net.OwnPublicRecord();
        net.房间里的玩家们[id] = own;
        bool campOne = StandsInCampOne(me.阵营);
        PlaceFigure(own, campOne);
        (campOne ? 阵营1 : 阵营2)?.Find(RoomPaths.Them)?.SetActive(false);
        (campOne ? 阵营2 : 阵营1)?.Find(RoomPaths.Us)?.SetActive(false);
        AddButtonLast(campOne);
    }

    /// <summary>A player arrived in the room: one figure in the player's camp, with a chat or an add-friend button unless it is a bot.</summary>
    public void 房间里新增的一个玩家(公开信息 player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var net = Net;
        // The own figure is placed by the join itself.
        if (player._id is not { Length: > 0 } id || id == net.OwnId || net.房间里的玩家们.ContainsKey(id)) return;
        net.房间里的玩家们[id] = player;
        bool campOne = StandsInCampOne(player.阵营);
        // A bot gets neither button: it cannot be befriended or written to.
        if (PlaceFigure(player, campOne) is { } figure && !BotIds.IsBot(id))
        {
            bool friend = net.我的个人信息.好友列表?.Contains(id) == true;
            figure.Find(friend ? RoomPaths.Message : RoomPaths.AddFriend)?.SetActive(true);
        }
        AddButtonLast(campOne);
    }

    /// <summary>The waiting limit: after <paramref name="time_to_wait"/> real seconds (5 more while alone) asks the server to start.</summary>
    public IEnumerator 已到最大容忍房间等人时间(float time_to_wait)
    {
        // The stage counts the wait down second by second, so a child sees that something is coming.
        var counting = CountDown(time_to_wait);
        while (counting.MoveNext()) yield return counting.Current;
        if (Net.房间里的玩家们.Count == 1)
        {
            counting = CountDown(AloneExtraWait);
            while (counting.MoveNext()) yield return counting.Current;
        }
        else Log.Message("已达最大容忍时间");
        T_房间等人计时 = null;
        ShowWaiting(null);
        Net.上传TCP操作(TCP_opration.已到最大容忍房间等人时间, Net.我的个人信息.房间名);
    }

    /// <summary>The room is full and the match starts: the waiting limit stops and asks nothing.</summary>
    public void 房间人满开始()
    {
        StopWaitingLimit();
        ShowWaiting("人齐啦，马上开始！");
    }

    private IEnumerator CountDown(float seconds)
    {
        float left = seconds;
        while (left > 0.0001f)
        {
            float whole = MathF.Ceiling(left - 0.0001f);
            ShowWaiting("等待小伙伴… " + whole.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The first step ends on a whole second, so the number changes with each second left.
            float step = left - whole + 1;
            yield return new WaitForSecondsRealtime(step);
            left -= step;
        }
    }

    private void ShowWaiting(string? text)
    {
        if (阵营1?.Parent?.Find(RoomPaths.Waiting) is not { } label) return;
        label.SetActive(text is not null);
        if (text is not null && label.GetComponent<Text>() is { } value) value.Value = text;
    }

    private void ShowModeName(string? roomName)
    {
        if (阵营1?.Parent?.Find(RoomPaths.ModeName) is not { } label) return;
        var mode = ModeTable.OfRoom(roomName);
        label.SetActive(mode is not null);
        if (mode is not null && label.GetComponent<Text>() is { } value) value.Value = mode.Title + "模式";
    }

    /// <summary>Bound to the leave button: back to the lobby; a captain takes the whole team out.</summary>
    public void 离开房间()
    {
        var net = Net;
        if (CaptainRule.Forbids(net))
        {
            显示提示(CaptainRule.Frame);
            return;
        }
        StopWaitingLimit();
        net.房间里的玩家们.Clear();
        StageBackToLobby();
        bool captain = net.队伍里的玩家们.Count > 0 && net.我的组队_队长id == net.OwnId;
        // The record still names the room being left.
        net.上传TCP操作(TCP_opration.离开房间回到大厅, captain ? "小队离开" : "离开", net.OwnPublicRecord());
        LeaveRoomState();
    }

    /// <summary>A player left the room ("离开"), or the captain took this player's team out ("小队离开").</summary>
    public void 某个玩家离开房间(公开信息 player, string 操作名称)
    {
        ArgumentNullException.ThrowIfNull(player);
        var net = Net;
        if (player._id is not { Length: > 0 } id) return;
        if (id == net.OwnId && 操作名称 == "小队离开")
        {
            net.房间里的玩家们.Clear();
            StopWaitingLimit();
            if (net.我的组队_队长id != net.OwnId) 显示提示(RoomPaths.CaptainLeft);
            StageBackToLobby();
            LeaveRoomState();
            return;
        }
        net.房间里的玩家们.Remove(id);
        bool campOne = StandsInCampOne(player.阵营);
        // The camp of the record decides the side; the other side is searched too, so a record whose camp
        // changed since the figure was placed still takes its figure away.
        var figure = FigureOf(campOne, id) ?? FigureOf(!campOne, id);
        if (figure is not null) Runtime.Destroy(figure);
        AddButtonLast(true);
        AddButtonLast(false);
    }

    /// <summary>The accept button of a room invitation frame: enters the room and camp the frame shows.</summary>
    public void 去往一个房间(GameObject frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        string? camp = frame.Find("阵营")?.GetComponent<Text>()?.Value;
        string? room = frame.Find("房间名")?.GetComponent<Text>()?.Value;
        Runtime.Tweens.Scale(frame, 0f, 0.35f).OnComplete(() =>
        {
            frame.SetActive(false);
            frame.LocalScale = Vector3.One;
        });
        Net.上传TCP操作(TCP_opration.去往一个新房间, camp, room);
    }

    /// <summary>The accept control of a challenge: enters the room the challenge named.</summary>
    public void 去往一个新房间() =>
        Net.上传TCP操作(TCP_opration.去往一个新房间, "", new 房间信息 { 房间名 = GetComponent<RoomRequests>()?.被拉去的房间名 });

    /// <summary>Enters the given room; from inside another room, leaves it first and asks 1.2 s later.</summary>
    public void 去往一个新房间(房间信息 room)
    {
        ArgumentNullException.ThrowIfNull(room);
        if (Net.我的个人信息.房间名 == LobbyRoom)
        {
            Net.上传TCP操作(TCP_opration.去往一个新房间, "", room);
            return;
        }
        离开房间();
        // A member who may not leave stays where it is.
        if (Net.我的个人信息.房间名 != LobbyRoom) return;
        StartCoroutine(去往一个新房间_delay(room));
    }

    /// <summary>After 1.2 real seconds asks to enter <paramref name="room"/>.</summary>
    public IEnumerator 去往一个新房间_delay(房间信息 room)
    {
        yield return new WaitForSecondsRealtime(1.2);
        Net.上传TCP操作(TCP_opration.去往一个新房间, "", room);
    }

    /// <summary>The room to enter is full.</summary>
    public void 该房间已满()
    {
        Lobby?.StopWaiting(null);
        显示提示(RoomPaths.RoomFull);
    }

    /// <summary>Shows (true) or closes (false) the frame "无空余房间".</summary>
    public void 无空余房间(bool 显示)
    {
        if (提示框?.Find(RoomPaths.NoFreeRoom) is not { } frame) return;
        if (显示)
        {
            等待图片?.SetActive(false);
            提示框.SetActive(true);
            PopIn.Play(frame, 0.15f, Ease.OutQuad);
        }
        else
        {
            Runtime.Tweens.Scale(frame, 0f, 0.15f).OnComplete(() => frame.SetActive(false));
        }
    }

    // ---- the stage

    // A single-camp room shows camp 1 alone, whatever camp the server gave a player: camp 2 rests off the stage there.
    private bool StandsInCampOne(string? camp) => RoomModes.IsSingleCampStage(Net.我的个人信息.房间名) || RoomModes.IsCampOne(camp);

    private void StopWaitingLimit()
    {
        ShowWaiting(null);
        if (T_房间等人计时 is null) return;
        StopCoroutine(T_房间等人计时);
        T_房间等人计时 = null;
    }

    private void LeaveRoomState()
    {
        Net.我的个人信息.房间名 = LobbyRoom;
        Net.我的个人信息.阵营 = NoCamp;
    }

    // Other players' lobby figures share the roster with room members; arriving in a room from the lobby, they go.
    private void DropLobbyFigures()
    {
        var net = Net;
        if (net.OwnId is { } id && net.房间里的玩家们.ContainsKey(id)) return;
        net.房间里的玩家们.Clear();
        DestroyFigures();
    }

    /// <summary>The lobby's invitation to play shows only while the stage is empty.</summary>
    private void Welcome(bool shown) => 阵营1?.Parent?.Find(RoomPaths.Welcome)?.SetActive(shown);

    private void StageBackToLobby()
    {
        Welcome(true);
        ShowModeName(null);
        ShowWaiting(null);
        if (退出房间的按钮 is { } leave) Runtime.Tweens.MoveLocalY(leave, LeaveButtonOutY, 0.5f);
        随机加入按钮?.SetActive(true);
        查看可观察的房间?.SetActive(true);
        创建房间按钮?.SetActive(true);
        if (随机加入按钮 is { } join) Runtime.Tweens.MoveLocal(join, JoinButtonHome, 0.5f);
        MoveCamp(阵营1, 阵营1初始位置, Vector3.Zero, 0.7f);
        MoveCamp(阵营2, 阵营2初始位置, Vector3.Zero, 0.7f);
        foreach (var home in new[] { 阵营1初始位置, 阵营2初始位置 })
        {
            var sources = home?.GetComponents<AudioSource>() ?? [];
            if (sources.Count > 0) sources[Math.Min(Runtime.Random.Range(0, 2), sources.Count - 1)].Play();
        }
        foreach (var camp in new[] { 阵营1, 阵营2 })
        {
            camp?.Find(RoomPaths.Us)?.SetActive(true);
            camp?.Find(RoomPaths.Them)?.SetActive(true);
        }
        DestroyFigures();
    }

    private void DestroyFigures()
    {
        foreach (var template in new[] { 阵营1男玩家, 阵营2男玩家 })
        {
            if (template?.Parent is not { } column) continue;
            foreach (var child in column.Children.ToList())
            {
                if (child.Name.Contains("添加按钮", StringComparison.Ordinal)) child.SetActive(true);
                else if (child.ActiveSelf) Runtime.Destroy(child);
            }
        }
    }

    private void MoveCamp(GameObject? camp, GameObject? position, Vector3 offset, float seconds)
    {
        if (camp is null || position is null) return;
        Runtime.Tweens.Kill(camp);
        Runtime.Tweens.MoveLocal(camp, position.LocalPosition + offset, seconds);
    }

    private GameObject? PlaceFigure(公开信息 player, bool campOne)
    {
        if ((campOne ? 阵营1男玩家 : 阵营2男玩家) is not { Parent: { } column } template) return null;
        var figure = Runtime.Instantiate(template, column);
        figure.Name = player._id ?? "";
        figure.SetActive(true);
        if (figure.Find(RoomPaths.Nickname)?.GetComponent<Text>() is { } nickname) nickname.Value = player.昵称 ?? "";
        figure.Find(RoomPaths.Avatar)?.GetComponent<show_HeadImage>()?.显示头像(player.头像链接, player.头衔, true);
        if (figure.Find(RoomPaths.Title)?.GetComponent<Text>() is { } title) title.Value = player.头衔 ?? "";
        // A tap on another player offers the friend options; its add-friend button asks at once, and once: it then
        // shows that the request went out. A bot offers nothing.
        if (figure.Name != Net.OwnId && !BotIds.IsBot(figure.Name) && Lobby is { } lobby)
        {
            (figure.GetComponent<Button>() ?? figure.AddComponent<Button>()).OnClick.AddListener(() => lobby.Friends.大厅界面中展示详细选项(figure));
            if (figure.Find(RoomPaths.AddFriend) is { } add && add.GetComponent<Button>() is { } button)
                button.OnClick.AddListener(() =>
                {
                    lobby.Friends.添加好友(figure);
                    button.Interactable = false;
                    if (add.Find("Text")?.GetComponent<Text>() is { } label) label.Value = "已发";
                    if (add.GetComponent<Image>() is { } image) image.Color = image.Color.Faded(0.5f);
                });
        }
        return figure;
    }

    private GameObject? FigureOf(bool campOne, string id) =>
        (campOne ? 阵营1男玩家 : 阵营2男玩家)?.Parent?.Children.FirstOrDefault(c => c.Name == id && c.ActiveSelf && !c.IsDestroyed);

    private void AddButtonLast(bool campOne)
    {
        string name = campOne ? RoomPaths.Camp1Add : RoomPaths.Camp2Add;
        if ((campOne ? 阵营1男玩家 : 阵营2男玩家)?.Parent is not { } column || column.Find(name) is not { } add) return;
        add.SetAsLastSibling();
        // A camp with every seat taken has nobody left to invite.
        int seats = ModeTable.OfRoom(Net.我的个人信息.房间名)?.CampCapacity ?? int.MaxValue;
        int figures = column.Children.Count(c => c.ActiveSelf && !c.IsDestroyed && c != add);
        add.SetActive(figures < seats);
    }
}
