using QuizGame.Engine.Scenes;

namespace QuizGame.Engine.UI;

/// <summary>Fades a whole subtree (alpha multiplies down the tree) and can take it out of pointer handling.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0, 1); }
    /// <summary>Whether graphics of the subtree catch the pointer.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Whether buttons of the subtree react.</summary>
    public bool Interactable { get; set; } = true;
}
