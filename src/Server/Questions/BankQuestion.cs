using 序列化统一;

namespace QuizGame.Server.Questions;

/// <summary>One question of the bank, with its subject; immutable once loaded.</summary>
/// <param name="Subject">Short subject name such as "数学", used for statistics and filtering.</param>
/// <param name="Text">The question as shown on the board.</param>
/// <param name="Answers">Every accepted answer; a board shows one of them.</param>
/// <param name="WrongOptions">Plausible wrong options; a board shows two or three of them.</param>
/// <param name="Explanation">One sentence shown after a wrong answer.</param>
public sealed record BankQuestion(
    string Subject,
    string Text,
    IReadOnlyList<string> Answers,
    IReadOnlyList<string> WrongOptions,
    string Explanation)
{
    /// <summary>A fresh wire record; its lists are copies, because clients shuffle them in place.</summary>
    public 题目类型 ToRecord() => new()
    {
        题目 = Text,
        错误选项 = [.. WrongOptions],
        答案 = [.. Answers],
        解释 = Explanation,
    };
}
