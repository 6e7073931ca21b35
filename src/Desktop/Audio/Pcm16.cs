namespace QuizGame.Desktop.Audio;

/// <summary>Conversions between float samples (−1..1) and signed 16-bit little-endian PCM.</summary>
public static class Pcm16
{
    /// <summary>Bytes of 16-bit PCM for <paramref name="samples"/>, clipped to the 16-bit range.</summary>
    public static byte[] FromFloats(ReadOnlySpan<float> samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            short v = float.IsNaN(s) ? (short)0 : (short)Math.Clamp(MathF.Round(s * 32767f), -32768f, 32767f);
            bytes[2 * i] = (byte)v;
            bytes[2 * i + 1] = (byte)(v >> 8);
        }
        return bytes;
    }

    /// <summary>Reads <paramref name="bytes"/> of 16-bit PCM into <paramref name="samples"/>; returns the sample count.</summary>
    public static int ToFloats(ReadOnlySpan<byte> bytes, Span<float> samples)
    {
        int n = Math.Min(bytes.Length / 2, samples.Length);
        for (int i = 0; i < n; i++)
            samples[i] = (short)(bytes[2 * i] | bytes[2 * i + 1] << 8) / 32768f;
        return n;
    }
}
