namespace 序列化统一;

/// <summary>The codec of every binary record on the wire: never throws to its caller, status 0 or -1.</summary>
public static class IO流读写
{
    private static NrbfLimits limits = NrbfLimits.Default;

    /// <summary>What one decode may cost; replace to tighten or widen the bounds.</summary>
    public static NrbfLimits Limits
    {
        get => Volatile.Read(ref limits);
        set => Volatile.Write(ref limits, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The complete binary stream of a TCP message.</summary>
    public static byte[] serialize_to_byte(TCP消息 record) => WireWriter.Write(record);

    /// <summary>The complete binary stream of a real-time record.</summary>
    public static byte[] serialize_to_byte(net_info record) => WireWriter.Write(record);

    /// <summary>The stream of a TCP message whose list argument is the voice payload of the samples, formatted straight into the stream.</summary>
    public static byte[] serialize_to_byte(TCP消息 record, ReadOnlySpan<float> voiceSamples) => WireWriter.Write(record, voiceSamples);

    /// <summary>A TCP message as a whole frame (length header and stream) in one buffer, ready for one send.</summary>
    public static byte[] serialize_to_frame(TCP消息 record) => WireWriter.Write(record, framed: true);

    /// <summary>A voice message as a whole frame, its samples formatted straight into the one buffer that is sent.</summary>
    public static byte[] serialize_to_frame(TCP消息 record, ReadOnlySpan<float> voiceSamples) => WireWriter.Write(record, voiceSamples, framed: true);

    /// <summary>A voice message as a whole frame in a pooled buffer, handed back by disposing it once sent.</summary>
    public static RentedFrame serialize_to_rented_frame(TCP消息 record, ReadOnlySpan<float> voiceSamples) => WireWriter.WriteRented(record, voiceSamples);

    /// <summary>Decodes a TCP message: 0 with the record (null for a null root), or -1 with null.</summary>
    public static int unserialize(byte[] bytes, out TCP消息? record) => unserialize(bytes.AsMemory(), out record);

    /// <summary>Decodes a real-time record: 0 with the record (null for a null root), or -1 with null.</summary>
    public static int unserialize(byte[] bytes, out net_info? record) => unserialize(bytes.AsMemory(), out record);

    /// <summary>Decodes a TCP message from a slice of a buffer: 0 with the record, or -1 with null.</summary>
    public static int unserialize(ReadOnlyMemory<byte> bytes, out TCP消息? record) =>
        WireReader.TryReadTcpMessage(bytes, Limits, out record) ? 0 : -1;

    /// <summary>Decodes a TCP message under the given limits instead of <see cref="Limits"/>: 0 with the record, or -1 with null.</summary>
    public static int unserialize(ReadOnlyMemory<byte> bytes, NrbfLimits limits, out TCP消息? record) =>
        WireReader.TryReadTcpMessage(bytes, limits ?? throw new ArgumentNullException(nameof(limits)), out record) ? 0 : -1;

    /// <summary>Decodes a real-time record from a slice of a buffer: 0 with the record, or -1 with null.</summary>
    public static int unserialize(ReadOnlyMemory<byte> bytes, out net_info? record) =>
        WireReader.TryReadNetInfo(bytes, Limits, out record) ? 0 : -1;

    /// <summary>
    /// Decodes a TCP message whose list argument is a voice payload: the samples are parsed straight from the stream's
    /// digits, with no string made per sample, and <see cref="TCP消息.参数2"/> stays null. A sample whose text does not
    /// parse (or is null) is 0.0 and counted in <paramref name="unparsedSamples"/> for the caller to log. 0 or -1.
    /// </summary>
    public static int unserialize(ReadOnlyMemory<byte> bytes, out TCP消息? record, out float[]? voiceSamples, out int unparsedSamples) =>
        WireReader.TryReadVoiceMessage(bytes, Limits, out record, out voiceSamples, out unparsedSamples) ? 0 : -1;

    /// <summary>
    /// Decodes any TCP message, as a receiver does: a voice message (a private or public message) comes back with its
    /// samples parsed straight from the stream and <see cref="TCP消息.参数2"/> null, unparsed texts counted; any other
    /// message as <see cref="unserialize(ReadOnlyMemory{byte}, out TCP消息?)"/> gives it, with no samples. 0 or -1.
    /// </summary>
    public static int unserialize_message(ReadOnlyMemory<byte> bytes, out TCP消息? record, out float[]? voiceSamples, out int unparsedSamples) =>
        WireReader.TryReadAnyMessage(bytes, Limits, out record, out voiceSamples, out unparsedSamples) ? 0 : -1;
}
