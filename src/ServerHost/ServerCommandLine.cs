namespace QuizGame.ServerHost;

/// <summary>
/// The server's options, one table for the usage text and the parser: a name the table does not hold is refused, so an
/// option cannot be read without being listed in <c>--help</c>.
/// </summary>
public static class ServerCommandLine
{
    /// <summary>One option: its name with dashes, the placeholder of its value (null for a switch) and what it does.</summary>
    public sealed record Option(string Name, string? Value, string Meaning);

    /// <summary>Every option the server takes, in the order the usage lists them.</summary>
    public static IReadOnlyList<Option> Options { get; } =
    [
        new("--port", "PORT", "TCP port to listen on (default 40000; 0 picks a free one)"),
        new("--bind", "ADDRESS", "IP address to listen on (default 0.0.0.0)"),
        new("--db", "PATH", "player database, a SQLite file (default quizgame.db)"),
        new("--postgres", "CONNECTION", "keep players and imported questions in PostgreSQL instead, e.g.\n\"Host=db;Username=quiz;Password=...;Database=quiz\" (the schema is made or migrated on start)"),
        new("--questions", "PATH", "question bank to serve, JSON or CSV (default: the shipped bank)"),
        new("--realtime", "udp", "relay real-time records as UDP datagrams instead of over TCP"),
        new("--max-frame-bytes", "N", "largest frame a logged-in player may send (default 4 MiB)"),
        new("--max-per-address", "N", "most connections from one address (default 100)"),
        new("--idle-seconds", "N", "close a logged-in player silent this long (default 120)"),
        new("--metrics-port", "PORT", "serve the figures at /metrics and the health at /healthz (default: none)"),
        new("--game-options", "NAME=VALUE,...", "any other setting by its name, e.g. LoginsPerAddressPerSecond=1000"),
        new("--announce", "NAME", "announce the server on the local network as the classroom NAME, with a join code\nthe log shows (children's games find it with --find-classroom)"),
        new("--help", null, "print this and exit"),
    ];

    /// <summary>How to call the program, one option a line.</summary>
    public static string Usage { get; } = BuildUsage();

    /// <summary>The names, for a one-line reminder after a mistake.</summary>
    public static string Names => string.Join(", ", Options.Where(o => o.Name != "--help").Select(o => o.Name));

    /// <summary>Refuses a name the table does not hold and a word that is neither an option nor its value.</summary>
    /// <exception cref="FormatException">The message names the word.</exception>
    public static void Check(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
                throw new FormatException($"'{arg}' is not an option");
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            string name = equals < 0 ? arg : arg[..equals];
            var option = Options.FirstOrDefault(o => o.Name == name) ?? throw new FormatException($"{name} is not an option");
            if (option.Value is not null && equals < 0)
            {
                if (i + 1 >= args.Count)
                    throw new FormatException($"{name} needs a value");
                i++;
            }
        }
    }

    private static string BuildUsage()
    {
        var text = new System.Text.StringBuilder("usage: QuizGame.ServerHost [options]\n");
        foreach (var option in Options)
        {
            string head = option.Value is null ? option.Name : $"{option.Name} {option.Value}";
            string[] lines = option.Meaning.Split('\n');
            text.Append(head.Length <= 21 ? $"  {head,-22}{lines[0]}\n" : $"  {head}\n{new string(' ', 24)}{lines[0]}\n");
            foreach (string more in lines.Skip(1))
                text.Append(new string(' ', 24)).Append(more).Append('\n');
        }
        text.Append("or:    QuizGame.ServerHost import-questions FILE [--db PATH]\n");
        return text.ToString();
    }
}
