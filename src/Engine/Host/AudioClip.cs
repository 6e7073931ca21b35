namespace QuizGame.Engine.Host;

/// <summary>A sound held as float samples (interleaved when Channels is above 1), -1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, int lengthSamples, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lengthSamples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        Name = name;
        Channels = channels;
        Frequency = frequency;
        Samples = new float[lengthSamples * channels];
    }

    public string Name { get; }
    public int Channels { get; }
    public int Frequency { get; }
    public float[] Samples { get; }
    /// <summary>Length in samples per channel.</summary>
    public int LengthSamples => Samples.Length / Channels;
    public double LengthSeconds => (double)LengthSamples / Frequency;

    /// <summary>Copies <paramref name="data"/> into the clip starting at <paramref name="offsetSamples"/>.</summary>
    public void SetData(ReadOnlySpan<float> data, int offsetSamples)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offsetSamples);
        int start = offsetSamples * Channels;
        int n = Math.Min(data.Length, Samples.Length - start);
        if (n > 0)
            data[..n].CopyTo(Samples.AsSpan(start));
    }
}
