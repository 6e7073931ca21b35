namespace 序列化统一;

/// <summary>One stored private voice message of the local chat history.</summary>
public sealed class 一条对话
{
    /// <summary>True for the player's own message, false for the partner's.</summary>
    public bool 我发出的消息 { get; set; }

    /// <summary>The recording: single-channel samples at 14700 per second.</summary>
    public float[]? 一条消息 { get; set; }

    /// <summary>The speaker's avatar reference.</summary>
    public string? 头像链接 { get; set; }

    /// <summary>The speaker's title.</summary>
    public string? 头衔 { get; set; }

    /// <summary>Recording length in whole seconds, decimal text.</summary>
    public string? 录制时间 { get; set; }

    /// <summary>The entry as a binary stream, the form of an entry file.</summary>
    public byte[] ToBytes() => ChatEntryCodec.Encode(this);

    /// <summary>Decodes an entry file; throws <see cref="RecordFormatException"/> when it is not one entry.</summary>
    public static 一条对话 FromBytes(byte[] bytes) => ChatEntryCodec.Decode(bytes);
}
