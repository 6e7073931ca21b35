using QuizGame.Client.lobby.friends;
using QuizGame.Client.net;
using QuizGame.Client.social;
using QuizGame.Client.voice;
using QuizGame.Engine.Scenes;
using 序列化统一;

namespace QuizGame.Client.lobby.teams;

/// <summary>
/// The player's team in the lobby: opening one with a captain ticket, members joining and leaving, the captain's
/// invitations, and the record button that sends to the team while there is one. It lives on the lobby controller's object.
/// </summary>
public sealed class TeamOperations : Component, ITeamEvents
{
    /// <summary>Local y of the record button while in a team.</summary>
    public const float RecordButtonTeamY = -925;
    /// <summary>Local y of the record button outside a team.</summary>
    public const float RecordButtonLobbyY = -1525;
    /// <summary>Voice targets of the record button.</summary>
    public const string TeamTarget = "队伍", LobbyTarget = "大厅";

    private NetClient Net => NetClient.Of(Runtime);

    private Lobby_net? Lobby => GetComponent<Lobby_net>();

    /// <summary>The team panel: children "队长" and "ScrollView/Content"; set by the team's builder.</summary>
    public GameObject? 队伍面板 { get; set; }

    private GameObject? Members => 队伍面板?.Find(TeamPaths.Members);

    /// <summary>Spends a captain ticket and opens a team with the player as its captain; nothing while in a team.</summary>
    public void 使用一个邀请券_开启一个新队伍()
    {
        var net = Net;
        if (net.队伍里的玩家们.Count > 0) return;
        var me = net.我的个人信息;
        net.我的组队_队长id = me._id ?? "";
        // The server counts the tickets; the local count follows it and may show -1 until the next login.
        me.队长券--;
        net.上传TCP操作(TCP_opration.使用一个队长券, "");
        RecordButton(true);
        if (队伍面板?.Find(TeamPaths.Captain) is { } captain)
        {
            captain.SetActive(true);
            captain.GetComponent<show_HeadImage>()?.显示头像(me.头像链接, me.头衔, true);
        }
        if (me._id is { } id) net.队伍里的玩家们[id] = net.OwnPublicRecord();
    }

    /// <summary>Bound to the page's create button: opens a team and sends the button on its flight; nothing while in a team.</summary>
    public void 创建队伍(Create_Team button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (Net.队伍里的玩家们.Count > 0) return;
        button.语音输入按钮 = Lobby?.语音输入按钮;
        使用一个邀请券_开启一个新队伍();
        button.生成一个队伍UI动画();
    }

    // The page's buttons and the team panel follow the team; the flying button changes into the panel by itself.
    protected override void LateUpdate()
    {
        var button = _button ??= Runtime.FindObjectsOfType<Create_Team>(includeInactive: true).FirstOrDefault();
        if (button?.队伍页面 is not { } page) return;
        bool inTeam = Net.队伍里的玩家们.Count > 0;
        bool flying = button.GameObject.ActiveSelf && button.弹跳;
        if (!inTeam)
        {
            button.GameObject.SetActive(true);
            page.Find(TeamPaths.Leave)?.SetActive(false);
            队伍面板?.SetActive(false);
            page.Find(TeamPaths.Board)?.SetActive(false);
        }
        else if (!flying)
        {
            button.GameObject.SetActive(false);
            page.Find(TeamPaths.Leave)?.SetActive(true);
            队伍面板?.SetActive(true);
            page.Find(TeamPaths.Board)?.SetActive(true);
        }
    }

    private Create_Team? _button;

    /// <summary>A player joined the team: the captain's slot or one more member slot; a repeated join changes nothing.</summary>
    public void 某玩家加入了队伍(公开信息 player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var net = Net;
        Lobby?.语音输入按钮?.SetActive(true);
        if (player._id is not { Length: > 0 } id || !net.队伍里的玩家们.TryAdd(id, player)) return;
        GameObject? slot = id == net.我的组队_队长id ? CaptainSlot() : NewMemberSlot(id);
        slot?.GetComponent<show_HeadImage>()?.显示头像(player.头像链接, player.头衔, true);
    }

    /// <summary>
    /// A player left the team: a member's slot goes; when the captain left, the team is dissolved on this screen.
    /// The player's own leave is handled by <see cref="离开队伍"/>.
    /// </summary>
    public void 某玩家离开了队伍(string? 玩家ID)
    {
        var net = Net;
        if (string.IsNullOrEmpty(玩家ID) || 玩家ID == net.OwnId) return;
        if (玩家ID != net.我的组队_队长id)
        {
            net.队伍里的玩家们.Remove(玩家ID);
            if (Members?.Find(玩家ID) is { } slot) Runtime.Destroy(slot);
            return;
        }
        Lobby?.显示提示(TeamPaths.Dissolved);
        ClearTeam();
    }

    /// <summary>Bound to "离开队伍": the player leaves; a captain's leave dissolves the team for everybody.</summary>
    public void 离开队伍()
    {
        var net = Net;
        string captain = net.我的组队_队长id;
        net.上传TCP操作(TCP_opration.离开队伍, captain, net.OwnPublicRecord());
        ClearTeam();
    }

    /// <summary>The invite control of a friend entry named by the friend's ID; nothing outside a team.</summary>
    public void 邀请一个好友加入队伍(GameObject entry)
    {
        if (Net.队伍里的玩家们.Count == 0) return;
        邀请一个玩家加入队伍(entry);
    }

    /// <summary>An invite control on another player, named by the player's ID; only the captain invites.</summary>
    public void 邀请一个玩家加入队伍(GameObject entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var net = Net;
        if (net.我的组队_队长id != net.OwnId || string.IsNullOrEmpty(net.我的组队_队长id))
        {
            Lobby?.显示提示(CaptainRule.Frame);
            return;
        }
        net.上传TCP操作(TCP_opration.邀请加入, "", entry.Name, net.OwnPublicRecord());
        GetComponent<FriendList>()?.收起好友或者对手("好友");
    }

    /// <summary>
    /// The player accepted the invitation of <paramref name="captainId"/>: tells the captain's team and shows the player
    /// as its member. Refused with a tip while the player is in a team already; that team stays as it is.
    /// </summary>
    public bool 成为队员(string captainId)
    {
        var net = Net;
        if (net.队伍里的玩家们.Count > 0)
        {
            Lobby?.显示提示(TeamPaths.AlreadyInTeam);
            return false;
        }
        net.上传TCP操作(TCP_opration.接受邀请, captainId, "", net.OwnPublicRecord());
        net.我的组队_队长id = captainId;
        if (net.OwnId is { } id)
        {
            net.队伍里的玩家们[id] = net.OwnPublicRecord();
            NewMemberSlot(id)?.GetComponent<show_HeadImage>()?.显示头像(net.我的个人信息.头像链接, net.我的个人信息.头衔, true);
        }
        RecordButton(true);
        return true;
    }

    /// <summary>The server answered a unit purchase: booked on the board, or refused with "金币不足".</summary>
    public void 购买结果(string 结果)
    {
        var board = Runtime.FindObjectsOfType<team_board>(includeInactive: true).FirstOrDefault();
        if (结果 == team_board.NotEnough)
        {
            Lobby?.显示提示(TeamPaths.NotEnoughCoins);
            board?.再次显示();
            return;
        }
        board?.购买时共有金币减少(结果);
        board?.再次显示();
    }

    /// <summary>Moves the record button for a team or the lobby and points its voice at the same place.</summary>
    public void RecordButton(bool inTeam)
    {
        if (Lobby?.语音输入按钮 is not { } button) return;
        Runtime.Tweens.Kill(button);
        Runtime.Tweens.MoveLocalY(button, inTeam ? RecordButtonTeamY : RecordButtonLobbyY, 0.5f);
        var voice = button.GetComponent<GetVoice>() ?? button.AddComponent<GetVoice>();
        voice.发送对象 = inTeam ? TeamTarget : LobbyTarget;
    }

    private void ClearTeam()
    {
        var net = Net;
        RecordButton(false);
        net.我的组队_队长id = "";
        队伍面板?.Find(TeamPaths.Captain)?.SetActive(false);
        if (Members is { } members)
            foreach (var slot in members.Children.ToList()) Runtime.Destroy(slot);
        net.队伍里的玩家们.Clear();
    }

    private GameObject? CaptainSlot()
    {
        var captain = 队伍面板?.Find(TeamPaths.Captain);
        captain?.SetActive(true);
        return captain;
    }

    private GameObject? NewMemberSlot(string id)
    {
        if (Members is not { } members || Runtime.Find(TeamPaths.Member) is not { } template) return null;
        var slot = Runtime.Instantiate(template, members);
        slot.Name = id;
        slot.SetActive(true);
        return slot;
    }
}
