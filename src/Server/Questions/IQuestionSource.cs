using 序列化统一;

namespace QuizGame.Server.Game;

/// <summary>Where a match gets its two question lists.</summary>
internal interface IQuestionSource
{
    /// <summary>A freshly shuffled list for "单人" or "多人", <paramref name="count"/> long.</summary>
    List<题目类型> Draw(string listName, int count, Random random);
}
