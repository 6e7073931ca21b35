using QuizGame.Engine.Host;

namespace QuizGame.Client.content;

/// <summary>Short soft sounds made in code: a sine with a quick attack, a gentle decay and smooth ends.</summary>
public static class ToneSynth
{
    public const int Rate = 22050;

    /// <summary>A note of <paramref name="hertz"/> lasting <paramref name="seconds"/>, optionally gliding to <paramref name="endHertz"/>.</summary>
    public static AudioClip Tone(string name, float hertz, float seconds, float endHertz = 0, float volume = 0.35f)
    {
        int n = Math.Max(1, (int)(seconds * Rate));
        var clip = new AudioClip(name, n, 1, Rate);
        var data = new float[n];
        double phase = 0;
        float to = endHertz > 0 ? endHertz : hertz;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            phase += 2 * Math.PI * (hertz + (to - hertz) * t) / Rate;
            // Raised-cosine ends of 5 and 10 ms: the note starts and stops at rest, without a click.
            float rise = MathF.Min(1, i / (Rate * 0.005f)), fall = MathF.Min(1, (n - 1 - i) / (Rate * 0.01f));
            float envelope = (0.5f - 0.5f * MathF.Cos(MathF.PI * rise)) * (0.5f - 0.5f * MathF.Cos(MathF.PI * fall)) * MathF.Exp(-4 * t);
            data[i] = (float)Math.Sin(phase) * envelope * volume;
        }
        clip.SetData(data, 0);
        return clip;
    }

    /// <summary>The soft "pop" of a button press.</summary>
    public static AudioClip Press() => Tone("按下", 660, 0.12f, 880);
}
