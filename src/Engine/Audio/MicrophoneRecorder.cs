using QuizGame.Engine.Host;

namespace QuizGame.Engine.Audio;

/// <summary>The microphone as scenes use it: device list, start with a length and rate, position, end, the captured clip.</summary>
public sealed class MicrophoneRecorder(IMicrophoneInput input)
{
    private int _frequency = 1;

    public IReadOnlyList<string> Devices => input.Devices;
    public bool HasDevice => input.Devices.Count > 0;
    public bool IsRecording(string? device = null) => input.IsRecording(device);
    /// <summary>Samples captured so far.</summary>
    public int Position(string? device = null) => input.Position(device);

    /// <summary>Starts capture; false when there is no microphone.</summary>
    public bool Start(string? device, bool loop, int lengthSeconds, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(lengthSeconds);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        _frequency = frequency;
        return input.Start(device, loop, lengthSeconds, frequency);
    }

    public void End(string? device = null) => input.End(device);

    /// <summary>The capture as a mono clip at the rate asked for.</summary>
    public AudioClip CapturedClip(string name)
    {
        var samples = input.Captured;
        var clip = new AudioClip(name, samples.Length, 1, _frequency);
        clip.SetData(samples, 0);
        return clip;
    }
}
