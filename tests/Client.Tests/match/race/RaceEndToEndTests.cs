using QuizGame.Client.match.race;
using QuizGame.Client.Tests.Harness;
using QuizGame.Engine.Host;
using QuizGame.Engine.UI;

namespace QuizGame.Client.Tests.match.race;

/// <summary>Real clients and the real server race through the lobby's own buttons.</summary>
public sealed class RaceEndToEndTests
{
    // Opens the chooser; the returned press asks for the quick match.
    private static Action QuickMatch(GameHarness game, HeadlessClient client)
    {
        client.Runtime.Press("Canvas/随机加入按钮/按钮");
        game.PumpUntil(() => client.Find("Canvas/房间地图选择/随机加入/快速匹配") is not null, "the chooser opens");
        return () => client.Runtime.Press("Canvas/房间地图选择/随机加入/快速匹配");
    }

    /// <summary>
    /// Gives null while the client is in another scene or the control object is not there yet, so
    /// waiting conditions can call it in each frame.
    /// </summary>
    private static DoubleRace? Race(HeadlessClient c) =>
        c.Scene is RacePaths.Scene or RacePaths.AiScene ? c.Runtime.FindWithTag("control")?.GetComponent<DoubleRace>() : null;

    private static string Question(HeadlessClient c) =>
        c.Runtime.Scenes.ActiveScene.Roots.First(r => r.Name == "Canvas").Find(RacePaths.Question)!.GetComponent<Text>()!.Value;

    // A child reads the sum before typing: keys count once the board has been up for a moment.
    private static void Type(GameHarness game, HeadlessClient c, int value)
    {
        game.PumpUntil(() => c.Runtime.FindWithTag("control")?.GetComponent<DoubleRace>()?.KeysCount == true, "the sum's keys count");
        foreach (char d in value.ToString(System.Globalization.CultureInfo.InvariantCulture))
            c.Runtime.Press("Canvas/" + RacePaths.Keypad + "/" + d);
    }

    [Fact]
    public async Task Two_players_race_from_the_quick_match_until_one_answers_wrong_and_the_winner_is_paid_39()
    {
        await using var game = await GameHarness.StartAsync();
        var (a, b) = (game.StartClient(), game.StartClient());
        game.PumpUntil(() => a.InLobby && b.InLobby, "both reach the lobby");
        for (int i = 0; i < 90; i++) game.PumpFrame();
        int coinsA = a.Net.我的个人信息.金币, coinsB = b.Net.我的个人信息.金币;

        // b's chooser is open before a's room exists: b asks the moment it is there, long before its waiting limit.
        var join = QuickMatch(game, b);
        QuickMatch(game, a)();
        game.PumpUntil(() => a.Net.我的个人信息.房间名?.Contains('j', StringComparison.Ordinal) == true, "a race room opens");
        join();
        game.PumpUntil(() => Race(a) is not null && Race(b) is not null, "both load the two-player race", 30);
        Assert.Equal(RacePaths.Scene, a.Scene);
        Assert.All(new[] { a, b }, c => Assert.Equal(ScreenOrientation.Landscape, c.Runtime.Screen.Orientation));

        game.PumpUntil(() => Question(a) != "" && Question(b) != "", "both boards ask a question");
        Type(game, a, Race(a)!.答案);
        game.PumpUntil(() => b.Runtime.Scenes.ActiveScene.Roots.First(r => r.Name == "Canvas").Find(RacePaths.Field)!.Children
            .Any(o => o.Name == RacePaths.BombName && o.Tag == RacePaths.FallingTag), "a's right answer drops a bomb on b");

        Type(game, b, Race(b)!.答案 + 1);
        game.PumpUntil(() => Race(a)?.已胜利 == true, "b's wrong answer reaches a as a win");
        game.PumpUntil(() => b.Find("Canvas/" + RacePaths.BackButton) is not null && b.Find("Canvas/" + RacePaths.Defeat)!.LocalY < 1, "b sees the defeat panel", 30);
        b.Runtime.Press("Canvas/" + RacePaths.BackButton);
        game.PumpUntil(() => a.InLobby && b.InLobby, "both return to the lobby after the clip", 40);
        Assert.All(new[] { a, b }, c => Assert.Equal(ScreenOrientation.Portrait, c.Runtime.Screen.Orientation));
        game.PumpUntil(() => a.Net.我的个人信息.金币 == coinsA + DoubleRace.Prize, "the winner is paid 39");
        Assert.Equal(coinsB, b.Net.我的个人信息.金币);
    }

    [Fact]
    public async Task A_lone_quick_match_races_the_simulated_opponent()
    {
        await using var game = await GameHarness.StartAsync();
        var a = game.StartClient();
        game.PumpUntil(() => a.InLobby, "the lobby opens");
        QuickMatch(game, a)();
        // The type is checked along with the scene, because the two-player race component would
        // also satisfy the lookup.
        game.PumpUntil(() => a.Scene == RacePaths.AiScene && Race(a) is DoubleRaceAIScene, "nobody comes: the race against the simulated opponent", 60);
        // The simulated opponent gets no entry among the room's players.
        Assert.Single(a.Net.房间里的玩家们);
    }

    /// <summary>
    /// Accepts the racer's scene and the watcher's scene, so the same lookup serves all three
    /// clients.
    /// </summary>
    private static FiveRace? Five(HeadlessClient c) =>
        c.Scene is RacePaths.FiveScene or RacePaths.FiveObserverScene ? c.Runtime.FindWithTag("control")?.GetComponent<FiveRace>() : null;

    [Fact]
    public async Task Two_racers_and_a_watcher_play_the_five_player_race_to_its_last_one_standing()
    {
        await using var game = await GameHarness.StartAsync();
        var (a, b, watcher) = (game.StartClient(), game.StartClient(), game.StartClient());
        game.PumpUntil(() => a.InLobby && b.InLobby && watcher.InLobby, "everyone reaches the lobby");
        for (int i = 0; i < 90; i++) game.PumpFrame();
        int coinsA = a.Net.我的个人信息.金币;

        // Nobody creates a five-player room alone: the first random join opens one.
        var join = RoomChooser.Join(game, b, RoomChooser.FivePlayerRace);
        RoomChooser.Join(game, a, RoomChooser.FivePlayerRace)();
        game.PumpUntil(() => a.Net.我的个人信息.房间名?.Contains('x', StringComparison.Ordinal) == true, "a five-player room opens");
        join();
        game.PumpUntil(() => Five(a) is not null && Five(b) is not null, "the waiting limit starts the race for both", 60);
        string room = a.Net.我的个人信息.房间名!;

        watcher.Runtime.Press("Canvas/查看可观察的房间/按钮");
        game.PumpUntil(() => watcher.Find($"Canvas/可观察列表/列表/{room}") is not null, "the watcher sees the race in the list");
        watcher.Runtime.Press($"Canvas/可观察列表/列表/{room}");
        game.PumpUntil(() => watcher.Scene == RacePaths.FiveObserverScene && Five(watcher)!.Racers.Count == 2, "the watcher sees both racers");
        Assert.False(watcher.Find("Canvas/" + RacePaths.MyCharacter) is not null);

        game.PumpUntil(() => Question(a) != "" && Question(b) != "", "both boards ask a question");
        Type(game, a, Five(a)!.答案);
        game.PumpUntil(() => b.Runtime.Scenes.ActiveScene.Roots.First(r => r.Name == "Canvas").Find(RacePaths.Field)!.Children
            .Any(o => o.Name == RacePaths.BombName && o.Tag == RacePaths.FallingTag), "a's bomb falls on b, the leader among the others");

        Type(game, b, Five(b)!.答案 + 1);
        game.PumpUntil(() => Five(a)?.已胜利 == true, "b is out and a is the last one standing");
        game.PumpUntil(() => Five(watcher)?.Standing.SequenceEqual([a.Net.OwnId!]) == true, "the watcher sees b go out");
        game.PumpUntil(() => a.InLobby && watcher.InLobby, "the winner and the watcher return to the lobby after the clip", 40);
        Assert.True(Five(b)!.Watching);
        b.Runtime.Press("Canvas/" + RacePaths.BackButton);
        game.PumpUntil(() => b.InLobby, "the loser leaves when it likes");
        game.PumpUntil(() => a.Net.我的个人信息.金币 == coinsA + DoubleRace.Prize, "the last one standing is paid 39");
    }
}
