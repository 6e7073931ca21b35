using QuizGame.Server.Questions;
using QuizGame.Server.Storage;

namespace QuizGame.ServerHost;

/// <summary>"import-questions FILE [--db PATH]": checks a JSON or CSV question file and adds it to the server's database.</summary>
internal static class QuestionImportCommand
{
    /// <summary>Runs the command; 0 when every question was valid and stored.</summary>
    public static int Run(string[] args)
    {
        string? file = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal));
        int dbFlag = Array.IndexOf(args, "--db");
        string db = dbFlag >= 0 && dbFlag + 1 < args.Length ? args[dbFlag + 1] : "quizgame.db";
        if (file is null)
        {
            Console.Error.WriteLine("usage: import-questions FILE [--db PATH]");
            return 2;
        }

        var result = QuestionImporter.Parse(file);
        foreach (var error in result.Errors)
        {
            Console.Error.WriteLine($"{file}: {error}");
        }

        if (!result.IsClean)
        {
            // A file with mistakes is fixed and imported again whole, so that nothing is half in.
            Console.Error.WriteLine($"{result.Errors.Count} problem(s); nothing was imported.");
            return 1;
        }

        using var store = new SqlitePlayerStore(db);
        int added = store.AddQuestions(result.Questions);
        store.Flush();
        Console.WriteLine($"{result.Questions.Count} question(s) read, {added} new ones stored in {db}.");
        return 0;
    }
}
