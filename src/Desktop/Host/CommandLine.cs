using QuizGame.Client.net;

namespace QuizGame.Desktop.Host;

/// <summary>Splits the command line into the game's network settings and the host's own options.</summary>
public static class CommandLine
{
    /// <summary>The network options, added to the host's usage text.</summary>
    public const string Usage = ClientSettings.Usage;

    /// <summary>Each flag of <see cref="ClientSettings"/> with its value goes to the first list, everything else to the second.</summary>
    public static (string[] Client, string[] Host) Split(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var flags = ClientSettings.CommandLineFlags;
        var client = new List<string>();
        var host = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (flags.Contains(args[i]) && i + 1 < args.Length)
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
