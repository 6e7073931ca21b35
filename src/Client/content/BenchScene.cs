using System.Numerics;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Tweens;
using QuizGame.Engine.UI;

namespace QuizGame.Client.content;

/// <summary>The frame-time bench: 300 animated objects (rounded tiles with text) on endless tweens.</summary>
public static class BenchScene
{
    public const string Name = "bench";
    public const int ObjectCount = 300;

    public static void Build(Scene scene)
    {
        scene.Background = Palette.SkyBottom;
        var canvas = LookKit.CanvasRoot(scene);
        LookKit.Sky(canvas);
        var grid = LookKit.Child(canvas, "格子", Vector2.Zero, new Vector2(1080, 2340));
        Rgba[] colours = [Palette.Orange, Palette.Pink, Palette.Violet, Palette.Right, Palette.Camp2];
        const int columns = 12;
        for (int i = 0; i < ObjectCount; i++)
        {
            int col = i % columns, row = i / columns;
            var tile = LookKit.Panel(grid, $"块{i}", new Vector2(-495 + col * 90, 1080 - row * 88), new Vector2(76, 76), colours[i % colours.Length]);
            tile.Corners = Radii.All(18);
            tile.BottomEdge = 6;
            tile.ShadowBlur = 8;
            LookKit.Label(tile.GameObject, "Text", (i % 10).ToString(System.Globalization.CultureInfo.InvariantCulture),
                Vector2.Zero, new Vector2(70, 70), 40, bold: true, Rgba.White);
            tile.GameObject.AddComponent(new Wobble { Phase = i });
        }
    }

    /// <summary>Gives a tile its endless tween: a breathing scale, a turn or a bob, by its index.</summary>
    private sealed class Wobble : Component
    {
        public int Phase { get; init; }

        protected override void Start()
        {
            var tweens = Runtime.Tweens;
            float seconds = 0.6f + Phase % 7 * 0.1f;
            var tween = (Phase % 3) switch
            {
                0 => tweens.Scale(GameObject, 1.25f, seconds),
                1 => tweens.Rotate(GameObject, new Vector3(0, 0, 25), seconds),
                _ => tweens.MoveLocalY(GameObject, GameObject.LocalY + 20, seconds),
            };
            tween.SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }
}
