namespace QuizGame.Server.Questions;

/// <summary>The fields of one question as a reader finds them, before they are known to be complete.</summary>
internal sealed class QuestionFields
{
    /// <summary>Subject, or null when absent or unreadable.</summary>
    public string? Subject { get; set; }

    /// <summary>Question text, or null when absent or unreadable.</summary>
    public string? Text { get; set; }

    /// <summary>Accepted answers, or null when absent or unreadable.</summary>
    public List<string>? Answers { get; set; }

    /// <summary>Wrong options, or null when absent or unreadable.</summary>
    public List<string>? WrongOptions { get; set; }

    /// <summary>Explanation, or null when absent or unreadable.</summary>
    public string? Explanation { get; set; }

    /// <summary>Keys met so far, to catch a key given twice.</summary>
    public HashSet<string> Seen { get; } = new(StringComparer.Ordinal);

    /// <summary>Shape problems found while reading.</summary>
    public List<string> Problems { get; } = [];

    /// <summary>Reports shape problems, or hands the finished question to the collector for validation.</summary>
    public void Submit(int line, ImportCollector collector)
    {
        foreach (string key in QuestionKeys.All)
        {
            if (!Seen.Contains(key))
            {
                Problems.Add($"missing key \"{key}\"");
            }
        }

        if (Problems.Count > 0)
        {
            foreach (string problem in Problems)
            {
                collector.Error(line, problem);
            }

            return;
        }

        collector.Offer(line, new BankQuestion(Subject!, Text!, Answers!, WrongOptions!, Explanation!));
    }
}
