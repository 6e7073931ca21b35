using System.Numerics;
using QuizGame.Client.home.effects;
using QuizGame.Client.scenes;
using QuizGame.Client.social;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.content;

/// <summary>Builders the game scenes share beyond the look kit: avatar slots, dialog frames, round buttons, clouds.</summary>
internal static class ContentKit
{
    /// <summary>A round avatar slot showing picture 0 until told otherwise.</summary>
    public static show_HeadImage AvatarSlot(GameObject parent, string name, Vector2 position, float diameter)
    {
        var o = LookKit.Child(parent, name, position, new Vector2(diameter));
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
        var button = LookKit.Button(parent, name, label, position, colour, new Vector2(diameter));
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
            var image = LookKit.Child(button.GameObject, bar, Vector2.Zero, size).AddComponent<Image>();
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
        var holder = LookKit.Child(parent, name, position, new Vector2(600, 170));
        var button = LookKit.Button(holder, "按钮", label, Vector2.Zero, colour);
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
        var frame = LookKit.Child(parent, name, Vector2.Zero, new Vector2(1080, 2340));
        var dim = frame.AddComponent<Image>();
        dim.Color = DimColour;
        var card = LookKit.Panel(frame, "卡片", new Vector2(0, 60), new Vector2(880, height)).GameObject;
        LookKit.Label(card, "文字", message, new Vector2(0, height / 2 - 150), new Vector2(780, 180), 52, bold: true);
        if (closable) CloseButton(card, frame, new Vector2(0, -height / 2 + 110));
        frame.SetActive(false);
        return frame;
    }

    /// <summary>Dims the screen behind <paramref name="dialog"/> (and takes the taps meant for it) whenever the dialog shows.</summary>
    public static void DimBehind(GameObject dialog)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        if (dialog.Parent is not { } parent) return;
        var dim = LookKit.Child(parent, dialog.Name + "遮罩", Vector2.Zero, parent.Size);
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
        var close = LookKit.Button(card, "关闭", "知道了", position, Palette.Violet, new Vector2(420, 150));
        var shake = close.GetComponent<button_bubble_shake>()!;
        close.OnClick.AddListener(() => shake.收起提示框(frame));
        close.GameObject.AddComponent(KeyShortcut.Escape());
        return close;
    }

    /// <summary>A soft white cloud that drifts slowly from side to side.</summary>
    public static GameObject Cloud(GameObject parent, string name, Vector2 position, float width)
    {
        var cloud = LookKit.Child(parent, name, position, new Vector2(width, width * 0.5f));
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
