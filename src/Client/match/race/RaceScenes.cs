using QuizGame.Client.match.race.content;
using QuizGame.Engine;

namespace QuizGame.Client.match.race;

/// <summary>Registers the race scenes.</summary>
public static class RaceScenes
{
    /// <summary>Registers "双重障碍", "双重障碍单人场景" and the race frame bench with <paramref name="runtime"/>.</summary>
    public static void Register(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(RacePaths.Scene, RaceScene.Builder(RaceKind.Duel));
        runtime.Scenes.Register(RacePaths.AiScene, RaceScene.Builder(RaceKind.Simulated));
        runtime.Scenes.Register(RaceBenchScene.Name, RaceBenchScene.Build);
    }
}
