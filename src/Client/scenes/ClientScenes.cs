using QuizGame.Engine.Scenes;

namespace QuizGame.Client.scenes;

/// <summary>Registers the scenes whose content this folder builds.</summary>
public static class ClientScenes
{
    public static void RegisterAll(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(GalleryScene.Name, GalleryScene.Build);
        scenes.Register(BenchScene.Name, BenchScene.Build);
    }
}
