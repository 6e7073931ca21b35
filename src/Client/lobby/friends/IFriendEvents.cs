using 序列化统一;

namespace QuizGame.Client.lobby.friends;

/// <summary>What the dispatcher's friend rows call on the lobby's friend list.</summary>
public interface IFriendEvents
{
    /// <summary>One friend's ("好友") or opponent's ("对手") status arrived.</summary>
    void 显示列表(公开信息 player, string 操作名称);
    /// <summary>A friend request arrived.</summary>
    void 显示加好友框(公开信息 player);
    /// <summary>A friend request was refused.</summary>
    void 显示拒绝添加框(公开信息 player);
    /// <summary>The player asked for is in a match.</summary>
    void 显示该玩家正忙();
}
