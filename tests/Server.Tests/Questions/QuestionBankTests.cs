/*
 * Tests the question bank in three respects: the quality of the shipped questions, the drawing of
 * lists for a game, and the adding, saving and loading of questions. Checks on real content use
 * the shared shipped bank, while those that need a known size or exact counts build a small one
 * with SmallBank. Draws take a seeded Random, which makes each run repeatable.
 */
using QuizGame.Server.Questions;

namespace QuizGame.Server.Tests.Questions;

public sealed class QuestionBankTests
{
    /// <summary>
    /// Loaded on first use and then shared by the tests, so no test may add questions to it; those
    /// that do build their own bank.
    /// </summary>
    private static readonly Lazy<QuestionBank> Shipped = new(QuestionBank.LoadShipped);

    /// <summary>
    /// Three wrong options make a sound question. Passing 2 gives one the bank rejects, as the test
    /// of Add relies on.
    /// </summary>
    private static BankQuestion Question(string text, int wrongOptions = 3) =>
        new("数学", text, ["对"], [.. Enumerable.Range(1, wrongOptions).Select(i => $"错{i}")], "解释。");

    private static QuestionBank SmallBank(int size) =>
        new(Enumerable.Range(0, size).Select(i => Question($"第{i}题")));

    [Fact]
    public void The_shipped_bank_is_large_varied_and_sound()
    {
        var all = Shipped.Value.All;

        Assert.True(all.Count >= 300, $"only {all.Count} questions");
        Assert.True(all.Select(q => q.Subject).Distinct().Count() >= 6);
        // Integer division: a bank of 300 needs at least 75 such questions.
        Assert.True(all.Count(q => q.WrongOptions.Count >= 4) >= all.Count / 4, "too few four-button questions");
        Assert.Equal(all.Count, all.Select(q => q.Text).Distinct().Count());
        Assert.All(all, q => Assert.Empty(QuestionRules.Check(q)));
    }

    [Theory]
    [InlineData("单人", 10)]
    [InlineData("多人", 0)]
    [InlineData("多人", 200)]
    [InlineData("单人", 1000)]
    public void A_draw_is_exactly_as_long_as_asked(string list, int count)
    {
        // The counts include 0, which must give an empty list and not an error.
        var drawn = Shipped.Value.DrawFor(list, count, new Random(1));

        Assert.Equal(count, drawn.Count);
        Assert.All(drawn, q => Assert.True(q.错误选项!.Count >= 2 && q.答案!.Count >= 1));
    }

    [Fact]
    public void A_draw_longer_than_the_bank_cycles_every_question_evenly_without_repeating_across_a_seam()
    {
        // 23 draws from 5 questions are four full rounds and 3 more, so three questions come up
        // five times and two come up four times.
        var drawn = SmallBank(5).DrawFor("多人", 23, new Random(7));

        var counts = drawn.GroupBy(q => q.题目).Select(g => g.Count()).ToArray();
        Assert.Equal(5, counts.Length);
        Assert.All(counts, c => Assert.InRange(c, 4, 5));
        // Pairs each question with the next one, which also covers the seams where one round ends
        // and another begins.
        Assert.All(drawn.Zip(drawn.Skip(1)), pair => Assert.NotEqual(pair.First.题目, pair.Second.题目));
    }

    [Fact]
    public void Draws_are_shuffled_by_the_random_source()
    {
        string Order(int seed) => string.Join("/", Shipped.Value.DrawFor("单人", 30, new Random(seed)).Select(q => q.题目));

        Assert.Equal(Order(3), Order(3));
        Assert.NotEqual(Order(3), Order(4));
    }

    [Theory]
    [InlineData("")]
    [InlineData("单人挑战")]
    [InlineData("single")]
    public void An_unknown_list_name_is_refused(string list) =>
        Assert.Throws<ArgumentException>(() => SmallBank(3).DrawFor(list, 5, new Random(1)));

    [Fact]
    public void Drawn_records_are_copies_a_client_may_shuffle()
    {
        var bank = SmallBank(1);
        var record = bank.DrawFor("单人", 1, new Random(1))[0];

        // Changes the drawn lists in place. If they were the bank's own, the bank would then show
        // 0 wrong options and 2 answers instead of 3 and 1.
        record.错误选项!.Clear();
        record.答案!.Add("别的");

        Assert.Equal(3, bank.All[0].WrongOptions.Count);
        Assert.Single(bank.All[0].Answers);
    }

    [Fact]
    public void Add_keeps_only_new_and_sound_questions_and_counts_them()
    {
        var bank = SmallBank(2);

        // Of the four, the first is already in the bank, the third has too few wrong options and
        // the last repeats the second, which leaves one to add.
        int added = bank.Add([Question("第0题"), Question("新题"), Question("坏题", wrongOptions: 2), Question("新题")]);

        Assert.Equal(1, added);
        Assert.Equal(["第0题", "第1题", "新题"], bank.All.Select(q => q.Text));
    }

    [Fact]
    public void Save_and_load_round_trip_and_a_bad_file_is_refused_with_its_lines()
    {
        using var files = new QuestionFiles();
        string path = files.PathOf("bank.json");
        // The added question has quotation marks in its text, which must be escaped in the JSON
        // and read back unchanged.
        var bank = new QuestionBank([.. Shipped.Value.All.Take(20), Question("含\"引号\"的题")]);

        bank.Save(path);
        var loaded = QuestionBank.Load(path);
        string bad = files.Write("bad.json", $"[\n{QuestionFiles.Json()},\n{QuestionFiles.Json("x", wrong: "[]")}]");
        var refused = Assert.Throws<InvalidDataException>(() => QuestionBank.Load(bad));

        Assert.Equal(bank.All.Count, loaded.All.Count);
        Assert.All(bank.All.Zip(loaded.All), p => Assert.Equivalent(p.First, p.Second, strict: true));
        Assert.Contains("line 3:", refused.Message, StringComparison.Ordinal);
    }
}
