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
    public static int Run(HostOptions options, RuntimeFactory factory, ILoggerFactory logs, TextWriter output, IEmbeddedServer? server = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(factory);
        ArgumentNullException.ThrowIfNull(logs);
        ArgumentNullException.ThrowIfNull(output);
        var log = logs.CreateLogger("QuizGame.Desktop");
        FontLibrary? fonts = OpenFonts(options, log, out string? fontProblem);
        if (fonts is null && !options.Headless)
        {
            log.LogCritical("{Problem}", fontProblem);
            return NoFontExitCode;
        }

        using (fonts)
        {
            server?.Start();
            try
            {
                var stats = options.FramesReport ? new FrameStats() : null;
                int code = options.Headless ? RunHeadless(options, factory, fonts, log, stats) : RunWindow(options, factory, fonts!, log, stats);
                if (stats?.Report() is { } report)
                    output.WriteLine(report);
                else if (stats is not null)
                    output.WriteLine("frames: too few frames for a report");
                return code;
            }
            finally
            {
                server?.Dispose();
            }
        }
    }

    private static FontLibrary? OpenFonts(HostOptions options, ILogger log, out string? problem)
    {
        try
        {
            var choice = FontLocator.Find(options.FontPath);
            var fonts = FontLibrary.Open(choice);
            log.LogInformation("font: {Regular} (bold: {Bold})", DescribeFace(fonts.Regular), fonts.Bold is null ? "drawn from the regular face" : DescribeFace(fonts.Bold));
            problem = null;
            return fonts;
        }
        catch (FontNotFoundException e)
        {
            problem = e.Message;
            if (options.Headless)
                log.LogWarning("{Problem} Headless text is measured by estimate.", e.Message);
            return null;
        }
    }

    private static string DescribeFace(FontFace face) => $"{face.FamilyName()} in {face.Path}#{face.Index}";

    private static int RunWindow(HostOptions options, RuntimeFactory factory, FontLibrary fonts, ILogger log, FrameStats? stats)
    {
        using var game = new DesktopGame(options, fonts, factory, log, stats);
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
