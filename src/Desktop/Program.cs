/*
 * Starts the desktop game from its command line: host options and client settings are parsed
 * first, then the host runs and its result becomes the exit code, or 2 when an argument is
 * rejected.
 */
using Microsoft.Extensions.Logging;
using QuizGame.Client.net;
using QuizGame.Desktop.Host;

// The network settings (server address, ports, data folder) and the host's own options share one command line.
var (clientArgs, hostArgs) = CommandLine.Split(args);
HostOptions options;
ClientSettings settings;
try
{
    options = HostOptions.Parse(hostArgs);
    settings = ClientSettings.Load(clientArgs);
    // Settings decide the data folder, so the host and the embedded server share one.
    options = options with { DataFolder = settings.DataFolder };
}
catch (Exception e) when (e is ArgumentException or FormatException)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(HostOptions.Usage + CommandLine.Usage);
    return 2;
}

using var logs = LoggerFactory.Create(b => b.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Information));
if (settings.SettingsFileProblem is { } problem)
    logs.CreateLogger("QuizGame.Desktop").LogWarning("{Problem}", problem);
// Null when the settings name a server; otherwise disposed after the host returns, before the
// loggers it uses.
using var server = settings.Server is null ? new EmbeddedGameServer(settings.ServerPort, settings.DataFolder, logs) : null;
try
{
    return DesktopHost.Run(options, ClientRuntimeFactory.For(options.Scene, GameScenes.For(settings)), logs, Console.Out, server);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
