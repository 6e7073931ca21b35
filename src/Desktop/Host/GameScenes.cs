using QuizGame.Client.scenes;
using QuizGame.Engine;

namespace QuizGame.Desktop.Host;

/// <summary>The scenes the desktop program can open.</summary>
public static class GameScenes
{
    /// <summary>Registers every scene builder of the game with <paramref name="runtime"/>.</summary>
    public static void Register(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ClientScenes.RegisterAll(runtime.Scenes);
    }
}
