using Microsoft.Extensions.Logging;
using QuizGame.Client.net;
using QuizGame.Desktop.Classroom;
using QuizGame.Desktop.Host;

// The network settings (server address, ports, data folder) and the host's own options share one command line.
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

using var logs = LoggerFactory.Create(b => b.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Information));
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
    return DesktopHost.Run(options, ClientRuntimeFactory.For(firstScene, GameScenes.For(settings, () => classroom?.Hosted)), logs, Console.Out, server);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
