using QuizGame.Client.content;
using System.Numerics;
using QuizGame.Client.startup;
using QuizGame.Engine.Scenes;

namespace QuizGame.Client.startup.content;

/// <summary>The first scene: the game's title, a breathing hint, and the persistent network object.</summary>
public static class PreLoadingScene
{
    /// <summary>Builds the scene's content.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.Background = Palette.SkyBottom;
        var canvas = LookKit.CanvasRoot(scene);
        LookKit.Sky(canvas);
        LookKit.Cloud(canvas, "云1", new Vector2(-300, 820), 300);
        LookKit.Cloud(canvas, "云2", new Vector2(260, 600), 220);
        var title = LookKit.Label(canvas, "标题", LookKit.GameTitle, new Vector2(0, 260), new Vector2(1000, 160), 96, bold: true, Palette.Violet);
        title.ShadowBlur = 8;
        LookKit.Label(canvas, "副标题", "快乐学习 · 一起答题", new Vector2(0, 120), new Vector2(900, 80), 48, colour: Palette.Ink);

        var loader = LookKit.Child(canvas, "pre_loading", new Vector2(0, -420), new Vector2(900, 100));
        LookKit.Label(loader, "提示", "正在准备，马上就好…", Vector2.Zero, new Vector2(900, 90), 46, colour: Palette.Ink);
        loader.AddComponent<pre_loading>();

        var join = LookKit.Button(canvas, QuizGame.Client.classroom.ClassroomPaths.FirstSceneButton, "加入班级", new Vector2(0, -700), Palette.Orange);
        join.GameObject.AddComponent<ClassroomEntry>();

        NetworkObject.Ensure(scene);
    }
}
