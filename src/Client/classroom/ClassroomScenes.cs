using QuizGame.Client.classroom.content;
using QuizGame.Client.net;
using QuizGame.Engine;

namespace QuizGame.Client.classroom;

/// <summary>The classroom's scenes: the finder, and the teacher's panel laid over every lobby of a hosting game.</summary>
public static class ClassroomScenes
{
    /// <summary>Registers the finder with <paramref name="runtime"/> and lays the teacher's panel over the lobby as it loads.</summary>
    public static void Register(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(ClassroomPaths.SceneName, FinderScene.Build);
        runtime.Scenes.SceneLoaded += scene =>
        {
            if (scene.Name == NetClient.LobbyScene) TeacherPanelContent.AddTo(scene);
        };
    }
}
