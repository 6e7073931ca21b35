using QuizGame.Client.lobby;
using QuizGame.Client.lobby.content;
using QuizGame.Client.startup.content;
using QuizGame.Client.match;
using QuizGame.Client.startup;
using QuizGame.Engine;

namespace QuizGame.Client.content;

/// <summary>Every scene of the game by name; each feature adds its scenes here.</summary>
public static class GameScenes
{
    /// <summary>Registers every scene builder of the game with <paramref name="runtime"/>.</summary>
    public static void RegisterAll(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var scenes = runtime.Scenes;
        scenes.Register(pre_loading.SceneName, PreLoadingScene.Build);
        scenes.Register(Login_net.SceneName, LoginScene.Build);
        scenes.Register(Lobby_net.SceneName, LobbyScene.Build);
        MatchScenes.Register(runtime);
        scenes.Register(GalleryScene.Name, GalleryScene.Build);
        scenes.Register(BenchScene.Name, BenchScene.Build);
        classroom.ClassroomScenes.Register(runtime);
        home.settings.EffectsSetting.Watch(runtime);
    }
}
