using System.Buffers;

namespace 序列化统一;

/// <summary>Writes the wire records as binary streams, byte for byte as the game server's serializer lays them out.</summary>
internal static class WireWriter
{
    private static readonly Action<NrbfWriter, int, object> WriteDeferred = WriteObject;

    public static byte[] Write(TCP消息 record, bool framed = false) =>
        Write(record, default, useSamples: false, framed, static (writer, finish) => writer.Finish(finish));

    /// <summary>A TCP message whose list argument is the voice payload of <paramref name="samples"/>.</summary>
    public static byte[] Write(TCP消息 record, ReadOnlySpan<float> samples, bool framed = false) =>
        Write(record, samples, useSamples: true, framed, static (writer, finish) => writer.Finish(finish));

    /// <summary>A voice message as a whole frame in a pooled buffer.</summary>
    public static RentedFrame WriteRented(TCP消息 record, ReadOnlySpan<float> samples) =>
        Write(record, samples, useSamples: true, framed: true, static (writer, finish) => writer.FinishRented(finish));

    public static byte[] Write(net_info record)
    {
        ArgumentNullException.ThrowIfNull(record);
        using var writer = new NrbfWriter();
        writer.BeginRoot(WireLayouts.NetInfo);
        WriteNetInfoMembers(writer, record);
        return writer.Finish(WriteDeferred);
    }

    private static T Write<T>(TCP消息 record, ReadOnlySpan<float> samples, bool useSamples, bool framed, Func<NrbfWriter, Action<NrbfWriter, int, object>, T> end)
    {
        ArgumentNullException.ThrowIfNull(record);
        // The voice samples are formatted straight into the result, so the working buffer needs no room for them.
        int estimate = 256 + (record.net_info?.Length ?? 0);
        using var writer = new NrbfWriter(estimate, framed);
        writer.BeginRoot(WireLayouts.TcpMessage);
        writer.WriteString(record.发出消息的ID);
        writer.WriteString(record.接收消息的ID);
        writer.WriteEnum(WireLayouts.OperationEnum, (int)record.操作类型);
        writer.WriteString(record.操作名称);
        writer.WriteString(record.参数1);
        float[]? pooled = null;
        try
        {
            if (useSamples)
            {
                // The pending-object queue cannot hold a span; a pooled copy keeps the voice path allocation-light.
                pooled = ArrayPool<float>.Shared.Rent(samples.Length);
                samples.CopyTo(pooled);
                writer.WriteDeferred(new SampleList(pooled, samples.Length));
            }
            else
            {
                writer.WriteDeferred(record.参数2);
            }

            writer.WriteDeferred(record.net_info);
            return end(writer, WriteDeferred);
        }
        finally
        {
            if (pooled is not null)
            {
                ArrayPool<float>.Shared.Return(pooled);
            }
        }
    }

    private static void WriteNetInfoMembers(NrbfWriter writer, net_info record)
    {
        writer.WriteBoolean(record.是角色同步);
        writer.WriteDeferred(record.position);
        writer.WriteDeferred(record.rotation);
        writer.WriteDeferred(record.Velocity);
        writer.WriteString(record._id);
        writer.WriteString(record.房间名);
        writer.WriteInt32(record.生命值同步);
        writer.WriteInt32(record.法力值同步);
        writer.WriteInt32(record.玩家的第几个角色);
        writer.WriteDeferred(record.动作同步参数表);
        writer.WriteBoolean(record.答错暂停状态);
        writer.WriteInt32(record.完成题数);
        writer.WriteBoolean(record.在单人挑战中已获胜);
        writer.WriteString(record.头像链接);
        writer.WriteString(record.头衔);
        writer.WriteString(record.阵营);
        writer.WriteString(record.昵称);
        writer.WriteString(record.队长ID);
        writer.WriteDeferred(record.V3列表);
    }

    private static void WriteObject(NrbfWriter writer, int id, object value)
    {
        switch (value)
        {
            case Vector3 vector:
                writer.BeginClass(WireLayouts.Vector, id);
                writer.WriteSingle(vector.x);
                writer.WriteSingle(vector.y);
                writer.WriteSingle(vector.z);
                break;
            case string?[] items:
                writer.WriteStringArray(id, items);
                break;
            case SampleList samples:
                writer.WriteSampleArray(id, samples.Samples, samples.Count);
                break;
            case byte[] bytes:
                writer.WritePrimitiveArray(id, bytes, bytes.Length, NrbfPrimitive.Byte);
                break;
            case List<动作参数class?> list:
                writer.BeginClass(WireLayouts.ActionList, id);
                writer.WriteDeferred(list.ToArray());
                writer.WriteInt32(list.Count);
                writer.WriteInt32(0);
                break;
            case Queue<Vector3?> queue:
                writer.BeginClass(WireLayouts.VectorQueue, id);
                writer.WriteDeferred(queue.ToArray());
                writer.WriteInt32(0);
                writer.WriteInt32(0);
                writer.WriteInt32(queue.Count);
                writer.WriteInt32(0);
                break;
            case 动作参数class?[] parameters:
                writer.WriteClassArray(id, WireLayouts.ActionParameter.TypeName, parameters);
                break;
            case Vector3?[] vectors:
                writer.WriteClassArray(id, WireLayouts.Vector.TypeName, vectors);
                break;
            case 动作参数class parameter:
                writer.BeginClass(WireLayouts.ActionParameter, id);
                writer.WriteString(parameter.动作参数名);
                writer.WriteEnum(WireLayouts.ParameterTypeEnum, (int)parameter.类型);
                writer.WriteBoxed(parameter.值);
                break;
            case 一条对话 entry:
                ChatEntryCodec.WriteEntry(writer, id, entry);
                break;
            case float[] samples:
                writer.WriteSingleArray(id, samples);
                break;
            default:
                throw new NotSupportedException($"No wire form for {value.GetType()}.");
        }
    }

    internal static byte[] Finish(NrbfWriter writer) => writer.Finish(WriteDeferred);

    /// <summary>Voice samples waiting to be written as their decimal strings.</summary>
    private sealed record SampleList(float[] Samples, int Count);
}
