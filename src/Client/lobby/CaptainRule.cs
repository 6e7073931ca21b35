using QuizGame.Client.net;

namespace QuizGame.Client.lobby;

/// <summary>In a team only the captain may act for it in rooms and invitations.</summary>
public static class CaptainRule
{
    /// <summary>Name of the frame shown to a member who is not the captain.</summary>
    public const string Frame = "仅队长可操作";

    /// <summary>True when the player is in a team and is not its captain.</summary>
    public static bool Forbids(NetClient net)
    {
        ArgumentNullException.ThrowIfNull(net);
        return net.队伍里的玩家们.Count > 0 && net.我的组队_队长id != net.我的个人信息._id;
    }
}
