using 序列化统一;

namespace QuizGame.Client.lobby.invitations;

/// <summary>What the dispatcher's invitation rows call on the lobby's invitations.</summary>
public interface IInvitationEvents
{
    /// <summary>A team invitation arrived.</summary>
    void 显示邀请框(公开信息 player);
    /// <summary>A team invitation was refused.</summary>
    void 显示拒绝邀请框();
    /// <summary>A challenge arrived from the player whose record names the room to enter.</summary>
    void 显示挑战框(公开信息 challenger);
    /// <summary>An invitation into a room for the given camp arrived.</summary>
    void 显示邀请进入房间框(string? 阵营, 公开信息 player);
}
