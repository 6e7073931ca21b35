using QuizGame.Server.Net;
using 序列化统一;

namespace QuizGame.Server.Game;

// The records parts hand each other. Where parts live on different silos these travel; the cluster serializes them
// through surrogates of its own, so the game itself knows nothing of how.

/// <summary>What a client sent, after its host checked that it came from the logged-in player.</summary>
/// <param name="Number">The operation's code as a number.</param>
/// <param name="Name">The operation's name.</param>
/// <param name="Parameter1">The main argument.</param>
/// <param name="Parameter2">The list argument; null for a voice clip, whose samples are in <paramref name="Voice"/>.</param>
/// <param name="Receiver">The receiver's ID (or room, or channel).</param>
/// <param name="Realtime">The real-time record of an operation 55, already checked and rebuilt by the host; null when it did not hold.</param>
/// <param name="Voice">The samples of a voice clip.</param>
/// <param name="Size">The frame's size as it came in, which voice budgets count.</param>
internal sealed record Operation(
    int Number,
    string? Name,
    string? Parameter1,
    string?[]? Parameter2,
    string? Receiver,
    byte[]? Realtime = null,
    float[]? Voice = null,
    int Size = 0)
{
    /// <summary>The operation's code.</summary>
    public TCP_opration Code => (TCP_opration)Number;

    /// <summary>The operation of a decoded message.</summary>
    public static Operation Of(TCP消息 message, byte[]? realtime, float[]? voice, int size) =>
        new((int)message.操作类型, message.操作名称, message.参数1, message.参数2, message.接收消息的ID, realtime, voice, size);
}

/// <summary>What an invitation found: whether the receiver is online, its public record when it is busy in a match, and whether it blocked the sender.</summary>
internal sealed record Offer(bool Online, string? BusyInfo, bool Blocked = false);

/// <summary>What a login found: the full record for the client, or the text of a refusal, or that the ID is new and the host must grant its address a new ID first.</summary>
internal sealed record LoginAnswer(string? Record, string? Refusal, bool NewPlayer = false);

/// <summary>How the requester's side took the answer to its friend request.</summary>
internal enum FriendAnswer
{
    /// <summary>No such request is pending (or the requester left).</summary>
    NoRequest,

    /// <summary>Accepted, but a friend list is full: nobody becomes a friend.</summary>
    ListFull,

    /// <summary>The requester took the answer.</summary>
    Taken,
}

/// <summary>What a room says about a claimed win: who is paid, and how much each; no winners when its view backs none.</summary>
internal sealed record Payout(string[] Winners, int Prize, string Mode);

/// <summary>How a player comes to a room, which decides what the room answers.</summary>
internal enum Arrival
{
    /// <summary>The player opened the room (camp 1).</summary>
    Creates,

    /// <summary>A random join: the room asks a member for the newcomer's camp.</summary>
    RandomJoin,

    /// <summary>By name or invitation, with the camp asked for.</summary>
    ByName,
}

/// <summary>
/// One voice clip on its way to its listeners: the relayed message and its samples, built into a frame only once and
/// only where it leaves the process (the single server's voice relay builds it off the game loop).
/// </summary>
internal sealed class VoiceClip
{
    private byte[]? frame;

    /// <summary>A clip of <paramref name="samples"/> under <paramref name="message"/>.</summary>
    public VoiceClip(TCP消息 message, float[] samples)
    {
        Message = message;
        Samples = samples;
    }

    /// <summary>A clip that arrived already built.</summary>
    public VoiceClip(byte[] frame)
    {
        this.frame = frame;
        Samples = [];
    }

    /// <summary>The relayed message, without its samples; null for a clip that arrived built.</summary>
    public TCP消息? Message { get; }

    /// <summary>The samples.</summary>
    public float[] Samples { get; }

    /// <summary>Connections of one process that took the clip, for its voice relay.</summary>
    public List<Connection> Listeners { get; } = [];

    /// <summary>The clip's whole frame, built on first use.</summary>
    public byte[] Frame => frame ??= Wire.VoiceFrame(Message!, Samples);
}
