using QuizGame.Engine.Scenes;

namespace QuizGame.Client.lobby.chat;

/// <summary>A hint shown while its list holds nothing: the first message replaces it.</summary>
public sealed class EmptyListHint : Component
{
    /// <summary>The list whose items are watched.</summary>
    public GameObject? List { get; set; }

    protected override void LateUpdate()
    {
        bool empty = List is null || !List.Children.Any(c => c.ActiveSelf && !c.IsDestroyed);
        if (GetComponent<QuizGame.Engine.UI.Text>() is { } text && text.Enabled != empty) text.Enabled = empty;
    }
}
