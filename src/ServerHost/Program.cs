using System.Globalization;
using System.Net;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using QuizGame.Server;
using QuizGame.ServerHost;

if (args.Any(a => a is "--help" or "-h"))
{
    Console.Out.Write(ServerCommandLine.Usage);
    return 0;
}

// Recognised only as the first argument. The slice drops the command's name, so Run sees just the
// file and its options.
if (args.Length > 0 && args[0] == "import-questions")
{
    return QuestionImportCommand.Run(args[1..]);
}

if (args.Contains("--cluster"))
{
    Console.Error.WriteLine("quizgame-server: a cluster silo is started with its own program: dotnet run -c Release --project src/Cluster -- --cluster --postgres CONNECTION --port P --silo-port S --gateway-port G");
    return 2;
}

try
{
    ServerCommandLine.Check(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine($"quizgame-server: {e.Message} (options: {ServerCommandLine.Names}; --help lists them)");
    return 2;
}

var builder = Host.CreateApplicationBuilder(args);
builder.Logging.ClearProviders();
builder.Logging.AddSimpleConsole(o =>
{
    o.SingleLine = true;
    o.TimestampFormat = "yyyy-MM-dd HH:mm:ss ";
});
var config = builder.Configuration;
GameServerOptions options;
string? classroom = config["announce"];
try
{
    if (classroom is not null && 序列化统一.ClassroomService.NameProblem(classroom) is { } problem)
    {
        throw new FormatException($"--announce: {problem}");
    }

    options = new GameServerOptions
    {
        Port = PortNumber(config["port"] ?? "40000", "--port"),
        BindAddress = Address(config["bind"] ?? "0.0.0.0"),
        DatabasePath = config["db"] ?? "quizgame.db",
        PostgresConnection = config["postgres"],
        QuestionsPath = config["questions"],
        RealtimeOverUdp = string.Equals(config["realtime"], "udp", StringComparison.OrdinalIgnoreCase),
    };
    if (classroom is not null && IPAddress.IsLoopback(options.BindAddress))
    {
        throw new FormatException($"--announce: a server bound to {options.BindAddress} serves this computer only, and no child could reach it");
    }

    if (config["max-frame-bytes"] is { } frame)
    {
        options.MaxFrameBytes = Positive("--max-frame-bytes", frame);
    }

    if (config["max-per-address"] is { } perAddress)
    {
        options.MaxConnectionsPerAddress = Positive("--max-per-address", perAddress);
    }

    if (config["idle-seconds"] is { } idle)
    {
        options.IdleTimeout = TimeSpan.FromSeconds(Positive("--idle-seconds", idle));
    }

    if (config["metrics-port"] is { } metrics)
    {
        options.MetricsPort = PortNumber(metrics, "--metrics-port");
    }

    if (config["game-options"] is { } named)
    {
        try
        {
            options.SetByName(named);
        }
        catch (FormatException e)
        {
            throw new FormatException("--game-options: " + e.Message, e);
        }
    }
}
catch (Exception e) when (e is FormatException or OverflowException)
{
    Console.Error.WriteLine($"quizgame-server: {e.Message} (options: {ServerCommandLine.Names})");
    return 2;
}

builder.Services.AddSingleton(options);
builder.Services.AddSingleton(new Announcement(classroom));
builder.Services.AddHostedService<GameServerService>();
try
{
    await builder.Build().RunAsync();
}
catch (Exception e) when (e is System.Net.Sockets.SocketException or System.Net.HttpListenerException or System.Data.Common.DbException or IOException
    or UnauthorizedAccessException or InvalidDataException)
{
    // The host has logged the details; an operator needs the one line that says what to fix. The database is
    // left exactly as it is.
    Console.Error.WriteLine($"quizgame-server: the server could not start: {e.Message} (port {options.Port}, database {StoreName(options)})");
    return 1;
}

return 0;

// The connection string may hold a password: name only where it points.
static string StoreName(GameServerOptions options)
{
    if (options.PostgresConnection is null)
    {
        // The full path shows which folder a relative name such as quizgame.db was resolved
        // against.
        return Path.GetFullPath(options.DatabasePath);
    }

    try
    {
        var parts = new Npgsql.NpgsqlConnectionStringBuilder(options.PostgresConnection);
        // Built from chosen parts, so the user name and password stay out of the console.
        return $"PostgreSQL {parts.Host}:{parts.Port}/{parts.Database}";
    }
    catch (ArgumentException)
    {
        return "PostgreSQL (the connection string does not read)";
    }
}

// NumberStyles.None accepts digits only, so "-5", "+5", " 5" and "1,000" fail. "0" fails the
// second test, and "3000000000" doesn't fit an int.
static int Positive(string name, string text) =>
    int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int value) && value > 0
        ? value
        : throw new FormatException($"{name} '{text}' is not a positive whole number");

static int PortNumber(string text, string name) =>
    int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port <= 65535
        ? port
        : throw new FormatException($"{name} '{text}' is not a port number");

// Takes IPv4 and IPv6 literals; a host name such as localhost is refused, as nothing is looked up.
static IPAddress Address(string text) =>
    IPAddress.TryParse(text, out var address) ? address : throw new FormatException($"--bind '{text}' is not an IP address");
