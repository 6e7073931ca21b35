using System.Globalization;
using System.Text.Json;

namespace QuizGame.Desktop.Host;

/// <summary>
/// How the desktop host runs, from a settings file and the command line (the command line wins).
/// The settings file is <c>desktop.json</c> next to the program, or the one given with <c>--settings</c>;
/// it holds the same names without dashes, e.g. <c>{ "scene": "gallery", "font": "/path/font.ttc" }</c>.
/// </summary>
public sealed record HostOptions
{
    /// <summary>Scene opened at start.</summary>
    public string Scene { get; init; } = DefaultScene;
    /// <summary>Write a PNG of the canvas here after <see cref="AfterSeconds"/>, then exit.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>When the screenshot is taken, or else the run ends, in seconds of running time.</summary>
    public double? AfterSeconds { get; init; }
    /// <summary>Pictures written on the way, each at its time, without ending the run (for scripted window checks).</summary>
    public IReadOnlyList<(double AfterSeconds, string Path)> EarlierScreenshots { get; init; } = [];
    /// <summary>Run the game loop without a window on a fixed clock.</summary>
    public bool Headless { get; init; }
    /// <summary>Print frame-time figures at exit.</summary>
    public bool FramesReport { get; init; }
    /// <summary>Print when each step of the start was done, once the lobby can be used (or at exit).</summary>
    public bool StartupReport { get; init; }
    /// <summary>A font file ("PATH" or "PATH#INDEX" for a member of a collection) to use instead of the system's.</summary>
    public string? FontPath { get; init; }
    /// <summary>Window client size in pixels; null fits the canvas to the screen.</summary>
    public (int Width, int Height)? WindowSize { get; init; }
    /// <summary>Headless: write the flattened quads of the steady frames here (for the frame floor).</summary>
    public string? ExportQuadsPath { get; init; }
    /// <summary>
    /// The class this game hosts (<c>--host-classroom NAME</c>): the embedded server listens on every network of the
    /// computer and is announced to the children's games; null plays as usual.
    /// </summary>
    public string? HostClassroom { get; init; }
    /// <summary>Folder for saves and logs, as the client settings resolved it (<c>--data-folder</c>); null is their default.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The game's first scene, which connects and signs in.</summary>
    public const string DefaultScene = "pre_loading";

    /// <summary>Running time of a headless run without <c>--after</c>.</summary>
    public const double DefaultHeadlessSeconds = 10;

    /// <summary>Every option the host takes, in the usage's order; a name outside it is refused before it is read.</summary>
    public static IReadOnlyList<string> OptionNames { get; } =
        ["--scene", "--screenshot", "--after", "--headless", "--frames-report", "--startup-report", "--export-quads", "--font", "--size", "--settings", "--host-classroom", "--help"];

    /// <summary>How to call the program.</summary>
    public const string Usage = """
        usage: QuizGame.Desktop [options]
          --scene NAME          scene to open (default: pre_loading, the game; also gallery, bench)
          --screenshot PATH     write a PNG of the canvas, then exit (with --after)
          --after SECONDS       when to take the screenshot, or to close (window and headless)
          --headless            run the game loop without a window on a fixed clock
          --frames-report       print frame-time figures at exit
          --startup-report      print when each step of the start was done, from process start to a usable lobby
          --export-quads FILE   headless: write each steady frame's draw list as flat quads (for the frame floor)
          --font PATH[#INDEX]   font file to draw with (a .ttc member by index)
          --size WIDTHxHEIGHT   window size in pixels, turned when the game turns
          --settings PATH       settings file (default: desktop.json next to the program)
          --host-classroom NAME host the class NAME: the embedded server serves this computer's networks and is
                                announced there with a join code, shown over the lobby with who has joined
          --help                print this and exit
        """;

    /// <summary>The folder saves and logs go to.</summary>
    public string ResolvedDataFolder => DataFolder ?? Client.net.ClientSettings.DefaultDataFolder();

    /// <summary>Reads the settings file, then <paramref name="args"/> over it.</summary>
    /// <exception cref="ArgumentException">An unknown option or a malformed value; the message says which.</exception>
    public static HostOptions Parse(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? settingsPath = null;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--settings")
                settingsPath = args[i + 1];
        }
        var options = FromSettingsFile(settingsPath ?? Path.Combine(AppContext.BaseDirectory, "desktop.json"), settingsPath is not null);
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            string Value() => i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                ? args[++i]
                : throw new ArgumentException($"{name} needs a value");
            options = name switch
            {
                "--headless" => options with { Headless = true },
                "--frames-report" => options with { FramesReport = true },
                "--startup-report" => options with { StartupReport = true },
                "--settings" => Skip(options, Value()),
                _ when name.StartsWith("--", StringComparison.Ordinal) => options.With(name[2..], Value()),
                _ => throw new ArgumentException($"unexpected argument '{name}'"),
            };
        }
        options.Validate();
        return options;
    }

    private static HostOptions Skip(HostOptions options, string _) => options;

    /// <summary>One named value, as on the command line (without dashes) or in the settings file.</summary>
    private HostOptions With(string name, string value) => !OptionNames.Contains("--" + name) && name is not ("data" or "framesReport" or "startupReport" or "hostClassroom")
        ? throw new ArgumentException($"unknown option '--{name}'")
        : name switch
        {
            "scene" => this with { Scene = value },
            "screenshot" => this with { ScreenshotPath = value },
            "after" => this with { AfterSeconds = ParseSeconds(value) },
            "font" => this with { FontPath = value },
            "export-quads" => this with { ExportQuadsPath = value },
            "host-classroom" or "hostClassroom" => this with { HostClassroom = value },
            "size" => this with { WindowSize = ParseSize(value) },
            "data" => throw new ArgumentException("--data is not an option: the data folder is given with --data-folder"),
            "headless" => this with { Headless = ParseFlag(name, value) },
            "frames-report" or "framesReport" => this with { FramesReport = ParseFlag(name, value) },
            "startup-report" or "startupReport" => this with { StartupReport = ParseFlag(name, value) },
            _ => throw new ArgumentException($"unknown option '--{name}'"),
        };

    private void Validate()
    {
        if (string.IsNullOrWhiteSpace(Scene))
            throw new ArgumentException("--scene needs a name");
        if (HostClassroom is not null && 序列化统一.ClassroomService.NameProblem(HostClassroom) is { } problem)
            throw new ArgumentException($"--host-classroom: {problem}");
        if (Headless && ScreenshotPath is not null)
            throw new ArgumentException("--screenshot needs a window; it cannot be combined with --headless");
        if (!Headless && ExportQuadsPath is not null)
            throw new ArgumentException("--export-quads is a headless option: add --headless");
    }

    private static HostOptions FromSettingsFile(string path, bool required)
    {
        var options = new HostOptions();
        if (!File.Exists(path))
            return required ? throw new ArgumentException($"--settings: there is no file at {path}") : options;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllText(path));
        }
        catch (JsonException e)
        {
            throw new ArgumentException($"{path} is not valid JSON: {e.Message}", e);
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new ArgumentException($"{path} must hold a JSON object");
            foreach (var property in document.RootElement.EnumerateObject())
            {
                string value = property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString()!,
                    JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => property.Value.GetRawText(),
                    _ => throw new ArgumentException($"{path}: '{property.Name}' must be a string, a number or true/false"),
                };
                options = options.With(property.Name, value);
            }
        }
        return options;
    }

    private static double ParseSeconds(string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s >= 0 && double.IsFinite(s)
            ? s
            : throw new ArgumentException($"--after: '{value}' is not a number of seconds");

    private static (int, int) ParseSize(string value)
    {
        var parts = value.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
            return (w, h);
        throw new ArgumentException($"--size: '{value}' is not WIDTHxHEIGHT (64 to 16384 pixels each)");
    }

    private static bool ParseFlag(string name, string value) => value switch
    {
        "true" => true,
        "false" => false,
        _ => throw new ArgumentException($"{name}: '{value}' is not true or false"),
    };
}
