namespace QuizGame.Server.Questions;

/// <summary>The field names of a question file, shared by the JSON and CSV shapes.</summary>
internal static class QuestionKeys
{
    /// <summary>Subject name.</summary>
    public const string Subject = "subject";

    /// <summary>Question text.</summary>
    public const string Text = "题目";

    /// <summary>Accepted answers.</summary>
    public const string Answers = "答案";

    /// <summary>Wrong options.</summary>
    public const string WrongOptions = "错误选项";

    /// <summary>Explanation.</summary>
    public const string Explanation = "解释";

    /// <summary>Every key, in the order the CSV template lists them.</summary>
    public static readonly IReadOnlyList<string> All = [Subject, Text, Answers, WrongOptions, Explanation];
}
