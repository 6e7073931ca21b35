using Microsoft.Extensions.Logging;
using QuizGame.Desktop.Fonts;
using QuizGame.Desktop.Platform;
using QuizGame.Engine.Host;

namespace QuizGame.Desktop.Host;

/// <summary>Builds the host the options ask for (a window, or the headless loop), runs the game in it, and reports.</summary>
public static class DesktopHost
{
    /// <summary>Exit code when no usable font exists.</summary>
    public const int NoFontExitCode = 3;

    /// <summary>
    /// Runs the game <paramref name="factory"/> builds until it quits (or the screenshot is taken, or the headless
    /// time is up); <paramref name="server"/>, when given, runs in-process for the whole time.
    /// </summary>
    /// <returns>The process exit code.</returns>
    /// <param name="startup">Where the steps of the start are noted, when <see cref="HostOptions.StartupReport"/> asks for them.</param>
    /// <param name="warmUp">Run on a worker once the first picture is up (the game's own program builds the lobby ahead there).</param>
    public static int Run(HostOptions options, RuntimeFactory factory, ILoggerFactory logs, TextWriter output, IEmbeddedServer? server = null,
        StartupReport? startup = null, Action? warmUp = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(factory);
        ArgumentNullException.ThrowIfNull(logs);
        ArgumentNullException.ThrowIfNull(output);
        var log = logs.CreateLogger("QuizGame.Desktop");
        if (options.StartupReport)
            startup ??= new StartupReport();
        else
            startup = null;
        startup?.Mark("host");
        // The font search (a run of fontconfig), the reading of the faces and the embedded server's start go on
        // beside one another, and beside the opening of the window: none needs another.
        var opening = Task.Run(() => OpenFonts(options, log));
        if (!options.Headless)
            Rendering.CornerMasks.DrawAhead();
        var starting = server is null ? Task.CompletedTask : Task.Run(server.Start);
        FontLibrary? fonts = null;
        try
        {
            FontLibrary? Fonts()
            {
                var (opened, problem) = opening.GetAwaiter().GetResult();
                fonts = opened;
                startup?.Mark("fonts");
                if (opened is null && !options.Headless)
                    log.LogCritical("{Problem}", problem);
                return opened;
            }
            void Served()
            {
                starting.GetAwaiter().GetResult();
                startup?.Mark("server");
            }
            var stats = options.FramesReport ? new FrameStats() : null;
            int code;
            if (options.Headless)
            {
                var headlessFonts = Fonts();
                Served();
                code = RunHeadless(options, factory, headlessFonts, log, stats);
            }
            else
            {
                code = RunWindow(options, factory, Fonts, Served, log, stats, startup, output, warmUp);
            }
            startup?.PrintOnce(output);
            if (stats?.Report() is { } report)
                output.WriteLine(report);
            else if (stats is not null)
                output.WriteLine("frames: too few frames for a report");
            return code;
        }
        finally
        {
            // A run that ended early (no font) still waits for the server it started, so it is stopped whole.
            try
            {
                starting.GetAwaiter().GetResult();
            }
            catch (Exception e) when (fonts is null)
            {
                log.LogDebug("the embedded server's start ended in {Error}", e.Message);
            }
            server?.Dispose();
            (fonts ?? (opening.IsCompletedSuccessfully ? opening.Result.Fonts : null))?.Dispose();
        }
    }

    private static (FontLibrary? Fonts, string? Problem) OpenFonts(HostOptions options, ILogger log)
    {
        try
        {
            var choice = FontLocator.Find(options.FontPath);
            var fonts = FontLibrary.Open(choice);
            log.LogInformation("font: {Regular} (bold: {Bold})", DescribeFace(fonts.Regular), fonts.Bold is null ? "drawn from the regular face" : DescribeFace(fonts.Bold));
            return (fonts, null);
        }
        catch (FontNotFoundException e)
        {
            if (options.Headless)
                log.LogWarning("{Problem} Headless text is measured by estimate.", e.Message);
            return (null, e.Message);
        }
    }

    private static string DescribeFace(FontFace face) => $"{face.FamilyName()} in {face.Path}#{face.Index}";

    private static int RunWindow(HostOptions options, RuntimeFactory factory, Func<FontLibrary?> fonts, Action served, ILogger log,
        FrameStats? stats, StartupReport? startup, TextWriter output, Action? warmUp)
    {
        using var game = new DesktopGame(options, fonts, served, factory, log, stats)
        {
            Startup = startup,
            StartupOutput = output,
            AfterFirstPicture = warmUp,
        };
        startup?.Mark("game");
        game.Run();
        return game.ExitCode;
    }

    private static int RunHeadless(HostOptions options, RuntimeFactory factory, FontLibrary? fonts, ILogger log, FrameStats? stats)
    {
        ITextMeasurer text = fonts is null ? new EstimateTextMeasurer() : new FontTextMeasurer(fonts);
        var services = new HostServices(text, new SilentAudioOutput(), new NoMicrophone(),
            new DesktopPlatformServices(log, interactive: false), options.ResolvedDataFolder, Headless: true);
        var runtime = factory(services);
        try
        {
            using var export = options.ExportQuadsPath is { } path ? new QuadRecorder(path, text) : null;
            int frames = HeadlessRunner.Run(runtime, options.AfterSeconds ?? HostOptions.DefaultHeadlessSeconds, stats, export is null ? null : export.Frame);
            log.LogInformation("headless run ended after {Frames} frames", frames);
            if (export is not null)
                log.LogInformation("{Count} frames of quads written to {Path}", export.Written, options.ExportQuadsPath);
            return 0;
        }
        finally
        {
            (runtime as IDisposable)?.Dispose();
        }
    }
}
