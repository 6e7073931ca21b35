using System.Globalization;
using System.Net;
using Microsoft.Extensions.Configuration;

namespace QuizGame.Client.net;

/// <summary>
/// Where the client finds its server and keeps its data. Read from, in rising precedence:
/// settings.json in the data folder, QUIZ_-prefixed environment variables, and the command line.
/// </summary>
public sealed record ClientSettings
{
    /// <summary>The game server's IPv4 address, the first of <see cref="Servers"/>; null means "start the embedded server on loopback".</summary>
    public IPAddress? Server { get; init; }

    /// <summary>
    /// Every server the player may reach, in the order they are tried (the silos of a cluster): each its address and
    /// port. Empty when the setting names none, or when only <see cref="Server"/> was given.
    /// </summary>
    public IReadOnlyList<IPEndPoint> Servers { get; init; } = [];

    /// <summary>The servers a link tries, in order: the list, else <see cref="Server"/> (loopback when none) on <see cref="ServerPort"/>.</summary>
    public IReadOnlyList<IPEndPoint> ServerEndPoints => Servers.Count > 0 ? Servers : [new IPEndPoint(Server ?? IPAddress.Loopback, ServerPort)];

    /// <summary>The server's TCP port.</summary>
    public int ServerPort { get; init; } = 40000;

    /// <summary>The only address real-time datagrams are taken from; defaults to the server.</summary>
    public IPAddress? RealtimeSource { get; init; }

    /// <summary>Local UDP port for real-time datagrams; 0 picks a free one (two clients on one machine).</summary>
    public int UdpPort { get; init; } = 7002;

    /// <summary>The folder holding the save store, chat entries and logs: one folder is one player.</summary>
    public string DataFolder { get; init; } = DefaultDataFolder();

    /// <summary>Largest frame body the client accepts; a larger announced length breaks the connection.</summary>
    public int MaxFrameBytes { get; init; } = 序列化统一.Frame.DefaultMaxBodyLength;

    /// <summary>Seconds a frame may wait to go out before the link counts as broken (a server that stops reading).</summary>
    public int SendTimeoutSeconds { get; init; } = 5;

    /// <summary>Why the data folder's settings.json was set aside, when it was (it did not read, or held a bad value).</summary>
    public string? SettingsFileProblem { get; init; }

    /// <summary>
    /// Whether the game starts by looking for a classroom on the local network instead of going straight to the login
    /// (<c>--find-classroom</c>, or a join code given).
    /// </summary>
    public bool FindClassroom { get; init; }

    /// <summary>The join code of the class to find (four digits), as the teacher's screen shows it; null when none was given.</summary>
    public string? JoinCode { get; init; }

    /// <summary>The class whose server <see cref="Server"/> is, when a classroom was chosen; null otherwise.</summary>
    public string? Classroom { get; init; }

    /// <summary>Test identity of the development build's debug login; null in a release build.</summary>
    public DebugLoginSettings? DebugLogin { get; init; }

    /// <summary>The address real-time datagrams are accepted from.</summary>
    public IPAddress AcceptedRealtimeSource => RealtimeSource ?? Server ?? IPAddress.Loopback;

    /// <summary>The default data folder: the user's application data, one folder for the game.</summary>
    public static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "QuizGame");

    /// <summary>Reads the settings from the command line, the environment and the data folder's settings.json.</summary>
    public static ClientSettings Load(string[] args, IDictionary<string, string?>? overrides = null)
    {
        // The data folder decides where settings.json is, so it is read from the two outer sources first.
        args = WithFlagValues(args ?? throw new ArgumentNullException(nameof(args)));
        var outer = new ConfigurationBuilder()
            .AddEnvironmentVariables("QUIZ_")
            .AddCommandLine(args, SwitchMappings)
            .AddInMemoryCollection(overrides ?? new Dictionary<string, string?>())
            .Build();
        string dataFolder = Path.GetFullPath(outer["DataFolder"] is { Length: > 0 } d ? d : DefaultDataFolder());

        string file = Path.Combine(dataFolder, "settings.json");
        IConfiguration Build(bool withFile)
        {
            var builder = new ConfigurationBuilder();
            if (withFile)
                builder.AddJsonFile(file, optional: true, reloadOnChange: false);
            return builder
                .AddEnvironmentVariables("QUIZ_")
                .AddCommandLine(args, SwitchMappings)
                .AddInMemoryCollection(overrides ?? new Dictionary<string, string?>())
                .Build();
        }

        try
        {
            return FromConfiguration(Build(withFile: true), dataFolder);
        }
        catch (Exception e) when (e is InvalidDataException or FormatException)
        {
            // The file lives on the player's disk and may be damaged: set aside, it must not keep the game from
            // starting. Without it, a bad value can only come from the command line or the environment, and stays an error.
            var settings = FromConfiguration(Build(withFile: false), dataFolder);
            return settings with { SettingsFileProblem = $"{file} is ignored: {Innermost(e).Message}" };
        }
    }

    private static Exception Innermost(Exception e) => e.InnerException is { } inner ? Innermost(inner) : e;

    /// <summary>Builds settings from configuration keys; a value that does not parse is an error naming the key.</summary>
    public static ClientSettings FromConfiguration(IConfiguration config, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(config);
        int serverPort = Port(config, "ServerPort", 40000);
        string? joinCode = config["JoinCode"] is { Length: > 0 } code
            ? 序列化统一.ClassroomService.IsJoinCode(code) ? code : throw new FormatException($"setting JoinCode: '{code}' is not four digits")
            : null;
        var servers = ServerList(config, "Server", serverPort);
        var settings = new ClientSettings
        {
            Server = servers.Count > 0 ? servers[0].Address : null,
            Servers = servers,
            ServerPort = serverPort,
            RealtimeSource = Address(config, "RealtimeSource"),
            UdpPort = Port(config, "UdpPort", 7002),
            DataFolder = dataFolder,
            MaxFrameBytes = Int(config, "MaxFrameBytes", 序列化统一.Frame.DefaultMaxBodyLength, 1024, int.MaxValue),
            SendTimeoutSeconds = Int(config, "SendTimeoutSeconds", 5, 1, 3600),
            FindClassroom = Flag(config, "FindClassroom") || joinCode is not null,
            JoinCode = joinCode,
            Classroom = config["Classroom"] is { Length: > 0 } classroom && 序列化统一.ClassroomService.NameProblem(classroom) is null ? classroom : null,
        };
#if DEBUG
        var debug = config.GetSection("DebugLogin");
        if (debug.Exists())
        {
            settings = settings with
            {
                DebugLogin = new DebugLoginSettings(
                    debug["Nickname"] ?? "测试玩家",
                    debug["AvatarLink"] ?? "7",
                    debug["PlayerId"] ?? "DEBUG#00000000"),
            };
        }
#endif
        return settings;
    }

    /// <summary>The command-line flags of these settings, each with its value; the host passes them here.</summary>
    public static IReadOnlyCollection<string> CommandLineFlags => SwitchMappings.Keys;

    /// <summary>The flags of these settings that stand alone: a value ("true", "false") may follow, and need not.</summary>
    public static IReadOnlyCollection<string> FlagsWithoutValue { get; } = ["--find-classroom"];

    /// <summary>The flags of these settings, for the program's usage text.</summary>
    public const string Usage = """
          --server IPV4         game server to play on (default: the embedded server on loopback); a list
                                IPV4[:PORT],... names the silos of a cluster, the next tried when one is gone
          --server-port PORT    its TCP port (default 40000)
          --udp-port PORT       local UDP port for real-time records (default 7002; 0 picks a free one)
          --realtime-source IP  the only address real-time datagrams are taken from (default: the server)
          --data-folder PATH    one folder per player: saves, chat history, logs, embedded server database
                                (default: the user's local application data, QuizGame)
          --max-frame-bytes N   a larger frame announced by the server breaks the link (default 16 MiB)
          --send-timeout S      seconds a message may wait to go out before the link counts as broken (default 5)
          --find-classroom      look for a classroom on the local network first, and remember the one joined
          --join-code CODE      the class to find: the four digits on the teacher's screen
        """;

    private static readonly Dictionary<string, string> SwitchMappings = new(StringComparer.Ordinal)
    {
        ["--server"] = "Server",
        ["--server-port"] = "ServerPort",
        ["--realtime-source"] = "RealtimeSource",
        ["--udp-port"] = "UdpPort",
        ["--data-folder"] = "DataFolder",
        ["--max-frame-bytes"] = "MaxFrameBytes",
        ["--send-timeout"] = "SendTimeoutSeconds",
        ["--find-classroom"] = "FindClassroom",
        ["--join-code"] = "JoinCode",
    };

    // A flag that stands alone gets its "true", so the configuration reader never takes the next option as its value.
    private static string[] WithFlagValues(string[] args)
    {
        var all = new List<string>(args.Length + 1);
        for (int i = 0; i < args.Length; i++)
        {
            all.Add(args[i]);
            if (FlagsWithoutValue.Contains(args[i]) && (i + 1 >= args.Length || args[i + 1] is not ("true" or "false")))
                all.Add("true");
        }
        return [.. all];
    }

    private static bool Flag(IConfiguration config, string key) => config[key] switch
    {
        null or "" => false,
        { } text when bool.TryParse(text, out bool value) => value,
        { } text => throw new FormatException($"setting {key}: '{text}' is not true or false"),
    };

    /// <summary>A server entry as the settings take it, an IPv4 address with or without its own port; null when it is not one.</summary>
    public static IPEndPoint? ParseServer(string entry, int port) => ServerEntry((entry ?? "").Trim(), port);

    // One address, or several separated by commas (the command line, the environment, a string in settings.json), or
    // an array of them in settings.json. Each is an IPv4 address, with its own port after a colon or the common one.
    private static List<IPEndPoint> ServerList(IConfiguration config, string key, int port)
    {
        var entries = config[key] is { } text
            ? [.. text.Split(',')]
            : config.GetSection(key).GetChildren().Select(c => c.Value ?? "").ToList();
        if (entries.Count == 1 && string.IsNullOrWhiteSpace(entries[0])) return [];
        var servers = new List<IPEndPoint>(entries.Count);
        foreach (string entry in entries)
            servers.Add(ServerEntry(entry.Trim(), port) ?? throw new FormatException($"setting {key}: '{entry}' is not an IPv4 address or IPv4:port"));
        return servers;
    }

    private static IPEndPoint? ServerEntry(string entry, int port)
    {
        int colon = entry.IndexOf(':', StringComparison.Ordinal);
        string host = colon < 0 ? entry : entry[..colon];
        if (!IPAddress.TryParse(host, out var address) || address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork) return null;
        if (colon < 0) return new IPEndPoint(address, port);
        return int.TryParse(entry.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int own) && own is > 0 and <= 65535
            ? new IPEndPoint(address, own)
            : null;
    }

    private static IPAddress? Address(IConfiguration config, string key)
    {
        string? text = config[key];
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (IPAddress.TryParse(text.Trim(), out var address) && address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork)
            return address;
        throw new FormatException($"setting {key}: '{text}' is not an IPv4 address");
    }

    private static int Port(IConfiguration config, string key, int fallback) => Int(config, key, fallback, 0, 65535);

    private static int Int(IConfiguration config, string key, int fallback, int min, int max)
    {
        string? text = config[key];
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value >= min && value <= max)
            return value;
        throw new FormatException($"setting {key}: '{text}' is not a whole number from {min} to {max}");
    }
}

/// <summary>The fixed test identity that the development build's debug login signs in with.</summary>
public sealed record DebugLoginSettings(string Nickname, string AvatarLink, string PlayerId);
