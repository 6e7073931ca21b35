using QuizGame.Engine.Host;
using QuizGame.Engine.Rendering;

namespace QuizGame.Desktop.Host;

/// <summary>The game loop without a window: fixed frames of the game's own rate (60 a second by default), draw lists still built.</summary>
public static class HeadlessRunner
{
    /// <summary>Runs frames until <paramref name="seconds"/> of game clock have passed or the game asks to quit, then quits it.</summary>
    /// <returns>The frames run.</returns>
    /// <param name="onFrame">Told of each frame's draw list, with the frame's number from 0, once it is built.</param>
    public static int Run(IGameRuntime runtime, double seconds, FrameStats? stats, Action<int, DrawList>? onFrame = null)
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
            onFrame?.Invoke(frames, list);
            elapsed += delta;
            frames++;
        }
        runtime.Quit();
        return frames;
    }
}
