using System.Numerics;
using System.Text;

namespace QuizGame.Engine.Host;

/// <summary>Text size without a font: CJK and other wide characters about 1 em, the rest about 0.55 em.</summary>
public sealed class EstimateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        float width = 0, widest = 0;
        int lines = 1;
        foreach (var rune in (text ?? "").EnumerateRunes())
        {
            if (rune.Value == '\n') { widest = Math.Max(widest, width); width = 0; lines++; continue; }
            width += (IsWide(rune) ? 1f : 0.55f) * fontSize;
        }
        float k = bold ? 1.05f : 1f;
        return new Vector2(Math.Max(widest, width) * k, lines * fontSize * 1.25f);
    }

    private static bool IsWide(Rune r) => r.Value is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF
        or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60
        or >= 0xFFE0 and <= 0xFFE6 or >= 0x1F300 and <= 0x1FAFF or >= 0x20000 and <= 0x3FFFD;
}
