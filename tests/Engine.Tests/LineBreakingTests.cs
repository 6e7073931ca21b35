using System.Numerics;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Engine.Tests;

public class LineBreakingTests
{
    /// <summary>Lines of a wrapping text at size 10 headless, where a Chinese character is 10 units wide and a Latin one 5.5.</summary>
    private static string[] Lines(string value, float width)
    {
        using var f = new EngineFixture();
        var o = new GameObject("label", f.Scene.CreateRoot("Canvas")) { Size = new Vector2(width, 200) };
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = 10;
        return [.. text.WrappedLines().Select(l => value.Substring(l.Start, l.Length))];
    }

    [Theory]
    [InlineData("小朋友们好今天答题真开心", 50, "小朋友们好|今天答题真|开心")]
    [InlineData("小朋友们好，今天", 50, "小朋友们|好，今天")]          // a comma never starts a line
    [InlineData("一二三四五。”六七", 50, "一二三四|五。”六七")]       // nor a full stop with its closing quote
    [InlineData("一二三四五）六七", 50, "一二三四|五）六七")]
    [InlineData("一二三四五!六七", 50, "一二三四|五!六七")]            // ASCII kin
    [InlineData("一二三四五？六七", 50, "一二三四|五？六七")]
    [InlineData("一二三四（五六七", 50, "一二三四|（五六七")]          // an opening bracket never ends a line
    [InlineData("一二三四“五六七", 50, "一二三四|“五六七")]
    [InlineData("一二三四《五六七", 50, "一二三四|《五六七")]
    [InlineData("一二三四五六", 50, "一二三四|五六")]                  // no last line of one character
    [InlineData("一二三四五六\n七", 50, "一二三四|五六|七")]            // an explicit break is the writer's choice
    [InlineData("一二三四——五六", 50, "一二三四|——五六")]             // a dash stays whole
    [InlineData("Ready to go", 40, "Ready|to go")]                    // Latin words stay whole
    public void Chinese_text_breaks_by_the_usual_rules(string text, float width, string expected) =>
        Assert.Equal(expected.Split('|'), Lines(text, width));
}
