using System.Numerics;
using QuizGame.Client.content;
using QuizGame.Client.home.effects;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.lobby.content;

/// <summary>The lobby's waiting indicator: a spinner picture "1" and an hourglass picture "2", hidden until shown.</summary>
internal static class WaitingIndicator
{
    public static void Build(GameObject canvas, Lobby_net lobby)
    {
        var waiting = LookKit.Panel(canvas, "等待图片", new Vector2(0, 150), new Vector2(300, 300)).GameObject;
        var spinner = LookKit.Child(waiting, "1", new Vector2(0, 30), new Vector2(160, 160));
        for (int i = 0; i < 8; i++)
        {
            // Sine for x and cosine for y start at the top and go clockwise in steps of 45
            // degrees: dot 0 is at (0, 60), dot 2 at (60, 0).
            float a = i * MathF.PI / 4;
            var dot = LookKit.Child(spinner, "点" + i, new Vector2(MathF.Sin(a) * 60, MathF.Cos(a) * 60), new Vector2(30, 30)).AddComponent<Image>();
            dot.Round = true;
            // Opacity climbs evenly from 0.3 at dot 0 to 1 at dot 7.
            dot.Color = Palette.Violet.Faded(0.3f + 0.7f * i / 7);
            dot.RaycastTarget = false;
        }
        spinner.AddComponent<Spin>();
        LookKit.Label(waiting, "请稍等", "请稍等…", new Vector2(0, -100), new Vector2(280, 60), 40, bold: true);
        var hourglass = LookKit.Label(waiting, "2", "⌛", new Vector2(0, 30), new Vector2(160, 160), 96);
        // Shares the spinner's place and size, so the two would overlap if both were active.
        hourglass.GameObject.SetActive(false);
        waiting.SetActive(false);
        lobby.等待图片 = waiting;

        var tip = LookKit.Label(canvas, LobbyPaths.Tip, "", new Vector2(0, 600), new Vector2(1000, 90), 46, bold: true, Palette.Wrong);
        tip.Align = TextAlign.MiddleCenter;
        tip.GameObject.AddComponent<tip_UI>();
        tip.GameObject.SetActive(false);
        lobby.TipLine = tip.GameObject;
    }
}
