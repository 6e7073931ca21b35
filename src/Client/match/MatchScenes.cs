using QuizGame.Client.match.content;
using QuizGame.Client.match.tugofwar.content;
using QuizGame.Engine;

namespace QuizGame.Client.match;

/// <summary>Registers the match scenes this folder builds.</summary>
public static class MatchScenes
{
    /// <summary>Scene names paired with the titles their plain scenes show.</summary>
    public static readonly IReadOnlyList<(string Scene, string Title)> PlainScenes =
    [
        ("combat", "王国争霸赛"),
        ("carrace", "赛跑大作战"),
        ("王国争霸赛", "王国争霸赛"),
        ("赛跑大作战", "赛跑大作战"),
    ];

    /// <summary>Registers "合作模式", "单人挑战赛" and the plain match scenes with <paramref name="runtime"/>.</summary>
    public static void Register(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(CooperativeQuizScene.Name, CooperativeQuizScene.Build);
        runtime.Scenes.Register(TugOfWarScene.Name, TugOfWarScene.Build);
        foreach (var (scene, title) in PlainScenes)
            runtime.Scenes.Register(scene, PlainMatchScene.Builder(title));
    }
}
