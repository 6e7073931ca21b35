using QuizGame.Engine.Host;

namespace QuizGame.Client.content;

/// <summary>
/// A small synthesiser for the matches' sounds: notes of a few partials under smooth envelopes, a soft room made of
/// decaying echoes, and a finish that leaves no click, no offset and no clipping. Every sound is quiet by design; the
/// player's sound switch mutes them with all the others.
/// </summary>
public static class SoundKit
{
    /// <summary>Samples per second of every clip.</summary>
    public const int Rate = ToneSynth.Rate;

    /// <summary>The loudest sample of a short sound; loops stay well below it.</summary>
    public const float Peak = 0.32f;

    /// <summary>The loudest sample of a background loop, so it never covers the sounds of the game.</summary>
    public const float LoopPeak = 0.1f;

    /// <summary>How a note sounds: partials (frequency ratio, level, how much faster it fades), attack, decay and vibrato.</summary>
    public sealed record Timbre((float Ratio, float Level, float Fade)[] Partials, float Attack, float Decay, float Vibrato = 0);

    /// <summary>A struck bell or celesta: bright, with inharmonic upper partials that die first.</summary>
    public static readonly Timbre Bell = new([(1, 1, 1), (2, 0.45f, 1.6f), (3, 0.18f, 2.2f), (4.2f, 0.1f, 3)], 0.004f, 3.2f);

    /// <summary>A wooden bar: a warm fundamental and a quickly fading fourth harmonic.</summary>
    public static readonly Timbre Marimba = new([(1, 1, 1), (4, 0.28f, 3.5f), (10, 0.04f, 6)], 0.003f, 5.5f);

    /// <summary>A plucked string: harmonics falling off with their order.</summary>
    public static readonly Timbre Pluck = new([(1, 1, 1), (2, 0.5f, 1.4f), (3, 0.3f, 1.9f), (4, 0.16f, 2.4f), (5, 0.08f, 3)], 0.003f, 4.5f);

    /// <summary>A soft horn for fanfares: rich harmonics, a slower attack and a little vibrato.</summary>
    public static readonly Timbre Horn = new([(1, 1, 1), (2, 0.6f, 1.1f), (3, 0.4f, 1.2f), (4, 0.22f, 1.3f), (5, 0.12f, 1.4f)], 0.03f, 1.2f, 0.004f);

    /// <summary>A round, dull tone for wrong answers: nearly a sine.</summary>
    public static readonly Timbre Soft = new([(1, 1, 1), (2, 0.18f, 1.5f)], 0.02f, 2.6f);

    /// <summary>A pad for loops: slow to rise and slow to fade.</summary>
    public static readonly Timbre Pad = new([(1, 1, 1), (2, 0.25f, 1), (3, 0.08f, 1)], 0.25f, 0.9f);

    /// <summary>One note of a phrase: when it starts, its pitch, how long it rings and how loud it is.</summary>
    public readonly record struct Note(double At, float Hertz, float Seconds, float Level = 1);

    /// <summary>Renders <paramref name="notes"/> in <paramref name="timbre"/> with a soft room, normalised to <paramref name="peak"/>.</summary>
    public static AudioClip Phrase(string name, Timbre timbre, IReadOnlyList<Note> notes, float peak = Peak, float room = 0.22f)
    {
        ArgumentNullException.ThrowIfNull(timbre);
        ArgumentNullException.ThrowIfNull(notes);
        double end = notes.Max(n => n.At + n.Seconds);
        // The room rings on after the last note, longer for a fuller room.
        var data = new float[(int)((end + 0.12 + room * 1.5) * Rate)];
        foreach (var note in notes) AddNote(data, timbre, note);
        data = Room(data, room);
        Finish(data, peak);
        return Clip(name, data);
    }

    /// <summary>
    /// A loop of <paramref name="seconds"/>: the notes are rendered with their room, and whatever rings past the end
    /// is laid over the start, so the loop joins without a seam.
    /// </summary>
    public static AudioClip Loop(string name, IEnumerable<(Timbre Timbre, IReadOnlyList<Note> Notes)> voices, double seconds, float peak = LoopPeak)
    {
        ArgumentNullException.ThrowIfNull(voices);
        int length = (int)(seconds * Rate);
        var long_ = new float[length + (int)(RoomTail * 2 * Rate)];
        foreach (var (timbre, notes) in voices)
            foreach (var note in notes) AddNote(long_, timbre, note);
        long_ = Room(long_, 0.3f);
        var data = new float[length];
        for (int i = 0; i < long_.Length; i++) data[i % length] += long_[i];
        RemoveOffset(data);
        Normalise(data, peak);
        return Clip(name, data);
    }

    /// <summary>Equal-tempered pitch <paramref name="semitones"/> above (or below) <paramref name="root"/>.</summary>
    public static float Step(float root, int semitones) => root * MathF.Pow(2, semitones / 12f);

    private const double RoomTail = 0.45;

    private static void AddNote(float[] data, Timbre timbre, Note note)
    {
        int start = (int)(note.At * Rate), count = Math.Min((int)(note.Seconds * Rate), data.Length - start);
        if (count <= 0) return;
        int release = Math.Min(count / 3, (int)(0.04 * Rate));
        var phases = new double[timbre.Partials.Length];
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / Rate;
            // A raised-cosine attack and release: the note starts and ends at rest, so it never clicks.
            double attack = t < timbre.Attack ? 0.5 - 0.5 * Math.Cos(Math.PI * t / timbre.Attack) : 1;
            double tail = i >= count - release ? 0.5 + 0.5 * Math.Cos(Math.PI * (i - (count - release)) / release) : 1;
            double wobble = 1 + timbre.Vibrato * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t / 0.15);
            double sum = 0;
            for (int k = 0; k < phases.Length; k++)
            {
                var (ratio, level, fade) = timbre.Partials[k];
                double hz = note.Hertz * ratio * wobble;
                if (hz >= Rate / 2.2) continue; // nothing near the Nyquist limit, where it would fold back as a whistle
                phases[k] += 2 * Math.PI * hz / Rate;
                sum += level * Math.Exp(-timbre.Decay * fade * t) * Math.Sin(phases[k]);
            }
            data[start + i] += (float)(sum * attack * tail * note.Level);
        }
    }

    // A handful of echoes, each softer and duller than the one before: the sound of a small room, not a hall.
    private static float[] Room(float[] dry, float amount)
    {
        if (amount <= 0) return dry;
        double[] delays = [0.031, 0.047, 0.071, 0.103, 0.149, 0.211];
        var wet = (float[])dry.Clone();
        for (int d = 0; d < delays.Length; d++)
        {
            int delay = (int)(delays[d] * Rate);
            float gain = amount * MathF.Pow(0.72f, d);
            float low = 0;
            for (int i = delay; i < wet.Length; i++)
            {
                low += (dry[i - delay] - low) * 0.35f;
                wet[i] += low * gain;
            }
        }
        return wet;
    }

    // No offset, a peak at the given level, and a fade of the last few milliseconds to silence.
    private static void Finish(float[] data, float peak)
    {
        RemoveOffset(data);
        int fade = Math.Min(data.Length / 4, (int)(0.03 * Rate)), rise = Math.Min(data.Length / 4, (int)(0.005 * Rate));
        for (int i = 0; i < fade; i++) data[data.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fade);
        for (int i = 0; i < rise; i++) data[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / rise);
        Normalise(data, peak);
    }

    // The wave swings round zero.
    private static void RemoveOffset(float[] data)
    {
        double mean = 0;
        for (int i = 0; i < data.Length; i++) mean += data[i];
        mean /= Math.Max(1, data.Length);
        for (int i = 0; i < data.Length; i++) data[i] -= (float)mean;
    }

    private static void Normalise(float[] data, float peak)
    {
        float loudest = 0;
        foreach (float s in data) loudest = Math.Max(loudest, Math.Abs(s));
        if (loudest <= 0) return;
        float gain = peak / loudest;
        for (int i = 0; i < data.Length; i++) data[i] *= gain;
    }

    private static AudioClip Clip(string name, float[] data)
    {
        var clip = new AudioClip(name, data.Length, 1, Rate);
        clip.SetData(data, 0);
        return clip;
    }
}
