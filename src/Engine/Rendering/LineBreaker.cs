using System.Globalization;
using System.Text;
using QuizGame.Engine.Host;

namespace QuizGame.Engine.Rendering;

/// <summary>One laid-out line: a range of the text and its width in canvas units.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Breaks text into lines for a box, the same way in the window and headless: at explicit line breaks and, when
/// wrapping, greedily at spaces and between Chinese characters. No line starts with closing punctuation ("，", "。",
/// "”", ")" and their kin) or ends with opening punctuation ("“", "（", "《"); a paragraph does not end on a line of a
/// single character when breaking one character earlier avoids it.
/// </summary>
public static class LineBreaker
{
    // Closing marks that may not begin a line, beside the Unicode closing brackets and final quotes.
    private const string Closing = "，。！？、；：,.!?;:%‰℃°·・ー々～ゝゞヽヾ！％，．：；？";
    // Marks whose runs ("——", "……") stay on one line.
    private const string Inseparable = "—…‥⋯";

    /// <summary>Lays out <paramref name="text"/> into <paramref name="lines"/> (cleared first), wrapping at <paramref name="maxWidth"/> when <paramref name="wrap"/>.</summary>
    public static void Layout(ITextMeasurer measurer, string text, float fontSize, bool bold, float maxWidth, bool wrap, List<TextLine> lines)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(lines);
        lines.Clear();
        var run = new Run(measurer, text, fontSize, bold, lines);
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n')
                continue;
            int end = i > start && text[i - 1] == '\r' ? i - 1 : i;
            if (wrap && maxWidth > 0)
                run.Wrap(start, end, maxWidth);
            else
                run.Add(start, end);
            start = i + 1;
        }
    }

    private readonly struct Run(ITextMeasurer measurer, string text, float fontSize, bool bold, List<TextLine> lines)
    {
        public void Wrap(int start, int end, float maxWidth)
        {
            int first = lines.Count;
            int lineStart = start;
            while (true)
            {
                int fits = FitEnd(lineStart, end, maxWidth);
                if (fits >= end)
                {
                    Add(lineStart, end);
                    break;
                }
                int cut = text[fits] == ' ' ? fits : LastBreak(start, lineStart, fits);
                if (cut <= lineStart)
                    cut = Math.Max(fits, NextRune(lineStart));
                Add(lineStart, cut);
                lineStart = SkipSpaces(cut, end);
                if (lineStart >= end)
                    break;
            }
            AvoidSingleCharacterEnd(start, end, first, maxWidth);
        }

        public void Add(int start, int end)
        {
            while (end > start && text[end - 1] == ' ')
                end--;
            lines.Add(new TextLine(start, end - start, Width(start, end)));
        }

        private float Width(int start, int end) => measurer.LineWidth(text.AsSpan(start, end - start), fontSize, bold);

        /// <summary>The end of the longest run from <paramref name="start"/> that fits; spaces may hang over the edge.</summary>
        private int FitEnd(int start, int end, float maxWidth)
        {
            int i = start;
            while (i < end)
            {
                int next = NextRune(i);
                if (text[i] != ' ' && i > start && Width(start, next) > maxWidth)
                    return i;
                i = next;
            }
            return end;
        }

        /// <summary>The last place after <paramref name="lineStart"/> and up to <paramref name="limit"/> where a line may end, or -1.</summary>
        private int LastBreak(int paragraph, int lineStart, int limit)
        {
            for (int b = limit; b > lineStart; b = PreviousRune(b))
                if (b < text.Length && CanBreakBefore(paragraph, b))
                    return b;
            return -1;
        }

        /// <summary>Moves the last break of a paragraph one place earlier when the paragraph would end on a lone character.</summary>
        private void AvoidSingleCharacterEnd(int paragraph, int end, int first, float maxWidth)
        {
            if (lines.Count - first < 2)
                return;
            var last = lines[^1];
            if (last.Length == 0 || NextRune(last.Start) != last.Start + last.Length)
                return;
            var previous = lines[^2];
            int b = LastBreak(paragraph, previous.Start, PreviousRune(previous.Start + previous.Length));
            if (b <= previous.Start || Width(b, end) > maxWidth)
                return;
            lines.RemoveRange(lines.Count - 2, 2);
            Add(previous.Start, b);
            Add(SkipSpaces(b, end), end);
        }

        /// <summary>Whether a line may end just before the character at <paramref name="i"/>.</summary>
        private bool CanBreakBefore(int paragraph, int i)
        {
            int p = PreviousRune(i);
            if (IsClosing(paragraph, i) || IsOpening(paragraph, p))
                return false;
            if (text[p] == text[i] && Inseparable.Contains(text[i], StringComparison.Ordinal))
                return false;
            if (text[p] == ' ' || text[p] == '-')
                return text[i] != ' ';
            return IsIdeographic(p) || IsIdeographic(i);
        }

        private bool IsClosing(int paragraph, int i)
        {
            char c = text[i];
            if (c is '"' or '＂')
                return !OddQuote(paragraph, i);
            if (c is '\'')
                return i > paragraph && text[i - 1] != ' ' && !IsOpening(paragraph, i - 1);
            if (Closing.Contains(c, StringComparison.Ordinal))
                return true;
            var category = CharUnicodeInfo.GetUnicodeCategory(c);
            return category is UnicodeCategory.ClosePunctuation or UnicodeCategory.FinalQuotePunctuation;
        }

        private bool IsOpening(int paragraph, int i)
        {
            char c = text[i];
            if (c is '"' or '＂')
                return OddQuote(paragraph, i);
            if (c is '\'')
                return i == paragraph || text[i - 1] == ' ';
            var category = CharUnicodeInfo.GetUnicodeCategory(c);
            return category is UnicodeCategory.OpenPunctuation or UnicodeCategory.InitialQuotePunctuation;
        }

        /// <summary>Straight double quotes open and close in turn: the first of a paragraph opens.</summary>
        private bool OddQuote(int paragraph, int i)
        {
            int before = 0;
            for (int k = paragraph; k < i; k++)
                if (text[k] == text[i]) before++;
            return before % 2 == 0;
        }

        private bool IsIdeographic(int i)
        {
            if (!Rune.TryGetRuneAt(text, i, out Rune rune))
                return false;
            int v = rune.Value;
            return v is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
                or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;
        }

        private int NextRune(int i) => i + (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1);

        private int PreviousRune(int i) => i - (i >= 2 && char.IsLowSurrogate(text[i - 1]) && char.IsHighSurrogate(text[i - 2]) ? 2 : 1);

        private int SkipSpaces(int i, int end)
        {
            while (i < end && text[i] == ' ')
                i++;
            return i;
        }
    }
}
