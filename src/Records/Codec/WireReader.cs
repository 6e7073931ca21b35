using System.Formats.Nrbf;
using System.Runtime.InteropServices;

namespace 序列化统一;

/// <summary>
/// Reads the wire records from binary streams. It builds only the record classes it knows, from the member values,
/// and never a type the stream names; every bound of <see cref="NrbfLimits"/> is checked before anything is allocated.
/// </summary>
internal static class WireReader
{
    private static readonly PayloadOptions DecoderOptions = new()
    {
        TypeNameParseOptions = new System.Reflection.Metadata.TypeNameParseOptions { MaxNodes = 32 },
    };

    /// <summary>
    /// Decodes a TCP message: straight from the bytes when the stream has our layout, through the general decoder when
    /// the direct reader declines it. Either way the verdict is the general decoder's.
    /// </summary>
    public static bool TryReadTcpMessage(ReadOnlyMemory<byte> bytes, NrbfLimits limits, out TCP消息? record)
    {
        var outcome = DirectTcpMessage(bytes, limits, SampleForm.Strings, out record, out _, out _);
        return outcome == SpanReadOutcome.Declined ? TryGeneral(bytes, limits, ReadTcpMessage, out record) : Verdict(outcome, ref record);
    }

    /// <summary>Decodes a TCP message whose list argument is a voice payload, as samples; its <see cref="TCP消息.参数2"/> stays null.</summary>
    public static bool TryReadVoiceMessage(ReadOnlyMemory<byte> bytes, NrbfLimits limits, out TCP消息? record, out float[]? samples, out int unparsed) =>
        TryReadWithSamples(bytes, limits, SampleForm.Samples, out record, out samples, out unparsed);

    /// <summary>Decodes any TCP message; only a voice message's list argument comes back as samples.</summary>
    public static bool TryReadAnyMessage(ReadOnlyMemory<byte> bytes, NrbfLimits limits, out TCP消息? record, out float[]? samples, out int unparsed) =>
        TryReadWithSamples(bytes, limits, SampleForm.SamplesOfVoiceMessages, out record, out samples, out unparsed);

    private static bool TryReadWithSamples(ReadOnlyMemory<byte> bytes, NrbfLimits limits, SampleForm form, out TCP消息? record, out float[]? samples, out int unparsed)
    {
        var outcome = DirectTcpMessage(bytes, limits, form, out record, out samples, out unparsed);
        if (outcome != SpanReadOutcome.Declined)
        {
            return outcome == SpanReadOutcome.Read;
        }

        if (!TryGeneral(bytes, limits, ReadTcpMessage, out record))
        {
            return false;
        }

        if (form == SampleForm.Samples || VoicePayload.IsVoiceOperation(record!.操作类型))
        {
            samples = record!.参数2 is { } items ? VoicePayload.FromStrings(items, out unparsed) : null;
            record.参数2 = null;
        }

        return true;
    }

    /// <summary>Decodes a real-time record, straight from the bytes or through the general decoder.</summary>
    public static bool TryReadNetInfo(ReadOnlyMemory<byte> bytes, NrbfLimits limits, out net_info? record)
    {
        SpanReadOutcome outcome;
        record = null;
        try
        {
            outcome = WireSpanReader.TryReadNetInfo(bytes.Span, limits, out record);
        }
#pragma warning disable CA1031 // A fault of the direct reader only sends the stream to the general decoder.
        catch (Exception)
#pragma warning restore CA1031
        {
            outcome = SpanReadOutcome.Declined;
        }

        return outcome == SpanReadOutcome.Declined ? TryGeneral(bytes, limits, ReadNetInfo, out record) : Verdict(outcome, ref record);
    }

    /// <summary>The general decoder's verdict on a stream the direct reader declined, for a stream small enough for it.</summary>
    private static bool TryGeneral<T>(ReadOnlyMemory<byte> bytes, NrbfLimits limits, Func<NrbfReadContext, ClassRecord, T> read, out T? record)
        where T : class
    {
        if (bytes.Length > limits.MaxGeneralDecoderStreamBytes)
        {
            record = null;
            return false;
        }

        return TryRead(bytes, limits, read, out record);
    }

    /// <summary>Decodes one stream whose root must be a class record; any failure, of any kind, is false.</summary>
    public static bool TryRead<T>(ReadOnlyMemory<byte> bytes, NrbfLimits limits, Func<NrbfReadContext, ClassRecord, T> read, out T? record)
        where T : class
    {
        record = null;
        try
        {
            record = Read(bytes, limits, read);
            return true;
        }
#pragma warning disable CA1031 // The decoder is known to throw unexpected kinds on hostile input; none may escape.
        catch (Exception)
#pragma warning restore CA1031
        {
            record = null;
            return false;
        }
    }

    /// <summary>Runs the direct reader; a fault of its own only sends the stream to the general decoder.</summary>
    private static SpanReadOutcome Guard<T>(Func<(SpanReadOutcome Outcome, T? Record)> read, out T? record)
        where T : class
    {
        try
        {
            (var outcome, record) = read();
            return outcome;
        }
#pragma warning disable CA1031 // The general decoder gives the verdict on whatever the direct reader cannot.
        catch (Exception)
#pragma warning restore CA1031
        {
            record = null;
            return SpanReadOutcome.Declined;
        }
    }

    private static SpanReadOutcome DirectTcpMessage(
        ReadOnlyMemory<byte> bytes, NrbfLimits limits, SampleForm form, out TCP消息? record, out float[]? samples, out int unparsed)
    {
        try
        {
            return WireSpanReader.TryReadTcpMessage(bytes, limits, form, out record, out samples, out unparsed);
        }
#pragma warning disable CA1031 // A fault of the direct reader only sends the stream to the general decoder.
        catch (Exception)
#pragma warning restore CA1031
        {
            record = null;
            samples = null;
            unparsed = 0;
            return SpanReadOutcome.Declined;
        }
    }

    private static bool Verdict<T>(SpanReadOutcome outcome, ref T? record)
        where T : class
    {
        if (outcome != SpanReadOutcome.Read)
        {
            record = null;
        }

        return outcome == SpanReadOutcome.Read;
    }

    /// <summary>Decodes one stream, throwing <see cref="RecordFormatException"/> when it is not the expected record.</summary>
    public static T Read<T>(ReadOnlyMemory<byte> bytes, NrbfLimits limits, Func<NrbfReadContext, ClassRecord, T> read)
    {
        if (bytes.IsEmpty)
        {
            throw new RecordFormatException("An empty stream holds no record.");
        }

        if (bytes.Length > limits.MaxStreamBytes)
        {
            throw new RecordFormatException($"A stream of {bytes.Length} bytes exceeds the limit of {limits.MaxStreamBytes}.");
        }

        if (!MemoryMarshal.TryGetArray(bytes, out ArraySegment<byte> segment))
        {
            segment = bytes.ToArray();
        }

        using var stream = new MemoryStream(segment.Array!, segment.Offset, segment.Count, writable: false);
        SerializationRecord root;
        IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records;
        try
        {
            root = NrbfDecoder.Decode(stream, out records, DecoderOptions, leaveOpen: true);
        }
#pragma warning disable CA1031 // Rethrown as our own kind so callers see one failure type.
        catch (Exception e)
#pragma warning restore CA1031
        {
            throw new RecordFormatException("The stream is not a valid binary record stream: " + e.Message, e);
        }

        if (stream.Position != stream.Length)
        {
            throw new RecordFormatException($"{stream.Length - stream.Position} bytes follow the end of the stream.");
        }

        if (records.Count > limits.MaxRecordCount)
        {
            throw new RecordFormatException($"The stream holds {records.Count} records; at most {limits.MaxRecordCount} are accepted.");
        }

        if (root is not ClassRecord rootClass)
        {
            throw new RecordFormatException($"The root is a {root.RecordType} record, not a class.");
        }

        return read(new NrbfReadContext(limits), rootClass);
    }

    /// <summary>Maps a root class record to a TCP message.</summary>
    public static TCP消息 ReadTcpMessage(NrbfReadContext context, ClassRecord root)
    {
        context.Expect(root, WireLayouts.TcpMessage);
        return new TCP消息
        {
            发出消息的ID = root.GetString("发出消息的ID"),
            接收消息的ID = root.GetString("接收消息的ID"),
            操作类型 = (TCP_opration)context.ReadEnum(root, "操作类型", WireLayouts.OperationEnum),
            操作名称 = root.GetString("操作名称"),
            参数1 = root.GetString("参数1"),
            参数2 = context.ReadStrings(root, "参数2"),
            net_info = context.ReadPrimitives<byte>(root, "net_info"),
        };
    }

    /// <summary>Maps a root class record to a real-time record.</summary>
    public static net_info ReadNetInfo(NrbfReadContext context, ClassRecord root)
    {
        context.Expect(root, WireLayouts.NetInfo);
        return new net_info
        {
            是角色同步 = root.GetBoolean("是角色同步"),
            position = context.ReadVector(root, "position"),
            rotation = context.ReadVector(root, "rotation"),
            Velocity = context.ReadVector(root, "Velocity"),
            _id = root.GetString("_id"),
            房间名 = root.GetString("房间名"),
            生命值同步 = root.GetInt32("生命值同步"),
            法力值同步 = root.GetInt32("法力值同步"),
            玩家的第几个角色 = root.GetInt32("玩家的第几个角色"),
            动作同步参数表 = context.ReadActionList(root, "动作同步参数表"),
            答错暂停状态 = root.GetBoolean("答错暂停状态"),
            完成题数 = root.GetInt32("完成题数"),
            在单人挑战中已获胜 = root.GetBoolean("在单人挑战中已获胜"),
            头像链接 = root.GetString("头像链接"),
            头衔 = root.GetString("头衔"),
            阵营 = root.GetString("阵营"),
            昵称 = root.GetString("昵称"),
            队长ID = root.GetString("队长ID"),
            V3列表 = context.ReadVectorQueue(root, "V3列表"),
        };
    }
}
