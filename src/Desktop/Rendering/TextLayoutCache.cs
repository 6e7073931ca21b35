using QuizGame.Desktop.Fonts;

namespace QuizGame.Desktop.Rendering;

/// <summary>
/// Layouts by text and box, so a text that stays the same is laid out once. Bounded: a counter that
/// changes every frame cannot make it grow without end.
/// </summary>
internal sealed class TextLayoutCache(FontTextMeasurer measurer)
{
    private const int Capacity = 2048;

    private readonly Dictionary<Key, TextLayout> _layouts = [];

    private readonly record struct Key(string Text, float FontSize, bool Bold, float Width, bool Wrap);

    /// <summary>Layouts held now.</summary>
    public int Count => _layouts.Count;

    /// <summary>The layout of <paramref name="text"/> for the given box.</summary>
    public TextLayout Get(string text, float fontSize, bool bold, float width, bool wrap)
    {
        var key = new Key(text, fontSize, bold, wrap ? width : 0, wrap);
        if (_layouts.TryGetValue(key, out var layout))
            return layout;
        if (_layouts.Count >= Capacity)
            _layouts.Clear();
        layout = TextLayout.Build(measurer, text, fontSize, bold, width, wrap);
        _layouts[key] = layout;
        return layout;
    }
}
