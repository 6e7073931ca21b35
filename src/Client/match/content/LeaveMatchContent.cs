using System.Numerics;
using QuizGame.Client.content;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.match.content;

/// <summary>The leave button of a match and, where leaving loses the match, the question it asks first.</summary>
public static class LeaveMatchContent
{
    /// <summary>Text of the question where leaving loses the match.</summary>
    public const string ForfeitWarning = "现在离开，这一局就算你输了哦。";

    /// <summary>Text of the question in the cooperative quiz, which the others play on without the one who leaves.</summary>
    public const string TeamWarning = "现在离开，你就不能和小伙伴们一起通关了，他们会继续答题哦。";

    /// <summary>
    /// A small "离开" button at <paramref name="position"/> on <paramref name="canvas"/>, running <paramref name="back"/>;
    /// with a <paramref name="warning"/> it asks "确定要离开吗？" first, over the whole canvas.
    /// </summary>
    public static LeaveMatch Build(GameObject canvas, Vector2 position, Action back, string? warning)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var button = LookKit.Button(canvas, LeaveMatch.Button, "离开", position, Palette.Violet, new Vector2(220, 120));
        var leave = button.GameObject.AddComponent<LeaveMatch>();
        leave.Back = back;
        button.OnClick.AddListener(leave.Ask);
        if (warning is null) return leave;

        var question = LookKit.Child(canvas, LeaveMatch.Confirm, Vector2.Zero, canvas.Size);
        question.AddComponent<Image>().Color = LookKit.DimColour;
        var card = LookKit.Panel(question, "卡片", new Vector2(0, 40), new Vector2(900, 620)).GameObject;
        LookKit.Label(card, "标题", "确定要离开吗？", new Vector2(0, 190), new Vector2(800, 110), 64, bold: true, Palette.Violet);
        // Two lines fit: the cooperative quiz's warning says more than a duel's.
        LookKit.Label(card, "说明", warning, new Vector2(0, 55), new Vector2(820, 140), 44).Wrap = true;
        var stay = LookKit.Button(card, "继续比赛", "继续比赛", new Vector2(-200, -170), Palette.Right, new Vector2(340, 150));
        stay.OnClick.AddListener(leave.Keep);
        stay.GameObject.AddComponent(KeyShortcut.Escape());
        var go = LookKit.Button(card, "离开", "离开", new Vector2(200, -170), Palette.Wrong, new Vector2(340, 150));
        go.OnClick.AddListener(leave.Leave);
        question.SetActive(false);
        leave.Question = question;
        return leave;
    }
}
