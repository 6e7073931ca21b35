namespace QuizGame.Cluster;

/// <summary>
/// A silo's options, one table for the usage text and the parser: a name the table does not hold is refused, so an
/// option cannot be read without being listed in <c>--help</c>.
/// </summary>
public static class ClusterCommandLine
{
    /// <summary>One option: its name with dashes, the placeholder of its value (null for a switch) and what it does.</summary>
    public sealed record Option(string Name, string? Value, string Meaning);

    /// <summary>Every option a silo takes, in the order the usage lists them.</summary>
    public static IReadOnlyList<Option> Options { get; } =
    [
        new("--cluster", null, "run as a silo of the game cluster (required)"),
        new("--postgres", "CONNECTION", "the cluster's PostgreSQL database: players, membership (required)"),
        new("--port", "PORT", "the game's TCP port (default 40000; 0 picks a free one)"),
        new("--bind", "IP", "address the game port listens on (default 0.0.0.0)"),
        new("--silo-port", "PORT", "silo-to-silo port (default 11111)"),
        new("--gateway-port", "PORT", "Orleans' client gateway port (default 30000)"),
        new("--advertise", "IP", "address the other silos reach this one at (default 127.0.0.1)"),
        new("--cluster-id", "NAME", "names the cluster, so one database can hold several (default quizgame)"),
        new("--questions", "FILE", "question bank to serve, JSON or CSV (default: the shipped bank)"),
        new("--status-seconds", "N", "how often the status lines are logged (default 60)"),
        new("--parent-pid", "PID", "exit when that process does"),
        new("--max-friends", "N", "the friend list's cap, also the watchable list's"),
        new("--list-entries-burst", "N", "list entries a player may ask for at once"),
        new("--list-entries-per-second", "N", "list entries a player may ask for each second"),
        new("--new-players-per-hour", "N", "new player IDs one address gets an hour on this silo"),
        new("--fish-coins-per-day", "N", "coins a player may earn selling fish in a day"),
        new("--voice-bytes-per-minute", "N", "voice bytes one sender may send a minute"),
        new("--channel-voice-bytes-per-minute", "N", "voice bytes one channel may carry a minute"),
        new("--metrics-port", "PORT", "serve the figures at /metrics and the health at /healthz (default: none)"),
        new("--dashboard-port", "PORT", "serve the Orleans dashboard (default: none)"),
        new("--game-options", "NAME=VALUE,...", "any other setting by its name, e.g. BotPace=0.5,MatchCoinsPerHour=200"),
        new("--help", null, "print this and exit"),
    ];

    /// <summary>How to call the program, one option a line.</summary>
    public static string Usage { get; } = BuildUsage();

    /// <summary>The options and their values by name without dashes; a switch has the empty value.</summary>
    /// <exception cref="FormatException">An unknown option, a stray word or a missing value; the message says which.</exception>
    public static Dictionary<string, string> Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal))
                throw new FormatException($"'{args[i]}' is not an option");
            var option = Options.FirstOrDefault(o => o.Name == args[i]) ?? throw new FormatException($"{args[i]} is not an option");
            string name = option.Name[2..];
            if (option.Value is null)
                values[name] = "";
            else if (i + 1 < args.Count)
                values[name] = args[++i];
            else
                throw new FormatException($"{option.Name} needs a value");
        }

        return values;
    }

    private static string BuildUsage()
    {
        var text = new System.Text.StringBuilder("usage: QuizGame.Cluster --cluster --postgres CONNECTION [options]\n");
        foreach (var option in Options)
        {
            string head = option.Value is null ? option.Name : $"{option.Name} {option.Value}";
            text.Append(head.Length <= 21 ? $"  {head,-22}{option.Meaning}\n" : $"  {head}\n{new string(' ', 24)}{option.Meaning}\n");
        }

        return text.ToString();
    }
}
