using 序列化统一;

namespace QuizGame.Client.Tests.match;

/// <summary>Question lists whose answers a test can tell at a glance, for every quiz of the matches.</summary>
public static class QuizQuestions
{
    /// <summary>Question i asks "题i" with answer "对i" and <paramref name="wrong"/> wrong options "错i-k".</summary>
    public static 题目类型 Question(int i, int wrong = 3) => new()
    {
        题目 = "题" + i,
        答案 = ["对" + i],
        错误选项 = [.. Enumerable.Range(0, wrong).Select(k => (string?)$"错{i}-{k}")],
        解释 = "解释" + i,
    };

    /// <summary>Questions 0 to <paramref name="n"/> - 1, each with <paramref name="wrong"/> wrong options.</summary>
    public static IEnumerable<题目类型> Questions(int n, int wrong = 3) => Enumerable.Range(0, n).Select(i => Question(i, wrong));
}
