/*
 * Routes friend and opponent messages from the dispatch table to the lobby's IFriendEvents through
 * OnMain or WithPlayer. When no lobby is present, the null-conditional call drops the event. An
 * acceptance goes to OnFriendAccepted instead, which updates the player's friend list and the
 * local store.
 */
using QuizGame.Client.net;
using 序列化统一;

namespace QuizGame.Client.lobby.friends;

/// <summary>The dispatcher's rows of friends and opponents: statuses, requests, acceptances, busy players.</summary>
public static class FriendRows
{
    /// <summary>Registers this folder's rows.</summary>
    public static void Register(DispatchTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var owner = typeof(FriendRows);
        table.Add(TCP_opration.玩家列表情况, owner, static (net, m) =>
        {
            string? kind = m.操作名称;
            if (kind is not ("好友" or "对手")) return;
            net.Runtime.Log.Message(kind == "好友" ? "获取好友情况" : "获取对手情况");
            // A failed read ends the row here, so the lobby isn't called without a player.
            if (!net.TryRead(m.参数1, m.操作类型, out 公开信息? listed)) return;
            net.OnMain(() => net.Lobby<IFriendEvents>()?.显示列表(listed, kind));
        });
        table.Add(TCP_opration.加好友, owner, static (net, m) => net.WithPlayer(m, p => net.Lobby<IFriendEvents>()?.显示加好友框(p)));
        table.Add(TCP_opration.拒绝加好友, owner, static (net, m) => net.WithPlayer(m, p => net.Lobby<IFriendEvents>()?.显示拒绝添加框(p)));
        table.Add(TCP_opration.同意加好友, owner, static (net, m) => net.WithPlayer(m, p => OnFriendAccepted(net, p)));
        table.Add(TCP_opration.显示该玩家正忙, owner, static (net, _) => net.OnMain(() => net.Lobby<IFriendEvents>()?.显示该玩家正忙()));
    }

    private static void OnFriendAccepted(NetClient net, 公开信息 player)
    {
        // The id is both the friend list entry and the prefix of the store keys, so a player
        // without one is ignored.
        if (string.IsNullOrEmpty(player._id)) return;
        var friends = net.我的个人信息.好友列表 ??= [];
        // A repeated acceptance must not list the friend twice.
        if (!friends.Contains(player._id)) friends.Add(player._id);
        // Runs for a repeated acceptance too, overwriting the saved profile and setting the
        // new-message value back to 0.
        net.Runtime.Store.SetJson(player._id + "公开信息", player);
        net.Runtime.Store.SetInt(player._id + "新消息", 0);
    }
}
