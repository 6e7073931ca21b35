using System.Numerics;
using QuizGame.Client.content;
using QuizGame.Client.social;
using QuizGame.Engine.Scenes;

namespace QuizGame.Client.match.content;

/// <summary>The content of a match scene without a game of its own: a title, the room's players and a way back to the lobby.</summary>
public static class PlainMatchScene
{
    /// <summary>Name of the button that returns to the lobby.</summary>
    public const string BackButton = "返回大厅";

    /// <summary>A builder for the scene titled <paramref name="title"/>.</summary>
    public static Action<Scene> Builder(string title) => scene => Build(scene, title);

    private static void Build(Scene scene, string title)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.Background = Palette.SkyBottom;
        var canvas = LookKit.CanvasRoot(scene);
        LookKit.Sky(canvas);
        head_imagelist.AddTo(canvas);
        var card = LookKit.Panel(canvas, "标题牌", new Vector2(0, 760), new Vector2(900, 300)).GameObject;
        var heading = LookKit.Label(card, "标题", title, new Vector2(0, 40), new Vector2(840, 140), 88, bold: true);
        heading.ShadowBlur = 0;
        LookKit.Label(card, "说明", "敬请期待", new Vector2(0, -80), new Vector2(840, 70), 44, colour: Palette.Violet);
        var players = LookKit.Child(canvas, "玩家们", new Vector2(0, 260), new Vector2(1080, 900));
        MatchLook.Head(players, PlayerHead.Template, Vector2.Zero).SetActive(false);

        var control = scene.CreateRoot("控制");
        control.Tag = "control";
        var plain = control.AddComponent(new PlainMatchControl { 玩家们 = players });
        var back = LookKit.Button(canvas, BackButton, "返回大厅", new Vector2(0, -760), Palette.Orange);
        back.OnClick.AddListener(plain.回到大厅);
    }
}
