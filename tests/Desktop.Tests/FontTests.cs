using QuizGame.Desktop.Fonts;

namespace QuizGame.Desktop.Tests;

public sealed class FontLocatorTests
{
    /// <summary>
    /// Each line reads path|member index|family|style|weight. The wanted face comes after decoys:
    /// serif faces first, then the Japanese and mono members of the very same .ttc, so taking the
    /// first match by path or by "CJK" would fail. The last line has no fields and must be passed
    /// over without an exception.
    /// </summary>
    private static readonly string[] NotoAndDroid =
    [
        "/fonts/NotoSerifCJK-Regular.ttc|2|Noto Serif CJK SC|Regular|80",
        "/fonts/NotoSerifCJK-Bold.ttc|2|Noto Serif CJK SC|Bold|200",
        "/fonts/NotoSansCJK-Regular.ttc|0|Noto Sans CJK JP|Regular|80",
        "/fonts/NotoSansCJK-Regular.ttc|7|Noto Sans Mono CJK SC|Regular|80",
        "/fonts/NotoSansCJK-Bold.ttc|2|Noto Sans CJK SC|Bold|200",
        "/fonts/NotoSansCJK-Regular.ttc|2|Noto Sans CJK SC|Regular|80",
        "/fonts/DroidSansFallbackFull.ttf|0|Droid Sans Fallback|Regular|80",
        "garbage line",
    ];

    [Fact]
    public void Fontconfig_choice_is_the_simplified_sans_face_with_its_bold_sibling()
    {
        var choice = FontLocator.ChooseFromFontconfig(NotoAndDroid);

        // Member 2 matters as much as the path: index 0 of this file is the JP family and index 7
        // the mono one.
        Assert.Equal(new FontFileRef("/fonts/NotoSansCJK-Regular.ttc", 2), choice?.Regular);
        Assert.Equal(new FontFileRef("/fonts/NotoSansCJK-Bold.ttc", 2), choice?.Bold);
    }

    [Fact]
    public void Fontconfig_with_only_a_fallback_font_gives_it_without_bold()
    {
        var choice = FontLocator.ChooseFromFontconfig(["/f/DroidSansFallbackFull.ttf|0|Droid Sans Fallback|Regular|80"]);

        // The null second part means no bold file was found; an empty listing gives no choice at
        // all rather than an exception.
        Assert.Equal(new FontChoice(new FontFileRef("/f/DroidSansFallbackFull.ttf", 0), null), choice);
        Assert.Null(FontLocator.ChooseFromFontconfig([]));
    }

    /// <summary>
    /// Without a trailing "#number" the index is -1, and a "#" inside a folder name stays part of
    /// the path.
    /// </summary>
    [Theory]
    [InlineData("/a/b.ttc#2", "/a/b.ttc", 2)]
    [InlineData("/a/b.ttf", "/a/b.ttf", -1)]
    [InlineData("/a/#dir/b.ttf", "/a/#dir/b.ttf", -1)]
    public void Font_option_takes_an_optional_member_index(string text, string path, int index) =>
        Assert.Equal(new FontFileRef(path, index), FontFileRef.Parse(text));

    [Fact]
    public void A_named_font_that_does_not_exist_says_so()
    {
        var e = Assert.Throws<FontNotFoundException>(() => FontLocator.Find("/no/such/font.ttf"));
        Assert.Contains("/no/such/font.ttf", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_release_font_is_the_regular_face_of_its_folder_with_the_bold_beside_it_or_nothing()
    {
        string folder = Directory.CreateTempSubdirectory("shipped-font-").FullName;
        try
        {
            Assert.Null(FontLocator.Shipped(folder));
            File.WriteAllBytes(Path.Combine(folder, "NotoSansCJK-Bold.ttc"), [0]);
            Assert.Null(FontLocator.Shipped(folder));

            File.WriteAllBytes(Path.Combine(folder, FontLocator.ShippedFontFile), [0]);
            Assert.Equal(new FontChoice(new FontFileRef(Path.Combine(folder, "NotoSansCJK-Regular.ttc"), -1),
                new FontFileRef(Path.Combine(folder, "NotoSansCJK-Bold.ttc"), -1)), FontLocator.Shipped(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

/// <summary>The fonts this machine has (Debian's fonts-noto-cjk and fonts-droid-fallback); skipped where they are missing.</summary>
public sealed class FontLibraryTests
{
    private const string NotoRegular = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
    private const string Droid = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";

    [FontFact(NotoRegular)]
    public void A_collection_opens_its_simplified_chinese_member_with_a_bold_face()
    {
        using var fonts = FontLibrary.Open(FontLocator.Find(NotoRegular));

        Assert.Equal("Noto Sans CJK SC", fonts.Regular.FamilyName());
        Assert.NotNull(fonts.Bold);
        // The bold face comes from a different file than the one named, so opening the regular
        // collection must also find its sibling.
        Assert.Contains("Bold", fonts.Bold!.Path, StringComparison.Ordinal);
        Assert.True(fonts.Regular.HasGlyph('答'));
    }

    [FontFact(NotoRegular)]
    public void Chinese_characters_measure_one_em_each_and_latin_less()
    {
        using var fonts = FontLibrary.Open(FontLocator.Find(NotoRegular));
        var measurer = new FontTextMeasurer(fonts);

        var chinese = measurer.Measure("答题大作战", 48, bold: false);
        var latin = measurer.Measure("iiiii", 48, bold: false);
        var twoLines = measurer.Measure("答题\n大作战", 48, bold: true);

        // Five full-width characters at size 48 should be 5 × 48 = 240 wide, compared to one
        // decimal; the line height may lie between 48 and 76.8.
        Assert.Equal(5 * 48f, chinese.X, 1);
        Assert.InRange(chinese.Y, 48f, 48 * 1.6f);
        Assert.True(latin.X < chinese.X / 2);
        // The width is that of the longest line, three characters or 144, not the sum of both
        // lines; the height is exactly two single lines, even in bold.
        Assert.Equal(3 * 48f, twoLines.X, 1);
        Assert.Equal(2 * chinese.Y, twoLines.Y, 1);
    }

    [FontFact(Droid)]
    public void A_single_font_file_without_bold_synthesizes_bold()
    {
        using var fonts = FontLibrary.Open(FontLocator.Find(Droid));
        var measurer = new FontTextMeasurer(fonts);

        Assert.True(fonts.SynthesizesBold);
        // With no bold file the bold style is still expected to measure wider, so layout has to
        // ask for the style it draws.
        Assert.True(measurer.Measure("答题", 48, bold: true).X > measurer.Measure("答题", 48, bold: false).X);
    }

    [Fact]
    public void A_file_that_is_not_a_font_is_refused_with_the_install_advice()
    {
        string path = Path.Combine(Path.GetTempPath(), $"not-a-font-{Guid.NewGuid():N}.ttf");
        File.WriteAllText(path, "this is not a font, just text pretending to be one");
        try
        {
            // Find and Open share the lambda, so the refusal may come from either step.
            var e = Assert.Throws<FontNotFoundException>(() => FontLibrary.Open(FontLocator.Find(path)));
            Assert.Contains("fonts-noto-cjk", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }
}

/// <summary>A test that needs a font file this machine may not have.</summary>
public sealed class FontFactAttribute : FactAttribute
{
    public FontFactAttribute(string path)
    {
        // Setting Skip in the constructor makes the runner report the test as skipped, with this
        // reason, instead of failed.
        if (!File.Exists(path))
            Skip = $"{path} is not installed";
    }
}
