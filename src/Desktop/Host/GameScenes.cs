using QuizGame.Client.net;
using QuizGame.Engine;

namespace QuizGame.Desktop.Host;

/// <summary>The scenes the desktop program can open, and the network settings the game starts with.</summary>
public static class GameScenes
{
    /// <summary>A registration that adds every scene of the game and points its network client at <paramref name="settings"/>.</summary>
    public static Action<GameRuntime> For(ClientSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return runtime =>
        {
            NetClient.Of(runtime).Settings = settings;
            Client.content.GameScenes.RegisterAll(runtime);
        };
    }
}
