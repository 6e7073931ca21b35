using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework.Audio;
using QuizGame.Engine.Host;

namespace QuizGame.Desktop.Audio;

/// <summary>
/// The speakers through MonoGame: clips of float samples become 16-bit sound effects at their own rate
/// (14700 Hz voice included). Without an audio device every sound runs silently for its length.
/// Call <see cref="Update"/> once a frame so finished sounds release their buffers.
/// </summary>
public sealed class MonoGameAudioOutput : IAudioOutput, IDisposable
{
    private const int MinRate = 8000;
    private const int MaxRate = 48000;

    private readonly List<PlayingSound> _playing = [];
    private readonly Func<double> _now;
    private readonly ILogger _log;
    private float _masterVolume = 1f;

    /// <summary>Opens the audio device; <paramref name="silent"/> skips it (headless runs).</summary>
    public MonoGameAudioOutput(ILogger log, bool silent = false, Func<double>? now = null)
    {
        _log = log;
        var clock = Stopwatch.StartNew();
        _now = now ?? (() => clock.Elapsed.TotalSeconds);
        HasDevice = !silent && ProbeDevice(log);
    }

    /// <summary>Whether sounds are heard (false: they run silently).</summary>
    public bool HasDevice { get; private set; }

    /// <inheritdoc/>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (HasDevice)
                SoundEffect.MasterVolume = _masterVolume;
        }
    }

    /// <inheritdoc/>
    public IPlayingSound Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        PlayingSound sound;
        if (HasDevice && clip.LengthSamples > 0 && clip.Channels <= 2)
            sound = StartOnDevice(clip, volume, loop);
        else
            sound = new PlayingSound(null, null, clip.LengthSeconds, loop, _now);
        _playing.Add(sound);
        return sound;
    }

    private PlayingSound StartOnDevice(AudioClip clip, float volume, bool loop)
    {
        float[] samples = clip.Samples;
        int rate = clip.Frequency;
        if (rate < MinRate || rate > MaxRate)
        {
            // MonoGame plays 8 to 48 kHz; other rates are converted to 44.1 kHz first.
            samples = Resample(clip, 44100);
            rate = 44100;
        }
        try
        {
            var effect = new SoundEffect(Pcm16.FromFloats(samples), rate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
            var instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f);
            instance.Play();
            return new PlayingSound(effect, instance, clip.LengthSeconds, loop, _now);
        }
        catch (Exception e) when (e is NoAudioHardwareException or InstancePlayLimitException or InvalidOperationException or ArgumentException)
        {
            _log.LogWarning("sound '{Clip}' could not be played: {Message}", clip.Name, e.Message);
            return new PlayingSound(null, null, clip.LengthSeconds, loop, _now);
        }
    }

    private static float[] Resample(AudioClip clip, int rate)
    {
        if (clip.Channels != 1)
            return clip.Samples; // left as is; the device refuses it and the sound runs silently
        var resampler = new PolyphaseResampler(clip.Frequency, rate);
        var output = new float[resampler.MaxOutput(clip.Samples.Length) + resampler.MaxOutput(resampler.Latency)];
        int n = resampler.Process(clip.Samples, output);
        n += resampler.Flush(output.AsSpan(n));
        return output[..n];
    }

    /// <summary>Releases sounds that have finished.</summary>
    public void Update()
    {
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            if (!_playing[i].Finished)
                continue;
            _playing[i].Release();
            _playing.RemoveAt(i);
        }
    }

    private static bool ProbeDevice(ILogger log)
    {
        try
        {
            SoundEffect.MasterVolume = 1f;
            return true;
        }
        catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or InvalidOperationException)
        {
            log.LogWarning("no audio device: sounds run silently ({Message})", e.Message);
            return false;
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        foreach (var sound in _playing)
            sound.Release();
        _playing.Clear();
    }
}
