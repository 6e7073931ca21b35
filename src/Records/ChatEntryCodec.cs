namespace 序列化统一;

/// <summary>The binary form of a chat history entry.</summary>
internal static class ChatEntryCodec
{
    public static byte[] Encode(一条对话 entry) => throw new NotImplementedException();

    public static 一条对话 Decode(byte[] bytes) => throw new RecordFormatException("not implemented");
}
