using QuizGame.Desktop.Fonts;
using QuizGame.Engine.Rendering;

namespace QuizGame.Desktop.Rendering;

/// <summary>Text broken into lines for a box by the engine's <see cref="LineBreaker"/>, measured with the window's fonts.</summary>
public sealed class TextLayout
{
    private readonly List<TextLine> _lines = [];

    /// <summary>The lines, top to bottom.</summary>
    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Distance between baselines.</summary>
    public float LineHeight { get; private set; }

    /// <summary>Lays out <paramref name="text"/> at <paramref name="fontSize"/>, wrapping at <paramref name="maxWidth"/> when <paramref name="wrap"/>.</summary>
    public static TextLayout Build(FontTextMeasurer measurer, string text, float fontSize, bool bold, float maxWidth, bool wrap)
    {
        var layout = new TextLayout { LineHeight = measurer.LineHeight(fontSize, bold) };
        LineBreaker.Layout(measurer, text, fontSize, bold, maxWidth, wrap, layout._lines);
        return layout;
    }
}
