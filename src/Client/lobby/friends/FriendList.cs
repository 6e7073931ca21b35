using System.Globalization;
using QuizGame.Client.lobby.teams;
using QuizGame.Client.net;
using QuizGame.Client.social;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;
using 序列化统一;
using Vector3 = System.Numerics.Vector3;

namespace QuizGame.Client.lobby.friends;

/// <summary>
/// The friend envelope and its sheets, the opponent entries, the recently-played list, friend requests and their
/// answers, blocking and the option pop-up on a player. It lives on the lobby controller's object.
/// </summary>
public sealed class FriendList : Component, IFriendEvents
{
    /// <summary>Friend entries on one sheet.</summary>
    public const int EntriesPerSheet = 7;
    /// <summary>Local x of the open envelope and of the folded one, off the screen.</summary>
    public const float EnvelopeOpenX = 0, EnvelopeClosedX = -1300;
    /// <summary>Seconds the envelope slides.</summary>
    public const float EnvelopeSlide = 0.18f;
    /// <summary>Seconds before the option pop-up on a player goes.</summary>
    public const float OptionsLifetime = 2;

    private static readonly Vector3 EnvelopeScale = new(0.64701f, 0.64701f, 0.00427f);
    private static readonly Vector3 SheetPosition = new(0, 228.21f, 0);

    private int _opponents;
    private readonly List<(Button Button, Action Answer)> _answering = [];

    private NetClient Net => NetClient.Of(Runtime);

    private Lobby_net? Lobby => GetComponent<Lobby_net>();

    private get_freind_info? Sheets => 好友列表按钮?.GetComponent<get_freind_info>();

    // ---- the envelope's state

    /// <summary>Camp used when inviting a recently played player into the room.</summary>
    public string? 邀请加入的阵营 { get; set; }
    /// <summary>The friend envelope is open.</summary>
    public bool 已打开好友窗口 { get; set; }
    /// <summary>Sheet index for the friend list.</summary>
    public int 页码 { get; set; }
    /// <summary>Running count of friend-list entries.</summary>
    public int index { get; set; }
    /// <summary>Backing picture 1..7 of the friend entries.</summary>
    public int 选择底板编号 { get; set; }
    /// <summary>Entries created in the friend envelope.</summary>
    public List<GameObject> 列表中显示的好友 { get; private set; } = [];

    // ---- scene references, set by the friends' builder

    /// <summary>Template of one recently-played entry.</summary>
    public GameObject? 邀请列表中的一个实例 { get; set; }
    /// <summary>The recently-played list panel.</summary>
    public GameObject? 最近玩过的玩家表_obj { get; set; }
    /// <summary>Template of the option pop-up on a player.</summary>
    public GameObject? 大厅中对某玩家的详细选项 { get; set; }
    /// <summary>Opens the friend envelope.</summary>
    public GameObject? 好友列表按钮 { get; set; }
    /// <summary>The first sheet of the friend envelope.</summary>
    public GameObject? paper { get; set; }
    /// <summary>The friend envelope.</summary>
    public GameObject? 好友列表信封整体 { get; set; }
    /// <summary>Current template of one friend entry.</summary>
    public GameObject? 一个好友模板 { get; set; }

    /// <summary>Bound to the friend ("好友") and opponent ("对手") buttons; a second press folds the open envelope.</summary>
    public void 打开可用玩家列表(string 查看好友or查看对手)
    {
        var lobby = Lobby;
        if (lobby is null) return;
        if (已打开好友窗口)
        {
            收起好友或者对手(查看好友or查看对手);
            return;
        }
        选择底板编号 = Runtime.Random.Range(1, 8);
        var net = Net;
        switch (查看好友or查看对手)
        {
            case "好友":
                OpenEnvelope();
                net.上传TCP操作(TCP_opration.玩家列表情况, "好友", net.我的个人信息);
                break;
            case "对手":
                _opponents = 0;
                net.上传TCP操作(TCP_opration.玩家列表情况, "对手", net.我的个人信息);
                break;
        }
    }

    private void OpenEnvelope()
    {
        if (好友列表信封整体 is not { } envelope || this.paper is not { } paper || Sheets is not { } sheets) return;
        envelope.SetActive(true);
        envelope.LocalScale = EnvelopeScale;
        Dim(envelope, true);
        paper.SetActive(true);
        paper.LocalPosition = SheetPosition;
        ShowOpponents(paper, false);
        NameTab(envelope, false);
        envelope.GetComponent<AudioSource>()?.Play();
        Runtime.Tweens.Kill(envelope);
        Runtime.Tweens.MoveLocalX(envelope, EnvelopeOpenX, EnvelopeSlide).OnComplete(() => 已打开好友窗口 = true);
        // Every opening counts its entries from the first place of the first sheet.
        index = 0;
        页码 = 0;
        sheets.paper.Clear();
        sheets.paper.Add(paper);
        int friends = Net.我的个人信息.好友列表?.Count ?? 0;
        paper.Find(FriendPaths.NoFriends)?.SetActive(friends == 0);
        for (int i = 1; i < SheetsFor(friends); i++) AddSheet(paper, sheets);
        sheets.翻到(0);
        envelope.Find(FriendPaths.Inside + "/" + FriendPaths.SwipeHint)?.SetActive(sheets.paper.Count > 1);
    }

    // The lobby behind the open envelope is dimmed.
    private static void Dim(GameObject envelope, bool shown) => envelope.Parent?.Find(FriendPaths.EnvelopeDim)?.SetActive(shown);

    /// <summary>Sheets needed for <paramref name="entries"/> friends: seven a sheet, and the first sheet always.</summary>
    public static int SheetsFor(int entries) => Math.Max(1, (entries + EntriesPerSheet - 1) / EntriesPerSheet);

    private GameObject AddSheet(GameObject paper, get_freind_info sheets)
    {
        var copy = Runtime.Instantiate(paper, paper.Parent);
        copy.Name = paper.Name + sheets.paper.Count.ToString(CultureInfo.InvariantCulture);
        copy.LocalPosition = SheetPosition;
        copy.Find(FriendPaths.Decoration)?.SetActive(false);
        foreach (var row in new[] { FriendPaths.FriendRow, FriendPaths.OpponentRow })
            if (copy.Find(row) is { } r)
                foreach (var child in r.Children.Where(c => c.ActiveSelf).ToList()) Runtime.Destroy(child);
        sheets.paper.Add(copy);
        sheets.Pager?.PanelInserted(sheets.paper.Count - 1);
        好友列表信封整体?.Find(FriendPaths.Inside + "/" + FriendPaths.SwipeHint)?.SetActive(true);
        return copy;
    }

    /// <summary>One listed player: a friend entry on its sheet, seven a sheet in order, or an opponent entry.</summary>
    public void 显示列表(公开信息 player, string 操作名称)
    {
        ArgumentNullException.ThrowIfNull(player);
        var lobby = Lobby;
        if (lobby is null || Sheets is not { } sheets || sheets.paper.Count == 0 || player._id is not { Length: > 0 } id) return;
        switch (操作名称)
        {
            case "好友":
                FriendEntry(lobby, sheets, player, id);
                break;
            case "对手":
                OpponentEntry(lobby, sheets, player);
                break;
        }
    }

    private void FriendEntry(Lobby_net lobby, get_freind_info sheets, 公开信息 player, string id)
    {
        // A friend listed again in the same opening keeps its one entry.
        if (列表中显示的好友.Exists(e => !e.IsDestroyed && e.Name == id)) return;
        页码 = index / EntriesPerSheet;
        // The list may hold more friends than when the envelope opened: a request accepted meanwhile.
        while (页码 >= sheets.paper.Count) AddSheet(sheets.paper[0], sheets);
        if (sheets.paper[页码].Find(FriendPaths.FriendRow + "/" + FriendPaths.Entry) is not { } template) return;
        一个好友模板 = template;
        var entry = Runtime.Instantiate(template, template.Parent);
        entry.Name = id;
        entry.SetActive(true);
        entry.Find(FriendPaths.Backing + "/" + 选择底板编号.ToString(CultureInfo.InvariantCulture))?.SetActive(true);
        列表中显示的好友.Add(entry);
        OnPress(entry, FriendPaths.Invite, () => lobby.Team.邀请一个好友加入队伍(entry));
        // A tap on the entry itself opens the friend's private page.
        (entry.GetComponent<Button>() ?? entry.AddComponent<Button>()).OnClick.AddListener(() => sheets.打开好友私聊页面(entry));
        if (player.在线)
        {
            SetText(entry, FriendPaths.Name, player.昵称);
            entry.Find(FriendPaths.Avatar)?.GetComponent<show_HeadImage>()?.显示头像(player.头像链接, player.头衔, true);
            entry.Find(player.空闲 ? FriendPaths.Invite : FriendPaths.Busy)?.SetActive(true);
            Runtime.Store.SetJson(id + "公开信息", player);
        }
        else
        {
            从本地取出该好友的公开信息放入列表(entry, player);
        }
        int unread = Runtime.Store.GetInt(id + "新消息", 0);
        if (entry.Find(FriendPaths.Unread)?.GetComponent<Animator>() is { } marker)
        {
            // A still marker would read as unread too: it shows only while it beats.
            marker.GameObject.SetActive(unread > 0);
            marker.Enabled = unread > 0;
            if (unread > 0) Log.Message(unread.ToString(CultureInfo.InvariantCulture));
        }
        index++;
    }

    private void OpponentEntry(Lobby_net lobby, get_freind_info sheets, 公开信息 player)
    {
        页码 = 0;
        if (sheets.paper[0].Find(FriendPaths.OpponentRow + "/" + FriendPaths.Entry) is not { } template) return;
        一个好友模板 = template;
        var entry = Runtime.Instantiate(template, template.Parent);
        entry.Name = player._id ?? "";
        entry.SetActive(true);
        列表中显示的好友.Add(entry);
        SetText(entry, FriendPaths.Name, player.昵称);
        (entry.Find(FriendPaths.Name)?.GetComponent<show_HeadImage>() ?? entry.Find(FriendPaths.Avatar)?.GetComponent<show_HeadImage>())?.显示头像(player.头像链接, player.头衔, true);
        entry.Find(player.空闲 ? FriendPaths.Invite : FriendPaths.Busy)?.SetActive(true);
        OnPress(entry, FriendPaths.Invite, () => lobby.Team.邀请一个好友加入队伍(entry));
        _opponents++;
    }

    /// <summary>
    /// The envelope's tab: its first sheet turns to the opponents, asked of the server again, or back to the friends.
    /// Nothing while the envelope is closed.
    /// </summary>
    public void 切换好友或者对手(bool 对手)
    {
        if (Lobby is null || !已打开好友窗口 || Sheets is not { paper.Count: > 0 } sheets) return;
        for (int i = 1; i < sheets.paper.Count; i++) sheets.paper[i].SetActive(!对手);
        ShowOpponents(sheets.paper[0], 对手);
        sheets.翻到(0);
        if (好友列表信封整体 is { } envelope) NameTab(envelope, 对手);
        if (!对手) return;
        // Each look at the opponents lists them afresh.
        foreach (var entry in 列表中显示的好友.Where(e => e.Parent?.Name == FriendPaths.OpponentRow).ToList())
        {
            列表中显示的好友.Remove(entry);
            Runtime.Destroy(entry);
        }
        _opponents = 0;
        var net = Net;
        net.上传TCP操作(TCP_opration.玩家列表情况, "对手", net.我的个人信息);
    }

    /// <summary>Whether the envelope's first sheet shows the opponents rather than the friends.</summary>
    public bool 显示对手中 => paper?.Find(FriendPaths.OpponentRow)?.ActiveSelf == true;

    // The tab names the other list; the title the one in view.
    private static void NameTab(GameObject envelope, bool opponents)
    {
        SetText(envelope, FriendPaths.Inside + "/" + FriendPaths.Tab + "/Text", opponents ? "好友" : "对手");
        SetText(envelope, FriendPaths.Inside + "/" + FriendPaths.EnvelopeTitle, opponents ? "我的对手" : "我的好友");
    }

    private static void ShowOpponents(GameObject sheet, bool opponents)
    {
        sheet.Find(FriendPaths.FriendRow)?.SetActive(!opponents);
        sheet.Find(FriendPaths.OpponentRow)?.SetActive(opponents);
        sheet.Find(FriendPaths.NoFriends)?.SetActive(false);
    }

    /// <summary>An offline friend: the name and avatar last stored for the friend, and the offline mark.</summary>
    public void 从本地取出该好友的公开信息放入列表(GameObject entry, 公开信息 player)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(player);
        string key = player._id + "公开信息";
        if (Runtime.Store.HasKey(key) && Runtime.Store.GetJson<公开信息>(key) is { } stored)
        {
            SetText(entry, FriendPaths.Name, stored.昵称);
            entry.Find(FriendPaths.Avatar)?.GetComponent<show_HeadImage>()?.显示头像(stored.头像链接, stored.头衔, true);
        }
        else
        {
            SetText(entry, FriendPaths.Name, "读取本地数据出错");
        }
        entry.Find(FriendPaths.Offline)?.SetActive(true);
    }

    /// <summary>Folds the envelope ("好友") and drops its entries and extra sheets; the waiting picture blinks for any kind.</summary>
    public void 收起好友或者对手(string kind)
    {
        var lobby = Lobby;
        if (lobby is null) return;
        lobby.StartCoroutine(lobby.显示等待(0, true));
        lobby.StartCoroutine(lobby.显示等待(1.3f, false));
        if (kind != "好友") return;
        var envelope = 好友列表信封整体;
        envelope?.GetComponent<AudioSource>()?.Play();
        foreach (var entry in 列表中显示的好友) Runtime.Destroy(entry);
        列表中显示的好友.Clear();
        if (Sheets is { } sheets)
        {
            foreach (var sheet in sheets.paper)
                if (sheet != paper) Runtime.Destroy(sheet);
            sheets.paper.Clear();
            sheets.当前页码 = 0;
            if (sheets.Pager?.Content is { } content) content.LocalX = 0;
        }
        if (envelope is null) return;
        Dim(envelope, false);
        Runtime.Tweens.Kill(envelope);
        Runtime.Tweens.MoveLocalX(envelope, EnvelopeClosedX, EnvelopeSlide).OnComplete(() =>
        {
            envelope.LocalScale = Vector3.Zero;
            已打开好友窗口 = false;
        });
    }

    /// <summary>Sends a friend request to the player the object is named by.</summary>
    public void 添加好友(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var net = Net;
        net.上传TCP操作(TCP_opration.加好友, "", target.Name, net.OwnPublicRecord());
    }

    /// <summary>A friend request arrived: the frame with the requester, whose buttons answer this requester only.</summary>
    public void 显示加好友框(公开信息 requester)
    {
        ArgumentNullException.ThrowIfNull(requester);
        var lobby = Lobby;
        if (lobby?.提示框?.Find(FriendPaths.Request) is not { } frame) return;
        // A request shown over an earlier unanswered one takes the buttons over.
        DetachAnswers();
        lobby.显示提示(FriendPaths.Request);
        SetText(frame, FriendPaths.Content, requester.昵称 + "-想与你成为好友");
        frame.Find(FriendPaths.Avatar)?.GetComponent<show_HeadImage>()?.显示头像(requester.头像链接, requester.头衔, true);
        string id = requester._id ?? "";
        Attach(frame.Find(FriendPaths.Agree), () => 添加好友反馈(true, id));
        Attach(frame.Find(FriendPaths.Refuse), () => 添加好友反馈(false, id));
    }

    private void Attach(GameObject? button, Action answer)
    {
        if (button?.GetComponent<Button>() is not { } b) return;
        b.OnClick.AddListener(answer);
        _answering.Add((b, answer));
    }

    private void DetachAnswers()
    {
        foreach (var (button, answer) in _answering) button.OnClick.RemoveListener(answer);
        _answering.Clear();
    }

    /// <summary>The answer to the request of <paramref name="目标玩家_id"/>: refused, or a new friend stored with only the ID.</summary>
    public void 添加好友反馈(bool 同意, string 目标玩家_id)
    {
        DetachAnswers();
        if (Lobby?.提示框?.Find(FriendPaths.Request) is { } frame)
        {
            Runtime.Tweens.Kill(frame);
            Runtime.Tweens.Scale(frame, 0, 0.5f).OnComplete(() => frame.SetActive(false));
        }
        var net = Net;
        if (!同意)
        {
            net.上传TCP操作(TCP_opration.拒绝加好友, "", 目标玩家_id, net.OwnPublicRecord());
            return;
        }
        // The friend's name and avatar arrive with the friend's next listing while online.
        Runtime.Store.SetJson(目标玩家_id + "公开信息", new 公开信息 { _id = 目标玩家_id });
        Runtime.Store.SetInt(目标玩家_id + "新消息", 0);
        net.上传TCP操作(TCP_opration.同意加好友, "", 目标玩家_id, net.OwnPublicRecord());
        var friends = net.我的个人信息.好友列表 ??= [];
        if (!friends.Contains(目标玩家_id)) friends.Add(目标玩家_id);
    }

    /// <summary>A friend request was refused.</summary>
    public void 显示拒绝添加框(公开信息 refuser)
    {
        ArgumentNullException.ThrowIfNull(refuser);
        if (Lobby is not { 提示框: { } frames } lobby || frames.Find(FriendPaths.Refused) is not { } frame) return;
        lobby.显示提示(FriendPaths.Refused);
        SetText(frame, FriendPaths.Content, refuser.昵称 + "-不想与你成为好友");
    }

    /// <summary>The player asked for is in a match.</summary>
    public void 显示该玩家正忙() => Lobby?.显示提示(FriendPaths.BusyFrame);

    /// <summary>Blocks the player the object is named by: the server stops delivering that player's requests, invitations and voice.</summary>
    public void 屏蔽该玩家(GameObject player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var net = Net;
        if (string.IsNullOrEmpty(player.Name) || player.Name == net.OwnId) return;
        if (!net.屏蔽列表.Contains(player.Name)) net.屏蔽列表.Add(player.Name);
        net.上传TCP操作(TCP_opration.玩家消息交互, BlockOperation, player.Name, net.OwnPublicRecord());
    }

    /// <summary>Operation name of a block sent to the server.</summary>
    public const string BlockOperation = "屏蔽";

    /// <summary>A tap on a player: a short-lived pop-up of options beside the player, without "加为好友" for a friend.</summary>
    public void 大厅界面中展示详细选项(GameObject player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (大厅中对某玩家的详细选项 is not { } template) return;
        var copy = Runtime.Instantiate(template, template.Parent);
        copy.Name = player.Name;
        copy.SetActive(true);
        copy.LocalScale = Vector3.Zero;
        OnPress(copy, FriendPaths.AddAsFriend, () => 添加好友(copy));
        OnPress(copy, FriendPaths.Block, () => 屏蔽该玩家(copy));
        if (template.Parent is { } canvas && player.Scene == canvas.Scene)
        {
            // Beside the player, kept on the screen: canvas points run from the top left, local ones from the centre up.
            var at = Runtime.CanvasPositionOf(player);
            float halfWidth = canvas.Size.X / 2, halfHeight = canvas.Size.Y / 2, margin = copy.Size.X / 2 + 20;
            copy.LocalPosition = new Vector3(Math.Clamp(at.X - halfWidth, -halfWidth + margin, halfWidth - margin), Math.Clamp(halfHeight - at.Y, -halfHeight + margin, halfHeight - margin), 0);
        }
        Runtime.Tweens.Scale(copy, 1, 0.2f).SetEase(QuizGame.Engine.Tweens.Ease.OutBack);
        if (Net.我的个人信息.好友列表?.Contains(player.Name) == true && copy.Find(FriendPaths.AddAsFriend) is { } add)
        {
            // Only the block is left: the card closes round it.
            add.SetActive(false);
            copy.Size = copy.Size with { Y = copy.Size.Y - add.Size.Y - 30 };
            if (copy.Find(FriendPaths.Block) is { } block) block.LocalY = 0;
        }
        Runtime.Destroy(copy, OptionsLifetime);
    }

    /// <summary>Opens the recently-played list to invite into camp <paramref name="参数"/>.</summary>
    public void 打开最近玩过的玩家表(string 参数)
    {
        邀请加入的阵营 = 参数;
        最近玩过的玩家表(true);
    }

    /// <summary>Shows the recently-played list, each player once, or folds it and drops its entries.</summary>
    public void 最近玩过的玩家表(bool 展示)
    {
        var lobby = Lobby;
        if (lobby is null || 最近玩过的玩家表_obj is not { } panel || 邀请列表中的一个实例 is not { } template || template.Parent is not { } list) return;
        Runtime.Tweens.Kill(panel);
        panel.Parent?.Find(FriendPaths.RecentDim)?.SetActive(展示);
        if (!展示)
        {
            Runtime.Tweens.Scale(panel, 0, 0.15f);
            foreach (var child in list.Children.Where(c => c.ActiveSelf).ToList()) Runtime.Destroy(child, 0.05);
            return;
        }
        Runtime.Tweens.Scale(panel, 1, 0.15f);
        // An opening over an open list starts it again: nobody is listed twice.
        foreach (var child in list.Children.Where(c => c.ActiveSelf).ToList()) Runtime.Destroy(child);
        var net = Net;
        panel.Find(FriendPaths.NobodyYet)?.SetActive(net.一起玩过的玩家.Count == 0);
        foreach (var (id, player) in net.一起玩过的玩家)
        {
            Log.Message("显示某个玩过的玩家");
            var entry = Runtime.Instantiate(template, list);
            entry.SetActive(true);
            entry.Name = id;
            entry.Find(FriendPaths.Avatar)?.GetComponent<show_HeadImage>()?.显示头像(player.头像链接, player.头衔, true);
            SetText(entry, FriendPaths.Nickname, player.昵称);
            SetText(entry, FriendPaths.Title, player.头衔);
            if (net.我的个人信息.好友列表?.Contains(id) == true) entry.Find(FriendPaths.AddFriend)?.SetActive(false);
            OnPress(entry, FriendPaths.AddFriend, () => 添加好友(entry));
            OnPress(entry, FriendPaths.Invite, () => lobby.Invites.邀请一个玩家加入房间(entry));
        }
    }

    // Copies start without the listeners of their template.
    private static void OnPress(GameObject entry, string button, Action action) =>
        entry.Find(button)?.GetComponent<Button>()?.OnClick.AddListener(action);

    private static void SetText(GameObject o, string path, string? value)
    {
        if (o.Find(path)?.GetComponent<Text>() is { } text) text.Value = value ?? "";
    }
}
