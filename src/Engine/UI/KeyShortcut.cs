using QuizGame.Engine.Host;
using QuizGame.Engine.Scenes;

namespace QuizGame.Engine.UI;

/// <summary>
/// Keys that press the button on this object (an answer option takes 1 or A), and whether Escape presses it (the
/// close button of a dialog). Only a button the player could tap now reacts: shown, on screen and not covered.
/// </summary>
public sealed class KeyShortcut : Component
{
    public KeyShortcut() { }

    public KeyShortcut(params Key[] keys) => Keys = keys;

    /// <summary>The keys that press the button.</summary>
    public IReadOnlyList<Key> Keys { get; init; } = [];

    /// <summary>Whether Escape presses the button: it closes the dialog it sits on.</summary>
    public bool ClosesDialog { get; init; }

    /// <summary>A shortcut that makes Escape press the button.</summary>
    public static KeyShortcut Escape() => new() { ClosesDialog = true };
}
