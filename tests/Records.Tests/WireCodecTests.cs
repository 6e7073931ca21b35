extern alias Peer;
using System.Text;
using 序列化统一;

namespace QuizGame.Records.Tests;

public class WireCodecTests
{
    [Fact]
    public void Equal_sender_and_receiver_are_written_once_and_read_back_as_both()
    {
        // The copy is a separate string object with equal text, so a single occurrence in the
        // stream shows that sharing goes by value and not by reference.
        var bytes = IO流读写.serialize_to_byte(new TCP消息 { 发出消息的ID = Samples.PlayerId, 接收消息的ID = new string(Samples.PlayerId) });

        Assert.Equal(1, Occurrences(bytes, Samples.PlayerId));
        Assert.Equal(0, IO流读写.unserialize(bytes, out TCP消息? read));
        Assert.Equal(Samples.PlayerId, read!.发出消息的ID);
        Assert.Equal(Samples.PlayerId, read.接收消息的ID);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(40)]
    [InlineData(300)]
    public void Repeated_texts_of_a_list_are_written_once_and_read_back_in_place(int length)
    {
        // The sender's ID in the list, a text right after itself and one far apart, nulls and an empty text.
        var ids = Enumerable.Range(0, length).Select(i => $"{0x0A1B2C3D4E5FL + (i * 7919L):X12}#{i:D8}").ToArray();
        string?[] list = [.. ids];
        list[1] = new string(Samples.PlayerId);
        list[2] = null;
        list[3] = "";
        list[4] = new string(list[0]);
        list[^1] = new string(list[0]);
        var message = new TCP消息 { 发出消息的ID = Samples.PlayerId, 参数1 = "", 参数2 = list };
        var bytes = IO流读写.serialize_to_byte(message);

        Assert.All(list.Where(text => !string.IsNullOrEmpty(text)), text => Assert.Equal(1, Occurrences(bytes, text!)));
        Assert.Equal(0, IO流读写.unserialize(bytes, out TCP消息? ours));
        Assert.Equal(list, ours!.参数2);
        Assert.Equal(list, Peer.FromPeer((Peer::序列化统一.TCP消息)Peer.Deserialize(bytes)).参数2);
    }

    [Fact]
    public void A_text_written_after_a_long_list_points_to_the_lists_copy()
    {
        var ids = Enumerable.Range(0, 100).Select(i => $"player {i:D4}").ToArray();
        using var writer = new NrbfWriter();
        writer.WriteHeader();
        writer.WriteStringArray(1, ids);
        writer.WriteString(new string(ids[57]));
        var bytes = writer.Finish((_, _, _) => { });

        Assert.Equal(1, Occurrences(bytes, ids[57]));
        Assert.Equal(new byte[] { 0x09, 57 + 2, 0, 0, 0, 0x0B }, bytes[^6..]);
    }

    [Fact]
    public void Texts_decoded_on_many_threads_at_once_come_back_as_their_own()
    {
        // Lists of short texts that recur, as player IDs do, decoded at the same time on every thread.
        var lists = Enumerable.Range(0, 8).Select(n => Enumerable.Range(0, 64).Select(i => $"{n}-{i}-{new string('天', i % 5)}").ToArray()).ToArray();
        var streams = lists.Select(list => IO流读写.serialize_to_byte(new TCP消息 { 参数2 = list })).ToArray();
        int wrong = 0;
        Parallel.For(0, 4000, i =>
        {
            if (IO流读写.unserialize(streams[i % streams.Length], out TCP消息? read) != 0 || !read!.参数2!.SequenceEqual(lists[i % lists.Length]))
            {
                Interlocked.Increment(ref wrong);
            }
        });

        Assert.Equal(0, wrong);
    }

    [Fact]
    public void A_message_with_every_optional_member_null_keeps_its_code()
    {
        Assert.Equal(0, IO流读写.unserialize(IO流读写.serialize_to_byte(Samples.AllNull()), out TCP消息? read));
        Assert.Equal(TCP_opration.心跳包, read!.操作类型);
        Assert.All(new object?[] { read.发出消息的ID, read.接收消息的ID, read.操作名称, read.参数1, read.参数2, read.net_info }, Assert.Null);
    }

    /// <summary>
    /// A C# enum can hold any Int32, so the decoder hands unknown codes on and leaves it to the
    /// caller to judge them.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(62)]
    [InlineData(-5)]
    [InlineData(int.MaxValue)]
    public void Codes_outside_the_table_decode_unchanged(int code)
    {
        var bytes = IO流读写.serialize_to_byte(new TCP消息 { 操作类型 = (TCP_opration)code });
        Assert.Equal(0, IO流读写.unserialize(bytes, out TCP消息? read));
        Assert.Equal(code, (int)read!.操作类型);
    }

    [Fact]
    public void A_real_time_record_keeps_every_member_and_nested_stream()
    {
        Assert.Equal(0, IO流读写.unserialize(IO流读写.serialize_to_byte(Samples.RealTime()), out TCP消息? message));
        // net_info travels as a byte array holding a complete stream of its own, so it takes a
        // second unserialize call to reach the nested record.
        Assert.Equal(0, IO流读写.unserialize(message!.net_info!, out net_info? lobby));
        Assert.Equal(ConformanceTests.Describe(Samples.Lobby()), ConformanceTests.Describe(lobby!));

        Assert.Equal(0, IO流读写.unserialize(IO流读写.serialize_to_byte(Samples.Filled()), out net_info? filled));
        Assert.Equal(ConformanceTests.Describe(Samples.Filled()), ConformanceTests.Describe(filled!));
        // The bits are compared because -0.0 == 0.0 is true for floats, which would hide a lost
        // sign.
        Assert.True(BitConverter.SingleToInt32Bits(filled!.position!.y) == int.MinValue, "-0.0 survives");
    }

    [Fact]
    public void The_voice_overload_writes_the_same_stream_as_the_strings()
    {
        var samples = Samples.Voice(VoicePayload.MaxSamples);
        var message = Samples.VoiceMessage();
        message.参数2 = VoicePayload.ToStrings(samples);
        var fromStrings = IO流读写.serialize_to_byte(message);

        // The strings are cleared so that the samples argument is the only source of the array;
        // equal bytes then show that both overloads give the same stream, sharing of repeated
        // texts included.
        message.参数2 = null;
        Assert.Equal(fromStrings, IO流读写.serialize_to_byte(message, samples));
        Assert.True(fromStrings.Length < NrbfLimits.Default.MaxStreamBytes);
    }

    [Fact]
    public void A_voice_sample_equal_to_an_earlier_text_is_shared_with_it()
    {
        // The operation name "0" and a silent sample have the same text.
        var message = new TCP消息 { 操作名称 = "0", 参数2 = ["0", "0"] };
        var bytes = IO流读写.serialize_to_byte(new TCP消息 { 操作名称 = "0" }, [0f, 0f]);
        Assert.Equal(IO流读写.serialize_to_byte(message), bytes);
    }

    /// <summary>
    /// Each entry pairs a reason with its bytes. The renamed cases swap in names of equal UTF-8
    /// length, so the length prefixes still fit and only the name check can refuse them. For the
    /// enum only the last occurrence is changed, which leaves any earlier mention of the type as it
    /// was.
    /// </summary>
    public static TheoryData<string, byte[]> Rejected => new()
    {
        { "empty", [] },
        { "header only", IO流读写.serialize_to_byte(Samples.Login())[..17] },
        { "truncated", IO流读写.serialize_to_byte(Samples.Login())[..^1] },
        { "trailing garbage", [.. IO流读写.serialize_to_byte(Samples.Login()), 0x0B] },
        { "root of another class", IO流读写.serialize_to_byte(Samples.Lobby()) },
        { "class not ours", Renamed(IO流读写.serialize_to_byte(Samples.Login()), "序列化统一.TCP消息", "序列化统一.TCP消灭") },
        { "library not ours", Renamed(IO流读写.serialize_to_byte(Samples.Login()), "序列化统一, Version", "序列化统二, Version") },
        { "member renamed", Renamed(IO流读写.serialize_to_byte(Samples.Login()), "操作名称", "操作名字") },
        { "enum of another type", Renamed(IO流读写.serialize_to_byte(Samples.Login()), "TCP_opration", "TCP_opratiox", lastOccurrence: true) },
        { "member of the wrong type", WrongMemberType() },
        { "random bytes", [0x00, 0x01, 0x02, 0x03, 0x04, 0x05, 0x06] },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void Malformed_streams_fail_with_minus_one_and_a_null_record(string why, byte[] bytes)
    {
        // The reason is passed as the assertion message, so a failure names the damaged case.
        Assert.True(IO流读写.unserialize(bytes, out TCP消息? record) == -1, why);
        Assert.Null(record);
    }

    [Fact]
    public void A_message_is_not_a_real_time_record()
    {
        Assert.Equal(-1, IO流读写.unserialize(IO流读写.serialize_to_byte(Samples.Login()), out net_info? record));
        Assert.Null(record);
    }

    [Fact]
    public void Limits_bound_stream_size_and_array_length()
    {
        var voice = IO流读写.serialize_to_byte(Samples.VoiceMessage());
        // Limits is static, so without the restore in the finally block later reads would run
        // under the tiny values set here.
        var saved = IO流读写.Limits;
        try
        {
            // Each limit is set below what this clip needs, the first two by exactly one. The same
            // bytes are read successfully after the restore, so the limits alone caused the
            // refusals.
            IO流读写.Limits = NrbfLimits.Default with { MaxArrayLength = VoicePayload.MaxSamples - 1 };
            Assert.Equal(-1, IO流读写.unserialize(voice, out TCP消息? _));
            IO流读写.Limits = NrbfLimits.Default with { MaxStreamBytes = voice.Length - 1 };
            Assert.Equal(-1, IO流读写.unserialize(voice, out TCP消息? _));
            IO流读写.Limits = NrbfLimits.Default with { MaxRecordCount = 1000 };
            Assert.Equal(-1, IO流读写.unserialize(voice, out TCP消息? _));
        }
        finally
        {
            IO流读写.Limits = saved;
        }

        Assert.Equal(0, IO流读写.unserialize(voice, out TCP消息? read));
        Assert.Equal(VoicePayload.MaxSamples, read!.参数2!.Length);
    }

    [Fact]
    public void A_run_of_nulls_claiming_billions_of_elements_is_refused_before_allocation()
    {
        // Header, library, the message class, five nulls, the enum, then a string array of int.MaxValue nulls.
        var bytes = IO流读写.serialize_to_byte(new TCP消息 { 参数2 = [null, null] });
        int at = bytes.AsSpan().IndexOf((byte)0x11);
        var forged = bytes[..(at + 5)].Concat(BitConverter.GetBytes(int.MaxValue))
            .Concat(new byte[] { 0x0E }).Concat(BitConverter.GetBytes(int.MaxValue)).Concat(new byte[] { 0x0A, 0x0B }).ToArray();
        Assert.Equal(-1, IO流读写.unserialize(forged, out TCP消息? record));
        Assert.Null(record);
    }

    [Fact]
    public void Chat_entries_round_trip_and_damaged_ones_raise()
    {
        var entry = Samples.ChatEntry();
        var read = 一条对话.FromBytes(entry.ToBytes());
        Assert.Equal(entry.一条消息!.Select(BitConverter.SingleToInt32Bits), read.一条消息!.Select(BitConverter.SingleToInt32Bits));
        Assert.Equal((entry.我发出的消息, entry.头像链接, entry.头衔, entry.录制时间), (read.我发出的消息, read.头像链接, read.头衔, read.录制时间));

        // Chat entries have no return code to report failure with, so empty input, a cut tail and
        // a stream of another class all have to throw.
        Assert.Throws<RecordFormatException>(() => 一条对话.FromBytes([]));
        Assert.Throws<RecordFormatException>(() => 一条对话.FromBytes(entry.ToBytes()[..^3]));
        Assert.Throws<RecordFormatException>(() => 一条对话.FromBytes(IO流读写.serialize_to_byte(Samples.Login())));
    }

    private static int Occurrences(byte[] haystack, string text)
    {
        var needle = Encoding.UTF8.GetBytes(text);
        int count = 0;
        // IndexOf counts from the start of the slice, so at is added back to get a position in the
        // whole array, and -1 ends the loop. Stepping by the needle's length counts matches
        // without overlap. The text must not be empty, or at would never advance.
        for (int at = 0; (at = haystack.AsSpan(at).IndexOf(needle) is var i && i >= 0 ? at + i : -1) >= 0; at += needle.Length)
        {
            count++;
        }

        return count;
    }

    private static byte[] Renamed(byte[] stream, string from, string to, bool lastOccurrence = false)
    {
        var fromBytes = Encoding.UTF8.GetBytes(from);
        var toBytes = Encoding.UTF8.GetBytes(to);
        // Strings in the stream carry their byte length in front, so a replacement of another
        // length would break the framing instead of testing the name.
        Assert.Equal(fromBytes.Length, toBytes.Length);
        var copy = (byte[])stream.Clone();
        int at = lastOccurrence ? copy.AsSpan().LastIndexOf(fromBytes) : copy.AsSpan().IndexOf(fromBytes);
        Assert.True(at >= 0, from);
        toBytes.CopyTo(copy, at);
        return copy;
    }

    private static byte[] WrongMemberType()
    {
        // The message class as another writer might declare it, with 操作名称 as an Int32.
        var members = WireLayouts.TcpMessage.Members.ToArray();
        members[3] = NrbfMember.Int32("操作名称");
        using var writer = new NrbfWriter();
        writer.WriteHeader();
        writer.BeginClass(WireLayouts.TcpMessage with { Members = members }, 1);
        writer.WriteString(null);
        writer.WriteString(null);
        writer.WriteEnum(WireLayouts.OperationEnum, 10);
        writer.WriteInt32(7);
        writer.WriteString(null);
        writer.WriteDeferred(null);
        writer.WriteDeferred(null);
        return writer.Finish((_, _, _) => { });
    }
}
