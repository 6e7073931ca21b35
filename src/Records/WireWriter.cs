namespace 序列化统一;

/// <summary>Writes the wire records as binary streams.</summary>
internal static class WireWriter
{
    public static byte[] Write(TCP消息 record) => throw new NotImplementedException();

    public static byte[] Write(net_info record) => throw new NotImplementedException();
}
