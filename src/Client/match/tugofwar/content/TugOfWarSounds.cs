using QuizGame.Client.content;
using QuizGame.Engine.Host;

namespace QuizGame.Client.match.tugofwar.content;

/// <summary>The match's sounds, made in code: verdicts, rope creaks, a murmuring crowd, heartbeat, panting and the endings.</summary>
public static class TugOfWarSounds
{
    private const int Rate = ToneSynth.Rate;

    /// <summary>The match's bright chime.</summary>
    public static AudioClip Right() => MatchSounds.TugOfWar.Right();

    /// <summary>The match's soft low tone.</summary>
    public static AudioClip Wrong() => MatchSounds.TugOfWar.Wrong();

    /// <summary>One second of the wrong-answer pause.</summary>
    public static AudioClip Tick() => MatchSounds.TugOfWar.Tick();

    /// <summary>The winner's fanfare.</summary>
    public static AudioClip Fanfare() => MatchSounds.TugOfWar.Fanfare();

    /// <summary>The music under the match, looped.</summary>
    public static AudioClip Background() => MatchSounds.TugOfWar.Background();

    /// <summary>A creak of the rope: a short scratchy glide.</summary>
    public static AudioClip Creak(int variant) => Noisy("绳子" + variant, 0.35, 180 + 60 * variant, 0.5, seed: 11 + variant);

    /// <summary>The crowd: a few seconds of murmur, rising and falling.</summary>
    public static AudioClip Crowd(int variant) => Noisy("人群" + variant, 2.6, 0, 0.09, seed: 23 + variant, swell: true);

    /// <summary>Two low thumps.</summary>
    public static AudioClip Heartbeat()
    {
        var beat = Samples(ToneSynth.Tone("心跳", 70, 0.16f, 50, 0.5f));
        var gap = new float[(int)(0.12 * Rate)];
        return Clip("心跳", [.. beat, .. gap, .. beat]);
    }

    /// <summary>Breathing out, breathing in.</summary>
    public static AudioClip Pant(int variant) => Noisy("喘气" + variant, 0.5 + 0.1 * variant, 0, 0.12, seed: 37 + variant, swell: true);

    /// <summary>The referee's whistle when the match is decided.</summary>
    public static AudioClip Whistle() => ToneSynth.Tone("哨声", 2300, 0.45f, 2200, 0.18f);

    /// <summary>A gentle falling tune for the defeat card.</summary>
    public static AudioClip Defeat() => SoundKit.Phrase("失败", SoundKit.Soft,
        [new(0, 523, 0.26f, 0.9f), new(0.28, 466, 0.26f, 0.85f), new(0.56, 415, 0.26f, 0.8f), new(0.84, 392, 0.6f, 0.8f)], SoundKit.Peak * 0.8f);

    // Filtered noise with an envelope, optionally over a faint tone: creaks, murmur, breath.
    private static AudioClip Noisy(string name, double seconds, float hertz, double volume, int seed, bool swell = false)
    {
        int n = (int)(seconds * Rate);
        var data = new float[n];
        var random = new Random(seed);
        double smooth = 0, phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / n;
            smooth += (random.NextDouble() * 2 - 1 - smooth) * 0.08;
            double envelope = swell ? Math.Sin(Math.PI * t) : Math.Min(1, i / (Rate * 0.01)) * Math.Exp(-3 * t);
            double tone = 0;
            if (hertz > 0)
            {
                phase += 2 * Math.PI * hertz * (1 - 0.3 * t) / Rate;
                tone = 0.5 * Math.Sign(Math.Sin(phase)) * (0.5 + 0.5 * Math.Sin(phase * 0.5));
            }
            data[i] = (float)((smooth * 2.5 + tone * 0.4) * envelope * volume);
        }
        return Clip(name, data);
    }

    private static float[] Samples(AudioClip clip) => clip.Samples.ToArray();

    private static AudioClip Clip(string name, float[] data)
    {
        var clip = new AudioClip(name, data.Length, 1, Rate);
        clip.SetData(data, 0);
        return clip;
    }
}
