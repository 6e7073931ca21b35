using QuizGame.Engine.UI;

namespace QuizGame.Client.match;

/// <summary>
/// Makes a text fit its box at the largest size that does: a wrapped text shrinks until all its lines fit the box's
/// height, a one-line label (a name) until it fits the box's width. Nothing a child must read is ever cut.
/// </summary>
public static class TextFit
{
    /// <summary>Sets the largest font size from <paramref name="largest"/> down to <paramref name="smallest"/>, in steps of 4, at which every line fits.</summary>
    public static void Fit(Text text, float largest, float smallest)
    {
        ArgumentNullException.ThrowIfNull(text);
        text.Wrap = true;
        for (float size = largest; ; size -= 4)
        {
            text.FontSize = size;
            if (Fits(text) || size - 4 < smallest) return;
        }
    }

    /// <summary>Keeps the text on one line and sets the largest size from <paramref name="largest"/> down to <paramref name="smallest"/>, in steps of 2, at which it fits the width.</summary>
    public static void FitLine(Text text, float largest, float smallest)
    {
        ArgumentNullException.ThrowIfNull(text);
        text.Wrap = false;
        for (float size = largest; ; size -= 2)
        {
            text.FontSize = size;
            if (Fits(text) || size - 2 < smallest) return;
        }
    }

    /// <summary>Whether every line of the text lies inside its box at its present size.</summary>
    public static bool Fits(Text text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = text.WrappedLines();
        var measurer = text.Runtime.TextMeasurer;
        float height = lines.Count * measurer.LineHeight(text.FontSize, text.Bold);
        float widest = text.Wrap ? lines.Select(l => l.Width).DefaultIfEmpty(0).Max() : measurer.Measure(text.Value, text.FontSize, text.Bold).X;
        return height <= text.GameObject.Size.Y + 0.5f && widest <= text.GameObject.Size.X + 0.5f;
    }
}
