using QuizGame.Engine.Scenes;

namespace QuizGame.Client.match.race.content;

/// <summary>The race frame bench: the race against the simulated opponent with a hundred objects always falling.</summary>
public static class RaceBenchScene
{
    public const string Name = "racebench";

    public static void Build(Scene scene)
    {
        RaceScene.Build(scene, RaceKind.Simulated);
        foreach (var root in scene.Roots)
            if (root.Tag == "control") root.AddComponent<RaceBenchDriver>();
    }
}
