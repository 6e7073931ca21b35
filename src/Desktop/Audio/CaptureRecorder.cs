namespace QuizGame.Desktop.Audio;

/// <summary>
/// One microphone recording at the game's rate: device samples come in, are resampled, and fill a buffer
/// of the requested length. Without looping the recording ends when the buffer is full; with looping it
/// wraps to the start. The unrecorded tail stays silent.
/// </summary>
public sealed class CaptureRecorder
{
    private readonly PolyphaseResampler _resampler;
    private readonly bool _loop;
    private float[] _scratch = new float[4096];

    /// <summary>A recording of <paramref name="lengthSeconds"/> at <paramref name="targetRate"/> Hz from a device at <paramref name="deviceRate"/> Hz.</summary>
    public CaptureRecorder(int deviceRate, int targetRate, int lengthSeconds, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(lengthSeconds);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(lengthSeconds, 3600);
        _resampler = new PolyphaseResampler(deviceRate, targetRate);
        _loop = loop;
        Captured = new float[checked(lengthSeconds * targetRate)];
        IsRecording = true;
    }

    /// <summary>The recording so far (its full length; the unrecorded tail is zero).</summary>
    public float[] Captured { get; }

    /// <summary>Next sample index to be written (wraps when looping).</summary>
    public int Position { get; private set; }

    /// <summary>Whether samples are still being taken.</summary>
    public bool IsRecording { get; private set; }

    /// <summary>Takes device samples; returns false once the recording is over.</summary>
    public bool Feed(ReadOnlySpan<float> deviceSamples)
    {
        if (!IsRecording)
            return false;
        int needed = _resampler.MaxOutput(deviceSamples.Length);
        if (_scratch.Length < needed)
            _scratch = new float[needed];
        int n = _resampler.Process(deviceSamples, _scratch);
        Store(_scratch.AsSpan(0, n));
        return IsRecording;
    }

    /// <summary>Ends the recording, keeping what the filter still held.</summary>
    public void End()
    {
        if (!IsRecording)
            return;
        int needed = _resampler.MaxOutput(_resampler.Latency);
        if (_scratch.Length < needed)
            _scratch = new float[needed];
        int n = _resampler.Flush(_scratch);
        Store(_scratch.AsSpan(0, n));
        IsRecording = false;
    }

    private void Store(ReadOnlySpan<float> samples)
    {
        while (samples.Length > 0 && IsRecording)
        {
            int room = Captured.Length - Position;
            int n = Math.Min(room, samples.Length);
            samples[..n].CopyTo(Captured.AsSpan(Position));
            samples = samples[n..];
            Position += n;
            if (Position < Captured.Length)
                continue;
            if (_loop)
                Position = 0;
            else
                IsRecording = false;
        }
    }
}
