using QuizGame.Client.match.cooperative.content;
using QuizGame.Client.match.race.content;
using QuizGame.Client.match.content;
using QuizGame.Client.match.tugofwar.content;
using QuizGame.Engine;
using QuizGame.Engine.Scenes;
using 序列化统一;

namespace QuizGame.Client.match;

/// <summary>
/// Registers every scene the mode table names. A mode's game registers its builder in <see cref="Games"/> (one line);
/// every other named scene opens the plain match scene, so a full room never leads nowhere.
/// </summary>
public static class MatchScenes
{
    /// <summary>The scenes with a game of their own, by name.</summary>
    private static readonly Dictionary<string, Action<Scene>> Games = new(StringComparer.Ordinal)
    {
        [CooperativeQuizScene.Name] = CooperativeQuizScene.Build,
        [TugOfWarScene.Name] = TugOfWarScene.Build,
        [race.RacePaths.Scene] = RaceScene.Builder(RaceKind.Duel),
        [race.RacePaths.AiScene] = RaceScene.Builder(RaceKind.Simulated),
        [race.RacePaths.FiveScene] = RaceScene.Builder(RaceKind.Five),
        [race.RacePaths.FiveObserverScene] = RaceScene.Builder(RaceKind.Five),
    };

    /// <summary>Every scene the mode table names (play, alone and observer scenes), each with the title of its mode.</summary>
    public static IReadOnlyList<(string Scene, string Title)> NamedScenes { get; } =
    [
        .. ModeTable.All
            .SelectMany(m => new[] { m.PlayScene, m.AlonePlayScene, m.ObserverScene }.OfType<string>().Select(scene => (scene, Title: m.ObserverScene ?? m.Title)))
            .DistinctBy(s => s.scene),
    ];

    /// <summary>Registers the match scenes with <paramref name="runtime"/>.</summary>
    public static void Register(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        foreach (var (scene, title) in NamedScenes)
            runtime.Scenes.Register(scene, Games.GetValueOrDefault(scene) ?? PlainMatchScene.Builder(title));
        runtime.Scenes.Register(RaceBenchScene.Name, RaceBenchScene.Build);
    }
}
