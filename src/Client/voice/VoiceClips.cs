using System.Globalization;
using QuizGame.Engine.Host;
using QuizGame.Engine.Logging;
using 序列化统一;

namespace QuizGame.Client.voice;

/// <summary>Clips rebuilt from voice payloads, and the checks a received payload goes through first.</summary>
public static class VoiceClips
{
    /// <summary>Name every rebuilt voice clip carries.</summary>
    public const string ClipName = "playRecordClip";

    /// <summary>A clip of the samples: one channel at the capture rate, filled from sample 0.</summary>
    public static AudioClip Build(ReadOnlySpan<float> samples)
    {
        var clip = new AudioClip(ClipName, samples.Length, 1, VoicePayload.SamplesPerSecond);
        clip.SetData(samples, 0);
        return clip;
    }

    /// <summary>The samples of a payload that came as texts; <paramref name="unparsed"/> counts those that are not numbers (left silent).</summary>
    public static float[] FromTexts(IReadOnlyList<string?>? texts, out int unparsed)
    {
        if (texts is null)
        {
            unparsed = 0;
            return [];
        }
        return VoicePayload.FromStrings(texts, out unparsed);
    }

    /// <summary>
    /// Checks a received payload and writes at most one log line about it. More than 15 seconds of samples drops the
    /// message (false). A count that does not fit the recording time, or texts that are not numbers (silent samples),
    /// are named in that line with their counts, and the clip plays as it came.
    /// </summary>
    public static bool Admit(ProgramLog log, TCP_opration op, string? sender, string? 录制时间, int count, int unparsed)
    {
        ArgumentNullException.ThrowIfNull(log);
        string what = $"voice message {(int)op} {op} from '{sender}'";
        if (count > VoicePayload.MaxSamples)
        {
            log.Warning($"dropped {what}: {count} samples, more than {VoicePayload.MaxSamples}");
            return false;
        }

        int expected = ExpectedCount(录制时间);
        var faults = new List<string>(2);
        if (expected < 0) faults.Add($"its recording time '{录制时间}' is not a whole number of seconds ({count} samples)");
        else if (count != expected) faults.Add($"{count} samples for a recording of {录制时间} s, where {expected} belong");
        if (unparsed > 0) faults.Add($"{unparsed} of {count} samples are not numbers and stay silent");
        if (faults.Count > 0) log.Warning($"{what}: {string.Join("; ", faults)}");
        return true;
    }

    /// <summary>How many samples a recording time in whole seconds carries (14700 a second, at most 15 s); -1 when it does not read.</summary>
    public static int ExpectedCount(string? 录制时间)
    {
        if (!int.TryParse(录制时间, NumberStyles.None, CultureInfo.InvariantCulture, out int seconds)) return -1;
        return VoicePayload.SampleCountFor(seconds);
    }

    /// <summary>Seconds a clip of a recording time keeps its audio source: the recording time, or the clip's own length when it does not read.</summary>
    public static double PlaySeconds(string? 录制时间, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return int.TryParse(录制时间, NumberStyles.None, CultureInfo.InvariantCulture, out int seconds) && seconds <= 3600
            ? seconds : Math.Ceiling(clip.LengthSeconds);
    }
}
