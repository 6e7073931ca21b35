using QuizGame.Client.content;
using System.Numerics;
using QuizGame.Client.net;
using QuizGame.Client.startup;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.startup.content;

/// <summary>The login scene: two background variants ("0" sunny hills, "1" a rainbow), the title and a pulsing "正在登录…".</summary>
public static class LoginScene
{
    /// <summary>Builds the scene's content.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.Background = Palette.SkyBottom;
        var canvas = LookKit.CanvasRoot(scene);
        LookKit.Sky(canvas);
        var background = LookKit.Child(canvas, "background", Vector2.Zero, new Vector2(1080, 2340));
        Hills(background);
        Rainbow(background);

        var title = LookKit.Label(canvas, "标题", LookKit.GameTitle, new Vector2(0, 420), new Vector2(1000, 160), 96, bold: true, Palette.Violet);
        title.ShadowBlur = 8;
        var waiting = LookKit.Label(canvas, "正在登录", "正在登录…", new Vector2(0, -200), new Vector2(800, 100), 60, bold: true, Palette.Orange);
        waiting.GameObject.AddComponent<Pulse>();

        var controller = scene.CreateRoot("Login_net");
        var login = controller.AddComponent<Login_net>();
        login.background = background;

        if (NetClient.Of(scene.Runtime).Settings.DebugLogin is not null)
        {
            var debug = LookKit.Button(canvas, "测试登录", "测试登录", new Vector2(0, -700), Palette.Pink, new Vector2(420, 150));
            debug.OnClick.AddListener(login.登录_debug);
        }
    }

    private static void Hills(GameObject background)
    {
        var variant = LookKit.Child(background, "0", Vector2.Zero, new Vector2(1080, 2340));
        variant.SetActive(false);
        Shape(variant, "太阳", new Vector2(330, 880), new Vector2(220, 220), Palette.Warning, round: true);
        Shape(variant, "远山", new Vector2(-260, -900), new Vector2(900, 520), Palette.Grass.Darker(0.12f), round: true);
        Shape(variant, "近山", new Vector2(300, -980), new Vector2(1000, 460), Palette.Grass, round: true);
        LookKit.Cloud(variant, "云", new Vector2(-280, 700), 260);
    }

    private static void Rainbow(GameObject background)
    {
        var variant = LookKit.Child(background, "1", Vector2.Zero, new Vector2(1080, 2340));
        variant.SetActive(false);
        Rgba[] bands = [Palette.Wrong, Palette.Orange, Palette.Warning, Palette.Right, Palette.Camp2, Palette.Violet];
        for (int i = 0; i < bands.Length; i++)
        {
            float d = 1300 - i * 70;
            Shape(variant, "彩虹" + i, new Vector2(0, -1120), new Vector2(d, d), bands[i], round: true);
        }
        Shape(variant, "彩虹心", new Vector2(0, -1120), new Vector2(880, 880), Palette.SkyBottom, round: true);
        Shape(variant, "草地", new Vector2(0, -1090), new Vector2(1080, 160), Palette.Grass, round: false);
        LookKit.Cloud(variant, "左云", new Vector2(-400, -960), 320);
        LookKit.Cloud(variant, "右云", new Vector2(400, -960), 320);
    }

    /// <summary>
    /// Scenery is no raycast target, so it takes no presses meant for controls such as the debug
    /// button.
    /// </summary>
    private static void Shape(GameObject parent, string name, Vector2 position, Vector2 size, Rgba colour, bool round)
    {
        var image = LookKit.Child(parent, name, position, size).AddComponent<Image>();
        image.Color = colour;
        image.Round = round;
        image.RaycastTarget = false;
    }
}
