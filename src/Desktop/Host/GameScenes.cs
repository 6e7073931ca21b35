using QuizGame.Client.net;
using QuizGame.Engine;

namespace QuizGame.Desktop.Host;

/// <summary>The scenes the desktop program can open, and the network settings the game starts with.</summary>
public static class GameScenes
{
    /// <summary>
    /// A registration that adds every scene of the game and points its network client at <paramref name="settings"/>;
    /// <paramref name="hosted"/> tells, once the embedded server runs, which class this game hosts (null for none).
    /// </summary>
    public static Action<GameRuntime> For(ClientSettings settings, Func<Client.classroom.HostedClass?>? hosted = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return runtime =>
        {
            NetClient.Of(runtime).Settings = settings;
            if (hosted?.Invoke() is { } hostedClass) Client.classroom.ClassroomHosting.Host(runtime, hostedClass);
            Client.content.GameScenes.RegisterAll(runtime);
        };
    }
}
