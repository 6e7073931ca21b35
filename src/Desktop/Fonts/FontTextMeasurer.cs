using System.Numerics;
using System.Text;
using QuizGame.Engine.Host;

namespace QuizGame.Desktop.Fonts;

/// <summary>Measures text with the very faces the window draws, so layout computed headless matches the screen.</summary>
public sealed class FontTextMeasurer(FontLibrary fonts) : ITextMeasurer
{
    /// <summary>Extra advance of synthesized bold text, as a fraction of the em.</summary>
    public const float SyntheticBoldWidening = 0.04f;

    /// <inheritdoc/>
    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        var face = fonts.Face(bold);
        float widest = 0;
        int lines = 1;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n')
                continue;
            widest = MathF.Max(widest, LineWidth(text.AsSpan(start, i - start), fontSize, bold));
            if (i < text.Length)
                lines++;
            start = i + 1;
        }
        return new Vector2(widest, lines * face.LineHeight(fontSize));
    }

    /// <summary>Width of one line (no line breaks inside) in the units of <paramref name="fontSize"/>.</summary>
    public float LineWidth(ReadOnlySpan<char> line, float fontSize, bool bold)
    {
        var face = fonts.Face(bold);
        float width = 0;
        int count = 0;
        foreach (Rune rune in line.EnumerateRunes())
        {
            width += face.Advance(rune.Value, fontSize);
            count++;
        }
        if (bold && fonts.SynthesizesBold && count > 0)
            width += count * SyntheticBoldWidening * fontSize;
        return width;
    }

    /// <summary>Distance between baselines at <paramref name="fontSize"/>.</summary>
    public float LineHeight(float fontSize, bool bold) => fonts.Face(bold).LineHeight(fontSize);
}
