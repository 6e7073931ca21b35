/*
 * Pins down how VoicePayload turns float samples into decimal strings and back, and how many
 * samples a clip of a given length gets. Each string holds the signed 32-bit integer with the same
 * bits as the float, so the expected values are built with BitConverter. The tests share no state.
 */
using 序列化统一;

namespace QuizGame.Records.Tests;

public class VoicePayloadTests
{
    [Theory]
    [InlineData(0.5f, "1056964608")]
    [InlineData(-0.5f, "-1090519040")]
    [InlineData(1.0f, "1065353216")]
    [InlineData(0.0f, "0")]
    [InlineData(-0.0f, "-2147483648")]
    public void Samples_become_the_decimal_of_their_bit_pattern(float sample, string text)
    {
        Assert.Equal([text], VoicePayload.ToStrings([sample]));
    }

    [Fact]
    public void Every_bit_pattern_survives_the_round_trip()
    {
        int[] patterns = [0, int.MinValue, 0x7FC00001, unchecked((int)0xFFBADBAD), 0x7F800000, unchecked((int)0xFF800000), 1, 0x7F7FFFFF, 0x40490FDB];
        var samples = patterns.Select(BitConverter.Int32BitsToSingle).ToArray();

        var back = VoicePayload.FromStrings(VoicePayload.ToStrings(samples), out int unparsed);

        Assert.Equal(0, unparsed);
        // Compared as integers, because float equality treats 0.0 and -0.0 as equal and cannot
        // tell one NaN pattern from another.
        Assert.Equal(patterns, back.Select(BitConverter.SingleToInt32Bits));
    }

    [Fact]
    public void A_string_that_does_not_parse_gives_silence_and_is_reported()
    {
        var reported = new List<(int, string?)>();
        var samples = VoicePayload.FromStrings(["1065353216", "12ab", null, "99999999999", "-1090519040"], (i, text) => reported.Add((i, text)));

        // A failed entry keeps its place as 0, so later samples do not shift; 99999999999 fails
        // because it exceeds Int32.
        Assert.Equal([1f, 0f, 0f, 0f, -0.5f], samples);
        Assert.Equal([(1, "12ab"), (2, null), (3, "99999999999")], reported);
        VoicePayload.FromStrings(["x", "0"], out int unparsed);
        Assert.Equal(1, unparsed);
    }

    /// <summary>
    /// A positive length is raised to one second before the cap applies: 0.2 s gives 14700, not
    /// 2940, and 300 s gives 15 × 14700 = 220500.
    /// </summary>
    [Theory]
    [InlineData(1f, 14700)]
    [InlineData(0.2f, 14700)]
    [InlineData(15f, 220500)]
    [InlineData(16f, 220500)]
    [InlineData(300f, 220500)]
    [InlineData(0f, 0)]
    [InlineData(-3f, 0)]
    [InlineData(float.NaN, 0)]
    public void The_length_rule_is_14700_a_second_and_at_most_15_seconds(float seconds, int samples)
    {
        Assert.Equal(samples, VoicePayload.SampleCountFor(seconds));
    }
}
