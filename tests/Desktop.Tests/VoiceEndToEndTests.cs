using System.Diagnostics;
using System.Globalization;

namespace QuizGame.Desktop.Tests;

/// <summary>
/// A spoken sentence into a virtual microphone: a private PulseAudio server whose null sink's monitor is the default
/// capture source, espeak-ng speaking into the sink, client A recording through the desktop microphone and client B
/// keeping what arrives, checked after B is opened again.
/// </summary>
public sealed class VoiceEndToEndTests
{
    [VoiceFact]
    public void A_sentence_spoken_into_the_microphone_reaches_the_friend_and_survives_a_restart()
    {
        var missing = VoiceFactAttribute.Missing();
        Assert.True(missing.Count == 0, $"missing {string.Join(", ", missing)}: scripts/setup-machine.sh --window-tests installs them");
        string folder = Directory.CreateTempSubdirectory("quiz-voice-").FullName;
        var pulse = new Dictionary<string, string> { ["PULSE_RUNTIME_PATH"] = Path.Combine(folder, "pulse") };
        Directory.CreateDirectory(pulse["PULSE_RUNTIME_PATH"]);
        try
        {
            Tool(pulse, "pulseaudio", "-D", "--exit-idle-time=-1", "--disallow-exit", "-n",
                "--load=module-native-protocol-unix", "--load=module-null-sink sink_name=vmic");
            Tool(pulse, "pactl", "set-default-source", "vmic.monitor");

            var (code, log) = ProgramRunner.RunAssembly("QuizGame.WindowScenarios.dll", folder, "pulse", pulse,
                "voice", Path.Combine(folder, "work"), "vmic");

            Assert.True(code == 0, log);
            Assert.True(log.Contains("samples 220500 time 16 mine False", StringComparison.Ordinal), log);
            // Half-second stretches of the sentence, each sought in the clip: a dropped buffer costs only its stretch.
            var stretches = Line(log, "stretches").Split(' ');
            double median = double.Parse(stretches[2], CultureInfo.InvariantCulture);
            Assert.True(median > 0.8, $"the received clip does not follow the sentence:\n{log}");
        }
        finally
        {
            try { Tool(pulse, "pulseaudio", "-k"); } catch (InvalidOperationException) { }
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static string Line(string log, string name) =>
        log.Split('\n').Select(l => l.Trim()).First(l => l.StartsWith(name + " ", StringComparison.Ordinal))[(name.Length + 1)..];

    private static void Tool(IReadOnlyDictionary<string, string> environment, string program, params string[] args)
    {
        var start = new ProcessStartInfo(program, args) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var (name, value) in environment) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        string errors = process.StandardError.ReadToEnd() + process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromSeconds(20)) || process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed: {errors}");
    }
}

/// <summary>
/// The voice test needs Linux, PulseAudio's server and tools, and espeak-ng. Without them it is skipped, except under
/// CI (CI set), where it fails and names what is missing: scripts/setup-machine.sh installs them.
/// </summary>
public sealed class VoiceFactAttribute : FactAttribute
{
    private static readonly string[] Tools = ["pulseaudio", "pactl", "paplay", "espeak-ng"];

    public VoiceFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "the virtual microphone is a PulseAudio null sink, on Linux";
            return;
        }
        var missing = Missing();
        if (missing.Count == 0 || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"))) return;
        Skip = $"missing {string.Join(", ", missing)} (scripts/setup-machine.sh --window-tests installs them)";
    }

    /// <summary>The tools not found on the PATH.</summary>
    public static List<string> Missing() => [.. Tools.Where(tool => !ToolPath.Has(tool))];
}
