using System.Formats.Nrbf;

namespace 序列化统一;

/// <summary>The binary form of a chat history entry: the wire encoding, with the program's own library as its home.</summary>
internal static class ChatEntryCodec
{
    /// <summary>The library written into entry files; only this program reads them.</summary>
    public const string Library = "QuizGame.Client, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    public static readonly NrbfClassLayout Layout = new("一条对话", Library,
    [
        NrbfMember.Boolean("我发出的消息"),
        NrbfMember.PrimitiveArray("一条消息", NrbfPrimitive.Single),
        NrbfMember.String("头像链接"),
        NrbfMember.String("头衔"),
        NrbfMember.String("录制时间"),
    ]);

    public static byte[] Encode(一条对话 entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        using var writer = new NrbfWriter(256 + ((entry.一条消息?.Length ?? 0) * 4));
        writer.BeginRoot(Layout);
        WriteMembers(writer, entry);
        return WireWriter.Finish(writer);
    }

    public static 一条对话 Decode(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            return WireReader.Read(bytes, IO流读写.Limits, ReadEntry);
        }
        catch (RecordFormatException)
        {
            throw;
        }
#pragma warning disable CA1031 // Whatever the decoder throws on a damaged file becomes one failure kind.
        catch (Exception e)
#pragma warning restore CA1031
        {
            throw new RecordFormatException("The chat entry cannot be decoded: " + e.Message, e);
        }
    }

    internal static void WriteEntry(NrbfWriter writer, int id, 一条对话 entry)
    {
        writer.BeginClass(Layout, id);
        WriteMembers(writer, entry);
    }

    private static void WriteMembers(NrbfWriter writer, 一条对话 entry)
    {
        writer.WriteBoolean(entry.我发出的消息);
        writer.WriteDeferred(entry.一条消息);
        writer.WriteString(entry.头像链接);
        writer.WriteString(entry.头衔);
        writer.WriteString(entry.录制时间);
    }

    private static 一条对话 ReadEntry(NrbfReadContext context, ClassRecord root)
    {
        // Entries written by other builds of the program name other libraries; the class name is what identifies them.
        context.Expect(root, Layout, anyLibrary: true);
        return new 一条对话
        {
            我发出的消息 = root.GetBoolean("我发出的消息"),
            一条消息 = context.ReadPrimitives<float>(root, "一条消息"),
            头像链接 = root.GetString("头像链接"),
            头衔 = root.GetString("头衔"),
            录制时间 = root.GetString("录制时间"),
        };
    }
}
