namespace QuizGame.Server.Questions;

/// <summary>Gathers the questions and errors of one file and enforces the per-file limits.</summary>
internal sealed class ImportCollector
{
    private readonly List<BankQuestion> questions = [];
    private readonly List<ImportError> errors = [];
    private readonly Dictionary<string, int> lineOfText = new(StringComparer.Ordinal);
    private int offered;

    /// <summary>True once a limit was hit; the reader stops reading.</summary>
    public bool Stopped { get; private set; }

    /// <summary>Records a problem, unless so many are already recorded that more would only bury them.</summary>
    public void Error(int line, string message)
    {
        if (Stopped)
        {
            return;
        }

        if (errors.Count >= QuestionImporter.MaxErrors)
        {
            errors.Add(new ImportError(line, $"more than {QuestionImporter.MaxErrors} errors; the rest of the file was not checked"));
            Stopped = true;
            return;
        }

        errors.Add(new ImportError(line, message));
    }

    /// <summary>Counts one question of the file; false (with an error) once the file holds too many.</summary>
    public bool Count(int line)
    {
        if (++offered <= QuestionImporter.MaxQuestionsPerFile)
        {
            return true;
        }

        Error(line, $"a file may hold at most {QuestionImporter.MaxQuestionsPerFile} questions; the rest was not read");
        Stopped = true;
        return false;
    }

    /// <summary>Validates a parsed question and keeps it when it is sound and new.</summary>
    public void Offer(int line, BankQuestion question)
    {
        var problems = QuestionRules.Check(question);
        foreach (string problem in problems)
        {
            Error(line, problem);
        }

        if (problems.Count > 0)
        {
            return;
        }

        if (lineOfText.TryGetValue(question.Text, out int first))
        {
            Error(line, $"the same 题目 is already on line {first}");
            return;
        }

        lineOfText.Add(question.Text, line);
        questions.Add(question);
    }

    /// <summary>What the file yielded.</summary>
    public ImportResult Result() => new(questions.ToArray(), errors.ToArray());
}
