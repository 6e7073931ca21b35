using QuizGame.Client.match.tugofwar;
using QuizGame.Client.net;
using QuizGame.Engine.UI;

namespace QuizGame.Client.Tests.Harness;

/// <summary>Steps of a tug-of-war played through the real scenes: meeting from the lobby, answering, watching.</summary>
public static class TugOfWarFlow
{
    /// <summary>The client's tug-of-war controller while its scene is open.</summary>
    public static singlegamecontrol? Game(HeadlessClient c) =>
        c.Scene == NetClient.SingleChallengeScene ? c.Runtime.FindWithTag("control")?.GetComponent<singlegamecontrol>() : null;

    /// <summary>The question the client's board shows.</summary>
    public static string Question(HeadlessClient c) => c.Find($"Canvas/{TugOfWarPaths.Board}/{TugOfWarPaths.QuestionText}")!.GetComponent<Text>()!.Value;

    /// <summary>An option of the client's board that shows the right answer, or a wrong one.</summary>
    public static string Option(HeadlessClient c, bool right) => TugOfWarPaths.Options.First(o =>
        (c.Find($"Canvas/{TugOfWarPaths.Board}/{o}/Text")!.GetComponent<Text>()!.Value == Game(c)!.当前题板!.Answer) == right);

    /// <summary>Presses a right or a wrong option on the client's board.</summary>
    public static void Answer(HeadlessClient c, bool right) => c.Runtime.Press($"Canvas/{TugOfWarPaths.Board}/{Option(c, right)}");

    /// <summary>
    /// Server settings for <see cref="Meet"/>: a lone player's bot never comes, so a join slowed by a busy machine
    /// still finds the creator waiting instead of two players each meeting a bot of their own.
    /// </summary>
    public static void WithoutBots(QuizGame.Server.GameServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.BotFillDelay = TimeSpan.FromHours(1);
    }

    /// <summary>Two players meet in a single-challenge room through the lobby's buttons and reach their boards (start the server with <see cref="WithoutBots"/>).</summary>
    public static (HeadlessClient A, HeadlessClient B) Meet(GameHarness game)
    {
        var (a, b) = (game.StartClient(), game.StartClient());
        game.PumpUntil(() => a.InLobby && b.InLobby, "both reach the lobby");
        var join = RoomChooser.Join(game, b, RoomChooser.SingleChallenge);
        RoomChooser.Create(game, a, RoomChooser.SingleChallenge)();
        game.PumpUntil(() => a.Net.我的个人信息.房间名?.Contains('v', StringComparison.Ordinal) == true && a.Net.房间里的玩家们.Count == 1, "the room is created");
        join();
        game.PumpUntil(() => Game(a) is { 当前题板: not null } && Game(b) is { 当前题板: not null }, "the full room opens both boards", 40);
        if (a.Net.我的个人信息.房间名 != b.Net.我的个人信息.房间名 || !a.Net.房间里的玩家们.ContainsKey(b.Net.OwnId!))
            throw new InvalidOperationException($"the players did not meet: {a.Net.我的个人信息.房间名} and {b.Net.我的个人信息.房间名}");
        return (a, b);
    }

    /// <summary>A third client watches the running room from the lobby's list of rooms.</summary>
    public static HeadlessClient Watch(GameHarness game, string room)
    {
        var watcher = game.StartClient();
        game.PumpUntil(() => watcher.InLobby, "the watcher reaches the lobby");
        watcher.Runtime.Press("Canvas/查看可观察的房间/按钮");
        game.PumpUntil(() => watcher.Find($"Canvas/可观察列表/列表/{room}") is not null, "the watcher sees the room in the list");
        watcher.Runtime.Press($"Canvas/可观察列表/列表/{room}");
        game.PumpUntil(() => Game(watcher) is { 当前题板: not null } w && !string.IsNullOrEmpty(w.主位._id), "the watcher gets a seat and the question index");
        return watcher;
    }

    /// <summary>Runs every client for <paramref name="seconds"/> of game time.</summary>
    public static void Frames(GameHarness game, double seconds)
    {
        for (double t = 0; t < seconds; t += HeadlessClient.FrameSeconds) game.PumpFrame();
    }

}
