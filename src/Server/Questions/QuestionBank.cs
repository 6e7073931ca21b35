using System.Reflection;
using 序列化统一;

namespace QuizGame.Server.Questions;

/// <summary>The questions a server draws its match lists from; safe to use from several threads.</summary>
public sealed class QuestionBank
{
    /// <summary>Name of the single-challenge list: boards of three options.</summary>
    public const string SingleList = "单人";

    /// <summary>Name of the cooperative list: boards of three or four options.</summary>
    public const string CooperativeList = "多人";

    private const string ShippedPrefix = "QuizGame.Server.Questions.Data.";

    private readonly Lock gate = new();
    private readonly List<BankQuestion> questions = [];
    private readonly HashSet<string> texts = new(StringComparer.Ordinal);

    /// <summary>A bank holding those of the given questions that pass <see cref="QuestionRules"/>, each text once.</summary>
    public QuestionBank(IEnumerable<BankQuestion> questions) => Add(questions);

    /// <summary>A snapshot of every question, in the order they were added.</summary>
    public IReadOnlyList<BankQuestion> All
    {
        get
        {
            lock (gate)
            {
                return questions.ToArray();
            }
        }
    }

    /// <summary>The bank shipped inside the server, validated by the same rules as any import.</summary>
    /// <exception cref="InvalidDataException">The shipped data breaks a rule; a build defect, never a player's doing.</exception>
    public static QuestionBank LoadShipped()
    {
        var assembly = typeof(QuestionBank).Assembly;
        var names = assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(ShippedPrefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToArray();
        if (names.Length == 0)
        {
            throw new InvalidDataException("the server was built without its question bank");
        }

        var all = new List<BankQuestion>();
        var errors = new List<string>();
        foreach (string name in names)
        {
            var result = QuestionImporter.ParseContent(ReadResource(assembly, name), json: true);
            all.AddRange(result.Questions);
            errors.AddRange(result.Errors.Select(e => $"{name[ShippedPrefix.Length..]} {e}"));
        }

        errors.AddRange(all.GroupBy(q => q.Text, StringComparer.Ordinal)
            .Where(g => g.Count() > 1)
            .Select(g => $"the question \"{g.Key}\" is shipped twice"));
        ThrowIfAny(errors, "the shipped question bank");
        return new QuestionBank(all);
    }

    /// <summary>A bank read from an operator's JSON or CSV file.</summary>
    /// <exception cref="InvalidDataException">The file is unreadable, empty, or has any invalid question; the message lists them by line.</exception>
    public static QuestionBank Load(string path)
    {
        var result = QuestionImporter.Parse(path);
        var errors = result.Errors.Select(e => e.ToString()).ToList();
        if (errors.Count == 0 && result.Questions.Count == 0)
        {
            errors.Add("the file holds no questions");
        }

        ThrowIfAny(errors, path);
        return new QuestionBank(result.Questions);
    }

    /// <summary>Adds the questions that pass <see cref="QuestionRules"/> and whose text the bank lacks; returns how many were added.</summary>
    /// <remarks>
    /// Skipping instead of throwing keeps a server starting when a stored question no longer fits the rules;
    /// the caller compares the count with what it offered and logs the difference.
    /// </remarks>
    public int Add(IEnumerable<BankQuestion> more)
    {
        ArgumentNullException.ThrowIfNull(more);
        var sound = more.Where(q => q is not null && QuestionRules.Check(q).Count == 0).ToList();
        lock (gate)
        {
            int before = questions.Count;
            questions.AddRange(sound.Where(q => texts.Add(q.Text)));
            return questions.Count - before;
        }
    }

    /// <summary>A freshly shuffled list of exactly <paramref name="count"/> questions for the named list of a match.</summary>
    /// <remarks>
    /// Every question has at least three wrong options, so it fits both a three-option "单人" board and a "多人"
    /// board. When the bank is smaller than the count, reshuffled rounds follow one another, never repeating a
    /// question across the seam.
    /// </remarks>
    /// <exception cref="ArgumentException">The list name is neither "单人" nor "多人".</exception>
    /// <exception cref="InvalidOperationException">The bank is empty and a question was asked for.</exception>
    public List<题目类型> DrawFor(string listName, int count, Random rng)
    {
        if (listName is not (SingleList or CooperativeList))
        {
            throw new ArgumentException($"unknown question list \"{listName}\"; expected \"{SingleList}\" or \"{CooperativeList}\"", nameof(listName));
        }

        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentNullException.ThrowIfNull(rng);
        var pool = All.ToArray();
        var drawn = new List<题目类型>(count);
        if (count == 0)
        {
            return drawn;
        }

        if (pool.Length == 0)
        {
            throw new InvalidOperationException("the question bank is empty");
        }

        BankQuestion? previous = null;
        while (drawn.Count < count)
        {
            rng.Shuffle(pool);
            if (pool.Length > 1 && ReferenceEquals(pool[0], previous))
            {
                (pool[0], pool[^1]) = (pool[^1], pool[0]);
            }

            foreach (var question in pool.Take(count - drawn.Count))
            {
                drawn.Add(question.ToRecord());
                previous = question;
            }
        }

        return drawn;
    }

    /// <summary>Writes the bank as a JSON question file that <see cref="Load"/> and the importer read back.</summary>
    public void Save(string path) => QuestionFileWriter.Write(path, All);

    private static byte[] ReadResource(Assembly assembly, string name)
    {
        using var stream = assembly.GetManifestResourceStream(name)!;
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    private static void ThrowIfAny(List<string> errors, string source)
    {
        if (errors.Count > 0)
        {
            const int shown = 20;
            string more = errors.Count > shown ? $"{Environment.NewLine}… and {errors.Count - shown} more" : "";
            throw new InvalidDataException(
                $"{source} has {errors.Count} problem(s):{Environment.NewLine}{string.Join(Environment.NewLine, errors.Take(shown))}{more}");
        }
    }
}
