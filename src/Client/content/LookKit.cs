using System.Numerics;
using QuizGame.Client.home.effects;
using QuizGame.Client.social;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.content;

/// <summary>
/// Builders for the friendly look that every scene shares: sky, rounded panels and buttons with a darker bottom edge and
/// a soft shadow, labels, round buttons, avatar slots, dialog frames, clouds.
/// </summary>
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

    /// <summary>A round avatar slot showing picture 0 until told otherwise.</summary>
    public static show_HeadImage AvatarSlot(GameObject parent, string name, Vector2 position, float diameter)
    {
        var o = Child(parent, name, position, new Vector2(diameter));
        var image = o.AddComponent<Image>();
        image.Sprite = AvatarPictures.All[0];
        image.RaycastTarget = false;
        return o.AddComponent<show_HeadImage>();
    }

    /// <summary>Font size of a lone sign on a round button, as a share of the button's diameter.</summary>
    private const float SignShare = 0.6f;

    /// <summary>
    /// A round button with a short label; it bounces and pops like the big ones. A label that is a lone sign ("+", "×",
    /// "▶") is drawn large enough to fill the button, since a sign at the size of a word reads as a speck.
    /// </summary>
    public static Button RoundButton(GameObject parent, string name, string label, Vector2 position, Rgba colour, float diameter = 170)
    {
        var button = Button(parent, name, label, position, colour, new Vector2(diameter));
        var image = button.GetComponent<Image>()!;
        image.Round = true;
        image.Corners = Radii.None;
        if (button.GameObject.Find("Text")?.GetComponent<Text>() is { } text)
            text.FontSize = IsSign(label) ? diameter * SignShare : diameter >= 160 ? 48 : 40;
        return button;
    }

    /// <summary>
    /// A round button whose label is a plus drawn as two rounded bars half its diameter long: it reads at a glance in
    /// any font, where a "+" glyph is a thin cross a third of the size of the letters around it.
    /// </summary>
    public static Button PlusButton(GameObject parent, string name, Vector2 position, Rgba colour, float diameter)
    {
        var button = RoundButton(parent, name, "+", position, colour, diameter);
        // The label stays "+" for whatever reads it; the bars draw it.
        button.GameObject.Find("Text")!.SetActive(false);
        // A white ring keeps the button apart from a card of its own colour.
        var disc = button.GetComponent<Image>()!;
        disc.OutlineWidth = 6;
        disc.OutlineColor = Rgba.White;
        float arm = diameter * 0.5f, thickness = diameter * 0.14f;
        Bar("横", new Vector2(arm, thickness));
        Bar("竖", new Vector2(thickness, arm));
        return button;

        void Bar(string bar, Vector2 size)
        {
            var image = Child(button.GameObject, bar, Vector2.Zero, size).AddComponent<Image>();
            image.Color = Rgba.White;
            image.Corners = Radii.All(thickness / 2);
            image.ShadowBlur = 4;
            image.ShadowOffset = new Vector2(0, 3);
            image.RaycastTarget = false;
        }
    }

    private static bool IsSign(string label) => label.Length == 1 && !char.IsLetterOrDigit(label[0]);

    /// <summary>A big button whose first child carries the bounce, with the third sound the bounce plays.</summary>
    public static Button BouncingButton(GameObject parent, string name, string label, Vector2 position, Rgba colour)
    {
        var holder = Child(parent, name, position, new Vector2(600, 170));
        var button = Button(holder, "按钮", label, Vector2.Zero, colour);
        button.GameObject.AddComponent<AudioSource>();
        button.GameObject.AddComponent<AudioSource>().Clip = ToneSynth.Tone("弹出", 520, 0.16f, 780, 0.25f);
        return button;
    }

    /// <summary>
    /// An inactive dialog frame: a dimmed screen with a white card and a message. With <paramref name="closable"/> a
    /// "关闭" button folds it away.
    /// </summary>
    public static GameObject Frame(GameObject parent, string name, string message, bool closable = true, float height = 560)
    {
        var frame = Child(parent, name, Vector2.Zero, new Vector2(1080, 2340));
        var dim = frame.AddComponent<Image>();
        dim.Color = DimColour;
        var card = Panel(frame, "卡片", new Vector2(0, 60), new Vector2(880, height)).GameObject;
        Label(card, "文字", message, new Vector2(0, height / 2 - 150), new Vector2(780, 180), 52, bold: true);
        if (closable) CloseButton(card, frame, new Vector2(0, -height / 2 + 110));
        frame.SetActive(false);
        return frame;
    }

    /// <summary>Dims the screen behind <paramref name="dialog"/> (and takes the taps meant for it) whenever the dialog shows.</summary>
    public static void DimBehind(GameObject dialog)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        if (dialog.Parent is not { } parent) return;
        var dim = Child(parent, dialog.Name + "遮罩", Vector2.Zero, parent.Size);
        dim.AddComponent<Image>().Color = DimColour;
        dim.SiblingIndex = dialog.SiblingIndex;
        dim.SetActive(dialog.ActiveSelf);
        dialog.AddComponent(new DimWhileShown { Dim = dim });
    }

    /// <summary>The colour laid over the screen behind a dialog.</summary>
    public static readonly Rgba DimColour = new(20, 20, 40, 110);

    /// <summary>A "关闭" button on <paramref name="card"/> that shrinks <paramref name="frame"/> away.</summary>
    public static Button CloseButton(GameObject card, GameObject frame, Vector2 position)
    {
        var close = Button(card, "关闭", "知道了", position, Palette.Violet, new Vector2(420, 150));
        var shake = close.GetComponent<button_bubble_shake>()!;
        close.OnClick.AddListener(() => shake.收起提示框(frame));
        close.GameObject.AddComponent(KeyShortcut.Escape());
        return close;
    }

    /// <summary>A soft white cloud that drifts slowly from side to side.</summary>
    public static GameObject Cloud(GameObject parent, string name, Vector2 position, float width)
    {
        var cloud = Child(parent, name, position, new Vector2(width, width * 0.5f));
        var image = cloud.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Sprite = new Sprite("云", 200, 100,
        [
            new SpriteShape(DrawKind.Ellipse, new Vector2(-50, 15), new Vector2(90, 60), Rgba.White.Faded(0.9f)),
            new SpriteShape(DrawKind.Ellipse, new Vector2(0, -5), new Vector2(110, 90), Rgba.White.Faded(0.9f)),
            new SpriteShape(DrawKind.Ellipse, new Vector2(55, 15), new Vector2(90, 60), Rgba.White.Faded(0.9f)),
            new SpriteShape(DrawKind.Rect, new Vector2(0, 30), new Vector2(170, 36), Rgba.White.Faded(0.9f)) { Corners = Radii.All(18) },
        ]);
        cloud.AddComponent(new Drift { Distance = width * 0.3f, Seconds = 6 + width / 100 });
        return cloud;
    }
}
