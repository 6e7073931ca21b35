using QuizGame.Client.net;

namespace QuizGame.Desktop.Host;

/// <summary>Splits the command line into the game's network settings and the host's own options.</summary>
public static class CommandLine
{
    /// <summary>The network options, added to the host's usage text.</summary>
    public const string Usage = ClientSettings.Usage;

    /// <summary>The host's options and then the network's, one option a line.</summary>
    public static string FullUsage => HostOptions.Usage.TrimEnd() + Environment.NewLine + Usage.TrimEnd();

    /// <summary>Whether the command line asks for the usage ("--help" or "-h") rather than a run.</summary>
    public static bool AsksForHelp(IEnumerable<string> args) => args.Any(a => a is "--help" or "-h");

    /// <summary>Each flag of <see cref="ClientSettings"/> with its value (if it takes one) goes to the first list, everything else to the second.</summary>
    public static (string[] Client, string[] Host) Split(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var flags = ClientSettings.CommandLineFlags;
        var client = new List<string>();
        var host = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (ClientSettings.FlagsWithoutValue.Contains(args[i]))
            {
                client.Add(args[i]);
                if (i + 1 < args.Length && args[i + 1] is "true" or "false") client.Add(args[++i]);
            }
            else if (flags.Contains(args[i]) && i + 1 < args.Length)
            {
                client.Add(args[i]);
                client.Add(args[++i]);
            }
            else
            {
                host.Add(args[i]);
            }
        }
        return (client.ToArray(), host.ToArray());
    }
}
