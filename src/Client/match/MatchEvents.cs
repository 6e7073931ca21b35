using QuizGame.Engine.Host;
using 序列化统一;

namespace QuizGame.Client.match;

// What the dispatcher's match rows call on the object tagged "control" of the active match scene. A component that
// is absent, or of another kind, makes the call a no-op.

/// <summary>The cooperative quiz controller's side of incoming messages.</summary>
public interface ICooperativeQuizEvents
{
    /// <summary>A public voice message arrived during the match.</summary>
    void 新增一条语音消息(公开信息 player, string? 频道, string? 录制时间, AudioClip 语音消息, bool 我发出的消息);
    /// <summary>Another player answered.</summary>
    void 同步一个答题操作(公开信息 player, string? 操作名称);
    /// <summary>Sends this player's head to a new observer.</summary>
    void 给观察者发送我的角色头像(string? 观察者ID);
    /// <summary>Sends the question index to a new observer and starts its observation.</summary>
    void 给观察者发送当前题目序数并启动观察者的观察进度(string? 观察者ID);
    /// <summary>Observer side: a watched player's head arrived.</summary>
    void 作为一个观察者生成一个观察到的玩家的头像(公开信息 player);
    /// <summary>Observer side: the question index arrived.</summary>
    void 观察者界面启动(string? 题目序数);
    /// <summary>Observer side: the room's count of right answers arrived.</summary>
    void 观察者正确题数(string? 正确题数);
}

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
