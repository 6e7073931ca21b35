using System.Numerics;
using QuizGame.Client.home.effects;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.scenes;

/// <summary>Builders for the friendly look: sky, rounded panels and buttons with a darker bottom edge and a soft shadow, labels.</summary>
public static class LookKit
{
    /// <summary>The game's one name: the window's title and the title screen's say the same.</summary>
    public const string GameTitle = "小小答题王";

    /// <summary>The full-canvas root every scene draws under.</summary>
    public static GameObject CanvasRoot(Scene scene)
    {
        var root = scene.CreateRoot("Canvas");
        root.Size = new Vector2(1080, 2340);
        root.AddComponent<Canvas>();
        return root;
    }

    /// <summary>Canvas units the sky and the grass reach beyond each edge of the canvas.</summary>
    public const float SkyOverdraw = 8;

    /// <summary>Height of the strip of grass at the bottom of the canvas.</summary>
    public const float GrassHeight = 200;

    /// <summary>The day sky behind everything, with a strip of grass at the bottom.</summary>
    public static GameObject Sky(GameObject parent)
    {
        // Sky and grass run a little past the canvas, which clips them, so no edge of pale background shows beside them.
        var sky = Child(parent, "天空", Vector2.Zero, new Vector2(1080 + 2 * SkyOverdraw, 2340 + 2 * SkyOverdraw));
        var image = sky.AddComponent<Image>();
        image.Color = Palette.SkyTop;
        image.Color2 = Palette.SkyBottom;
        image.Gradient = GradientKind.Vertical;
        image.RaycastTarget = false;
        var grass = Child(sky, "草地", new Vector2(0, -1070 - SkyOverdraw / 2), new Vector2(1080 + 2 * SkyOverdraw, GrassHeight + SkyOverdraw));
        var g = grass.AddComponent<Image>();
        g.Color = Palette.Grass;
        g.RaycastTarget = false;
        // The window's bars beside the canvas go on with this sky and this grass, which therefore runs straight to the edges.
        if (parent.Scene is { } scene) scene.Backdrop = new Backdrop(Palette.SkyTop, Palette.SkyBottom, Palette.Grass, GrassHeight);
        return sky;
    }

    /// <summary>A white rounded panel at 92 % with a darker bottom edge and a soft shadow.</summary>
    public static Image Panel(GameObject parent, string name, Vector2 position, Vector2 size, Rgba? colour = null)
    {
        var o = Child(parent, name, position, size);
        var image = o.AddComponent<Image>();
        image.Color = colour ?? Palette.Panel;
        image.Corners = Radii.All(48);
        image.BottomEdge = 10;
        image.ShadowBlur = 28;
        image.ShadowOffset = new Vector2(0, 16);
        return image;
    }

    /// <summary>A primary button (about 600 × 170) that bounces and pops when pressed; its label is the child "Text".</summary>
    public static Button Button(GameObject parent, string name, string label, Vector2 position, Rgba colour, Vector2? size = null)
    {
        var image = Panel(parent, name, position, size ?? new Vector2(600, 170), colour);
        image.Corners = Radii.All(52);
        var o = image.GameObject;
        var text = Label(o, "Text", label, Vector2.Zero, o.Size, 60, bold: true, Rgba.White);
        text.ShadowBlur = 4;
        var sound = o.AddComponent<AudioSource>();
        sound.Clip = ToneSynth.Press();
        var shake = o.AddComponent<button_bubble_shake>();
        var button = o.AddComponent<Button>();
        button.OnClick.AddListener(() => shake.按下(1));
        return button;
    }

    /// <summary>A text label; nothing smaller than 32 units.</summary>
    public static Text Label(GameObject parent, string name, string value, Vector2 position, Vector2 size, float fontSize = 46,
        bool bold = false, Rgba? colour = null)
    {
        var text = Child(parent, name, position, size).AddComponent<Text>();
        text.Value = value;
        text.FontSize = Math.Max(32, fontSize);
        text.Bold = bold;
        text.Color = colour ?? Palette.Ink;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>An empty child at a local position (y up) with a size.</summary>
    public static GameObject Child(GameObject parent, string name, Vector2 position, Vector2 size) =>
        new(name, parent) { LocalPosition = new Vector3(position, 0), Size = size };
}
