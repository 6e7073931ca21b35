using Microsoft.Extensions.Logging;
using QuizGame.Client.net;
using QuizGame.Engine;
using QuizGame.Engine.Rendering;

namespace QuizGame.Desktop.Host;

/// <summary>
/// Builds the lobby once, out of sight, in a headless game of its own on a worker thread while the first scene shows,
/// and throws it away. The lobby's first build compiles some thousands of methods, which took about 60 ms of the step
/// from the login to a usable lobby; built again, the lobby takes some 4 ms. Nothing of it is kept, shown or sent.
/// </summary>
public static class LobbyWarmUp
{
    /// <summary>Builds, ticks and draws the lobby once in a throwaway game; every failure is only logged.</summary>
    public static void Run(ILogger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        string folder = Path.Combine(Path.GetTempPath(), $"quiz-warm-up-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(folder);
            using (var runtime = GameRuntime.CreateHeadless(folder))
            {
                // No server: the lobby built here never connects (its settings point at nothing that listens).
                NetClient.Of(runtime).Settings = new ClientSettings { ServerPort = 1, DataFolder = folder };
                Client.content.GameScenes.RegisterAll(runtime);
                runtime.Scenes.LoadScene(NetClient.LobbyScene);
                runtime.Advance(1.0 / 60);
                runtime.Render(new DrawList());
            }
        }
        catch (Exception e)
        {
            log.LogDebug("the lobby's warm-up build failed: {Message}", e.Message);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
