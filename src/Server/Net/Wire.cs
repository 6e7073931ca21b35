using 序列化统一;

namespace QuizGame.Server.Net;

/// <summary>Builds outgoing messages and their frames.</summary>
internal static class Wire
{
    /// <summary>A message with the given members; the rest stay null.</summary>
    public static TCP消息 Message(TCP_opration code, string? sender, string? receiver, string? name, string? parameter1 = "", string?[]? parameter2 = null) => new()
    {
        操作类型 = code,
        发出消息的ID = sender,
        接收消息的ID = receiver,
        操作名称 = name,
        参数1 = parameter1,
        参数2 = parameter2,
    };

    /// <summary>The whole frame of a message whose list argument is the voice payload of the samples, rebuilt in the plain form.</summary>
    public static byte[] VoiceFrame(TCP消息 message, ReadOnlySpan<float> samples) => IO流读写.serialize_to_frame(message, samples);

    /// <summary>The whole frame (header and body) of a message.</summary>
    public static byte[] Frame(TCP消息 message) => IO流读写.serialize_to_frame(message);
}
