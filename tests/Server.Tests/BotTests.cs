using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Server.Tests;

/// <summary>
/// How the bots pace their play in seconds of the game, read once a game second over many minutes: a matter of the
/// manual clock, so one server only. What a player meets of the bots runs on both hosts in Scenarios/BotScenarios.
/// </summary>
public class BotTests
{
    private static async Task<string> StartAloneAsync(ServerFixture server, TestClient client, TCP_opration code, string letter)
    {
        await client.SendAsync(code, letter);
        string room = JsonRecords.FromJson<房间信息>((await client.ExpectAsync(code)).参数1!).房间名!;
        if (letter != "v")
        {
            await server.AdvanceAsync(TimeSpan.FromSeconds(15));
            await client.SendAsync(TCP_opration.已到最大容忍房间等人时间, room);
        }
        else
        {
            await server.AdvanceAsync(TimeSpan.FromSeconds(15));
        }

        await client.ExpectAsync(TCP_opration.人满直接开);
        return room;
    }

    // A child who stops answering (or walks away) meets the end of the duel in a minute or two, not after minutes of waiting.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public async Task A_tug_of_war_bot_answers_with_skill_messages_and_soon_wins_against_an_idle_player_without_pay(int seed)
    {
        await using var server = await ServerFixture.StartAsync(o => (o.RandomSeed, o.MessagesPerSecond, o.MessageBurst) = (seed, 100_000, 100_000));
        var (a, _) = await server.LoginAsync("A");
        await StartAloneAsync(server, a, TCP_opration.创建单挑房间, "v");

        var moves = new List<TCP消息>();
        int seconds = 0;
        while (seconds < 600 && !moves.Exists(m => m.操作名称 == "结束"))
        {
            await server.AdvanceAsync(TimeSpan.FromSeconds(1));
            seconds++;
            moves.AddRange((await a.DrainAsync()).Where(m => m.操作类型 == TCP_opration.技能));
        }

        Assert.True(seconds <= 150, $"the bot won against an idle child only after {seconds} s");
        Assert.All(moves, m => Assert.StartsWith("BOT#", m.发出消息的ID));
        Assert.Contains(moves, m => m.操作名称 == "答错");
        Assert.Equal("结束", moves[^1].操作名称);
        int lead = moves.Count(m => m.操作名称 == "答对");
        Assert.True(lead >= 10);

        await a.SendAsync(TCP_opration.上传一个比赛结果, "35", null, receiver: null, parameter2: ["A"]);
        await a.SendAsync(TCP_opration.金币校验, "金币校验");
        Assert.Equal("0", (await a.ExpectAsync(TCP_opration.金币校验)).参数1);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public async Task A_child_answering_right_three_times_in_four_beats_the_tug_of_war_bot_which_takes_its_time(int seed)
    {
        // The test reads the room once a game second, far faster than a player's client would.
        await using var server = await ServerFixture.StartAsync(o => (o.RandomSeed, o.MessagesPerSecond, o.MessageBurst) = (seed, 100_000, 100_000));
        var (a, _) = await server.LoginAsync("A");
        await StartAloneAsync(server, a, TCP_opration.创建单挑房间, "v");
        var questions = await a.ExpectAsync(TCP_opration.获取题目, m => m.操作名称 == "单人");
        Assert.True(JsonRecords.FromJson<List<题目类型>>(questions.参数1!).Count >= 300);

        // The child reads for six seconds a question and sits out four more after a wrong answer.
        int right = 0, answers = 0, botRight = 0;
        var botMoves = new List<(double At, string? Name)>();
        // The first answer falls at second 7. If the bot scored nothing, the right answers would
        // come at 7, 13, 19, 35, 41, 47, 63, 69, 75 and 91, the last giving the lead of ten. The
        // limit of 1200 game seconds stops a match that never gets there.
        double now = 0, next = 7;
        while (right - botRight < 10 && now < 1200)
        {
            await server.AdvanceAsync(TimeSpan.FromSeconds(1));
            now++;
            // Draining after each one-second step is what dates the bot's moves: At is the second
            // in which a message was read, so it is exact only to a second.
            foreach (var m in (await a.DrainAsync()).Where(m => m.操作类型 == TCP_opration.技能))
            {
                botMoves.Add((now, m.操作名称));
                botRight += m.操作名称 == "答对" ? 1 : 0;
            }

            // An end message while the loop still runs would mean the match closed before the
            // child led by ten.
            Assert.DoesNotContain(botMoves, m => m.Name == "结束");
            if (now < next)
            {
                continue;
            }

            // Counts 0, 1 and 2 are right and 3 is wrong, then the pattern repeats. A round of
            // four answers takes 6 + 6 + 6 + 10 = 28 seconds.
            bool correct = answers++ % 4 != 3;
            right += correct ? 1 : 0;
            await a.SendAsync(TCP_opration.技能, correct ? "答对" : "答错");
            next = now + 6 + (correct ? 0 : 4);
        }

        Assert.True(right - botRight >= 10, $"the child led by only {right - botRight} after {now} s");
        var answered = botMoves.Where(m => m.Name is "答对" or "答错").Select(m => m.At).ToList();
        Assert.True(answered[0] >= 10, $"the bot answered its first question after {answered[0]} s");
        // Pairs each answer with the next: 10, 15, 22 gives (10, 15) and (15, 22). With a single
        // answer there are no pairs and the check passes.
        Assert.All(answered.Zip(answered.Skip(1)), pair => Assert.True(pair.Second - pair.First >= 4, $"two answers at {pair.First} and {pair.Second} s"));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    public async Task Cooperative_bots_read_each_question_answer_mostly_right_and_wait_out_a_players_pause(int seed)
    {
        // The test reads the room once a game second, far faster than a player's client would.
        await using var server = await ServerFixture.StartAsync(o => (o.RandomSeed, o.MessagesPerSecond, o.MessageBurst) = (seed, 100_000, 100_000));
        var (a, _) = await server.LoginAsync("A");
        string room = await StartAloneAsync(server, a, TCP_opration.创建合作房间, "h");
        var questions = JsonRecords.FromJson<List<题目类型>>((await a.ExpectAsync(TCP_opration.获取题目, m => m.操作名称 == "多人")).参数1!);

        // The child answers the first question wrong after 3 s: the board pauses, and no bot presses during it.
        await server.AdvanceAsync(TimeSpan.FromSeconds(4));
        var board = BoardOptions.For(questions, 0, room)!;
        string wrong = "选项" + (char)('A' + board.Shown.ToList().FindIndex(o => o != board.Answer));
        await a.SendAsync(TCP_opration.同步一个答题操作, JsonRecords.ToJson(new 序数和选项 { 当前题目序数 = 0, 选项名 = wrong }), a.PublicJson());

        var presses = new List<(double At, 序数和选项 Press)>();
        for (double now = 4; now < 400; now++)
        {
            await server.AdvanceAsync(TimeSpan.FromSeconds(1));
            presses.AddRange((await a.DrainAsync()).Where(m => m.操作类型 == TCP_opration.同步一个答题操作)
                .Select(m => (now + 1, JsonRecords.FromJson<序数和选项>(m.操作名称!))));
        }

        Assert.True(presses.Count >= 10, $"{presses.Count} presses in six and a half minutes");
        Assert.True(presses[0].At >= 4 + 5.5 + 12, $"a bot pressed {presses[0].At} s into the match, during the pause or before reading");
        Assert.Equal(Enumerable.Range(1, presses.Count), presses.Select(p => p.Press.当前题目序数));
        var judged = presses.Select(p => (p.At, Right: BoardOptions.For(questions, p.Press.当前题目序数, room) is { } b
            && b.Shown[p.Press.选项名![2] - 'A'] == b.Answer)).ToList();
        Assert.True(judged.Count(j => j.Right) * 10 >= judged.Count * 6, $"{judged.Count(j => j.Right)} right of {judged.Count}");
        Assert.All(judged.Zip(judged.Skip(1)), pair => Assert.True(pair.Second.At - pair.First.At >= (pair.First.Right ? 2 : 5.5) + 12 - 1,
            $"presses at {pair.First.At} and {pair.Second.At} s"));
    }
}
