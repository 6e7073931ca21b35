using System.Numerics;
using QuizGame.Client.content;
using QuizGame.Client.social;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.match.content;

/// <summary>Pieces the match scenes share: avatar heads, sounds, particles, and the tick and cross marks.</summary>
public static class MatchLook
{
    /// <summary>Diameter of a head in the row.</summary>
    public const float HeadSize = 170;

    /// <summary>A round avatar slot (the pictures carry their own white ring) with the nickname under it; the picture comes from <c>显示头像</c>.</summary>
    public static GameObject Head(GameObject parent, string name, Vector2 position)
    {
        var head = LookKit.Child(parent, name, position, new Vector2(HeadSize, HeadSize));
        var picture = head.AddComponent<Image>();
        picture.Round = true;
        picture.Color = Rgba.White;
        // A head jumping onto a button must not swallow the next tap on it.
        picture.RaycastTarget = false;
        head.AddComponent<show_HeadImage>();
        var nickname = LookKit.Label(head, "昵称", "", new Vector2(0, -125), new Vector2(240, 50), 36, bold: true);
        nickname.ShadowBlur = 0;
        return head;
    }

    /// <summary>An object holding one audio source with <paramref name="clip"/>.</summary>
    public static AudioSource Sound(GameObject parent, string name, QuizGame.Engine.Host.AudioClip clip)
    {
        var o = LookKit.Child(parent, name, Vector2.Zero, Vector2.Zero);
        var source = o.AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    /// <summary>A particle emitter that waits to be played.</summary>
    public static ParticleEmitter Particles(GameObject parent, string name, Vector2 position, Rgba colour, int burst, float rate = 0,
        float speed = 500, float size = 26)
    {
        var o = LookKit.Child(parent, name, position, new Vector2(10, 10));
        var emitter = o.AddComponent<ParticleEmitter>();
        emitter.Color = colour;
        emitter.Burst = burst;
        emitter.Rate = rate;
        emitter.Speed = speed;
        emitter.ParticleSize = size;
        return emitter;
    }

    /// <summary>A tick of two rounded bars, so a right answer never shows by colour alone.</summary>
    public static GameObject Tick(GameObject parent, string name, Vector2 position, float size, Rgba colour)
    {
        var tick = LookKit.Child(parent, name, position, new Vector2(size, size));
        Bar(tick, "短", new Vector2(-size * 0.2f, -size * 0.05f), new Vector2(size * 0.42f, size * 0.16f), -45, colour);
        Bar(tick, "长", new Vector2(size * 0.14f, size * 0.08f), new Vector2(size * 0.78f, size * 0.16f), 50, colour);
        return tick;
    }

    /// <summary>A cross of two rounded bars.</summary>
    public static GameObject Cross(GameObject parent, string name, Vector2 position, float size, Rgba colour)
    {
        var cross = LookKit.Child(parent, name, position, new Vector2(size, size));
        Bar(cross, "左", Vector2.Zero, new Vector2(size, size * 0.18f), 45, colour);
        Bar(cross, "右", Vector2.Zero, new Vector2(size, size * 0.18f), -45, colour);
        return cross;
    }

    private static void Bar(GameObject parent, string name, Vector2 position, Vector2 size, float degrees, Rgba colour)
    {
        var bar = LookKit.Child(parent, name, position, size);
        bar.LocalEulerAngles = new Vector3(0, 0, degrees);
        var image = bar.AddComponent<Image>();
        image.Color = colour;
        image.Corners = Radii.All(size.Y / 2);
        image.RaycastTarget = false;
    }
}
