using QuizGame.Engine.Host;
using 序列化统一;

namespace QuizGame.Client.match.cooperative;

// What the dispatcher's match and chat rows call on the object tagged "control" of the cooperative quiz scene.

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
