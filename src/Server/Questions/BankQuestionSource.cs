using QuizGame.Server.Questions;
using 序列化统一;

namespace QuizGame.Server.Game;

/// <summary>Question lists drawn from the loaded bank.</summary>
internal sealed class BankQuestionSource(QuestionBank bank) : IQuestionSource
{
    /// <inheritdoc/>
    public List<题目类型> Draw(string listName, int count, Random random) => bank.DrawFor(listName, count, random);
}
