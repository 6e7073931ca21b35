namespace QuizGame.Client.lobby.invitations;

/// <summary>The names the invitation controller and the lobby's frames agree on; frames are under "提示框".</summary>
public static class InvitationPaths
{
    /// <summary>The team invitation: its sender's ID (what the accept sends, not shown), the captain's nickname.</summary>
    public const string TeamInvitation = "邀请加入", Sender = "发出消息的玩家名", Nickname = "昵称", Agree = "同意";

    /// <summary>The room invitations (own camp, other camp) and their parts.</summary>
    public const string RoomInvitation = "邀请加入房间", ChallengeInvitation = "邀请加入挑战", Avatar = "头像", Room = "房间名", Camp = "阵营";

    /// <summary>The refusals and the challenge.</summary>
    public const string Refused = "拒绝邀请", Challenge = "发起挑战", Accept = "接受", ChallengeRefused = "拒绝挑战";
}
