using 序列化统一;

namespace QuizGame.Client.lobby.teams;

/// <summary>What the dispatcher's team rows call on the lobby's team.</summary>
public interface ITeamEvents
{
    /// <summary>A player joined the player's team.</summary>
    void 某玩家加入了队伍(公开信息 player);
    /// <summary>A player left the player's team.</summary>
    void 某玩家离开了队伍(string? 玩家ID);
    /// <summary>The server answered a unit purchase: the unit's name, or "金币不足".</summary>
    void 购买结果(string 结果);
}
