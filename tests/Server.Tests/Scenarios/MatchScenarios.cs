using QuizGame.Server.Game;
using QuizGame.Server.Tests.Support;
using 序列化统一;
using static QuizGame.Server.Tests.Scenarios.Play;

namespace QuizGame.Server.Tests.Scenarios;

/// <summary>Whole matches between players: what the server relays, whom it pays, and what a race does with one who leaves.</summary>
public abstract class MatchScenarios(Hosts hosts)
{
    // A child answers no faster than this; the server counts answers only at this pace.
    private static readonly TimeSpan Pace = MatchCredit.ReadingTime + TimeSpan.FromSeconds(0.1);

    // A and B in a tug-of-war that A opened and B joined at random; returns the room.
    private static async Task<string> DuelAsync(TestClient a, TestClient b)
    {
        string name = await CreateAsync(a, TCP_opration.创建单挑房间, "v");
        Assert.Equal(name, await RandomJoinAsync(b, "v"));
        var question = await a.ExpectAsync(TCP_opration.新玩家询问阵营);
        Assert.Equal(("2", b.Id), (question.操作名称, question.参数1));
        await a.SendAsync(TCP_opration.新玩家询问阵营, "2", "0", receiver: b.Id);
        Assert.Equal("2", (await b.ExpectAsync(TCP_opration.分配阵营)).操作名称);
        Assert.Equal((b.Id, "2"), Record(await a.ExpectAsync(TCP_opration.房间里新增的一个玩家)) is var n ? (n._id, n.阵营) : default);
        await ExpectStartAsync(a);
        await ExpectStartAsync(b);
        return name;
    }

    // A answers right at a child's pace, each answer relayed to B before the next; before the last, A claims the win.
    private static async Task TenRightAnswersAsync(GameHost game, TestClient a, TestClient b, string room, bool claimBeforeTheLast)
    {
        for (int i = 0; i < DuelRules.WinningLead; i++)
        {
            if (i == DuelRules.WinningLead - 1 && claimBeforeTheLast)
            {
                await ClaimAsync(a, "35", a.Id);
            }

            if (i > 0)
            {
                await game.PassAsync(Pace);
            }

            await a.SendAsync(TCP_opration.技能, "答对", receiver: room);
            Assert.Equal((a.Id, "答对"), (await b.ExpectAsync(TCP_opration.技能)) is var skill ? (skill.发出消息的ID, skill.操作名称) : default);
        }
    }

    [Scenario]
    public async Task A_tug_of_war_between_two_players_pays_only_the_winner_the_server_saw()
    {
        await using var game = await hosts.StartAsync();
        var (a, b) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"));
        string name = await DuelAsync(a, b);

        // A busy player is reported busy to whoever invites it.
        var c = await game.PlayerAsync("C");
        await c.SendAsync(TCP_opration.加好友, "", c.PublicJson(), receiver: a.Id);
        Assert.Equal(a.Id, (await c.ExpectAsync(TCP_opration.显示该玩家正忙)).发出消息的ID);

        // Nine counted answers do not win; the tenth does, for the one who answered and only once.
        await TenRightAnswersAsync(game, a, b, name, claimBeforeTheLast: true);
        await ClaimAsync(b, "35", b.Id);
        await ClaimAsync(a, "35", a.Id, b.Id);
        await ClaimAsync(a, "35", a.Id);
        // The match is decided before B's coin check takes B back to the lobby.
        await game.CaughtUpAsync(a);
        Assert.Equal(0, await CoinsAsync(b));
        Assert.Equal(35, await CoinsAsync(a));

        await b.SendAsync(TCP_opration.离开房间回到大厅, "离开", b.PublicJson());
        Assert.Equal(b.Id, (await a.ExpectAsync(TCP_opration.离开房间回到大厅)).发出消息的ID);
        var record = await a.LoginAsync();
        Assert.Equal((1, 1), (record.单人挑战赛获胜, record.单人挑战赛总场次));
        Assert.Equal([b.Id], record.对手列表!);
        // B left a match that was already won: no flight.
        Assert.Equal(0, (await b.LoginAsync()).在比赛中逃跑或掉线的次数);
    }

    [Scenario]
    public async Task A_result_sent_after_both_players_left_the_room_still_pays_the_winner_the_server_saw()
    {
        await using var game = await hosts.StartAsync();
        var (a, b) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"));
        string name = await DuelAsync(a, b);
        await TenRightAnswersAsync(game, a, b, name, claimBeforeTheLast: false);

        // The loser leaves first, then the winner, whose game reports the result from its end card.
        await b.SendAsync(TCP_opration.离开房间回到大厅, "离开", b.PublicJson());
        await a.ExpectAsync(TCP_opration.离开房间回到大厅);
        await a.SendAsync(TCP_opration.离开房间回到大厅, "离开", a.PublicJson());
        await game.CaughtUpAsync(a);
        await ClaimAsync(a, "35", a.Id);
        Assert.Equal(35, await CoinsAsync(a));
    }

    [Scenario]
    public async Task A_cooperative_quiz_of_three_players_shares_the_pot_once_and_a_late_comer_finds_the_room_full()
    {
        await using var game = await hosts.StartAsync();
        var (a, b, c) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"), await game.PlayerAsync("C"));
        string name = await CreateAsync(a, TCP_opration.创建合作房间, "h");
        await b.SendAsync(TCP_opration.去往一个新房间, "1", name);
        Assert.Equal(("1", name), (await b.ExpectAsync(TCP_opration.分配阵营)) is var seat ? (seat.操作名称, RoomName(seat)) : default);
        await c.SendAsync(TCP_opration.去往一个新房间, "1", JsonRecords.ToJson(new 房间信息("h") { 房间名 = name }));
        await c.ExpectAsync(TCP_opration.分配阵营);

        var late = await game.PlayerAsync("D");
        await late.SendAsync(TCP_opration.去往一个新房间, "1", name);
        Assert.Equal("房间已满", (await late.ExpectAsync(TCP_opration.去往一个新房间)).操作名称);
        foreach (var player in new[] { a, b, c })
        {
            await ExpectStartAsync(player);
        }

        // Five answers do not pass the quiz; the sixth does. A's claim and A's sixth press share one connection, so they
        // arrive in order; each press is relayed to everybody before the next comes, at a child's pace.
        var players = new[] { b, c, a };
        for (int i = 0; i < MatchCredit.CooperativeGoal; i++)
        {
            if (i == MatchCredit.CooperativeGoal - 1)
            {
                await ClaimAsync(a, "30", a.Id, b.Id, c.Id);
            }

            if (i > 0)
            {
                await game.PassAsync(Pace);
            }

            var presser = players[i % 3];
            await presser.SendAsync(TCP_opration.同步一个答题操作, Press(i, "选项B"), presser.PublicJson());
            foreach (var other in players.Where(p => p != presser))
            {
                Assert.Equal(presser.Id, Record(await other.ExpectAsync(TCP_opration.同步一个答题操作))._id);
            }
        }

        Assert.Equal(0, await CoinsAsync(a));
        // C's claim is handled, its payments included, before C's own coin check; A's later claim pays nobody twice.
        await ClaimAsync(c, "30", a.Id, b.Id, c.Id, late.Id);
        Assert.Equal(30, await CoinsAsync(c));
        await ClaimAsync(a, "30", a.Id, b.Id, c.Id);
        int[] coins = [await CoinsAsync(a), await CoinsAsync(b), await CoinsAsync(c)];
        Assert.Equal([30, 30, 30], coins);
        Assert.Equal(0, await CoinsAsync(late));
        Assert.Equal((1, 1), (await b.LoginAsync()) is var record ? (record.多人合作获胜, record.多人合作总场次) : default);
    }

    [Scenario]
    public async Task A_quiz_pays_only_for_presses_counted_at_reading_pace_and_only_the_players_who_answered()
    {
        await using var game = await hosts.StartAsync();
        var (a, b, c) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"), await game.PlayerAsync("C"));
        string room = await CreateAsync(a, TCP_opration.创建合作房间, "h");
        await EnterAsync(b, room);
        await EnterAsync(c, room);
        foreach (var player in new[] { a, b, c })
        {
            await player.ExpectAsync(TCP_opration.人满直接开);
        }

        // Presses faster than a child reads count once, presses for no question sent not at all.
        for (int i = 0; i < 6; i++)
        {
            await (i % 2 == 0 ? a : b).SendAsync(TCP_opration.同步一个答题操作, Press(i), (i % 2 == 0 ? a : b).PublicJson());
            await a.SendAsync(TCP_opration.同步一个答题操作, Press(500 + i), a.PublicJson());
        }

        await ClaimAsync(a, "30", a.Id, b.Id, c.Id);
        Assert.Equal(0, (await a.LoginAsync()).金币);

        // At a child's pace (each press relayed before the next comes) five more presses pass the quiz.
        for (int i = 6; i < 11; i++)
        {
            await game.PassAsync(Pace);
            var presser = i % 2 == 0 ? a : b;
            await presser.SendAsync(TCP_opration.同步一个答题操作, Press(i), presser.PublicJson());
            await c.ExpectAsync(TCP_opration.同步一个答题操作, m => JsonRecords.FromJson<序数和选项>(m.操作名称!).当前题目序数 == i);
        }

        // C pressed nothing: the pass pays A and B their share of the three seats, once.
        await ClaimAsync(a, "30", a.Id, b.Id, c.Id);
        await ClaimAsync(b, "30", a.Id, b.Id, c.Id);
        int[] coins = [await CoinsAsync(a), await CoinsAsync(b), await CoinsAsync(c)];
        Assert.Equal([30, 30, 0], coins);
    }

    [Scenario]
    public async Task A_cooperative_win_needs_presses_for_the_questions_sent_at_reading_pace_and_pays_within_the_hourly_cap()
    {
        await using var game = await hosts.StartAsync("BotPace=1000,MatchCoinsPerHour=50");
        var a = await game.PlayerAsync("A");

        async Task PlayAsync(TimeSpan pace, int firstOrdinal)
        {
            string room = await CreateAsync(a, TCP_opration.创建合作房间, "h");
            await game.ReachAsync(game.Mark(), RoomMode.Cooperative.WaitingLimit!.Value);
            await a.SendAsync(TCP_opration.已到最大容忍房间等人时间, room);
            await a.ExpectAsync(TCP_opration.人满直接开);
            for (int i = 0; i < 6; i++)
            {
                if (pace > TimeSpan.Zero)
                {
                    await game.PassAsync(pace);
                }

                await a.SendAsync(TCP_opration.同步一个答题操作, Press(firstOrdinal + i), a.PublicJson());
                await game.CaughtUpAsync(a);
            }

            await ClaimAsync(a, "30", a.Id);
            await a.SendAsync(TCP_opration.离开房间回到大厅, "离开", a.PublicJson());
            await game.CaughtUpAsync(a);
        }

        await PlayAsync(TimeSpan.Zero, 0);
        Assert.Equal(0, await CoinsAsync(a));
        await PlayAsync(Pace, 500);
        Assert.Equal(0, await CoinsAsync(a));
        await PlayAsync(Pace, 0);
        Assert.Equal(30, await CoinsAsync(a));
        await PlayAsync(Pace, 0);
        Assert.Equal(50, await CoinsAsync(a));
    }

    [Scenario]
    public async Task Only_the_last_racer_standing_is_paid_and_observers_see_every_move()
    {
        await using var game = await hosts.StartAsync();
        var (a, b, c, w) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"), await game.PlayerAsync("C"), await game.PlayerAsync("W"));
        string room = await RandomJoinAsync(a, "x");
        var opened = game.Mark();
        foreach (var racer in new[] { b, c })
        {
            Assert.Equal(room, await RandomJoinAsync(racer, "x"));
        }

        // The server takes a request to start only once the waiting limit has run on its own clock.
        await game.ReachAsync(opened, RoomMode.FivePlayerRace.WaitingLimit!.Value);
        await a.SendAsync(TCP_opration.已到最大容忍房间等人时间, room);
        foreach (var racer in new[] { a, b, c })
        {
            await racer.ExpectAsync(TCP_opration.人满直接开);
        }

        Assert.DoesNotContain(await game.CaughtUpAsync(a), m => IsBot(m.发出消息的ID));
        await w.SendAsync(TCP_opration.观察者加入, "", receiver: room);
        await a.ExpectAsync(TCP_opration.观察者加入);

        await b.SendAsync(TCP_opration.技能, "炸弹", receiver: room);
        Assert.Equal((b.Id, "炸弹"), (await w.ExpectAsync(TCP_opration.技能)) is var move ? (move.发出消息的ID, move.操作名称) : default);
        await c.SendAsync(TCP_opration.TCPCUDP, "", "", receiver: room, netInfo: IO流读写.serialize_to_byte(new net_info { _id = c.Id, 房间名 = room }));
        Assert.Equal(c.Id, (await w.ExpectAsync(TCP_opration.TCPCUDP)).发出消息的ID);

        // With C still racing, A's claim is not backed; once C is out, it is, and nobody else's is.
        await ClaimAsync(a, "39", a.Id);
        Assert.Equal(0, (await a.LoginAsync()).金币);
        await c.SendAsync(TCP_opration.技能, "错误", receiver: room);
        await a.ExpectAsync(TCP_opration.技能, m => m.操作名称 == "错误");
        await ClaimAsync(a, "39", a.Id);
        await ClaimAsync(b, "39", b.Id);
        int[] coins = [await CoinsAsync(a), await CoinsAsync(b), await CoinsAsync(c)];
        Assert.Equal([39, 0, 0], coins);
    }

    // A racer or duelist who leaves a match before it is decided has lost it: by the leave message or by closing its game.
    [ScenarioTheory]
    [InlineData("j", true)]
    [InlineData("j", false)]
    [InlineData("x", true)]
    [InlineData("v", true)]
    [InlineData("v", false)]
    public async Task A_racer_or_duelist_who_leaves_the_match_loses_it_and_the_one_left_is_paid(string mode, bool byMessage)
    {
        await using var game = await hosts.StartAsync();
        var (a, b) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"));
        string room = await RandomJoinAsync(a, mode);
        var opened = game.Mark();
        Assert.Equal(room, await RandomJoinAsync(b, mode));
        if (mode is "j" or "v")
        {
            // A duel's room asks its first player which camp the newcomer takes; a full room then starts.
            await a.ExpectAsync(TCP_opration.新玩家询问阵营);
            await a.SendAsync(TCP_opration.新玩家询问阵营, "2", "0", receiver: b.Id);
        }
        else
        {
            await game.ReachAsync(opened, RoomMode.FivePlayerRace.WaitingLimit!.Value);
            await a.SendAsync(TCP_opration.已到最大容忍房间等人时间, room);
        }

        foreach (var racer in new[] { a, b })
        {
            await racer.ExpectAsync(TCP_opration.人满直接开);
        }

        // Before B leaves, nothing backs A's claim.
        string prize = mode == "v" ? "35" : "39";
        await ClaimAsync(a, prize, a.Id);
        if (byMessage)
        {
            await b.SendAsync(TCP_opration.离开房间回到大厅, "离开", b.PublicJson());
        }
        else
        {
            await b.DisposeAsync();
        }

        await a.ExpectAsync(TCP_opration.离开房间回到大厅, m => m.发出消息的ID == b.Id);
        await ClaimAsync(a, prize, a.Id);
        Assert.Equal(int.Parse(prize, System.Globalization.CultureInfo.InvariantCulture), await CoinsAsync(a));
    }
}

public sealed class MatchScenariosOnOneServer() : MatchScenarios(new OneServer());

[Collection(MatchesCluster.Name)]
public sealed class MatchScenariosOnTheCluster(SharedCluster cluster) : MatchScenarios(cluster);
