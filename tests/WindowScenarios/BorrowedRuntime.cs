using System.Numerics;
using QuizGame.Engine;
using QuizGame.Engine.Host;
using QuizGame.Engine.Rendering;

namespace QuizGame.WindowScenarios;

/// <summary>
/// A running game lent to the window: drawn and ticked, but neither quit nor disposed when the window closes;
/// <paramref name="afterTick"/>, when given, runs after each of its frames (a script that drives the window).
/// </summary>
internal sealed class BorrowedRuntime(GameRuntime inner, Action? afterTick = null) : IGameRuntime
{
    public ScreenOrientation Orientation => inner.Orientation;
    public int TargetFrameRate => inner.TargetFrameRate;
    public bool VSync => inner.VSync;
    /// <summary>Set by a script to close the window.</summary>
    public bool QuitRequested { get; set; }
    public void PointerDown(Vector2 canvasPosition) => inner.PointerDown(canvasPosition);
    public void PointerMove(Vector2 canvasPosition) => inner.PointerMove(canvasPosition);
    public void PointerUp(Vector2 canvasPosition) => inner.PointerUp(canvasPosition);
    public void PointerWheel(Vector2 canvasPosition, float notches) => inner.PointerWheel(canvasPosition, notches);
    public void KeyDown(Key key) => inner.KeyDown(key);
    public void KeyUp(Key key) => inner.KeyUp(key);
    public void FocusChanged(bool focused) { }
    public void Quit() { }
    public void Tick(double realDeltaSeconds)
    {
        inner.Tick(realDeltaSeconds);
        afterTick?.Invoke();
    }
    public void Render(DrawList list) => inner.Render(list);
}
