/*
 * Drives the host without a window, using a ScriptedRuntime that counts frames and records calls,
 * to check both ways a headless run ends: its time is up, or the game asks to quit.
 */
using Microsoft.Extensions.Logging.Abstractions;
using QuizGame.Desktop.Host;
using QuizGame.Desktop.Tests.Fakes;

namespace QuizGame.Desktop.Tests;

public sealed class HeadlessRunTests
{
    [Fact]
    public void Headless_runs_fixed_frames_for_the_given_time_then_quits_and_reports()
    {
        var game = new ScriptedRuntime(TestScenes.Showcase) { TargetFrameRate = 30 };
        var output = new StringWriter();
        var options = new HostOptions { Headless = true, AfterSeconds = 5, FramesReport = true, DataFolder = Path.GetTempPath() };

        int code = DesktopHost.Run(options, _ => game, NullLoggerFactory.Instance, output);

        Assert.Equal(0, code);
        // Five seconds at 30 frames a second are 150 frames; the exact count shows that fixed
        // steps are used, not the clock.
        Assert.Equal(150, game.Frames);
        Assert.Equal("quit", game.Calls[^1]);
        Assert.Contains("frame time mean", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_stops_when_the_game_asks_to_quit()
    {
        // Declared first because the callback refers to the variable it is being assigned to.
        ScriptedRuntime? game = null;
        game = new ScriptedRuntime((_, time) =>
        {
            if (time >= 1)
                game!.QuitRequested = true;
        });

        int frames = HeadlessRunner.Run(game, 60, null);

        // One second at 60 frames a second is 60 frames, with one more allowed for when the
        // request is noticed.
        Assert.InRange(frames, 60, 61);
    }
}
