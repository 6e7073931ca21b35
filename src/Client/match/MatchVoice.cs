using System.Globalization;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Host;
using QuizGame.Engine.Scenes;
using 序列化统一;

namespace QuizGame.Client.match;

/// <summary>Plays a voice message received during a match on a short-lived audio source.</summary>
public static class MatchVoice
{
    /// <summary>Name every rebuilt voice clip carries.</summary>
    public const string ClipName = "playRecordClip";

    // A recording held longer than 15 s still claims its measured length; nothing real claims minutes.
    private const double MaxRecordingSeconds = 120;

    /// <summary>The clip of a voice payload: one channel at the capture rate; a sample that does not parse stays silent and is logged.</summary>
    public static AudioClip Decode(IReadOnlyList<string?> samples, QuizGame.Engine.Logging.ProgramLog log)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentNullException.ThrowIfNull(log);
        var floats = VoicePayload.FromStrings(samples, (i, text) => log.Warning($"voice sample {i} is not a number: '{text}'"));
        var clip = new AudioClip(ClipName, floats.Length, 1, VoicePayload.SamplesPerSecond);
        clip.SetData(floats, 0);
        return clip;
    }

    /// <summary>
    /// Plays the payload on a new audio source on <paramref name="holder"/> and removes that source
    /// <paramref name="录制时间"/> + 1 s later (the clip's own length when the recording time does not read).
    /// </summary>
    public static AudioSource? Play(GameObject holder, string? 录制时间, IReadOnlyList<string?>? samples)
    {
        ArgumentNullException.ThrowIfNull(holder);
        var log = holder.Runtime.Log;
        if (samples is null || samples.Count == 0)
        {
            log.Warning("a voice message without samples was dropped");
            return null;
        }
        if (samples.Count > VoicePayload.MaxSamples)
        {
            log.Warning($"a voice message of {samples.Count} samples, more than {VoicePayload.MaxSamples}, was dropped");
            return null;
        }
        var clip = Decode(samples, log);
        double seconds = double.TryParse(录制时间, NumberStyles.Integer, CultureInfo.InvariantCulture, out double s) && s >= 0 && s <= MaxRecordingSeconds
            ? s : Math.Ceiling(clip.LengthSeconds);
        var source = holder.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        holder.Runtime.Destroy(source, seconds + 1);
        return source;
    }
}
