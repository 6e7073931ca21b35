using QuizGame.Engine.Scenes;

namespace QuizGame.Client.content;

/// <summary>Shows the dim layer behind its dialog while the dialog is shown.</summary>
public sealed class DimWhileShown : Component
{
    /// <summary>The layer behind the dialog.</summary>
    public GameObject? Dim { get; set; }

    protected override void OnEnable() => Dim?.SetActive(true);

    protected override void OnDisable()
    {
        if (Dim is { IsDestroyed: false } dim) dim.SetActive(false);
    }
}
