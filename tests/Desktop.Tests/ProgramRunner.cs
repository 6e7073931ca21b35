using System.Diagnostics;

namespace QuizGame.Desktop.Tests;

/// <summary>Starts the desktop program as a player does, with its sound going nowhere, and waits for it to exit.</summary>
internal static class ProgramRunner
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    /// <summary>A loopback port free now, for a program's embedded server, so runs side by side do not meet on the default one.</summary>
    public static int FreePort() => QuizGame.Server.Tests.Support.LoopbackPorts.Free(1)[0];

    /// <summary>Runs the program in <paramref name="folder"/>; its exit code and everything it printed.</summary>
    public static (int Code, string Log) Run(string folder, params string[] args) => RunAssembly("QuizGame.Desktop.dll", folder, args);

    /// <summary>Runs another program built beside the tests, the same way.</summary>
    public static (int Code, string Log) RunAssembly(string assembly, string folder, params string[] args) =>
        RunAssembly(assembly, folder, "null", new Dictionary<string, string>(), args);

    /// <summary>Runs a program built beside the tests with OpenAL on <paramref name="audioDriver"/> and the extra environment.</summary>
    public static (int Code, string Log) RunAssembly(string assembly, string folder, string audioDriver, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        // Sound goes nowhere unless asked for: the test machine may have no audio device.
        string audioConfig = Path.Combine(folder, "alsoft.conf");
        File.WriteAllText(audioConfig, $"[general]\ndrivers={audioDriver}\n");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, assembly));
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["ALSOFT_CONF"] = audioConfig;
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "timed out\n" + output.Result + errors.Result);
        }
        return (process.ExitCode, output.Result + errors.Result);
    }
}
