using QuizGame.Client.net;
using 序列化统一;

namespace QuizGame.Client.lobby.teams;

/// <summary>The dispatcher's rows of the team: a player joined or left the player's team, a unit purchase answered.</summary>
public static class TeamRows
{
    /// <summary>Registers this folder's rows.</summary>
    public static void Register(DispatchTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var owner = typeof(TeamRows);
        table.Add(TCP_opration.某玩家加入了队伍, owner, static (net, m) => net.WithPlayer(m, p => net.Lobby<ITeamEvents>()?.某玩家加入了队伍(p)));
        table.Add(TCP_opration.某玩家离开了队伍, owner, static (net, m) =>
        {
            string? leaver = m.发出消息的ID;
            net.OnMain(() => net.Lobby<ITeamEvents>()?.某玩家离开了队伍(leaver));
        });
        // The server's answer to a unit purchase: the unit's name when it took the coins, "金币不足" when it refused.
        table.Add(TCP_opration.给某玩家生成一个角色, owner, static (net, m) =>
        {
            string? unit = m.操作名称;
            if (string.IsNullOrEmpty(unit)) return;
            net.OnMain(() => net.Lobby<ITeamEvents>()?.购买结果(unit));
        });
    }
}
