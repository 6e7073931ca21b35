using System.Buffers.Binary;
using System.Globalization;

namespace 序列化统一;

/// <summary>The wire form of a voice clip: one decimal string per sample, the signed integer of its float bit pattern.</summary>
public static class VoicePayload
{
    /// <summary>Capture rate of every clip.</summary>
    public const int SamplesPerSecond = 14700;

    /// <summary>Samples of the longest clip (15 seconds).</summary>
    public const int MaxSamples = 15 * SamplesPerSecond;

    /// <summary>Whether messages of the operation carry a voice payload in their list argument (private and public messages).</summary>
    public static bool IsVoiceOperation(TCP_opration operation) => operation is TCP_opration.私聊消息 or TCP_opration.公开消息;

    /// <summary>How many samples a recording of the given length carries: whole seconds rounded up, at most 15.</summary>
    public static int SampleCountFor(float seconds)
    {
        if (!(seconds > 0))
        {
            return 0;
        }

        double whole = Math.Ceiling(seconds);
        return whole >= 15 ? MaxSamples : (int)whole * SamplesPerSecond;
    }

    /// <summary>One decimal string per sample, exact for every float including -0.0 and NaN payloads.</summary>
    public static string[] ToStrings(ReadOnlySpan<float> samples)
    {
        var items = new string[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            items[i] = BitConverter.SingleToInt32Bits(samples[i]).ToString(CultureInfo.InvariantCulture);
        }

        return items;
    }

    /// <summary>The samples back from their strings; one that does not parse becomes 0.0 and is counted in <paramref name="unparsed"/>.</summary>
    public static float[] FromStrings(IReadOnlyList<string?> items, out int unparsed)
    {
        int count = 0;
        var samples = FromStrings(items, (_, _) => count++);
        unparsed = count;
        return samples;
    }

    /// <summary>The samples back from their strings; <paramref name="onUnparsed"/> hears the index and text of each one that does not parse (left at 0.0).</summary>
    public static float[] FromStrings(IReadOnlyList<string?> items, Action<int, string?>? onUnparsed)
    {
        ArgumentNullException.ThrowIfNull(items);
        var samples = new float[items.Count];
        for (int i = 0; i < samples.Length; i++)
        {
            string? text = items[i];
            if (!TryParseSample(text, out samples[i]))
            {
                onUnparsed?.Invoke(i, text);
            }
        }

        return samples;
    }

    /// <summary>Parses one sample string; false (and 0.0) when it is not a decimal int32.</summary>
    public static bool TryParseSample(ReadOnlySpan<char> text, out float sample)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int bits))
        {
            sample = BitConverter.Int32BitsToSingle(bits);
            return true;
        }

        sample = 0f;
        return false;
    }

    /// <summary>Parses one sample from its UTF-8 text, with the verdict <see cref="TryParseSample(ReadOnlySpan{char}, out float)"/> gives for the same text.</summary>
    public static bool TryParseSampleUtf8(ReadOnlySpan<byte> utf8, out float sample)
    {
        // The plain form every writer uses, an optional minus and up to ten digits, without the general parser;
        // the last eight digits of a long text are checked and combined at once in one 64-bit word.
        int at = utf8.Length > 0 && utf8[0] == (byte)'-' ? 1 : 0;
        int digits = utf8.Length - at;
        if (digits is > 0 and <= 10)
        {
            int serialEnd = digits >= 8 ? utf8.Length - 8 : utf8.Length;
            long value = 0;
            int i = at;
            for (; i < serialEnd; i++)
            {
                uint digit = (uint)(utf8[i] - '0');
                if (digit > 9)
                {
                    break;
                }

                value = (value * 10) + digit;
            }

            bool plain = i == serialEnd;
            if (plain && digits >= 8)
            {
                ulong word = BinaryPrimitives.ReadUInt64LittleEndian(utf8[serialEnd..]);
                plain = AreDigits(word);
                value = (value * 100_000_000) + EightDigits(word);
            }

            value = at == 1 ? -value : value;
            if (plain && value >= int.MinValue && value <= int.MaxValue)
            {
                sample = BitConverter.Int32BitsToSingle((int)value);
                return true;
            }
        }

        if (int.TryParse(utf8, NumberStyles.Integer, CultureInfo.InvariantCulture, out int bits))
        {
            sample = BitConverter.Int32BitsToSingle(bits);
            return true;
        }

        sample = 0f;
        return false;
    }

    /// <summary>
    /// The common text of an audible sample, an optional minus and eight to ten digits, as its bit pattern; false for
    /// any other text (which may still parse by <see cref="TryParseSampleUtf8"/>).
    /// </summary>
    public static bool TryParsePlainSample(ReadOnlySpan<byte> utf8, out int bits)
    {
        bits = 0;
        int at = utf8.Length > 0 && utf8[0] == (byte)'-' ? 1 : 0;
        int head = utf8.Length - 8 - at;
        if ((uint)head > 2)
        {
            return false;
        }

        long value = 0;
        for (int i = at; i < at + head; i++)
        {
            uint digit = (uint)(utf8[i] - '0');
            if (digit > 9)
            {
                return false;
            }

            value = (value * 10) + digit;
        }

        ulong word = BinaryPrimitives.ReadUInt64LittleEndian(utf8[(at + head)..]);
        if (!AreDigits(word))
        {
            return false;
        }

        value = (value * 100_000_000) + EightDigits(word);
        value = at == 1 ? -value : value;
        if (value < int.MinValue || value > int.MaxValue)
        {
            return false;
        }

        bits = (int)value;
        return true;
    }

    /// <summary>Whether all eight bytes of the word are ASCII digits.</summary>
    internal static bool AreDigits(ulong word) =>
        (word & 0xF0F0F0F0_F0F0F0F0UL) == 0x30303030_30303030UL
        && ((word + 0x06060606_06060606UL) & 0xF0F0F0F0_F0F0F0F0UL) == 0x30303030_30303030UL;

    /// <summary>The number of eight ASCII digits, the first in the lowest byte: pairs, then fours, then the whole.</summary>
    internal static long EightDigits(ulong word)
    {
        word -= 0x30303030_30303030UL;
        word = ((word * 10) + (word >> 8)) & 0x00FF00FF_00FF00FFUL;
        word = ((word * 100) + (word >> 16)) & 0x0000FFFF_0000FFFFUL;
        word = (word * 10000) + (word >> 32);
        return (uint)word;
    }

    /// <summary>Parses one sample string; false (and 0.0) when it is null or not a decimal int32.</summary>
    public static bool TryParseSample(string? text, out float sample)
    {
        if (text is null)
        {
            sample = 0f;
            return false;
        }

        return TryParseSample(text.AsSpan(), out sample);
    }
}
