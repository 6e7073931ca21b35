using System.Globalization;

namespace QuizGame.Server.Questions;

/// <summary>What a question must satisfy to be shown on a phone board; shared by the shipped bank and every import.</summary>
public static class QuestionRules
{
    /// <summary>Longest question text, in characters, that fits the board.</summary>
    public const int MaxTextLength = 80;

    /// <summary>Longest option, in characters, that fits an option button.</summary>
    public const int MaxOptionLength = 16;

    /// <summary>Longest explanation, in characters, that fits the wrong-answer panel.</summary>
    public const int MaxExplanationLength = 120;

    /// <summary>Longest subject name, in characters.</summary>
    public const int MaxSubjectLength = 8;

    /// <summary>Fewest wrong options a question may have (a three-button board shows two).</summary>
    public const int MinWrongOptions = 3;

    /// <summary>Most wrong options a question may have.</summary>
    public const int MaxWrongOptions = 8;

    /// <summary>Most accepted answers a question may have.</summary>
    public const int MaxAnswers = 8;

    /// <summary>Lists every rule the question breaks; empty when it is fit for a board.</summary>
    public static List<string> Check(BankQuestion question)
    {
        ArgumentNullException.ThrowIfNull(question);
        var problems = new List<string>();
        CheckText(problems, "subject", question.Subject, MaxSubjectLength);
        CheckText(problems, "题目", question.Text, MaxTextLength);
        CheckText(problems, "解释", question.Explanation, MaxExplanationLength);
        CheckOptions(problems, "答案", question.Answers, 1, MaxAnswers);
        CheckOptions(problems, "错误选项", question.WrongOptions, MinWrongOptions, MaxWrongOptions);
        CheckDistinct(problems, question);
        return problems;
    }

    /// <summary>Length in characters as a player sees them, so a combined glyph counts once.</summary>
    internal static int VisibleLength(string text) => new StringInfo(text).LengthInTextElements;

    private static void CheckText(List<string> problems, string key, string? value, int maxLength)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            problems.Add($"{key} is empty");
            return;
        }

        int length = VisibleLength(value);
        if (length > maxLength)
        {
            problems.Add($"{key} is {length} characters long; at most {maxLength} fit on the board");
        }

        // A line break or other control character would break the board's one-line layout.
        if (value.Any(char.IsControl))
        {
            problems.Add($"{key} contains a line break or control character");
        }
    }

    private static void CheckOptions(List<string> problems, string key, IReadOnlyList<string>? options, int min, int max)
    {
        int count = options?.Count ?? 0;
        if (count < min || count > max)
        {
            problems.Add(min == 1
                ? $"{key} needs 1 to {max} entries, found {count}"
                : $"{key} needs {min} to {max} entries, found {count}");
        }

        if (options is null)
        {
            return;
        }

        for (int i = 0; i < options.Count; i++)
        {
            CheckText(problems, $"{key}[{i + 1}]", options[i], MaxOptionLength);
        }
    }

    private static void CheckDistinct(List<string> problems, BankQuestion question)
    {
        if (question.Answers is null || question.WrongOptions is null)
        {
            return;
        }

        // The client judges a press by the button's text, so two equal texts on one board would be ambiguous.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (string answer in question.Answers)
        {
            if (answer is not null && !seen.Add(answer))
            {
                problems.Add($"答案 \"{answer}\" appears twice");
            }
        }

        var answers = new HashSet<string>(seen, StringComparer.Ordinal);
        foreach (string wrong in question.WrongOptions)
        {
            if (wrong is null)
            {
                continue;
            }

            if (answers.Contains(wrong))
            {
                problems.Add($"错误选项 \"{wrong}\" is also an answer");
            }
            else if (!seen.Add(wrong))
            {
                problems.Add($"错误选项 \"{wrong}\" appears twice");
            }
        }
    }
}
