using QuizGame.Engine.Scenes;

namespace QuizGame.Client.content;

/// <summary>Shows the dim layer behind its dialog while the dialog is shown; both come above everything else of their parent.</summary>
public sealed class DimWhileShown : Component
{
    /// <summary>The layer behind the dialog.</summary>
    public GameObject? Dim { get; set; }

    protected override void OnEnable()
    {
        if (Dim is not { IsDestroyed: false } dim) return;
        // Whatever the screen added after the dialog (pages, their dots) stays behind it.
        dim.SetAsLastSibling();
        GameObject.SetAsLastSibling();
        dim.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (Dim is { IsDestroyed: false } dim) dim.SetActive(false);
    }
}
