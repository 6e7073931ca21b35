using System.Numerics;
using QuizGame.Client.content;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;
using 序列化统一;

namespace QuizGame.Client.classroom.content;

/// <summary>
/// The classroom finder's scene: the title, the status line, three cards of which at most one shows (the found
/// classes, the join code, the address) and the buttons along the bottom.
/// </summary>
public static class FinderScene
{
    /// <summary>Builds the scene's content.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.Background = Palette.SkyBottom;
        var canvas = LookKit.CanvasRoot(scene);
        LookKit.Sky(canvas);
        LookKit.Cloud(canvas, "云1", new Vector2(-320, 1000), 260);
        LookKit.Cloud(canvas, "云2", new Vector2(330, 860), 200);
        var title = LookKit.Label(canvas, ClassroomPaths.Title, "加入班级", new Vector2(0, 930), new Vector2(1000, 140), 88, bold: true, Palette.Violet);
        title.ShadowBlur = 8;
        var status = LookKit.Label(canvas, ClassroomPaths.Status, "正在寻找班级…", new Vector2(0, 740), new Vector2(980, 200), 44, bold: true);
        status.GameObject.AddComponent(new Pulse { To = 1.04f });

        Searching(canvas);
        Picker(canvas);
        CodeCard(canvas);
        AddressCard(canvas);

        var bottom = new[] { (ClassroomPaths.SearchAgain, Palette.Orange, -350f), (ClassroomPaths.TypeAddress, Palette.Violet, 0f),
            (ClassroomPaths.TypeCode, Palette.Violet, 0f), (ClassroomPaths.PlayAlone, Palette.Grass.Darker(0.1f), 350f) };
        foreach (var (name, colour, x) in bottom)
        {
            var button = LookKit.Button(canvas, name, name, new Vector2(x, -860), colour, new Vector2(320, 150));
            if (button.GameObject.Find("Text")?.GetComponent<Text>() is { } text) text.FontSize = 56;
            button.GameObject.SetActive(false);
        }

        scene.CreateRoot(ClassroomPaths.Finder).AddComponent<ClassroomFinder>();
    }

    // While the finder listens, a computer sends out rings: something moves, and the middle of the screen is not empty.
    private static void Searching(GameObject canvas)
    {
        var picture = LookKit.Child(canvas, ClassroomPaths.Searching, new Vector2(0, 120), new Vector2(640, 640));
        var image = picture.AddComponent<Image>();
        image.RaycastTarget = false;
        var ring = Rgba.Transparent;
        image.Sprite = new Sprite("寻找班级", 640, 640,
        [
            new(DrawKind.Ellipse, Vector2.Zero, new Vector2(600, 600), ring) { OutlineWidth = 12, OutlineColor = Palette.Violet.Faded(0.22f) },
            new(DrawKind.Ellipse, Vector2.Zero, new Vector2(440, 440), ring) { OutlineWidth = 14, OutlineColor = Palette.Violet.Faded(0.4f) },
            new(DrawKind.Ellipse, Vector2.Zero, new Vector2(290, 290), ring) { OutlineWidth = 16, OutlineColor = Palette.Violet.Faded(0.65f) },
            // A sprite's y runs down: the screen above, its base below.
            new(DrawKind.Rect, new Vector2(0, -14), new Vector2(170, 116), Rgba.White) { Corners = Radii.All(14), OutlineWidth = 10, OutlineColor = Palette.Violet },
            new(DrawKind.Rect, new Vector2(0, 56), new Vector2(220, 24), Palette.Violet) { Corners = Radii.All(12) },
            new(DrawKind.Ellipse, new Vector2(0, -14), new Vector2(40, 40), Palette.Orange),
        ]);
        picture.AddComponent(new Pulse { To = 1.06f, Seconds = 0.9f });
    }

    private static void Picker(GameObject canvas)
    {
        var card = LookKit.Panel(canvas, ClassroomPaths.Picker, new Vector2(0, 100), new Vector2(900, 1180)).GameObject;
        for (int i = 0; i < ClassroomPaths.PickerButtons; i++)
        {
            var button = LookKit.Button(card, ClassroomPaths.PickerButton(i), "", new Vector2(0, 440 - i * 176), i % 2 == 0 ? Palette.Orange : Palette.Pink, new Vector2(780, 150));
            if (button.GameObject.Find("Text")?.GetComponent<Text>() is { } text) text.FontSize = 60;
            button.GameObject.SetActive(false);
        }
        card.AddComponent<ClassPicker>();
        card.SetActive(false);
    }

    private static void CodeCard(GameObject canvas)
    {
        var card = LookKit.Panel(canvas, ClassroomPaths.CodeCard, new Vector2(0, -70), new Vector2(900, 1160)).GameObject;
        LookKit.Label(card, ClassroomPaths.CodeHint, "老师屏幕上的四位加入码", new Vector2(0, 500), new Vector2(800, 90), 48, bold: true);
        for (int i = 0; i < ClassroomService.CodeLength; i++)
        {
            var box = LookKit.Panel(card, ClassroomPaths.CodeDigit(i), new Vector2(-285 + i * 190, 330), new Vector2(165, 200), Rgba.White);
            box.Corners = Radii.All(32);
            box.OutlineWidth = 6;
            box.OutlineColor = Palette.Violet;
            LookKit.Label(box.GameObject, "Text", "", Vector2.Zero, box.GameObject.Size, 110, bold: true, Palette.Violet);
        }
        Keypad.Build(card, 120, ["1", "2", "3"], ["4", "5", "6"], ["7", "8", "9"], [ClassroomPaths.DeleteKey, "0"]);
        card.AddComponent<JoinCodeEntry>();
        card.SetActive(false);
    }

    private static void AddressCard(GameObject canvas)
    {
        var card = LookKit.Panel(canvas, ClassroomPaths.AddressCard, new Vector2(0, -70), new Vector2(900, 1180)).GameObject;
        LookKit.Label(card, ClassroomPaths.CodeHint, "输入老师屏幕上的地址", new Vector2(0, 505), new Vector2(820, 100), 44, bold: true);
        var box = LookKit.Panel(card, ClassroomPaths.AddressBox, new Vector2(0, 375), new Vector2(800, 150), Rgba.White);
        box.Corners = Radii.All(32);
        box.OutlineWidth = 6;
        box.OutlineColor = Palette.Violet;
        LookKit.Label(box.GameObject, "Text", "", Vector2.Zero, new Vector2(760, 130), 72, bold: true, Palette.Violet);
        Keypad.Build(card, 205, ["1", "2", "3"], ["4", "5", "6"], ["7", "8", "9"], [".", "0", ":"], [ClassroomPaths.DeleteKey]);
        var connect = LookKit.Button(card, ClassroomPaths.Connect, ClassroomPaths.Connect, new Vector2(130, 205 - 4 * 172), Palette.Right, new Vector2(490, 150));
        connect.GameObject.AddComponent(new QuizGame.Engine.UI.KeyShortcut(QuizGame.Engine.Host.Key.Enter));
        card.AddComponent<AddressEntry>();
        card.SetActive(false);
    }
}
