namespace 序列化统一;

/// <summary>Reads the wire records from binary streams, building only the classes it knows.</summary>
internal static class WireReader
{
    public delegate T? RootReader<T>(object root);

    public static TCP消息? ReadTcpMessage(object root) => throw new NotImplementedException();

    public static net_info? ReadNetInfo(object root) => throw new NotImplementedException();

    public static bool TryRead<T>(ReadOnlySpan<byte> bytes, NrbfLimits limits, RootReader<T> read, out T? record)
        where T : class
    {
        record = null;
        return false;
    }
}
