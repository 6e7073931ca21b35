namespace QuizGame.Desktop.Host;

/// <summary>Splits the command line into the game's network settings and the host's own options.</summary>
public static class CommandLine
{
    private static readonly HashSet<string> ClientFlags = new(StringComparer.Ordinal)
    {
        "--server", "--server-port", "--realtime-source", "--udp-port", "--data-folder", "--max-frame-bytes", "--send-timeout",
    };

    /// <summary>The network options, added to the host's usage text.</summary>
    public const string Usage = """
          --server IPV4         game server to play on (default: the embedded server on loopback)
          --server-port PORT    its TCP port (default 40000)
          --udp-port PORT       local UDP port for real-time records (default 7002; 0 picks a free one)
          --realtime-source IP  the only address real-time datagrams are taken from (default: the server)
          --data-folder PATH    one folder per player: saves, chat history, logs, embedded server database
          --max-frame-bytes N   a larger frame announced by the server breaks the link (default 16 MiB)
          --send-timeout S      seconds a message may wait to go out before the link counts as broken (default 5)
        """;

    /// <summary>Each network flag with its value goes to the first list, everything else to the second.</summary>
    public static (string[] Client, string[] Host) Split(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var client = new List<string>();
        var host = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (ClientFlags.Contains(args[i]) && i + 1 < args.Length)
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
