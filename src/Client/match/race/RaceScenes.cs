using QuizGame.Client.match.race.content;
using QuizGame.Engine;

namespace QuizGame.Client.match.race;

/// <summary>Registers the race scenes.</summary>
public static class RaceScenes
{
    /// <summary>Registers the races of two, alone and of five (played in "carrace", watched in "赛跑大作战"), and the race frame bench with <paramref name="runtime"/>.</summary>
    public static void Register(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(RacePaths.Scene, RaceScene.Builder(RaceKind.Duel));
        runtime.Scenes.Register(RacePaths.AiScene, RaceScene.Builder(RaceKind.Simulated));
        runtime.Scenes.Register(RaceBenchScene.Name, RaceBenchScene.Build);
        runtime.Scenes.Register(RacePaths.FiveScene, RaceScene.Builder(RaceKind.Five));
        runtime.Scenes.Register(RacePaths.FiveObserverScene, RaceScene.Builder(RaceKind.Five));
    }
}
