using System.Numerics;
using QuizGame.Engine;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Tweens;
using QuizGame.Engine.UI;

namespace QuizGame.WindowScenarios;

/// <summary>
/// A scene of the engine alone: a clipped scroll list of friend rows, each with a clipped badge, beside a pulsing
/// button, and a script that drags, wheels, flicks, adds rows above and below, grows a badge's clip, and slides the whole list.
/// </summary>
internal static class ClippedList
{
    public const string SceneName = "clipped list";

    public static void Build(Scene scene)
    {
        scene.Background = Rgba.Hex("#8FD3FF");
        var canvas = scene.CreateRoot("Canvas");
        var panel = new GameObject("面板", canvas) { Size = new Vector2(820, 1240), LocalPosition = new Vector3(0, 150, 0) };
        var card = panel.AddComponent<Image>();
        (card.Color, card.Corners, card.ShadowBlur) = (Rgba.White.Faded(0.92f), Radii.All(48), 24);
        var list = new GameObject("好友列表", panel) { Size = new Vector2(720, 1100) };
        list.AddComponent<Image>().Color = Rgba.Hex("#E6F7FF");
        list.AddComponent<RectClip>();
        var scroll = list.AddComponent<ScrollList>();
        var content = new GameObject("Content", list) { Size = new Vector2(720, 0) };
        var layout = content.AddComponent<StackLayout>();
        (layout.Spacing, layout.Padding) = (16, 16);
        scroll.Content = content;
        for (int i = 0; i < 12; i++) AddRow(content, i);

        var button = new GameObject("按钮", canvas) { Size = new Vector2(600, 170), LocalPosition = new Vector3(0, -880, 0) };
        var face = button.AddComponent<Image>();
        (face.Color, face.Corners, face.BottomEdge) = (Rgba.Hex("#FFB347"), Radii.All(48), 10);
        var label = new GameObject("Text", button) { Size = new Vector2(560, 150) }.AddComponent<Text>();
        (label.Value, label.Bold, label.FontSize, label.Color) = ("邀请好友", true, 60, Rgba.White);
    }

    public static GameObject AddRow(GameObject content, int n)
    {
        var row = new GameObject($"好友 {n}", content) { Size = new Vector2(660, 132) };
        var back = row.AddComponent<Image>();
        (back.Color, back.Corners) = (n % 2 == 0 ? Rgba.White : Rgba.Hex("#FFF4E0"), Radii.All(32));
        var name = new GameObject("名字", row) { Size = new Vector2(420, 100), LocalPosition = new Vector3(-40, 0, 0) }.AddComponent<Text>();
        (name.Value, name.FontSize, name.Align) = ($"小伙伴{n}号，一起答题吧", 44, TextAlign.MiddleLeft);
        // The badge clips a circle larger than itself: a clip inside the list's clip.
        var badge = new GameObject("在线", row) { Size = new Vector2(90, 90), LocalPosition = new Vector3(250, 0, 0) };
        badge.AddComponent<RectClip>();
        var dot = new GameObject("圆", badge) { Size = new Vector2(130, 130), LocalPosition = new Vector3(30, 20, 0) }.AddComponent<Image>();
        (dot.Color, dot.Round) = (n % 3 == 0 ? Rgba.Hex("#2ECC71") : Rgba.Hex("#6C63FF"), true);
        return row;
    }

    /// <summary>What happens at each frame of the check.</summary>
    public static void Script(GameRuntime runtime, int frame)
    {
        var list = runtime.Find("Canvas/面板/好友列表")!;
        var content = list.Find("Content")!;
        var centre = runtime.CanvasPositionOf(list);
        if (frame == 20)
            runtime.Tweens.Scale(runtime.Find("Canvas/按钮")!, 1.06f, 0.6f).SetLoops(-1, LoopType.Yoyo);
        if (frame is >= 40 and < 80)
        {
            // A slow drag up by 12 units a frame.
            var at = centre + new Vector2(0, -(frame - 40) * 12);
            if (frame == 40) runtime.PointerDown(at); else runtime.PointerMove(at);
            if (frame == 79) runtime.PointerUp(at);
        }
        if (frame is >= 100 and < 150 && frame % 10 == 0)
            runtime.PointerWheel(centre, frame < 130 ? -1 : 1);
        if (frame == 170)
            AddRow(content, 100).SetAsFirstSibling();
        if (frame == 190)
            AddRow(content, 101);
        if (frame is >= 210 and < 216)
        {
            // A quick flick: let go while moving, and the list glides on.
            var at = centre + new Vector2(0, -(frame - 210) * 40);
            if (frame == 210) runtime.PointerDown(at); else runtime.PointerMove(at);
            if (frame == 215) runtime.PointerUp(at);
        }
        if (frame == 240)
            list.GetComponent<ScrollList>()!.ScrollTo(0);
        if (frame == 250)
        {
            // A clip that grows over a circle that stays: only the clip changes.
            var badge = content.Find("好友 1/在线")!;
            runtime.Tweens.To(v => badge.Size = new Vector2(v, v), 90, 140, 0.5f);
        }
        if (frame == 290)
            runtime.Tweens.MoveLocalX(list.Parent!, 60, 0.5f);
    }
}
