using QuizGame.Client.net;
using 序列化统一;

namespace QuizGame.Client.lobby.invitations;

/// <summary>The dispatcher's rows of invitations and challenges.</summary>
public static class InvitationRows
{
    /// <summary>Registers this folder's rows.</summary>
    public static void Register(DispatchTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var owner = typeof(InvitationRows);
        table.Add(TCP_opration.邀请加入, owner, static (net, m) => net.WithPlayer(m, p => net.Lobby<IInvitationEvents>()?.显示邀请框(p)));
        table.Add(TCP_opration.拒绝邀请, owner, static (net, _) => net.OnMain(() => net.Lobby<IInvitationEvents>()?.显示拒绝邀请框()));
        table.Add(TCP_opration.发起挑战, owner, static (net, m) => net.WithPlayer(m, p => net.Lobby<IInvitationEvents>()?.显示挑战框(p)));
        table.Add(TCP_opration.邀请进入房间, owner, static (net, m) =>
        {
            string? camp = m.操作名称;
            net.WithPlayer(m, p => net.Lobby<IInvitationEvents>()?.显示邀请进入房间框(camp, p));
        });
    }
}
