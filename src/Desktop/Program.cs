using Microsoft.Extensions.Logging;
using QuizGame.Client.net;
using QuizGame.Desktop.Host;

// The network settings (server address, ports, data folder) and the host's own options share one command line.
var startup = args.Contains("--startup-report") ? new StartupReport() : null;
startup?.Mark("main");
if (CommandLine.AsksForHelp(args))
{
    Console.Out.WriteLine(CommandLine.FullUsage);
    return 0;
}
var (clientArgs, hostArgs) = CommandLine.Split(args);
HostOptions options;
ClientSettings settings;
try
{
    options = HostOptions.Parse(hostArgs);
    settings = ClientSettings.Load(clientArgs);
    options = options with { DataFolder = settings.DataFolder };
}
catch (Exception e) when (e is ArgumentException or FormatException)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(CommandLine.FullUsage);
    return 2;
}

using var logs = new LoggerFactory([new ConsoleLineLogs()], new LoggerFilterOptions { MinLevel = LogLevel.Information });
if (settings.SettingsFileProblem is { } problem)
    logs.CreateLogger("QuizGame.Desktop").LogWarning("{Problem}", problem);
using var server = settings.Server is null ? new EmbeddedGameServer(settings.ServerPort, settings.DataFolder, logs) : null;
try
{
    // The game's own start builds the lobby ahead, out of sight, while its first scene shows.
    var warmLog = logs.CreateLogger("QuizGame.Desktop");
    Action? warmUp = options.Scene == HostOptions.DefaultScene ? () => LobbyWarmUp.Run(warmLog) : null;
    return DesktopHost.Run(options, ClientRuntimeFactory.For(options.Scene, GameScenes.For(settings)), logs, Console.Out, server, startup, warmUp);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
