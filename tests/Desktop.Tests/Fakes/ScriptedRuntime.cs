/*
 * Stands in for the game when a test drives the host. Input, focus and quit calls are turned into
 * short strings in Calls, in the order they arrive, so a test can compare a whole sequence. Tick
 * adds up the time and counts frames; Render hands that time to the drawing delegate given to the
 * constructor.
 */
using System.Numerics;
using QuizGame.Engine.Host;
using QuizGame.Engine.Rendering;

namespace QuizGame.Desktop.Tests.Fakes;

/// <summary>A game that draws what a test scripts and records what the host told it.</summary>
public sealed class ScriptedRuntime(Action<DrawList, double> draw) : IGameRuntime
{
    private double _time;

    public List<string> Calls { get; } = [];
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;
    public int TargetFrameRate { get; set; } = -1;
    public bool VSync { get; set; } = true;
    public bool QuitRequested { get; set; }
    public int Frames { get; private set; }

    /// <summary>
    /// Positions are rounded to whole canvas units, so tiny conversion errors do not upset string
    /// comparisons.
    /// </summary>
    public void PointerDown(Vector2 canvasPosition) => Calls.Add($"down {canvasPosition.X:F0},{canvasPosition.Y:F0}");
    public void PointerMove(Vector2 canvasPosition) => Calls.Add($"move {canvasPosition.X:F0},{canvasPosition.Y:F0}");
    public void PointerUp(Vector2 canvasPosition) => Calls.Add($"up {canvasPosition.X:F0},{canvasPosition.Y:F0}");
    public void PointerWheel(Vector2 canvasPosition, float notches) => Calls.Add($"wheel {canvasPosition.X:F0},{canvasPosition.Y:F0} {notches:0.##}");
    public void KeyDown(Key key) => Calls.Add($"key {key}");
    public void KeyUp(Key key) => Calls.Add($"key up {key}");
    public void FocusChanged(bool focused) => Calls.Add($"focus {focused}");
    public void Quit() => Calls.Add("quit");

    public void Tick(double realDeltaSeconds)
    {
        _time += realDeltaSeconds;
        Frames++;
    }

    /// <summary>
    /// Rendering does not advance the time: two renders without a tick between them draw the same
    /// moment.
    /// </summary>
    public void Render(DrawList list) => draw(list, _time);
}
