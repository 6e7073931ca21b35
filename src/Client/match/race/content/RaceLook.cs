using System.Numerics;
using QuizGame.Client.content;
using QuizGame.Engine.Host;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.UI;

namespace QuizGame.Client.match.race.content;

/// <summary>The race's pictures and sounds, all drawn and synthesised in code.</summary>
public static class RaceLook
{
    private static Rgba H(string hex) => Rgba.Hex(hex);

    /// <summary>
    /// The outline takes its colour from the fill, darkened by 0.3, so callers give only a width;
    /// the default width 0 leaves the shape without a border.
    /// </summary>
    private static SpriteShape Oval(float x, float y, float w, float h, Rgba c, float outline = 0, float rotation = 0) =>
        new(DrawKind.Ellipse, new Vector2(x, y), new Vector2(w, h), c) { OutlineWidth = outline, OutlineColor = c.Darker(0.3f), Rotation = rotation };

    private static SpriteShape Box(float x, float y, float w, float h, Rgba c, float radius, float rotation = 0) =>
        new(DrawKind.Rect, new Vector2(x, y), new Vector2(w, h), c) { Corners = Radii.All(radius), Rotation = rotation };

    private static readonly Rgba Leaf = H("#4CAF50"), Stem = H("#7A4A2A"), Shine = Rgba.White.Faded(0.6f);

    /// <summary>Five fruits for the rain (no faces: the faces belong to the players).</summary>
    public static List<Sprite> Fruits() =>
    [
        new("苹果", 100, 100, [Oval(0, 6, 88, 84, H("#FF4D4D"), 4), Box(0, -40, 7, 22, Stem, 3), Oval(16, -42, 28, 14, Leaf, 0, -25), Oval(-20, -10, 18, 26, Shine, 0, 20)]),
        new("橙子", 100, 100, [Oval(0, 4, 88, 88, H("#FFA12B"), 4), Oval(0, -40, 12, 9, Leaf), Oval(-22, -14, 16, 22, Shine, 0, 20),
            Oval(20, 18, 5, 5, H("#F08A12")), Oval(-14, 26, 5, 5, H("#F08A12"))]),
        new("西瓜", 100, 100, [Oval(0, 0, 92, 92, H("#2E8B3E"), 0), Oval(0, 0, 80, 80, H("#FFFFFF")), Oval(0, 0, 72, 72, H("#FF5C6C")),
            Oval(-16, -10, 7, 11, H("#2D2A32")), Oval(14, -14, 7, 11, H("#2D2A32")), Oval(0, 14, 7, 11, H("#2D2A32")), Oval(-20, 18, 7, 11, H("#2D2A32"))]),
        new("葡萄", 100, 100, [Oval(-18, -14, 34, 34, H("#8E5CF7"), 3), Oval(18, -14, 34, 34, H("#8E5CF7"), 3), Oval(0, 14, 34, 34, H("#8E5CF7"), 3),
            Oval(-18, 38, 30, 30, H("#7B4BE0"), 3), Oval(18, 38, 30, 30, H("#7B4BE0"), 3), Box(0, -42, 6, 18, Stem, 3), Oval(14, -44, 24, 12, Leaf, 0, -20)]),
        new("柠檬", 100, 100, [Oval(0, 0, 92, 70, H("#FFE14D"), 4, -20), Oval(-20, -12, 20, 14, Shine, 0, -20), Oval(40, -16, 10, 8, H("#E6C700"))]),
    ];

    /// <summary>The bomb: a dark ball with a shine, a fuse and a spark.</summary>
    public static Sprite Bomb() => new("炸弹", 100, 100,
    [
        Oval(0, 8, 84, 84, H("#2D2A32"), 0), Oval(-18, -10, 20, 26, Rgba.White.Faded(0.35f), 0, 25), Box(18, -34, 22, 16, H("#5B5760"), 4, 40),
        Box(28, -44, 6, 20, H("#C9A26B"), 3, 30), Oval(34, -54, 22, 22, H("#FFB347")), Oval(34, -54, 11, 11, H("#FFF3B0")),
    ]);

    /// <summary>A starburst for a hit, in <paramref name="colour"/>.</summary>
    public static Sprite Burst(Rgba colour)
    {
        var shapes = new List<SpriteShape>();
        for (int i = 0; i < 8; i++)
        {
            // Eight petals stand 45 degrees apart on a circle of radius 34: petal 1 has its centre
            // near (24, 24). Each reaches 34 + 17 = 51 from the middle, inside the picture's half
            // size of 60.
            float a = i * MathF.Tau / 8;
            shapes.Add(Oval(MathF.Cos(a) * 34, MathF.Sin(a) * 34, 34, 34, colour));
        }
        // The disc of radius 38 comes after the petals to fill the hole between them, as their
        // inner ends stop 17 from the middle.
        shapes.Add(Oval(0, 0, 76, 76, colour));
        shapes.Add(Oval(0, 0, 40, 40, Rgba.White.Faded(0.8f)));
        return new Sprite("击中", 120, 120, shapes);
    }

    /// <summary>A white puff of cloud.</summary>
    public static Sprite Cloud() => new("云", 300, 140,
        [Oval(-70, 20, 150, 100, Rgba.White.Faded(0.9f)), Oval(30, 0, 170, 130, Rgba.White.Faded(0.9f)), Oval(100, 30, 110, 80, Rgba.White.Faded(0.9f))]);

    // ---- sounds

    /// <summary>A bright day loop.</summary>
    public static AudioClip DayMusic() => MatchSounds.Race.Background(0);

    /// <summary>The night's loop, a fourth lower.</summary>
    public static AudioClip NightMusic() => MatchSounds.Race.Background(1);

    /// <summary>Two low thumps a second.</summary>
    public static AudioClip Heartbeat()
    {
        // The clip lasts exactly one second, so looping it repeats the pair of thumps once a
        // second.
        int n = ToneSynth.Rate;
        var data = new float[n];
        foreach (float start in new[] { 0f, 0.22f })
        {
            int from = (int)(start * n), length = (int)(0.12f * n);
            // The second condition keeps a late thump inside the buffer. The present ones end at
            // 0.12 and 0.34 seconds, so they neither overlap nor reach it.
            for (int i = 0; i < length && from + i < n; i++)
            {
                float t = (float)i / length;
                // The factor falls from 70 to 40, but because it multiplies the elapsed time the
                // heard pitch drops twice as fast, from 70 to about 10 Hz. The decay leaves under
                // 1% at the end.
                data[from + i] += (float)Math.Sin(2 * Math.PI * (70 - 30 * t) * i / n) * MathF.Exp(-5 * t) * 0.6f;
            }
        }
        var clip = new AudioClip("心跳", n, 1, ToneSynth.Rate);
        clip.SetData(data, 0);
        return clip;
    }

    /// <summary>A whistle falling in pitch, for a bomb on its way.</summary>
    public static AudioClip Whistle(float from) => ToneSynth.Tone("呼啸", from, 0.6f, from * 0.5f, 0.18f);

    /// <summary>The end gong of the board.</summary>
    public static AudioClip Gong() => SoundKit.Phrase("结束", SoundKit.Bell, [new(0, 196, 1.2f)], SoundKit.Peak * 0.8f);

    /// <summary>The gentle slide of the defeat panel.</summary>
    public static AudioClip Defeat() => SoundKit.Phrase("失败", SoundKit.Soft,
        [new(0, 392, 0.28f, 0.9f), new(0.3, 370, 0.28f, 0.85f), new(0.6, 349, 0.28f, 0.8f), new(0.9, 262, 0.7f, 0.8f)], SoundKit.Peak * 0.8f);

    /// <summary>The push's "hop".</summary>
    public static AudioClip Push() => ToneSynth.Tone("推", 300, 0.2f, 600, 0.3f);
}
