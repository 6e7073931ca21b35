using QuizGame.Client.lobby.friends;
using QuizGame.Client.lobby.rooms;
using QuizGame.Client.lobby.teams;
using QuizGame.Client.net;
using QuizGame.Client.social;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;
using 序列化统一;

namespace QuizGame.Client.lobby.invitations;

/// <summary>
/// Team invitations, room invitations for the inviter's camp or the other one, and challenges: the frames under
/// "提示框" and what accepting sends. It lives on the lobby controller's object.
/// </summary>
public sealed class Invitations : Component, IInvitationEvents
{
    private NetClient Net => NetClient.Of(Runtime);

    /// <summary>The requests on screen and waiting: one shows at a time.</summary>
    public RequestQueue Requests { get; } = new();

    private Lobby_net? Lobby => GetComponent<Lobby_net>();

    private GameObject? Frame(string name) => Lobby?.提示框?.Find(name);

    /// <summary>A captain invites the player into a team: the frame names the captain, once the requests before it are answered.</summary>
    public void 显示邀请框(公开信息 captain)
    {
        ArgumentNullException.ThrowIfNull(captain);
        Requests.Offer(TCP_opration.邀请加入, captain._id ?? "", InvitationPaths.TeamInvitation, () => ShowTeamInvitation(captain));
    }

    // Made once: a lambda built in every frame's update would allocate in every frame.
    private Func<string, bool>? _frameOpen;

    /// <summary>A request frame that closed lets the next waiting request show.</summary>
    protected override void Update() => Requests.Tick(_frameOpen ??= name => Frame(name)?.ActiveSelf == true);

    private void ShowTeamInvitation(公开信息 captain)
    {
        Lobby?.显示提示(InvitationPaths.TeamInvitation);
        if (Frame(InvitationPaths.TeamInvitation) is not { } frame) return;
        if (frame.Find(InvitationPaths.Sender)?.GetComponent<Text>() is { } sender) sender.Value = captain._id ?? "";
        if (frame.Find(InvitationPaths.Nickname)?.GetComponent<Text>() is { } name) name.Value = captain.昵称 ?? "";
        frame.Find(InvitationPaths.Avatar)?.GetComponent<show_HeadImage>()?.显示头像(captain.头像链接, captain.头衔, true);
    }

    /// <summary>The accept button of a team invitation, with the text naming the captain.</summary>
    public void 同意被邀请(Text text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (string.IsNullOrEmpty(text.Value)) return;
        if (GetComponent<TeamOperations>()?.成为队员(text.Value) == true) Fold(InvitationPaths.TeamInvitation, 0.3f);
    }

    /// <summary>The invitee did not take the team invitation.</summary>
    public void 显示拒绝邀请框() => Lobby?.显示提示(InvitationPaths.Refused);

    /// <summary>Invites a recently played player, named by the entry, into the room for the camp chosen when the list opened.</summary>
    public void 邀请一个玩家加入房间(GameObject entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        GetComponent<FriendList>()?.最近玩过的玩家表(false);
        var net = Net;
        net.上传TCP操作(TCP_opration.邀请进入房间, GetComponent<FriendList>()?.邀请加入的阵营, entry.Name, net.OwnPublicRecord());
    }

    /// <summary>An invitation into the inviter's room: for the inviter's own camp a room invitation, for the other a challenge.</summary>
    public void 显示邀请进入房间框(string? 阵营, 公开信息 inviter)
    {
        ArgumentNullException.ThrowIfNull(inviter);
        string name = 阵营 == inviter.阵营 ? InvitationPaths.RoomInvitation : InvitationPaths.ChallengeInvitation;
        Requests.Offer(TCP_opration.邀请进入房间, inviter._id ?? "", name, () => ShowRoomInvitation(name, 阵营, inviter));
    }

    private void ShowRoomInvitation(string name, string? 阵营, 公开信息 inviter)
    {
        if (Frame(name) is not { } frame) return;
        Lobby?.显示提示(name);
        frame.Find(InvitationPaths.Avatar)?.GetComponent<show_HeadImage>()?.显示头像(inviter.头像链接, inviter.头衔, true);
        if (frame.Find(InvitationPaths.Nickname)?.GetComponent<Text>() is { } nickname) nickname.Value = inviter.昵称 ?? "";
        if (frame.Find(InvitationPaths.Room)?.GetComponent<Text>() is { } room) room.Value = inviter.房间名 ?? "";
        if (frame.Find(InvitationPaths.Camp)?.GetComponent<Text>() is { } camp) camp.Value = 阵营 ?? "";
    }

    /// <summary>Accepts a room invitation for the camp chosen here, with no room named.</summary>
    public void 同意邀请()
    {
        Net.上传TCP操作(TCP_opration.去往一个新房间, GetComponent<FriendList>()?.邀请加入的阵营);
        Fold(InvitationPaths.RoomInvitation, 0.3f);
    }

    /// <summary>A challenge arrived from <paramref name="challenger"/>: the frame shows who, and enters the challenger's room.</summary>
    public void 显示挑战框(公开信息 challenger)
    {
        ArgumentNullException.ThrowIfNull(challenger);
        Requests.Offer(TCP_opration.发起挑战, challenger._id ?? "", InvitationPaths.Challenge, () => ShowChallenge(challenger));
    }

    private void ShowChallenge(公开信息 challenger)
    {
        if (Frame(InvitationPaths.Challenge) is { } frame)
        {
            if (frame.Find(InvitationPaths.Nickname)?.GetComponent<Text>() is { } name) name.Value = challenger.昵称 ?? "";
            frame.Find(InvitationPaths.Avatar)?.GetComponent<show_HeadImage>()?.显示头像(challenger.头像链接, challenger.头衔, true);
        }
        显示挑战框(challenger.房间名);
    }

    /// <summary>A challenge shows: its frame, and the room its accept enters.</summary>
    public void 显示挑战框(string? 房间名)
    {
        Lobby?.显示提示(InvitationPaths.Challenge);
        if (GetComponent<RoomRequests>() is { } requests) requests.被拉去的房间名 = 房间名;
    }

    /// <summary>A challenge was refused.</summary>
    public void 显示拒绝挑战框() => Lobby?.显示提示(InvitationPaths.ChallengeRefused);

    private void Fold(string name, float seconds)
    {
        if (Frame(name) is not { } frame) return;
        Runtime.Tweens.Kill(frame);
        Runtime.Tweens.Scale(frame, 0, seconds).OnComplete(() => frame.SetActive(false));
    }
}
