namespace 序列化统一;

/// <summary>Operation codes of the TCP message; the numbering is part of the wire contract.</summary>
public enum TCP_opration
{
    /// <summary>Trigger.</summary>
    trigger = 1,

    /// <summary>Skill.</summary>
    技能 = 2,

    /// <summary>Buy a character.</summary>
    购买一个角色 = 3,

    /// <summary>Create a room.</summary>
    创建房间 = 4,

    /// <summary>Team panel control.</summary>
    队伍面板控制 = 5,

    /// <summary>Create a cooperative room.</summary>
    创建合作房间 = 6,

    /// <summary>Go to a new room.</summary>
    去往一个新房间 = 7,

    /// <summary>Randomly create a new room.</summary>
    随机创建一个新房间 = 8,

    /// <summary>Randomly join a new room.</summary>
    随机加入一个新房间 = 9,

    /// <summary>Log in.</summary>
    登录 = 10,

    /// <summary>Room full, start at once.</summary>
    人满直接开 = 11,

    /// <summary>Player list status.</summary>
    玩家列表情况 = 12,

    /// <summary>Player message exchange.</summary>
    玩家消息交互 = 13,

    /// <summary>Player quits the game.</summary>
    玩家退出游戏 = 14,

    /// <summary>Leave the room, back to the lobby.</summary>
    离开房间回到大厅 = 15,

    /// <summary>Heartbeat.</summary>
    心跳包 = 16,

    /// <summary>A player added to the room.</summary>
    房间里新增的一个玩家 = 17,

    /// <summary>Invite to join (a team).</summary>
    邀请加入 = 18,

    /// <summary>Refuse an invitation.</summary>
    拒绝邀请 = 19,

    /// <summary>Add a friend.</summary>
    加好友 = 20,

    /// <summary>Refuse a friend request.</summary>
    拒绝加好友 = 21,

    /// <summary>Accept a friend request.</summary>
    同意加好友 = 22,

    /// <summary>Issue a challenge.</summary>
    发起挑战 = 23,

    /// <summary>Refuse a challenge.</summary>
    拒绝挑战 = 24,

    /// <summary>Accept a challenge.</summary>
    接收挑战 = 25,

    /// <summary>Private message.</summary>
    私聊消息 = 26,

    /// <summary>Public message.</summary>
    公开消息 = 27,

    /// <summary>Create a one-on-one room.</summary>
    创建单挑房间 = 28,

    /// <summary>Request a short video.</summary>
    请求一个短视频 = 29,

    /// <summary>Receive a short video.</summary>
    获取一个短视频 = 30,

    /// <summary>Upload an error report.</summary>
    上传一个错误信息 = 31,

    /// <summary>Expired short-video link.</summary>
    失效的短视频链接 = 32,

    /// <summary>Activate a title.</summary>
    激活一个头衔 = 33,

    /// <summary>Get questions.</summary>
    获取题目 = 34,

    /// <summary>Add a question.</summary>
    新增一道题目 = 35,

    /// <summary>Upload a match result.</summary>
    上传一个比赛结果 = 36,

    /// <summary>Use a leader ticket.</summary>
    使用一个队长券 = 37,

    /// <summary>A player joined one's team.</summary>
    某玩家加入了队伍 = 38,

    /// <summary>Accept an invitation.</summary>
    接受邀请 = 39,

    /// <summary>Team queue: create.</summary>
    组排创建 = 40,

    /// <summary>Team queue: join.</summary>
    组排加入 = 41,

    /// <summary>Reconnect.</summary>
    重连 = 42,

    /// <summary>Sync an answer.</summary>
    同步一个答题操作 = 43,

    /// <summary>Leave one's team.</summary>
    离开队伍 = 44,

    /// <summary>A player left one's team.</summary>
    某玩家离开了队伍 = 45,

    /// <summary>Spawn a character.</summary>
    生成一个角色 = 46,

    /// <summary>An observer joins.</summary>
    观察者加入 = 47,

    /// <summary>Sync this player's progress to observers.</summary>
    同步本玩家TCP进度给观察者 = 48,

    /// <summary>Get observable rooms.</summary>
    获取可观察的房间 = 49,

    /// <summary>Spawn a character for a player.</summary>
    给某玩家生成一个角色 = 50,

    /// <summary>A new player asks for a camp.</summary>
    新玩家询问阵营 = 51,

    /// <summary>Block this player's public messages.</summary>
    屏蔽该玩家的公共信息 = 52,

    /// <summary>Show that this player is busy.</summary>
    显示该玩家正忙 = 53,

    /// <summary>Assign a camp.</summary>
    分配阵营 = 54,

    /// <summary>Real-time state carried over TCP.</summary>
    TCPCUDP = 55,

    /// <summary>Invite into a room.</summary>
    邀请进入房间 = 56,

    /// <summary>Refuse to enter a room.</summary>
    拒绝进入房间 = 57,

    /// <summary>Maximum room waiting time reached.</summary>
    已到最大容忍房间等人时间 = 58,

    /// <summary>Create a melee room.</summary>
    创建混战房间 = 59,

    /// <summary>In-room logic message.</summary>
    房间内逻辑沟通 = 60,

    /// <summary>Coin check.</summary>
    金币校验 = 61,
}
