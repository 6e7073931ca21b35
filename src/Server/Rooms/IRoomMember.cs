using 序列化统一;

namespace QuizGame.Server.Game;

/// <summary>Anyone who takes a seat in a room: a connected player or a bot.</summary>
internal interface IRoomMember
{
    /// <summary>Player ID.</summary>
    string Id { get; }

    /// <summary>True for a server-run player.</summary>
    bool IsBot { get; }

    /// <summary>The room the member sits in, if any.</summary>
    Room? Room { get; set; }

    /// <summary>The member's public record as others should see it now.</summary>
    公开信息 PublicInfo();

    /// <summary>Hands the member a message; <paramref name="frame"/> is its encoded frame when the caller already has one.</summary>
    void Deliver(TCP消息 message, byte[]? frame = null);
}
