using 序列化统一;

namespace QuizGame.Client.lobby.teams;

/// <summary>What the dispatcher's team rows call on the lobby.</summary>
public interface ITeamEvents
{
    /// <summary>A player joined the player's team.</summary>
    void 某玩家加入了队伍(公开信息 player);
    /// <summary>A player left the player's team.</summary>
    void 某玩家离开了队伍(string? 玩家ID);
}
