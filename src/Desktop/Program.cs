using Microsoft.Extensions.Logging;
using QuizGame.Desktop.Host;

HostOptions options;
try
{
    options = HostOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(HostOptions.Usage);
    return 2;
}

using var logs = LoggerFactory.Create(b => b.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Information));
try
{
    // The in-process game server joins here (the last argument) once the host starts one.
    return DesktopHost.Run(options, ClientRuntimeFactory.For(options.Scene, GameScenes.Register), logs, Console.Out);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
