using System.Numerics;
using QuizGame.Client.net;
using QuizGame.Client.startup;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;

namespace QuizGame.Client.content;

/// <summary>
/// The persistent object of the network client: the watch for a lost link with its dialog, and the network component.
/// It is made by the first scene and survives every scene load until a restart replaces it.
/// </summary>
public static class NetworkObject
{
    /// <summary>Name of the persistent object.</summary>
    public const string Name = "Net_andObjectbase";

    /// <summary>Name of the network-lost dialog under it.</summary>
    public const string DialogName = "断网提示框";

    /// <summary>Adds the network object to <paramref name="scene"/> unless a live one already survives from before.</summary>
    public static GameObject Ensure(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var runtime = scene.Runtime;
        foreach (var root in runtime.Scenes.Persistent.Roots)
            if (root.Name == Name && !root.IsDestroyed && root.GetComponent<NET_and_controlObject>() is not null) return root;

        var holder = scene.CreateRoot(Name);
        holder.Size = new Vector2(1080, 2340);
        // The watch comes first so that it already listens when the network component's connect fails.
        var watch = holder.AddComponent<debug_print>();
        watch.断网提示框 = Dialog(holder, watch);
        watch.Net_andObjectbase = holder;
        holder.AddComponent<NET_and_controlObject>();
        return holder;
    }

    private static GameObject Dialog(GameObject holder, debug_print watch)
    {
        var dialog = LookKit.Frame(holder, DialogName, "网络断开了", closable: false, height: 720);
        var card = dialog.Find("卡片")!;
        LookKit.Label(card, "说明", "别担心，检查一下网络，再点下面的按钮重新连接吧", new Vector2(0, 40), new Vector2(760, 160), 44);
        var sad = LookKit.Child(card, "云朵", new Vector2(0, 250), new Vector2(200, 100));
        sad.AddComponent<QuizGame.Engine.UI.Image>().Sprite = new QuizGame.Engine.UI.Sprite("断网云", 200, 100,
        [
            new(DrawKind.Ellipse, new Vector2(-50, 15), new Vector2(90, 60), Palette.Camp2),
            new(DrawKind.Ellipse, new Vector2(0, -5), new Vector2(110, 90), Palette.Camp2),
            new(DrawKind.Ellipse, new Vector2(55, 15), new Vector2(90, 60), Palette.Camp2),
            new(DrawKind.Ellipse, new Vector2(-22, 0), new Vector2(12, 16), Palette.Ink),
            new(DrawKind.Ellipse, new Vector2(22, 0), new Vector2(12, 16), Palette.Ink),
            new(DrawKind.Rect, new Vector2(0, 26), new Vector2(30, 6), Palette.Ink) { Corners = Radii.All(3) },
        ]);
        card.Find("文字")!.LocalY = 140;
        var confirm = LookKit.Button(card, "确认", "重新连接", new Vector2(0, -230), Palette.Orange);
        confirm.OnClick.AddListener(watch.重启Game);
        return dialog;
    }
}
