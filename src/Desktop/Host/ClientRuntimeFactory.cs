using QuizGame.Engine;
using QuizGame.Engine.Host;
using QuizGame.Engine.Timing;

namespace QuizGame.Desktop.Host;

/// <summary>Builds the engine's <see cref="GameRuntime"/> over the host's services, registers the game's scenes and opens the first one.</summary>
public static class ClientRuntimeFactory
{
    /// <summary>A factory opening <paramref name="scene"/>; <paramref name="registerScenes"/> adds the scene builders.</summary>
    public static RuntimeFactory For(string scene, Action<GameRuntime> registerScenes)
    {
        ArgumentNullException.ThrowIfNull(registerScenes);
        return services =>
        {
            var runtime = new GameRuntime(services.Text, services.Audio, services.Microphone, services.Platform,
                services.DataFolder, new SystemClock());
            if (services.Audio is SilentAudioOutput silent)
                silent.Now = () => runtime.Time.RealtimeSinceStartup;
            registerScenes(runtime);
            if (!runtime.Scenes.LoadScene(scene))
            {
                string known = string.Join(", ", runtime.Scenes.RegisteredNames.Order(StringComparer.Ordinal));
                runtime.Dispose();
                throw new ArgumentException($"--scene: there is no scene '{scene}' (scenes: {(known.Length > 0 ? known : "none")})");
            }
            return runtime;
        };
    }
}
