/*
 * Checks where text breaks into lines, measured with a real CJK font at size 48. Each test passes
 * a string and a box width to Lines, which builds the layout and cuts the original string by each
 * line's start and length, so dropped spaces and line breaks show in the result.
 */
using QuizGame.Desktop.Fonts;
using QuizGame.Desktop.Rendering;

namespace QuizGame.Desktop.Tests;

public sealed class TextLayoutTests : IDisposable
{
    private const string Noto = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
    /// <summary>
    /// Stays null when the font is not installed, so the class can still be constructed; Lines
    /// needs it present.
    /// </summary>
    private readonly FontLibrary? _fonts = File.Exists(Noto) ? FontLibrary.Open(FontLocator.Find(Noto)) : null;

    private string[] Lines(string text, float width, bool wrap = true)
    {
        var layout = TextLayout.Build(new FontTextMeasurer(_fonts!), text, 48, bold: false, width, wrap);
        return [.. layout.Lines.Select(l => text.Substring(l.Start, l.Length))];
    }

    [FontFact(Noto)]
    public void Chinese_wraps_between_characters_at_the_box_width() =>
        Assert.Equal(["小朋友们好", "今天答题"], Lines("小朋友们好今天答题", 5 * 48 + 10));

    /// <summary>
    /// Five characters fit in 250 pixels, but the comma would be sixth and start a line, so 好 moves
    /// down with it.
    /// </summary>
    [FontFact(Noto)]
    public void Closing_punctuation_never_starts_a_line() =>
        Assert.Equal(["小朋友们", "好，今天"], Lines("小朋友们好，今天", 5 * 48 + 10));

    [FontFact(Noto)]
    public void Opening_punctuation_never_ends_a_line_and_a_lone_last_character_takes_one_more_along()
    {
        Assert.Equal(["小朋友们", "《答题》"], Lines("小朋友们《答题》", 5 * 48 + 10));
        // Five would fit and leave 今 alone, so 好 joins it.
        Assert.Equal(["小朋友们", "好今"], Lines("小朋友们好今", 5 * 48 + 10));
    }

    [FontFact(Noto)]
    public void Latin_words_stay_whole_and_spaces_at_breaks_go() =>
        Assert.Equal(["Ready to", "answer?"], Lines("Ready to answer?", 220));

    [FontFact(Noto)]
    public void Explicit_breaks_are_kept_and_unwrapped_text_runs_over() =>
        Assert.Equal(["第一行很长很长很长", "二"], Lines("第一行很长很长很长\n二", 100, wrap: false));

    [FontFact(Noto)]
    public void A_word_longer_than_the_box_is_cut_where_it_overflows() =>
        Assert.All(Lines("Supercalifragilistic", 150), line => Assert.True(line.Length < 20));

    public void Dispose() => _fonts?.Dispose();
}
