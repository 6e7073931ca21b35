using QuizGame.Engine.UI;

namespace QuizGame.Client.match.cooperative;

/// <summary>Shrinks a wrapped text until all its lines fit the height of its box, so no line is cut.</summary>
public static class TextFit
{
    /// <summary>Sets the largest font size from <paramref name="largest"/> down to <paramref name="smallest"/>, in steps of 4, at which every line fits.</summary>
    public static void Fit(Text text, float largest, float smallest)
    {
        ArgumentNullException.ThrowIfNull(text);
        for (float size = largest; ; size -= 4)
        {
            text.FontSize = size;
            float height = text.WrappedLines().Count * text.Runtime.TextMeasurer.LineHeight(size, text.Bold);
            if (height <= text.GameObject.Size.Y || size - 4 < smallest) return;
        }
    }
}
