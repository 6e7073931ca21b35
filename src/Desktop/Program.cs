using Microsoft.Extensions.Logging;
using QuizGame.Client.net;
using QuizGame.Desktop.Classroom;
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
if (options.HostClassroom is not null && settings.Server is not null)
{
    Console.Error.WriteLine("--host-classroom runs the class's server in this game: it cannot be combined with --server (or a Server in settings.json)");
    return 2;
}
// A teacher's game serves the class; any other game without a server plays on one of its own, on loopback.
var classroom = options.HostClassroom is { } className ? new ClassroomHostServer(className, settings.ServerPort, settings.DataFolder, logs) : null;
using IEmbeddedServer? server = (IEmbeddedServer?)classroom ?? (settings.Server is null ? new EmbeddedGameServer(settings.ServerPort, settings.DataFolder, logs) : null);
// A game asked to find a classroom opens the finder, which leads to the first scene once a class is chosen.
string firstScene = settings.FindClassroom && options.Scene == HostOptions.DefaultScene && classroom is null
    ? QuizGame.Client.classroom.ClassroomPaths.SceneName
    : options.Scene;
try
{
    // The game's own start builds the lobby ahead, out of sight, while its first scene shows.
    var warmLog = logs.CreateLogger("QuizGame.Desktop");
    Action? warmUp = firstScene == HostOptions.DefaultScene ? () => LobbyWarmUp.Run(warmLog) : null;
    return DesktopHost.Run(options, ClientRuntimeFactory.For(firstScene, GameScenes.For(settings, () => classroom?.Hosted)), logs, Console.Out, server, startup, warmUp);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
