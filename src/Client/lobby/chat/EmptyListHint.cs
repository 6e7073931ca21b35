using QuizGame.Engine.Scenes;

namespace QuizGame.Client.lobby.chat;

/// <summary>Shows a hint while a list holds nothing: the first item replaces it.</summary>
public sealed class EmptyListHint : Component
{
    private GameObject? _list, _hint;

    /// <summary>Watches <paramref name="list"/> and shows <paramref name="hint"/> while it is empty.</summary>
    public void Set(GameObject? list, GameObject? hint) => (_list, _hint) = (list, hint);

    protected override void LateUpdate()
    {
        if (_hint is not { IsDestroyed: false } hint) return;
        bool empty = _list is null || !_list.Children.Any(c => c.ActiveSelf && !c.IsDestroyed);
        if (hint.ActiveSelf != empty) hint.SetActive(empty);
    }
}
