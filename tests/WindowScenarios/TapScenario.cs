using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging.Abstractions;
using QuizGame.Client.Tests.Harness;
using QuizGame.Desktop.Host;
using QuizGame.Desktop.Rendering;
using QuizGame.Engine;
using QuizGame.Engine.UI;

namespace QuizGame.WindowScenarios;

/// <summary>
/// Quick taps on a client's lobby in a window, sent by xdotool between two frames (each press and its release back to
/// back, as a touchpad's tap-to-click does): a click on "创建房间" must open the mode chooser, and two taps of Tab must
/// move the focus ring twice. Prints what happened; exits with 0 when both came through.
/// </summary>
internal static class TapScenario
{
    private static readonly (int Width, int Height) WindowSize = (432, 936);

    public static async Task<int> RunAsync()
    {
        await using var game = await GameHarness.StartAsync();
        var client = game.StartClient();
        game.PumpUntil(() => client.InLobby, "the lobby opens");
        Scenario.Frames(game, 1);
        var script = new TapScript(client.Runtime, WindowSize);
        var options = new HostOptions { WindowSize = WindowSize, DataFolder = Path.GetTempPath() };
        int code = DesktopHost.Run(options, _ => script.Window, NullLoggerFactory.Instance, TextWriter.Null);
        foreach (string line in script.Lines)
            Console.WriteLine(line);
        if (script.Failure is { } failure)
        {
            Console.Error.WriteLine(failure);
            return 1;
        }
        return code;
    }

    /// <summary>The client's game in the window, with the taps sent after its frames: one step at a time, each with a deadline.</summary>
    private sealed class TapScript
    {
        private const string ChooserPath = "Canvas/房间地图选择/创建房间";
        private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
        private readonly GameRuntime _game;
        private readonly (int Width, int Height) _window;
        private readonly Stopwatch _sinceStep = Stopwatch.StartNew();
        private int _step;
        private int _framesInStep;
        private Button? _expectedFocus;

        public TapScript(GameRuntime game, (int Width, int Height) window)
        {
            _game = game;
            _window = window;
            Window = new BorrowedRuntime(game, AfterFrame);
        }

        /// <summary>What the window runs.</summary>
        public BorrowedRuntime Window { get; }
        public List<string> Lines { get; } = [];
        public string? Failure { get; private set; }

        // The tool runs to its end inside this frame, so the press and the release both wait for the next frame's events.
        private void AfterFrame()
        {
            if (Window.QuitRequested)
                return;
            _framesInStep++;
            switch (_step)
            {
                case 0 when _framesInStep > 30:
                    var at = Letterbox.Fit(_game.Screen.CanvasSize, _window.Width, _window.Height)
                        .ToWindow(_game.CanvasPositionOf(_game.Find("Canvas/创建房间按钮/按钮")!));
                    string x = ((int)at.X).ToString(CultureInfo.InvariantCulture), y = ((int)at.Y).ToString(CultureInfo.InvariantCulture);
                    Xdotool("mousemove", "--window", OwnWindow(), x, y, "click", "1");
                    Next($"clicked at {x} {y}");
                    break;
                case 1 when _game.Find(ChooserPath) is not null:
                    Next($"chooser opened after {_framesInStep} frames");
                    break;
                case 2 when _framesInStep > 60:
                    // Tab from no focus rings the first button a player could tap, and once more the second. The taps
                    // are 12 ms apart: closer, and SDL would take the release and the next press for the key's auto-repeat.
                    _expectedFocus = FocusNavigator.Of(_game).Reachable()[1];
                    Xdotool("key", "--delay", "12", "Tab", "Tab");
                    Next("tapped Tab twice");
                    break;
                case 3 when FocusNavigator.Of(_game).Focused is { } focused && focused == _expectedFocus:
                    Next($"focus moved twice after {_framesInStep} frames");
                    Window.QuitRequested = true;
                    break;
                default:
                    if (_sinceStep.Elapsed > Patience)
                        Fail(_step switch
                        {
                            1 => "the quick click did not open the chooser",
                            _ => $"two quick Tabs left the focus on {FocusNavigator.Of(_game).Focused?.GameObject.Name ?? "nothing"}, not on {_expectedFocus?.GameObject.Name}",
                        });
                    break;
            }
        }

        private void Next(string line)
        {
            Lines.Add(line);
            _step++;
            _framesInStep = 0;
            _sinceStep.Restart();
        }

        private void Fail(string failure)
        {
            Failure = failure;
            Window.QuitRequested = true;
        }

        private static string OwnWindow() =>
            Xdotool("search", "--pid", Environment.ProcessId.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

        private static string Xdotool(params string[] args)
        {
            var start = new ProcessStartInfo("xdotool", args) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            using var process = Process.Start(start)!;
            string output = process.StandardOutput.ReadToEnd();
            string errors = process.StandardError.ReadToEnd();
            if (!process.WaitForExit(TimeSpan.FromSeconds(10)) || process.ExitCode != 0)
                throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {errors}");
            return output;
        }
    }
}
