using QuizGame.Engine.Host;
using 序列化统一;

namespace QuizGame.Client.lobby.chat;

/// <summary>What the dispatcher's chat rows call on the lobby's chat pages.</summary>
public interface ILobbyChatEvents
{
    /// <summary>A private message from the player arrived.</summary>
    void 一条新消息(string? 玩家ID);
    /// <summary>A public voice message arrived on a channel, its clip already rebuilt from the payload.</summary>
    void 新增一条语音消息(公开信息 player, string? 频道, string? 录制时间, AudioClip 语音消息, bool 我发出的消息);
}
