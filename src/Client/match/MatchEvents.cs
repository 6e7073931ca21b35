using 序列化统一;

namespace QuizGame.Client.match;

// What the dispatcher's rows call on the object tagged "control" of the active match scene. A component that is
// absent, or of another kind, makes the call a no-op.

/// <summary>A match controller's side of a player leaving the room during the match.</summary>
public interface IMatchDepartures
{
    /// <summary>Seconds a watcher still sees the match after what it watched has left, before it goes back to the lobby.</summary>
    public const double WatcherLeavesAfter = 1.5;

    /// <summary>The player left; its head leaves the match.</summary>
    void 某个玩家离开了比赛(公开信息 player);
}

/// <summary>The single challenge controller's side of incoming messages.</summary>
public interface ISingleChallengeEvents
{
    /// <summary>Sends the main seat to a new observer.</summary>
    void 给一个观察者发送可观察主位信息(string? 观察者ID);
    /// <summary>Observer side: whether messages of the player are followed (the watched one, or anybody before one is chosen).</summary>
    bool 跟随(string? 玩家ID);
    /// <summary>Observer side: the watched player arrived.</summary>
    void 观察者开始观察(公开信息 player);
    /// <summary>Observer side: the rope picture's position arrived.</summary>
    void 观察者拔河图位置初始化(string? 位置);
    /// <summary>Observer side: the question index arrived.</summary>
    void 观察者题目序数初始化(string? 题目序数);
    /// <summary>Observer side: one move of the watched player.</summary>
    void 观看到玩家的一个TCP操作(string? 操作名称, 公开信息 player);
}
