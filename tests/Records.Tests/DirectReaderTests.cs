extern alias Peer;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using 序列化统一;

namespace QuizGame.Records.Tests;

/// <summary>The direct reader against the general decoder: same verdict, equal records, on good and on damaged streams.</summary>
public class DirectReaderTests
{
    /// <summary>
    /// The first seed also lends its 17-byte header to the noise property, so whatever stands first
    /// must be a valid stream. Mutate works on a copy, which lets the cases share these arrays. The
    /// voice seeds are short ones to keep thousands of decodes cheap.
    /// </summary>
    private static readonly byte[][] MessageSeeds =
    [
        IO流读写.serialize_to_byte(Samples.Login()),
        IO流读写.serialize_to_byte(Samples.AllNull()),
        IO流读写.serialize_to_byte(Samples.RealTime()),
        IO流读写.serialize_to_byte(Samples.Strings()),
        IO流读写.serialize_to_byte(ShortVoice()),
        Peer.Serialize(Peer.ToPeer(Samples.Login())),
        Peer.Serialize(Peer.ToPeer(Samples.RealTime())),
        Peer.Serialize(Peer.ToPeer(Samples.Strings())),
        Peer.Serialize(Peer.ToPeer(ShortVoice())),
    ];

    /// <summary>
    /// The filled record is here although the direct reader declines it intact: damage to its lists
    /// must not turn that into a wrong record or a wrong rejection.
    /// </summary>
    private static readonly byte[][] RealTimeSeeds =
    [
        IO流读写.serialize_to_byte(Samples.Lobby()),
        IO流读写.serialize_to_byte(Samples.Filled()),
        IO流读写.serialize_to_byte(new net_info { position = null, rotation = null, Velocity = new Vector3(1, 2, 3) }),
        Peer.Serialize(Peer.ToPeer(Samples.Lobby())),
        Peer.Serialize(Peer.ToPeer(new net_info { Velocity = new Vector3(4, 5, 6) })),
    ];

    /// <summary>
    /// A name added here needs its own arm in the switch below, because an unmatched name falls to
    /// the voice message, as "voice" itself does.
    /// </summary>
    public static TheoryData<string> Messages => new() { "login", "all null", "real-time 55", "strings", "voice" };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Our_and_the_reference_message_bytes_take_the_direct_path_to_the_same_record(string name)
    {
        var message = name switch
        {
            "login" => Samples.Login(),
            "all null" => Samples.AllNull(),
            "real-time 55" => Samples.RealTime(),
            "strings" => Samples.Strings(),
            _ => Samples.VoiceMessage(),
        };

        foreach (var bytes in new[] { IO流读写.serialize_to_byte(message), Peer.Serialize(Peer.ToPeer(message)) })
        {
            // Read is demanded, not just a right result: after Declined the general decoder would
            // still produce the record, so a lost direct path would go unnoticed without this
            // line.
            Assert.Equal(SpanReadOutcome.Read, WireSpanReader.TryReadTcpMessage(bytes, NrbfLimits.Default, SampleForm.Strings, out var direct, out _, out _));
            Assert.Equal(ConformanceTests.Describe(message), ConformanceTests.Describe(direct!));
        }
    }

    [Fact]
    public void Lobby_records_take_the_direct_path_and_filled_lists_are_left_to_the_general_decoder()
    {
        foreach (var bytes in new[] { IO流读写.serialize_to_byte(Samples.Lobby()), Peer.Serialize(Peer.ToPeer(Samples.Lobby())) })
        {
            Assert.Equal(SpanReadOutcome.Read, WireSpanReader.TryReadNetInfo(bytes, NrbfLimits.Default, out var direct));
            Assert.Equal(ConformanceTests.Describe(Samples.Lobby()), ConformanceTests.Describe(direct!));
        }

        var filled = IO流读写.serialize_to_byte(Samples.Filled());
        // Declined passes no judgement on the stream. The status 0 on the next line, for the same
        // bytes, shows that unserialize goes on to the general decoder.
        Assert.Equal(SpanReadOutcome.Declined, WireSpanReader.TryReadNetInfo(filled, NrbfLimits.Default, out _));
        Assert.Equal(0, IO流读写.unserialize(filled, out net_info? read));
        Assert.Equal(ConformanceTests.Describe(Samples.Filled()), ConformanceTests.Describe(read!));
    }

    [Fact]
    public void Voice_samples_come_back_bit_exact_without_strings_and_unparsed_texts_are_counted()
    {
        var samples = Samples.Voice(VoicePayload.MaxSamples);
        // Negative zero equals zero and NaN equals NaN under float.Equals, so a lost sign or NaN
        // payload would pass a plain comparison. The assertions on samples in this test therefore
        // compare the 32-bit patterns.
        samples[0] = -0f;
        samples[1] = BitConverter.Int32BitsToSingle(0x7FC00001);
        // VoiceMessage already carries the texts of the unaltered samples. Getting the altered
        // array back below shows that the samples argument takes the place of 参数2 in the stream.
        var bytes = IO流读写.serialize_to_byte(Samples.VoiceMessage(), samples);

        Assert.Equal(0, IO流读写.unserialize(bytes, out TCP消息? record, out float[]? decoded, out int unparsed));
        Assert.Equal(0, unparsed);
        Assert.Null(record!.参数2);
        Assert.Equal("15", record.操作名称);
        Assert.Equal(samples.Select(BitConverter.SingleToInt32Bits), decoded!.Select(BitConverter.SingleToInt32Bits));

        // Texts near the plain form, alone and repeated (so also as references), amid plain samples.
        string?[] near = ["1065353216", "12ab", null, "99999999999", " 7 ", "+1", "-0", "00000001", "4294967295", "2147483648",
            "-2147483648", "12345678a", "1234567 8", "-", "", "--12345678", "-1090519040"];
        // The 17 near texts stand at both ends around 40 plain ones, 74 entries in all, so the
        // reader has to switch between text forms in both directions.
        string?[] texts = [.. near, .. VoicePayload.ToStrings(samples.AsSpan(0, 40)), .. near];
        var odd = IO流读写.serialize_to_byte(new TCP消息 { 参数2 = texts });
        Assert.Equal(0, IO流读写.unserialize(odd, out TCP消息? _, out decoded, out unparsed));
        // FromStrings on the same texts is the yardstick for values and count. The test fixes that
        // the stream reader agrees with it, not which of these forms parse.
        var expected = VoicePayload.FromStrings(texts, out int expectedUnparsed);
        Assert.Equal(expectedUnparsed, unparsed);
        Assert.Equal(expected.Select(BitConverter.SingleToInt32Bits), decoded!.Select(BitConverter.SingleToInt32Bits));
    }

    [Fact]
    public void A_receiver_gets_samples_for_voice_messages_only_also_through_the_general_decoder()
    {
        var voice = IO流读写.serialize_to_byte(ShortVoice());
        // The first entry looks like a sample, but the 操作类型 is not that of a voice message, so
        // unserialize_message must leave the list as strings and return null samples.
        var list = IO流读写.serialize_to_byte(new TCP消息 { 操作类型 = TCP_opration.离开队伍, 参数2 = ["1065353216", "P2"] });
        // A root numbered 1000 is valid but not what our writers produce: the general decoder reads it.
        var unusual = (byte[])voice.Clone();
        // The header is one record-type byte and four 32-bit integers, 17 bytes, with the root ID
        // at offset 1. The class record starts with 0x05 and has its object ID in the next four
        // bytes. Both IDs must change together, or the root would name an object that is not
        // there. The search takes the first 0x05 after the header, so no earlier byte may have
        // that value.
        BitConverter.GetBytes(1000).CopyTo(unusual, 1);
        int root = unusual.AsSpan(17).IndexOf((byte)0x05) + 17;
        BitConverter.GetBytes(1000).CopyTo(unusual, root + 1);

        foreach (var bytes in new[] { voice, unusual })
        {
            Assert.Equal(0, IO流读写.unserialize_message(bytes, out TCP消息? message, out float[]? samples, out int unparsed));
            Assert.Null(message!.参数2);
            // The expected samples and count come from the 44 texts of ShortVoice, so both byte
            // forms must give one result, whichever decoder handles them.
            Assert.Equal(VoicePayload.FromStrings(ShortVoice().参数2!, out int expected), samples);
            Assert.Equal(expected, unparsed);
        }

        Assert.Equal(0, IO流读写.unserialize_message(list, out TCP消息? other, out float[]? none, out _));
        Assert.Null(none);
        Assert.Equal("1065353216|P2", string.Join("|", other!.参数2!));
    }

    [Theory]
    [InlineData("ours")]
    [InlineData("reference")]
    public void A_long_payload_read_in_parts_gives_what_the_element_by_element_read_gives_also_when_damaged(string writer)
    {
        // Silence and values repeated near and far, so references cross the parts; a few texts off the plain form.
        var samples = Samples.Voice(VoicePayload.MaxSamples);
        for (int i = 0; i < samples.Length; i += 997)
        {
            samples[i] = samples[(i * 7) % samples.Length];
        }

        samples.AsSpan(55_000, 300).Clear();
        samples.AsSpan(165_300, 200).Clear();
        var message = Samples.VoiceMessage();
        message.参数2 = VoicePayload.ToStrings(samples);
        message.参数2[110_250] = "7";
        message.参数2[^5] = null;
        // Equal texts as one instance, since the reference shares strings by identity: it then points back too.
        var canonical = new Dictionary<string, string>();
        var peer = Peer.ToPeer(message);
        peer.参数2 = [.. message.参数2.Select(text => text is null ? null : canonical.TryAdd(text, text) ? text : canonical[text])];
        var bytes = writer == "ours" ? IO流读写.serialize_to_byte(message) : Peer.Serialize(peer);

        var random = new Random(11);
        int quarter = bytes.Length / 4;
        for (int round = 0; round < 24; round++)
        {
            var damaged = round == 0 ? bytes : (byte[])bytes.Clone();
            for (int k = 0; round > 0 && k < 1 + (round % 3); k++)
            {
                // Near where a part starts, or anywhere.
                int at = round % 2 == 0 ? (quarter * random.Next(1, 4)) + random.Next(-300, 300) : random.Next(damaged.Length);
                damaged[at] = (byte)(round % 4 == 1 ? random.Next(256) : damaged[at] ^ (1 << random.Next(8)));
            }

            var inParts = WireSpanReader.TryReadTcpMessage(damaged.AsMemory(), NrbfLimits.Default, SampleForm.Samples, out var partsRecord, out var partsSamples, out int partsUnparsed);
            var oneByOne = WireSpanReader.TryReadTcpMessage(damaged, NrbfLimits.Default, SampleForm.Samples, out var record, out var expected, out int unparsed);
            Assert.Equal(oneByOne, inParts);
            Assert.Equal(record is null ? null : ConformanceTests.Describe(record), partsRecord is null ? null : ConformanceTests.Describe(partsRecord));
            Assert.Equal(unparsed, partsUnparsed);
            Assert.Equal(expected?.Select(BitConverter.SingleToInt32Bits), partsSamples?.Select(BitConverter.SingleToInt32Bits));
            if (round == 0)
            {
                Assert.Equal(SpanReadOutcome.Read, inParts);
                Assert.Equal(VoicePayload.FromStrings(message.参数2, out int textsUnparsed).Select(BitConverter.SingleToInt32Bits), partsSamples!.Select(BitConverter.SingleToInt32Bits));
                Assert.Equal(textsUnparsed, partsUnparsed);
            }
        }
    }

    [Fact]
    public void The_largest_voice_message_fits_the_default_stream_limit()
    {
        // Every sample distinct and eleven characters long, and a long list of team members in the main argument.
        var samples = Enumerable.Range(0, VoicePayload.MaxSamples).Select(i => BitConverter.Int32BitsToSingle(-1_090_519_040 - i)).ToArray();
        var message = Samples.VoiceMessage();
        // With the texts cleared, the samples argument is the only source of the voice data.
        message.参数2 = null;
        // The ID has 21 characters, so 1000 quoted IDs, 999 commas and two brackets make 24,001
        // characters.
        message.参数1 = "[" + string.Join(",", Enumerable.Repeat("\"" + Samples.PlayerId + "\"", 1000)) + "]";
        var bytes = IO流读写.serialize_to_byte(message, samples);

        // The lower bound keeps the test honest: if texts got shorter or were written as
        // references, the stream would shrink and the upper bound would prove little. The pattern
        // -1,090,519,040 is -0.5f, and counting down from it keeps ten digits and a minus sign.
        Assert.InRange(bytes.Length, 3_700_000, NrbfLimits.Default.MaxStreamBytes);
        Assert.Equal(0, IO流读写.unserialize(bytes, out TCP消息? _, out float[]? decoded, out _));
        Assert.Equal(samples.Select(BitConverter.SingleToInt32Bits), decoded!.Select(BitConverter.SingleToInt32Bits));
    }

    [Fact]
    public void A_stream_the_direct_reader_declines_still_decodes_through_the_general_decoder()
    {
        // A root numbered 1000 is valid but not what any of our writers produce.
        var bytes = IO流读写.serialize_to_byte(ShortVoice());
        BitConverter.GetBytes(1000).CopyTo(bytes, 1);
        int root = bytes.AsSpan(17).IndexOf((byte)0x05) + 17;
        BitConverter.GetBytes(1000).CopyTo(bytes, root + 1);
        // This must come first: it proves that the reads below cannot owe their success to the
        // direct reader. Both unserialize overloads, with and without samples, have to fall back.
        Assert.Equal(SpanReadOutcome.Declined, WireSpanReader.TryReadTcpMessage(bytes, NrbfLimits.Default, SampleForm.Strings, out _, out _, out _));

        Assert.Equal(0, IO流读写.unserialize(bytes, out TCP消息? message));
        Assert.Equal(ConformanceTests.Describe(ShortVoice()), ConformanceTests.Describe(message!));
        Assert.Equal(0, IO流读写.unserialize(bytes, out TCP消息? _, out float[]? samples, out _));
        Assert.Equal(VoicePayload.FromStrings(ShortVoice().参数2!, out _), samples);
    }

    [Fact]
    public void Record_count_and_array_bounds_stop_the_direct_reader_early()
    {
        var voice = IO流读写.serialize_to_byte(Samples.VoiceMessage());
        var fewRecords = NrbfLimits.Default with { MaxRecordCount = 1000 };
        // A broken limit gives Rejected, which is final. Declined would hand the same oversized
        // stream to the general decoder and spend the work the limit is there to save. The two
        // checks use different sample forms, so the limits hold in both.
        Assert.Equal(SpanReadOutcome.Rejected, WireSpanReader.TryReadTcpMessage(voice, fewRecords, SampleForm.Strings, out _, out _, out _));
        var shortArrays = NrbfLimits.Default with { MaxArrayLength = 1000 };
        Assert.Equal(SpanReadOutcome.Rejected, WireSpanReader.TryReadTcpMessage(voice, shortArrays, SampleForm.Samples, out _, out _, out _));
    }

    [Property(MaxTest = 1500, QuietOnSuccess = true)]
    public bool Mutated_messages_get_the_general_decoders_verdict(NonNegativeInt seed, PositiveInt mutations, byte kind)
    {
        // One number picks the stream and seeds the Random, so a failing case can be replayed from
        // its printed arguments. One to six mutations are applied, and kind chooses the first.
        var bytes = HostileInputTests.Mutate(MessageSeeds[seed.Get % MessageSeeds.Length], new Random(seed.Get), Math.Min(mutations.Get, 6), kind);
        // The second run has limits that the 44 entries of ShortVoice exceed, so both readers must
        // also agree on when a limit is reached.
        return MessageAgrees(bytes, NrbfLimits.Default) && MessageAgrees(bytes, NrbfLimits.Default with { MaxRecordCount = 12, MaxArrayLength = 20 });
    }

    [Property(MaxTest = 800, QuietOnSuccess = true)]
    public bool Mutated_real_time_records_get_the_general_decoders_verdict(NonNegativeInt seed, PositiveInt mutations, byte kind)
    {
        var bytes = HostileInputTests.Mutate(RealTimeSeeds[seed.Get % RealTimeSeeds.Length], new Random(seed.Get), Math.Min(mutations.Get, 6), kind);
        return RealTimeAgrees(bytes);
    }

    [Property(MaxTest = 200, QuietOnSuccess = true)]
    public bool Noise_after_a_header_gets_the_general_decoders_verdict(byte[] noise)
    {
        // A valid header lets the noise reach the record parsing, where purely random bytes would
        // seldom arrive.
        byte[] bytes = [.. MessageSeeds[0].AsSpan(0, 17), .. noise];
        return MessageAgrees(bytes, NrbfLimits.Default) && RealTimeAgrees(bytes);
    }

    // Each form of the direct reader answers on its own: it declines (the caller falls back to the general decoder),
    // rejects what the general decoder rejects, or reads what the general decoder reads. The two forms may differ in
    // which of them declines, since only the sample form has a fast path for a voice payload's plain elements.
    private static bool MessageAgrees(byte[] bytes, NrbfLimits limits)
    {
        bool general = WireReader.TryRead(bytes, limits, WireReader.ReadTcpMessage, out var expected);
        var outcome = WireSpanReader.TryReadTcpMessage(bytes, limits, SampleForm.Strings, out var direct, out _, out _);
        var sampleOutcome = WireSpanReader.TryReadTcpMessage(bytes, limits, SampleForm.Samples, out var withSamples, out var samples, out int unparsed);
        bool stringsAgree = outcome switch
        {
            SpanReadOutcome.Rejected => !general && direct is null,
            SpanReadOutcome.Declined => direct is null,
            _ => general && ConformanceTests.Describe(expected!) == ConformanceTests.Describe(direct!),
        };
        bool samplesAgree = sampleOutcome switch
        {
            SpanReadOutcome.Rejected => !general && withSamples is null,
            SpanReadOutcome.Declined => withSamples is null,
            _ => general && SamplesAgree(expected!, withSamples!, samples, unparsed),
        };
        return stringsAgree && samplesAgree;
    }

    private static bool SamplesAgree(TCP消息 expected, TCP消息 withSamples, float[]? samples, int unparsed)
    {
        int expectedUnparsed = 0;
        var expectedSamples = expected.参数2 is { } items ? VoicePayload.FromStrings(items, out expectedUnparsed) : null;
        expected.参数2 = null;
        return ConformanceTests.Describe(expected) == ConformanceTests.Describe(withSamples)
            && (expectedSamples is null ? samples is null && unparsed == 0
                : samples is not null && unparsed == expectedUnparsed
                  && expectedSamples.Select(BitConverter.SingleToInt32Bits).SequenceEqual(samples.Select(BitConverter.SingleToInt32Bits)));
    }

    /// <summary>
    /// The same three-way rule for real-time records: Read needs equal records, Rejected needs the
    /// general decoder to fail, and the last arm, Declined, only needs a null record.
    /// </summary>
    private static bool RealTimeAgrees(byte[] bytes)
    {
        bool general = WireReader.TryRead(bytes, NrbfLimits.Default, WireReader.ReadNetInfo, out var expected);
        return WireSpanReader.TryReadNetInfo(bytes, NrbfLimits.Default, out var direct) switch
        {
            SpanReadOutcome.Read => general && ConformanceTests.Describe(expected!) == ConformanceTests.Describe(direct!),
            SpanReadOutcome.Rejected => !general && direct is null,
            _ => direct is null,
        };
    }

    /// <summary>
    /// Has 40 plain sample texts, then a zero, two nulls in a row and a text that is no number, so
    /// null runs and unparsed entries meet the voice path in a small stream.
    /// </summary>
    private static TCP消息 ShortVoice() => new()
    {
        发出消息的ID = Samples.PlayerId,
        接收消息的ID = "大厅",
        操作类型 = TCP_opration.公开消息,
        操作名称 = "0",
        参数1 = "[]",
        参数2 = [.. VoicePayload.ToStrings(Samples.Voice(40)), "0", null, null, "x"],
    };
}
