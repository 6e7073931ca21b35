using QuizGame.Engine.Host;
using static QuizGame.Client.content.SoundKit;

namespace QuizGame.Client.content;

/// <summary>
/// One match's own small set of sounds, in its own key and voice, so a child hears which game is on: a bright chime
/// for a right answer, a soft low tone for a wrong one, a tick for each second of a countdown, a fanfare for the win
/// and a gentle background loop.
/// </summary>
public sealed class MatchSounds
{
    private readonly string _mode;
    private readonly float _root;
    private readonly Timbre _voice;
    private readonly int[] _loopSteps;
    private readonly double _beat;

    private MatchSounds(string mode, float root, Timbre voice, int[] loopSteps, double beat)
    {
        _mode = mode;
        _root = root;
        _voice = voice;
        _loopSteps = loopSteps;
        _beat = beat;
    }

    /// <summary>The tug-of-war: wooden bars in G, a steady walking loop.</summary>
    public static MatchSounds TugOfWar { get; } = new("拔河", 392, Marimba, [0, 4, 7, 4, 2, 5, 9, 5, 0, 4, 7, 12, 11, 7, 4, 2], 0.3);

    /// <summary>The cooperative quiz: bells in C, a calm loop.</summary>
    public static MatchSounds Cooperative { get; } = new("合作", 523.25f, Bell, [0, 7, 4, 7, 2, 9, 5, 9, 0, 7, 4, 12, 11, 7, 4, 7], 0.36);

    /// <summary>The races: plucked strings in D, a lively loop.</summary>
    public static MatchSounds Race { get; } = new("赛跑", 587.33f, Pluck, [0, 4, 7, 12, 7, 4, 2, 5, 9, 5, 2, 7, 11, 7, 4, 0], 0.24);

    /// <summary>A right answer: a quick rising arpeggio that rings on.</summary>
    public AudioClip Right() => Phrase(_mode + "答对", _voice,
        [new(0, _root, 0.35f, 0.8f), new(0.07, Step(_root, 4), 0.35f, 0.85f), new(0.14, Step(_root, 7), 0.4f, 0.9f), new(0.21, Step(_root, 12), 0.6f)]);

    /// <summary>A wrong answer: two soft low notes stepping down, never harsh.</summary>
    public AudioClip Wrong() => Phrase(_mode + "答错", Soft,
        [new(0, Step(_root / 2, 3), 0.22f), new(0.2, _root / 2, 0.4f, 0.9f)], Peak * 0.8f);

    /// <summary>One second of a countdown: a short, light knock.</summary>
    public AudioClip Tick() => Phrase(_mode + "滴答", Marimba, [new(0, Step(_root, 12), 0.07f)], Peak * 0.6f, room: 0.05f);

    /// <summary>The win: a short fanfare climbing to a held top note.</summary>
    public AudioClip Fanfare()
    {
        float r = _root / 2;
        Note[] horn =
        [
            new(0, Step(r, 7), 0.12f, 0.8f), new(0.16, Step(r, 7), 0.12f, 0.8f), new(0.32, Step(r, 7), 0.12f, 0.8f),
            new(0.48, Step(r, 12), 0.5f), new(0.98, Step(r, 9), 0.2f, 0.85f), new(1.18, Step(r, 12), 0.2f, 0.9f),
            new(1.38, Step(r, 16), 0.9f),
        ];
        return Phrase(_mode + "胜利", Horn, horn, room: 0.28f);
    }

    /// <summary>The background loop: a soft melody of the set's voice over a pad, <paramref name="variant"/> 1 a fourth lower (the night race).</summary>
    public AudioClip Background(int variant = 0)
    {
        float root = variant == 0 ? _root : Step(_root, -5);
        var melody = _loopSteps.Select((step, i) => new Note(i * _beat, Step(root, step), (float)(_beat * 1.6), i % 4 == 0 ? 0.9f : 0.6f)).ToList();
        double bar = _beat * 4;
        int[] chords = [0, 5, 0, 7];
        var pad = new List<Note>();
        for (int b = 0; b < chords.Length; b++)
            foreach (int step in new[] { 0, 4, 7 })
                pad.Add(new Note(b * bar, Step(root / 2, chords[b] + step), (float)(bar * 1.1), 0.35f));
        return Loop(_mode + "背景" + variant, [(_voice, melody), (Pad, pad)], _loopSteps.Length * _beat);
    }
}
