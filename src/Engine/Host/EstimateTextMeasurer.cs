/*
 * Sizes text by adding a fixed width per Unicode rune and multiplying the line count by a fixed
 * line height, so the result depends on the arguments alone.
 */
using System.Numerics;
using System.Text;

namespace QuizGame.Engine.Host;

/// <summary>Text size without a font: CJK and other wide characters about 1 em, the rest about 0.55 em.</summary>
public sealed class EstimateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        float widest = 0;
        int lines = 1, start = 0;
        text ??= "";
        for (int i = 0; i <= text.Length; i++)
        {
            // Index text.Length acts as a final line break, so the last line is measured too:
            // "ab\n国" at size 20 gives widths 22 and 20, hence (22, 50). Empty text counts as one
            // line.
            if (i < text.Length && text[i] != '\n') continue;
            widest = Math.Max(widest, LineWidth(text.AsSpan(start, i - start), fontSize, bold));
            if (i < text.Length) lines++;
            start = i + 1;
        }
        return new Vector2(widest, lines * LineHeight(fontSize, bold));
    }

    public float LineWidth(ReadOnlySpan<char> line, float fontSize, bool bold)
    {
        float width = 0;
        // Runes join surrogate pairs, so a character above 0xFFFF is counted once.
        foreach (var rune in line.EnumerateRunes())
            width += (IsWide(rune) ? 1f : 0.55f) * fontSize;
        return bold ? width * 1.05f : width;
    }

    public float LineHeight(float fontSize, bool bold) => fontSize * 1.25f;

    private static bool IsWide(Rune r) => r.Value is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF
        or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60
        or >= 0xFFE0 and <= 0xFFE6 or >= 0x1F300 and <= 0x1FAFF or >= 0x20000 and <= 0x3FFFD;
}
