using System.Globalization;
using System.Text;
using QuizGame.Desktop.Fonts;

namespace QuizGame.Desktop.Rendering;

/// <summary>One laid-out line: a range of the text and its width in canvas units.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Text broken into lines for a box: at explicit line breaks and, when wrapping, greedily at spaces and
/// between Chinese characters (never before closing punctuation such as "，" or "。").
/// </summary>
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
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n')
                continue;
            int end = i > start && text[i - 1] == '\r' ? i - 1 : i;
            if (wrap && maxWidth > 0)
                layout.Wrap(measurer, text, start, end, fontSize, bold, maxWidth);
            else
                layout.Add(measurer, text, start, end, fontSize, bold);
            start = i + 1;
        }
        return layout;
    }

    private void Wrap(FontTextMeasurer measurer, string text, int start, int end, float fontSize, bool bold, float maxWidth)
    {
        int lineStart = start;
        int lastBreak = -1;
        int i = start;
        while (i < end)
        {
            int next = i + (char.IsHighSurrogate(text[i]) && i + 1 < end ? 2 : 1);
            float width = measurer.LineWidth(text.AsSpan(lineStart, next - lineStart), fontSize, bold);
            if (width > maxWidth && i > lineStart && text[i] != ' ')
            {
                int cut = lastBreak > lineStart ? lastBreak : i;
                Add(measurer, text, lineStart, cut, fontSize, bold);
                lineStart = cut;
                while (lineStart < end && text[lineStart] == ' ')
                    lineStart++;
                lastBreak = -1;
                i = Math.Max(i, lineStart);
                continue;
            }
            if (next < end && CanBreakBetween(text, i, next))
                lastBreak = next;
            i = next;
        }
        if (lineStart < end || _lines.Count == 0)
            Add(measurer, text, lineStart, end, fontSize, bold);
    }

    private void Add(FontTextMeasurer measurer, string text, int start, int end, float fontSize, bool bold)
    {
        while (end > start && text[end - 1] == ' ')
            end--;
        var span = text.AsSpan(start, end - start);
        _lines.Add(new TextLine(start, end - start, measurer.LineWidth(span, fontSize, bold)));
    }

    /// <summary>Whether a line may end between the character at <paramref name="i"/> and the one at <paramref name="next"/>.</summary>
    private static bool CanBreakBetween(string text, int i, int next)
    {
        if (IsClosingPunctuation(text[next]))
            return false;
        if (text[i] == ' ' || text[i] == '-')
            return true;
        return IsIdeographic(text, i) || IsIdeographic(text, next);
    }

    private static bool IsIdeographic(string text, int i)
    {
        if (!Rune.TryGetRuneAt(text, i, out Rune rune))
            return false;
        int v = rune.Value;
        return v is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;
    }

    private static bool IsClosingPunctuation(char c) =>
        "，。！？、；：）》」』】〕…—,.!?;:)]}%".Contains(c, StringComparison.Ordinal)
        || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.ClosePunctuation;
}
