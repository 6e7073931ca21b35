using QuizGame.Engine.Scenes;
using QuizGame.Engine.Tweens;
using Vector3 = System.Numerics.Vector3;

namespace QuizGame.Client.match;

/// <summary>
/// The way out of a match. Its button asks first where leaving loses the match; leaving runs the controller's own
/// way back to the lobby, whose first message takes the player out of the room on the server (which counts a duelist
/// or a racer who leaves an undecided match as beaten).
/// </summary>
public sealed class LeaveMatch : Component
{
    /// <summary>The button, the question and its two answers.</summary>
    public const string Button = "离开比赛", Confirm = "离开比赛确认", Card = Confirm + "/卡片", Stay = Card + "/继续比赛", Go = Card + "/离开";

    /// <summary>The question shown before leaving, or null to leave at once.</summary>
    public GameObject? Question { get; set; }

    /// <summary>The controller's way back to the lobby.</summary>
    public Action? Back { get; set; }

    private bool _left;

    /// <summary>Bound to the leave button: asks, or leaves where nothing is lost.</summary>
    public void Ask()
    {
        if (_left) return;
        if (Question is not { } question)
        {
            Leave();
            return;
        }
        if (question.ActiveSelf) return;
        question.SetActive(true);
        if (question.Find("卡片") is { } card)
        {
            Runtime.Tweens.Kill(card);
            card.LocalScale = new Vector3(0.6f);
            Runtime.Tweens.Scale(card, Vector3.One, 0.2f).SetEase(Ease.OutBack);
        }
    }

    /// <summary>Bound to "继续比赛" (and Escape): the match goes on.</summary>
    public void Keep() => Question?.SetActive(false);

    /// <summary>Bound to "离开": back to the lobby, once.</summary>
    public void Leave()
    {
        if (_left) return;
        _left = true;
        Question?.SetActive(false);
        Back?.Invoke();
    }

    /// <summary>The match ended on its own: the way out is its end card's now.</summary>
    public void Hide()
    {
        Question?.SetActive(false);
        GameObject.SetActive(false);
    }
}
