using System.Globalization;

namespace 序列化统一;

/// <summary>The wire form of a voice clip: one decimal string per sample, the signed integer of its float bit pattern.</summary>
public static class VoicePayload
{
    /// <summary>Capture rate of every clip.</summary>
    public const int SamplesPerSecond = 14700;

    /// <summary>Samples of the longest clip (15 seconds).</summary>
    public const int MaxSamples = 15 * SamplesPerSecond;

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
        // The plain form every writer uses, an optional minus and up to ten digits, without the general parser.
        int at = utf8.Length > 0 && utf8[0] == (byte)'-' ? 1 : 0;
        if (utf8.Length > at && utf8.Length - at <= 10)
        {
            long value = 0;
            int i = at;
            for (; i < utf8.Length; i++)
            {
                uint digit = (uint)(utf8[i] - '0');
                if (digit > 9)
                {
                    break;
                }

                value = (value * 10) + digit;
            }

            value = at == 1 ? -value : value;
            if (i == utf8.Length && value >= int.MinValue && value <= int.MaxValue)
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
