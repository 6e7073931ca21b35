using System.Numerics;
using QuizGame.Client.content;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.home.settings.content;

/// <summary>
/// The settings window that slides in from the left: four rows, each a picture, a name and a switch that says its
/// state in words ("开" / "关", "60帧" / "90帧") beside its colour, and a close button.
/// </summary>
public static class SettingsWindow
{
    /// <summary>Builds the window under <paramref name="canvas"/> and the <see cref="Set"/> that drives it.</summary>
    public static Set Build(GameObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        // The holder is a sibling of the window, not its child, so deactivating the window leaves
        // Set and SettingsLook active.
        var holder = LookKit.Child(canvas, "Set", Vector2.Zero, Vector2.Zero);
        var window = LookKit.Child(canvas, SettingsPaths.Window, Vector2.Zero, new Vector2(1080, 2340));
        window.LocalX = Set.FoldedX;
        window.AddComponent<Image>().Color = new Rgba(20, 20, 40, 110);
        var card = LookKit.Panel(window, "卡片", new Vector2(0, 80), new Vector2(900, 1250)).GameObject;
        LookKit.Label(card, "标题", "⚙ 设置", new Vector2(0, 510), new Vector2(700, 120), 84, bold: true, Palette.Violet);

        var set = holder.AddComponent(new Set { 设置窗口 = window });
        // Rows are 170 high and 200 apart, which leaves gaps of 30. The last one ends at -385,
        // above the close button's top edge at -425.
        set.帧数开关 = Row(card, SettingsPaths.FrameRate, "▶", "画面帧数", 300, set.切换帧数);
        set.特效开关 = Row(card, SettingsPaths.Effects, "★", "特效和动画", 100, set.切换特效);
        set.声音开关 = Row(card, SettingsPaths.Sound, "♪", "声音", -100, set.切换声音);
        set.振动开关 = Row(card, SettingsPaths.Vibration, "", "振动", -300, set.切换振动);
        // The path repeats the names Row gives: the switch name plus "行", then "图标". This row's
        // icon text is empty, so the drawn phone has the badge to itself.
        PhoneIcon(card.Find(SettingsPaths.Vibration + "行/图标")!);
        var close = LookKit.Button(card, SettingsPaths.Close, "关闭", new Vector2(0, -500), Palette.Violet, new Vector2(420, 150));
        close.OnClick.AddListener(set.收起设置窗口并关闭);
        close.GameObject.AddComponent(KeyShortcut.Escape());
        holder.AddComponent(new SettingsLook { Settings = set });
        window.SetActive(false);
        return set;
    }

    // A phone between two short shakes.
    private static void PhoneIcon(GameObject badge)
    {
        var phone = LookKit.Child(badge, "手机", Vector2.Zero, new Vector2(110, 110)).AddComponent<Image>();
        phone.RaycastTarget = false;
        phone.Sprite = new Sprite("振动", 110, 110,
        [
            new SpriteShape(DrawKind.Rect, Vector2.Zero, new Vector2(44, 72), Palette.Orange) { Corners = Radii.All(10) },
            new SpriteShape(DrawKind.Rect, new Vector2(0, -4), new Vector2(32, 50), Rgba.White) { Corners = Radii.All(4) },
            new SpriteShape(DrawKind.Rect, new Vector2(-36, 0), new Vector2(8, 34), Palette.Orange) { Corners = Radii.All(4) },
            new SpriteShape(DrawKind.Rect, new Vector2(36, 0), new Vector2(8, 34), Palette.Orange) { Corners = Radii.All(4) },
        ]);
    }

    /// <summary>
    /// Returns the button rather than the row, because SettingsLook looks for the state text, the
    /// knob and the image directly on it.
    /// </summary>
    private static GameObject Row(GameObject card, string name, string icon, string label, float y, Action toggle)
    {
        var row = LookKit.Child(card, name + "行", new Vector2(0, y), new Vector2(820, 170));
        var badge = LookKit.Child(row, "图标", new Vector2(-330, 0), new Vector2(120, 120)).AddComponent<Image>();
        badge.Round = true;
        badge.Color = Palette.Orange.Faded(0.3f);
        badge.RaycastTarget = false;
        LookKit.Label(badge.GameObject, "Text", icon, Vector2.Zero, new Vector2(110, 110), 64, bold: true, Palette.Orange);
        LookKit.Label(row, "名字", label, new Vector2(-90, 0), new Vector2(340, 90), 56, bold: true).Align = TextAlign.MiddleLeft;
        var button = LookKit.Button(row, name, "", new Vector2(260, 0), Palette.Right, new Vector2(280, 140));
        var knob = LookKit.Child(button.GameObject, "钮", new Vector2(80, 0), new Vector2(100, 100)).AddComponent<Image>();
        knob.Round = true;
        knob.Color = Rgba.White;
        // The knob lies over the button, so it must not catch presses meant for the button.
        knob.RaycastTarget = false;
        // Starts empty, which differs from any state's words, so the first SettingsLook pass
        // always draws the saved state.
        LookKit.Label(button.GameObject, SettingsPaths.State, "", new Vector2(-40, 0), new Vector2(180, 100), 52, bold: true, Rgba.White);
        button.OnClick.AddListener(toggle);
        return button.GameObject;
    }
}
