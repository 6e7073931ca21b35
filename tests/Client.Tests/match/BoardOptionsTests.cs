using QuizGame.Client.match;
using 序列化统一;

namespace QuizGame.Client.Tests.match;

public sealed class BoardOptionsTests
{
    [Theory]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(7, 4)]
    public void The_board_shows_the_answer_once_among_two_or_three_wrong_options(int wrong, int buttons)
    {
        var board = BoardOptions.For([QuizQuestions.Question(0, wrong)], 0, "h1")!;

        Assert.Equal(buttons, board.Shown.Count);
        Assert.Equal(buttons == 4, board.UsesFourButtons);
        Assert.Single(board.Shown, s => s == "对0");
        Assert.Equal(buttons, board.Shown.Distinct().Count());
    }

    [Fact]
    public void Every_client_of_a_room_gets_the_same_order_and_the_shared_list_is_left_alone()
    {
        var question = QuizQuestions.Question(0, wrong: 6);
        var before = question.错误选项!.ToList();
        var orders = Enumerable.Range(0, 40).Select(i => string.Join(",", BoardOptions.For([question], i, "h1")!.Shown)).ToList();
        var again = Enumerable.Range(0, 40).Select(i => string.Join(",", BoardOptions.For([question], i, "h1")!.Shown)).ToList();

        Assert.Equal(orders, again);
        Assert.Equal(before, question.错误选项);
        Assert.True(orders.Distinct().Count() > 10, "the order should vary from question to question");
        Assert.Contains(Enumerable.Range(0, 40), i => BoardOptions.For([question], i, "h1")!.Shown[0] == "对0");
        Assert.Contains(Enumerable.Range(0, 40), i => BoardOptions.For([question], i, "h1")!.Shown[0] != "对0");
    }

    [Fact]
    public void A_list_that_runs_out_starts_again_and_unusable_questions_are_passed_over()
    {
        题目类型 noAnswer = new() { 题目 = "无答案", 答案 = [], 错误选项 = ["x", "y", "z"] };
        题目类型 oneWrong = new() { 题目 = "一个错项", 答案 = ["a"], 错误选项 = ["x", null] };
        List<题目类型?> list = [QuizQuestions.Question(0), noAnswer, null, oneWrong, QuizQuestions.Question(4)];

        Assert.Equal("题0", BoardOptions.For(list, 5, "h1")!.Question.题目);
        Assert.Equal("题4", BoardOptions.For(list, 1, "h1")!.Question.题目);
        Assert.Equal("题0", BoardOptions.For(list, 1_000_000_000 + 5 * 3, "h1")!.Question.题目);
        Assert.Null(BoardOptions.For([noAnswer, oneWrong], 0, "h1"));
        Assert.Null(BoardOptions.For([], 0, "h1"));
        Assert.Null(BoardOptions.For(list, -1, "h1"));
    }
}
