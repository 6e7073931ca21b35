using QuizGame.Engine.Host;
using QuizGame.Engine.Rendering;

namespace QuizGame.Desktop.Host;

/// <summary>The game loop without a window: fixed frames of the game's own rate (60 a second by default), draw lists still built.</summary>
public static class HeadlessRunner
{
    /// <summary>Runs frames until <paramref name="seconds"/> of game clock have passed or the game asks to quit, then quits it.</summary>
    /// <returns>The frames run.</returns>
    public static int Run(IGameRuntime runtime, double seconds, FrameStats? stats)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var list = new DrawList();
        double elapsed = 0;
        int frames = 0;
        while (elapsed < seconds - 1e-9 && !runtime.QuitRequested)
        {
            double delta = runtime.TargetFrameRate > 0 ? 1.0 / runtime.TargetFrameRate : 1.0 / 60;
            stats?.BeginFrame();
            runtime.Tick(delta);
            list.Clear();
            stats?.BeginRenderer();
            runtime.Render(list);
            stats?.EndRenderer();
            stats?.EndFrame();
            elapsed += delta;
            frames++;
        }
        runtime.Quit();
        return frames;
    }
}
