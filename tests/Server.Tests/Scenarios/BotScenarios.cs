using QuizGame.Server.Game;
using QuizGame.Server.Tests.Support;
using 序列化统一;
using static QuizGame.Server.Tests.Scenarios.Play;

namespace QuizGame.Server.Tests.Scenarios;

/// <summary>
/// The server's bots as a player meets them. How fast a bot reads and answers, in seconds of the game, is a matter of
/// the manual clock: those tests stay with one server (BotTests).
/// </summary>
public abstract class BotScenarios(Hosts hosts)
{
    // On the real clock the bots play twenty times faster and fill a duel after a second; the rules they play by are the same.
    private const string QuickBots = "BotPace=0.05,BotFillDelay=00:00:01";

    // The scenario looks at the room once a game second, far faster than a player's game would on one server's manual clock.
    private const string LooksOften = "MessagesPerSecond=100000,MessageBurst=100000";

    [Scenario]
    public async Task A_lone_duel_player_meets_a_bot_that_plays_to_a_lead_of_ten_for_no_pay_while_a_free_friend_is_challenged_and_an_observer_is_fed_only_by_its_room()
    {
        await using var game = await hosts.StartAsync(LooksOften, sooner: QuickBots);
        var (a, b, o) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"), await game.PlayerAsync("O"));

        // A friend free in the lobby is challenged when A opens a single challenge.
        await BefriendAsync(a, o);
        string room = await CreateAsync(a, TCP_opration.创建单挑房间, "v");
        var opened = game.Mark();
        Assert.Equal((a.Id, a.Id), (await o.ExpectAsync(TCP_opration.发起挑战)) is var challenge ? (challenge.发出消息的ID, Record(challenge)._id) : default);
        await game.ReachAsync(opened, game.Options.BotFillDelay);
        var bot = Record(await a.ExpectAsync(TCP_opration.房间里新增的一个玩家));
        Assert.True(IsBot(bot._id) && bot.阵营 == "2", $"{bot._id} joined camp {bot.阵营}");
        string players = await ExpectStartAsync(a);
        await CreateAsync(b, TCP_opration.创建单挑房间, "v");

        await o.SendAsync(TCP_opration.获取可观察的房间, "");
        Assert.Contains(room, JsonRecords.FromJson<List<string>>((await o.ExpectAsync(TCP_opration.获取可观察的房间)).操作名称!));
        await o.SendAsync(TCP_opration.观察者加入, "", "", receiver: room);
        Assert.Equal(o.Id, (await a.ExpectAsync(TCP_opration.观察者加入)).发出消息的ID);
        Assert.Equal(players, (await o.ExpectAsync(TCP_opration.获取题目, m => m.操作名称 == "多人")).参数1);

        // A press that claims another player goes out with the sender's own record; a player of another room and a
        // receiver who watches nothing are fed nothing, so the observer's next feed is A's own.
        await a.SendAsync(TCP_opration.同步本玩家TCP进度给观察者, "B", JsonRecords.ToJson(new 公开信息(b.Id) { 昵称 = "假的" }), receiver: o.Id);
        var press = await o.ExpectAsync(TCP_opration.同步本玩家TCP进度给观察者);
        Assert.Equal(("B", a.Id, a.Id), (press.操作名称, press.发出消息的ID, Record(press)._id));
        await b.SendAsync(TCP_opration.同步本玩家TCP进度给观察者, "题目序数", "9", receiver: o.Id);
        await a.SendAsync(TCP_opration.同步本玩家TCP进度给观察者, "题目序数", "8", receiver: b.Id);
        await game.CaughtUpAsync(b);
        await a.SendAsync(TCP_opration.同步本玩家TCP进度给观察者, "题目序数", "3", receiver: o.Id);
        Assert.Equal((a.Id, "3"), (await o.ExpectAsync(TCP_opration.同步本玩家TCP进度给观察者)) is var next ? (next.发出消息的ID, next.参数1) : default);
        await a.SendAsync(TCP_opration.同步一个答题操作, Press(0, "选项B"), JsonRecords.ToJson(new 公开信息(b.Id)));
        Assert.Equal(a.Id, Record(await o.ExpectAsync(TCP_opration.同步一个答题操作))._id);

        // The bot answers with skill messages, right and wrong, until it leads by ten, and says it is over.
        var moves = new List<TCP消息>();
        Assert.True(await game.RunUntilAsync(
            async () =>
            {
                moves.AddRange((await game.CaughtUpAsync(a)).Where(m => m.操作类型 == TCP_opration.技能));
                return moves.Any(m => m.操作名称 == "结束");
            },
            TimeSpan.FromMinutes(10),
            TimeSpan.FromSeconds(1)), "the bot never finished");
        moves.AddRange((await game.CaughtUpAsync(a)).Where(m => m.操作类型 == TCP_opration.技能));
        Assert.All(moves, m => Assert.True(IsBot(m.发出消息的ID), m.发出消息的ID));
        Assert.Equal("结束", moves[^1].操作名称);
        Assert.True(moves.Count(m => m.操作名称 == "答对") >= DuelRules.WinningLead);
        if (game.ClockIsManual)
        {
            // With the seeded draws of one server the bot is known to err on the way; on the real clock it may not.
            Assert.Contains(moves, m => m.操作名称 == "答错");
        }

        // Back in the lobby, the observer is fed no more. What the bot won pays nobody, and a claim of A's is not backed.
        await o.SendAsync(TCP_opration.玩家列表情况, "好友", "");
        await game.CaughtUpAsync(o);
        await a.SendAsync(TCP_opration.同步本玩家TCP进度给观察者, "题目序数", "4", receiver: o.Id);
        await game.CaughtUpAsync(a);
        Assert.DoesNotContain(await game.CaughtUpAsync(o), m => m.操作类型 == TCP_opration.同步本玩家TCP进度给观察者);
        await ClaimAsync(a, "35", a.Id);
        Assert.Equal(0, await CoinsAsync(a));
        var record = await a.LoginAsync();
        Assert.Equal((1, 0), (record.单人挑战赛总场次, record.单人挑战赛获胜));
        Assert.DoesNotContain(record.对手列表 ?? [], IsBot);
        Assert.DoesNotContain(await game.CaughtUpAsync(b), m => m.操作类型 == TCP_opration.同步本玩家TCP进度给观察者);
    }

    [Scenario]
    public async Task A_lone_racer_starts_alone_with_no_bot_and_a_win_it_claims_pays_nothing()
    {
        await using var game = await hosts.StartAsync();
        var a = await game.PlayerAsync("A");
        string room = await CreateAsync(a, TCP_opration.创建单挑房间, "j");

        // The server takes a request to start only once the waiting limit has run on its own clock.
        await a.SendAsync(TCP_opration.已到最大容忍房间等人时间, room);
        Assert.DoesNotContain(await game.CaughtUpAsync(a), m => m.操作类型 == TCP_opration.人满直接开);
        await game.ReachAsync(game.Mark(), RoomMode.Race.WaitingLimit!.Value);
        await a.SendAsync(TCP_opration.已到最大容忍房间等人时间, room);
        Assert.Equal(room, RoomName(await a.ExpectAsync(TCP_opration.人满直接开)));

        var seen = new List<TCP消息>();
        await game.RunUntilAsync(
            async () =>
            {
                seen.AddRange(await game.CaughtUpAsync(a));
                return false;
            },
            TimeSpan.FromSeconds(6),
            TimeSpan.FromMilliseconds(100));
        Assert.DoesNotContain(seen, m => IsBot(m.发出消息的ID));
        Assert.DoesNotContain(seen, m => m.操作类型 == TCP_opration.房间里新增的一个玩家);

        await a.SendAsync(TCP_opration.技能, "炸弹");
        await ClaimAsync(a, "39", a.Id);
        Assert.Equal(0, await CoinsAsync(a));
    }

    [Scenario]
    public async Task A_player_who_pressed_nothing_earns_nothing_when_bots_pass_the_quiz_and_one_who_answered_earns_the_share_within_the_hourly_cap()
    {
        await using var game = await hosts.StartAsync(LooksOften + ",MatchCoinsPerHour=20", sooner: "BotPace=0.02");
        var (a, b) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"));
        string room = await CreateAsync(a, TCP_opration.创建合作房间, "h");
        var opened = game.Mark();
        Assert.Equal(room, await RandomJoinAsync(b, "h"));
        await game.ReachAsync(opened, RoomMode.Cooperative.WaitingLimit!.Value);
        await a.SendAsync(TCP_opration.已到最大容忍房间等人时间, room);
        foreach (var player in new[] { a, b })
        {
            var bot = Record(await player.ExpectAsync(TCP_opration.房间里新增的一个玩家, m => IsBot(Record(m)._id)));
            Assert.Equal("1", bot.阵营);
            await ExpectStartAsync(player);
        }

        // B presses once and A never does; the bots' presses pass the quiz. A's claim is backed once six presses were
        // counted at reading pace, and pays only B, within B's hourly allowance.
        await b.SendAsync(TCP_opration.同步一个答题操作, Press(0), b.PublicJson());
        var heard = new List<TCP消息>();
        Assert.True(await game.RunUntilAsync(
            async () =>
            {
                heard.AddRange(await game.CaughtUpAsync(a));
                await ClaimAsync(a, "30", a.Id, b.Id);
                // A repeated login shows the coins without taking B out of the match, as a coin check would.
                return (await b.LoginAsync()).金币 > 0;
            },
            TimeSpan.FromMinutes(5),
            TimeSpan.FromSeconds(1)), "no claim was backed");
        Assert.Equal(20, await CoinsAsync(b));
        Assert.Equal(0, await CoinsAsync(a));
        Assert.Contains(heard, m => m.操作类型 == TCP_opration.同步一个答题操作 && IsBot(m.发出消息的ID));
    }
}

public sealed class BotScenariosOnOneServer() : BotScenarios(new OneServer());

[Collection(CoinsCluster.Name)]
public sealed class BotScenariosOnTheCluster(SharedCluster cluster) : BotScenarios(cluster);
