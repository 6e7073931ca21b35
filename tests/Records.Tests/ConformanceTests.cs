extern alias Peer;
using System.Text;
using 序列化统一;
using P = Peer::序列化统一;

namespace QuizGame.Records.Tests;

public class ConformanceTests
{
    public static TheoryData<string> Messages => new() { "login", "all null", "real-time 55", "strings", "voice", "friend list" };

    /// <summary>
    /// Only lobby is looked up by name; any other entry here would run with the filled record.
    /// </summary>
    public static TheoryData<string> RealTimeRecords => new() { "lobby", "filled" };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Our_message_bytes_decode_with_the_reference_serializer_to_equal_values(string name)
    {
        var message = Message(name);
        // Written by ours and read by theirs, then converted back so that both sides of the
        // comparison have our types.
        var decoded = Peer.FromPeer((P.TCP消息)Peer.Deserialize(IO流读写.serialize_to_byte(message)));
        Assert.Equal(Describe(message), Describe(decoded));
    }

    [Theory]
    [MemberData(nameof(Messages))]
    public void Reference_message_bytes_decode_with_our_reader_to_equal_values(string name)
    {
        var message = Message(name);
        // A return value of 0 is the success code; the decoded message comes back through the out
        // parameter.
        Assert.Equal(0, IO流读写.unserialize(Peer.Serialize(Peer.ToPeer(message)), out TCP消息? decoded));
        Assert.Equal(Describe(message), Describe(decoded!));
    }

    [Theory]
    [MemberData(nameof(RealTimeRecords))]
    public void Real_time_records_cross_both_ways(string name)
    {
        var record = name == "lobby" ? Samples.Lobby() : Samples.Filled();
        var theirs = Peer.FromPeer((P.net_info)Peer.Deserialize(IO流读写.serialize_to_byte(record)));
        Assert.Equal(Describe(record), Describe(theirs));

        Assert.Equal(0, IO流读写.unserialize(Peer.Serialize(Peer.ToPeer(record)), out net_info? ours));
        Assert.Equal(Describe(record), Describe(ours!));
    }

    [Fact]
    public void Chat_entries_cross_both_ways()
    {
        var entry = Samples.ChatEntry();
        var theirs = Peer.FromPeer((Peer::一条对话)Peer.Deserialize(entry.ToBytes()));
        Assert.Equal(Describe(entry), Describe(theirs));
        Assert.Equal(Describe(entry), Describe(一条对话.FromBytes(Peer.Serialize(Peer.ToPeer(entry)))));
    }

    [Theory]
    [InlineData("login")]
    [InlineData("friend list")]
    public void Messages_are_byte_identical_to_the_reference_serializer(string name)
    {
        var message = Message(name);
        var peer = Peer.ToPeer(message);
        peer.接收消息的ID = peer.发出消息的ID; // the reference shares strings by identity, ours by value
        Assert.Equal(Peer.Serialize(peer), IO流读写.serialize_to_byte(message));
    }

    [Fact]
    public void A_voice_message_written_from_samples_is_byte_identical_to_the_reference_serializer()
    {
        // Every length of text, both signs, and a run of silence. The reference numbers one object more after a
        // pointer to any string but the one just met, so texts repeated far apart are left to the decoding checks.
        var samples = new float[VoicePayload.MaxSamples];
        for (int i = 0; i < samples.Length; i++)
        {
            // The minus is applied to the integer before its bits are read as a float, so odd
            // samples differ from their neighbours in more than the sign. The step of 613 makes
            // the values differ from one sample to the next.
            samples[i] = BitConverter.Int32BitsToSingle((i % 2 == 0 ? 1 : -1) * (0x3A000000 + (i * 613)));
        }

        // Silence fills samples 100 to 599 and the patterns go in from 800, so neither overwrites
        // the other.
        samples.AsSpan(100, 500).Clear();
        // Some of these, such as -1 and int.MaxValue, are NaN when read as floats. They are
        // therefore compared as bytes and never as numbers.
        int[] patterns = [int.MinValue, int.MaxValue, -1, 7, 42, 999_999, 12_345_678, 99_999_999, 100_000_000, 999_999_999, 1_000_000_000, -100_000_000];
        for (int i = 0; i < patterns.Length; i++)
        {
            samples[800 + i] = BitConverter.Int32BitsToSingle(patterns[i]);
        }

        var message = Samples.VoiceMessage();
        // Our side takes the samples as a separate argument, while the peer's field is filled with
        // their texts below.
        message.参数2 = null;
        var ours = IO流读写.serialize_to_frame(message, samples);

        // Equal texts as one instance, since the reference shares strings by identity and the wire by value.
        var peer = Peer.ToPeer(message);
        var silence = VoicePayload.ToStrings([0f])[0];
        peer.参数2 = [.. VoicePayload.ToStrings(samples).Select(text => text == silence ? silence : text)];

        Assert.Equal(Frame.Build(Peer.Serialize(peer)), ours);
        // The frame is a header followed by the same bytes that the unframed call returns.
        Assert.Equal(ours.AsSpan(Frame.HeaderLength).ToArray(), IO流读写.serialize_to_byte(message, samples));
        using var rented = IO流读写.serialize_to_rented_frame(message, samples);
        // The bytes are copied out while the rented frame is still held, before the using disposes
        // it.
        Assert.Equal(ours, rented.Bytes.ToArray());
    }

    [Fact]
    public void The_lobby_record_differs_from_the_reference_serializer_only_in_the_queue_library_name()
    {
        var ours = IO流读写.serialize_to_byte(Samples.Lobby());
        var theirs = Peer.Serialize(Peer.ToPeer(Samples.Lobby()));

        // The reference runtime names its own public key; the game server's runtime names the other one.
        Assert.NotEqual(theirs, ours);
        // Equality after swapping this one name shows that nothing else in the two streams
        // differs.
        Assert.Equal(theirs, Replace(ours, WireLayouts.SystemLibrary, Peer.ReferenceSystemLibrary));
    }

    private static TCP消息 Message(string name) => name switch
    {
        "login" => Samples.Login(),
        "all null" => Samples.AllNull(),
        "real-time 55" => Samples.RealTime(),
        "strings" => Samples.Strings(),
        "voice" => Samples.VoiceMessage(),
        "friend list" => Samples.FriendList(),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>
    /// Compares records by content, not by reference. Taking an object lets messages, real-time
    /// records and chat entries share it.
    /// </summary>
    internal static string Describe(object record) => JsonRecords.ToJson<object>(record);

    /// <summary>
    /// Swaps the first occurrence only and works on a copy, leaving the caller's stream as it was.
    /// </summary>
    private static byte[] Replace(byte[] stream, string from, string to)
    {
        // Both names are the same length, so the length prefix stays valid.
        var fromBytes = Encoding.UTF8.GetBytes(from);
        var toBytes = Encoding.UTF8.GetBytes(to);
        Assert.Equal(fromBytes.Length, toBytes.Length);
        int at = stream.AsSpan().IndexOf(fromBytes);
        // IndexOf gives -1 when the name is absent, so the test fails here and not in the copy
        // below.
        Assert.True(at >= 0);
        var copy = (byte[])stream.Clone();
        toBytes.CopyTo(copy, at);
        return copy;
    }
}
