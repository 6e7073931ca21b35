using QuizGame.Client.match;
using QuizGame.Client.match.cooperative;
using QuizGame.Client.match.cooperative.content;
using QuizGame.Client.match.race;
using QuizGame.Client.match.tugofwar;
using QuizGame.Client.Tests.match.cooperative;
using QuizGame.Client.Tests.match.race;
using QuizGame.Client.Tests.match.tugofwar;
using QuizGame.Engine.Host;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;
using QuizGame.Server.Questions;
using 序列化统一;

namespace QuizGame.Client.Tests.match;

/// <summary>
/// The longest names a player can have and the widest texts of the shipped question bank, on every match label that
/// shows a name, a question or an option: each line lies inside its box at the size the label chose, and an option's
/// text stays clear of its letter and of its verdict mark.
/// </summary>
public sealed class LabelFitTests
{
    /// <summary>A bot's name and generated ones with the longest animal.</summary>
    public static readonly string[] LongNames = ["机器人小猫头鹰", "勇敢的小猫头鹰", "快乐的小伙伴"];

    private static readonly EstimateTextMeasurer Measure = new();
    private static readonly Lazy<IReadOnlyList<BankQuestion>> Bank = new(() => QuestionBank.LoadShipped().All);

    private static IEnumerable<string> Widest(IEnumerable<string> texts, int n) =>
        texts.OrderByDescending(t => Measure.Measure(t, 56, bold: true).X).Take(n);

    /// <summary>A question made of the bank's widest question, options and explanation.</summary>
    private static 题目类型 WidestQuestion(int wrong)
    {
        var options = Widest(Bank.Value.SelectMany(q => q.Answers.Concat(q.WrongOptions)).Distinct(), wrong + 1).ToList();
        return new 题目类型
        {
            题目 = Widest(Bank.Value.Select(q => q.Text), 1).Single(),
            答案 = [options[0]],
            错误选项 = [.. options.Skip(1)],
            解释 = Widest(Bank.Value.Select(q => q.Explanation), 1).Single(),
        };
    }

    private static void AssertFits(GameObject label, float smallest)
    {
        var text = label.GetComponent<Text>()!;
        Assert.False(string.IsNullOrEmpty(text.Value), $"{label.Name} under {label.Parent?.Name} shows nothing");
        Assert.True(TextFit.Fits(text), $"'{text.Value}' at {text.FontSize} leaves its {label.Size} box");
        Assert.True(text.FontSize >= smallest, $"'{text.Value}' shrank to {text.FontSize}");
    }

    // The option's text box lies between the right edge of its letter and the left edge of its verdict marks.
    private static void AssertClearOfMarks(GameObject option, GameObject label, params string[] marks)
    {
        var letter = option.Find("字母")!;
        float left = label.LocalX - label.Size.X / 2, right = label.LocalX + label.Size.X / 2;
        Assert.True(left >= letter.LocalX + letter.Size.X / 2, $"{option.Name}'s text starts under its letter");
        foreach (var mark in marks.Select(m => option.Find(m)!))
            Assert.True(right <= mark.LocalX - mark.Size.X / 2, $"{option.Name}'s text runs into its {mark.Name}");
        Assert.True(TextFit.Fits(label.GetComponent<Text>()!));
    }

    [Theory]
    [InlineData(2, 3)]
    [InlineData(4, 4)]
    public void The_cooperative_board_fits_the_widest_question_options_and_explanation(int wrong, int buttons)
    {
        using var q = new QuizFixture(questions: [WidestQuestion(wrong)]);
        q.Advance(QuizFixture.FirstBoard);
        AssertFits(q.Board(QuizBoardPaths.QuestionText)!, 44);
        AssertFits(q.Board(QuizBoardPaths.Explanation)!, 36);
        foreach (var name in QuizBoardPaths.Options.Where(o => q.Board(o)!.ActiveSelf))
        {
            var option = q.Board(name)!;
            AssertFits(option.Find("Text")!, 32);
            AssertClearOfMarks(option, option.Find("Text")!, QuizBoardPaths.VerdictRight, QuizBoardPaths.VerdictWrong);
        }
        Assert.Equal(buttons, QuizBoardPaths.Options.Count(o => q.Board(o)!.ActiveSelf));
    }

    [Fact]
    public void The_tug_of_war_board_fits_the_widest_question_and_options()
    {
        using var t = new TugOfWarFixture();
        t.Net.单人挑战赛题目列表 = [WidestQuestion(2)];
        t.PastCountdown();
        var board = t.Canvas(TugOfWarPaths.Board)!;
        AssertFits(board.Find(TugOfWarPaths.QuestionText)!, 40);
        foreach (var name in TugOfWarPaths.Options)
        {
            var option = board.Find(name)!;
            AssertFits(option.Find(TugOfWarPaths.OptionText)!, 32);
            AssertClearOfMarks(option, option.Find(TugOfWarPaths.OptionText)!, TugOfWarPaths.OptionTick, TugOfWarPaths.OptionCross);
        }
    }

    [Fact]
    public void Long_names_in_the_cooperative_heads_row_stay_on_one_line_under_their_own_head()
    {
        using var q = new QuizFixture(players: 0);
        foreach (var (name, i) in LongNames.Select((n, i) => (n, i)))
            q.Net.房间里的玩家们[((char)('A' + i)).ToString()] = new 公开信息(((char)('A' + i)).ToString()) { 昵称 = name, 头像链接 = "10" };
        q.Quiz.Init();
        q.Advance(QuizFixture.FirstBoard);
        var heads = q.Quiz.房间里的玩家们!.Children.Where(c => c.ActiveSelf).ToList();
        Assert.Equal(LongNames.Length, heads.Count);
        foreach (var head in heads)
        {
            var nickname = head.Find("昵称")!;
            AssertFits(nickname, 20);
            Assert.Single(nickname.GetComponent<Text>()!.WrappedLines());
            Assert.True(nickname.Size.X <= Mul_control.HeadSpacing, "a nickname's box reaches under the next head");
        }
    }

    [Fact]
    public void Racers_long_names_fit_their_bounded_tags_and_the_winner_line_fits_its_card()
    {
        using var r = new RaceFixture(RacePaths.FiveScene, runtime =>
        {
            var net = QuizGame.Client.net.NetClient.Of(runtime);
            net.房间里的玩家们["B"] = new 公开信息("B") { 昵称 = LongNames[0] };
            net.房间里的玩家们["C"] = new 公开信息("C") { 昵称 = LongNames[1] };
        });
        r.ToFirstQuestion();
        var five = (FiveRace)r.Race;
        foreach (var racer in five.Racers.Values)
        {
            var tag = racer.Find("对手")!;
            AssertFits(tag.Find("Text")!, 20);
            Assert.True(tag.Size.X <= FiveRace.NameTagWidest, $"a {tag.Size.X} wide tag");
            Assert.True(tag.Find("Text")!.Size.X <= tag.Size.X);
        }
        AssertFits(r.Canvas.Find(RacePaths.Board + "/题目")!, 56);

        // Out of the race, the defeat card names the winner when the last other falls.
        r.Ask(2, "+", 2);
        r.Key("5");
        Assert.True(five.Watching);
        five.Racers["B"].GetComponent<ball_control>()!.技能("水果");
        var line = r.Canvas.Find(RacePaths.Defeat + "/说明")!;
        Assert.Equal(LongNames[1] + " 赢了！", line.GetComponent<Text>()!.Value);
        AssertFits(line, 28);
    }
}
