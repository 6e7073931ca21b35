using 序列化统一;

namespace QuizGame.Client.net;

// What the dispatcher calls on the scene components. A component that is absent, or of another kind,
// makes the call a no-op; the components implement these as they land.

/// <summary>The lobby's side of incoming messages.</summary>
public interface ILobbyEvents
{
    /// <summary>Moves the stage into a room the player just joined.</summary>
    void 加入了一个新房间(房间信息 room);
    /// <summary>Follow-up after joining a room (camp stage, voice channel).</summary>
    void 加入了一个新房间();
    /// <summary>The room to enter is full.</summary>
    void 该房间已满();
    /// <summary>A random join found no room.</summary>
    void 无空余房间(bool show);
    /// <summary>One friend's or opponent's status arrived.</summary>
    void 显示列表(公开信息 player, string 操作名称);
    /// <summary>A player left the room ("离开") or took the whole team out ("小队离开").</summary>
    void 某个玩家离开房间(公开信息 player, string 操作名称);
    /// <summary>A player arrived in the room.</summary>
    void 房间里新增的一个玩家(公开信息 player);
    /// <summary>A team invitation arrived.</summary>
    void 显示邀请框(公开信息 player);
    /// <summary>A team invitation was refused.</summary>
    void 显示拒绝邀请框();
    /// <summary>A friend request arrived.</summary>
    void 显示加好友框(公开信息 player);
    /// <summary>A friend request was refused.</summary>
    void 显示拒绝添加框(公开信息 player);
    /// <summary>A challenge into the named room arrived.</summary>
    void 显示挑战框(string? 房间名);
    /// <summary>A private message from the player arrived.</summary>
    void 一条新消息(string? 玩家ID);
    /// <summary>A public voice message arrived on a channel.</summary>
    void 新增一条语音消息(公开信息 player, string? 频道, string? 录制时间, string?[]? 语音消息, bool 我发出的消息);
    /// <summary>A player joined the player's team.</summary>
    void 某玩家加入了队伍(公开信息 player);
    /// <summary>A player left the player's team.</summary>
    void 某玩家离开了队伍(string? 玩家ID);
    /// <summary>The names of the rooms that can be watched.</summary>
    void 显示可观察房间(List<string> rooms);
    /// <summary>The player asked for is in a match.</summary>
    void 显示该玩家正忙();
    /// <summary>An invitation into a room for the given camp arrived.</summary>
    void 显示邀请进入房间框(string? 阵营, 公开信息 player);
    /// <summary>Refreshes the coin counter.</summary>
    void 显示金币();
}

/// <summary>The cooperative quiz controller's side of incoming messages.</summary>
public interface ICooperativeQuizEvents
{
    /// <summary>A public voice message arrived during the match.</summary>
    void 新增一条语音消息(公开信息 player, string? 频道, string? 录制时间, string?[]? 语音消息, bool 我发出的消息);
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
