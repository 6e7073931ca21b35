/*
 * Plays whole matches over real client connections against a cluster of three silos, with the
 * players of each room logged in on different ones. Each test starts its own cluster, fills a room
 * until the server sends the questions and the start signal, and two of them then play on to the
 * payout. Clients on different connections have no common order, so a test waits for a relayed
 * message on one client before it lets another act. Balances are read through a coin check, which
 * the server answers after what the same client sent earlier.
 */
using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Cluster.Tests;

/// <summary>Whole matches whose players sit on different silos.</summary>
public sealed class MatchTests
{
    private static 房间信息 Room(TCP消息 m) => JsonRecords.FromJson<房间信息>(m.参数1!);

    /// <summary>
    /// Every seated player gets its own copy of the start messages, so call this once for each
    /// client in the room. Both question sets, 单人 and 多人, must arrive; only the 多人 one is checked
    /// to hold questions.
    /// </summary>
    private static async Task ExpectStartAsync(TestClient client)
    {
        await client.ExpectAsync(TCP_opration.获取题目, m => m.操作名称 == "单人");
        var multi = await client.ExpectAsync(TCP_opration.获取题目, m => m.操作名称 == "多人");
        Assert.NotEmpty(JsonRecords.FromJson<List<题目类型>>(multi.参数1!));
        await client.ExpectAsync(TCP_opration.人满直接开);
    }

    /// <summary>
    /// Also serves as a barrier: once the answer is here, claims sent earlier on this connection
    /// have been handled.
    /// </summary>
    private static async Task<int> CoinsAsync(TestClient client)
    {
        await client.SendAsync(TCP_opration.金币校验, "金币校验");
        return JsonRecords.FromJson<int>((await client.ExpectAsync(TCP_opration.金币校验)).参数1!);
    }

    [ClusterFact]
    public async Task A_tug_of_war_across_two_silos_pays_only_the_winner_the_server_saw()
    {
        await using var cluster = await SiloProcesses.StartAsync(3);
        var a = await cluster.PlayerAsync("A", 0);
        var b = await cluster.PlayerAsync("B", 1);

        await a.SendAsync(TCP_opration.创建单挑房间, "v");
        var created = await a.ExpectAsync(TCP_opration.创建单挑房间);
        string name = Room(created).房间名!;
        // Only the first character of the room name is fixed by the request, so the rest is taken
        // from the reply and used from here on.
        Assert.Equal(("成功", "v"), (created.操作名称, name[..1]));

        await b.SendAsync(TCP_opration.随机加入一个新房间, "v", JsonRecords.ToJson(new 房间信息("v")), receiver: "");
        Assert.Equal(name, Room(await b.ExpectAsync(TCP_opration.随机加入一个新房间)).房间名);
        // B has no seat yet: the server asks the room's creator about the newcomer, and B's 分配阵营
        // follows A's answer.
        var question = await a.ExpectAsync(TCP_opration.新玩家询问阵营);
        Assert.Equal(("2", "B"), (question.操作名称, question.参数1));
        await a.SendAsync(TCP_opration.新玩家询问阵营, "2", "0", receiver: "B");
        Assert.Equal("2", (await b.ExpectAsync(TCP_opration.分配阵营)).操作名称);
        // The pattern "is var n" matches any value, so it just names the parsed record inside the
        // expression and the default branch is not reached.
        Assert.Equal(("B", "2"), JsonRecords.FromJson<公开信息>((await a.ExpectAsync(TCP_opration.房间里新增的一个玩家)).参数1!) is var n ? (n._id, n.阵营) : default);
        await ExpectStartAsync(a);
        await ExpectStartAsync(b);

        // A busy player is reported busy to whoever invites it, from any silo.
        var c = await cluster.PlayerAsync("C", 2);
        await c.SendAsync(TCP_opration.加好友, "", c.PublicJson(), receiver: "A");
        Assert.Equal("A", (await c.ExpectAsync(TCP_opration.显示该玩家正忙)).发出消息的ID);

        // Correct answers count at a child's reading pace: each is relayed before the next is given. Nine do not win.
        for (int i = 0; i < 10; i++)
        {
            // Answers 0 to 8 have been relayed by now, and this claim goes ahead of the tenth on
            // the same connection, so the server meets it with A one answer short.
            if (i == 9)
            {
                await a.SendAsync(TCP_opration.上传一个比赛结果, "35", null, receiver: null, parameter2: ["A"]);
            }

            if (i > 0)
            {
                // Answers sent without this pause would come faster than the server counts them,
                // and ten sent would not make ten counted.
                await Task.Delay(TimeSpan.FromSeconds(0.9));
            }

            await a.SendAsync(TCP_opration.技能, "答对", receiver: name);
            Assert.Equal(("A", "答对"), (await b.ExpectAsync(TCP_opration.技能)) is var skill ? (skill.发出消息的ID, skill.操作名称) : default);
        }

        await b.SendAsync(TCP_opration.上传一个比赛结果, "35", null, receiver: null, parameter2: ["B"]);
        // Together with the early claim A asks for 35 three times, yet its balance must end at 35,
        // not 70 or 105.
        await a.SendAsync(TCP_opration.上传一个比赛结果, "35", null, receiver: null, parameter2: ["A", "B"]);
        await a.SendAsync(TCP_opration.上传一个比赛结果, "35", null, receiver: null, parameter2: ["A"]);
        Assert.Equal(0, await CoinsAsync(b));
        Assert.Equal(35, await CoinsAsync(a));

        await b.SendAsync(TCP_opration.离开房间回到大厅, "离开", b.PublicJson());
        Assert.Equal("B", (await a.ExpectAsync(TCP_opration.离开房间回到大厅)).发出消息的ID);
        // Logging in again on the open connection returns the player's current record, which is
        // how the match counters are read.
        var record = await a.LoginAsync();
        Assert.Equal((1, 1), (record.单人挑战赛获胜, record.单人挑战赛总场次));
        Assert.Equal(["B"], record.对手列表!);
        // B left a match that was already won: no flight.
        Assert.Equal(0, (await b.LoginAsync()).在比赛中逃跑或掉线的次数);
    }

    [ClusterFact]
    public async Task A_cooperative_quiz_with_one_player_on_each_silo_shares_the_pot()
    {
        await using var cluster = await SiloProcesses.StartAsync(3);
        var a = await cluster.PlayerAsync("A", 0);
        var b = await cluster.PlayerAsync("B", 1);
        var c = await cluster.PlayerAsync("C", 2);

        await a.SendAsync(TCP_opration.创建合作房间, "h");
        string name = Room(await a.ExpectAsync(TCP_opration.创建合作房间)).房间名!;
        await b.SendAsync(TCP_opration.去往一个新房间, "1", name);
        Assert.Equal(("1", name), (await b.ExpectAsync(TCP_opration.分配阵营)) is var seat ? (seat.操作名称, Room(seat).房间名) : default);
        // The room can be named by its bare name, as B did, or by a room record in JSON, as here;
        // both must lead to a seat.
        await c.SendAsync(TCP_opration.去往一个新房间, "1", JsonRecords.ToJson(new 房间信息("h") { 房间名 = name }));
        await c.ExpectAsync(TCP_opration.分配阵营);

        var late = await cluster.PlayerAsync("D", 0);
        await late.SendAsync(TCP_opration.去往一个新房间, "1", name);
        Assert.Equal("房间已满", (await late.ExpectAsync(TCP_opration.去往一个新房间)).操作名称);

        foreach (var player in new[] { a, b, c })
        {
            await ExpectStartAsync(player);
        }

        // Five answers do not pass the quiz; the sixth does. A's claim and A's sixth press share one connection, so they
        // arrive in order; each press is relayed to everybody before the next comes, at a child's reading pace.
        var players = new[] { b, c, a };
        // The pressers run B, C, A, B, C, A: 5 % 3 = 2 picks A for the sixth press, right behind
        // its own early claim.
        for (int i = 0; i < 6; i++)
        {
            if (i == 5)
            {
                await a.SendAsync(TCP_opration.上传一个比赛结果, "30", null, receiver: null, parameter2: ["A", "B", "C"]);
            }

            if (i > 0)
            {
                await Task.Delay(TimeSpan.FromSeconds(0.9));
            }

            var presser = players[i % 3];
            await presser.SendAsync(TCP_opration.同步一个答题操作, JsonRecords.ToJson(new 序数和选项 { 当前题目序数 = i, 选项名 = "选项B" }), presser.PublicJson());
            // The presser is left out because the wait is for the relay; once both others have it,
            // the next press from another silo cannot overtake this one.
            foreach (var other in players.Where(p => p != presser))
            {
                var press = await other.ExpectAsync(TCP_opration.同步一个答题操作);
                Assert.Equal(presser.Id, JsonRecords.FromJson<公开信息>(press.参数1!)._id);
            }
        }

        // A's claim after five presses must have paid nothing, or 30 would show here.
        Assert.Equal(0, await CoinsAsync(a));
        // C's claim is handled, its payments included, before C's own coin check; A's later claim pays nobody twice.
        await c.SendAsync(TCP_opration.上传一个比赛结果, "30", null, receiver: null, parameter2: ["A", "B", "C", "D"]);
        Assert.Equal(30, await CoinsAsync(c));
        await a.SendAsync(TCP_opration.上传一个比赛结果, "30", null, receiver: null, parameter2: ["A", "B", "C"]);
        // A is read first on purpose: its answer comes after its repeated claim was handled, so a
        // second payment would already show in the balances of B and C.
        int[] coins = [await CoinsAsync(a), await CoinsAsync(b), await CoinsAsync(c)];
        Assert.Equal([30, 30, 30], coins);
        Assert.Equal(0, await CoinsAsync(late));
        // B sent no claim itself, yet the win is counted in its record.
        Assert.Equal((1, 1), (await b.LoginAsync()) is var record ? (record.多人合作获胜, record.多人合作总场次) : default);
    }

    [ClusterFact]
    public async Task A_captain_takes_a_team_from_another_silo_into_a_room_that_a_third_silo_fills()
    {
        await using var cluster = await SiloProcesses.StartAsync(3);
        var a = await cluster.PlayerAsync("A", 0);
        var b = await cluster.PlayerAsync("B", 1);
        var c = await cluster.PlayerAsync("C", 2);
        await ClusterTests.TeamUpAsync(a, c);

        // B is in no team of A's: a request that lists B moves nobody.
        await a.SendAsync(TCP_opration.组排创建, "h", "", parameter2: ["B"]);
        await a.SendAsync(TCP_opration.组排创建, "h", "", parameter2: ["C"]);
        // A successful 组排创建 is answered under the code 创建合作房间, with the room in 参数1.
        var created = await a.ExpectAsync(TCP_opration.创建合作房间);
        string name = Room(created).房间名!;
        // C sent no request to join: its seat comes from the captain's request alone.
        Assert.Equal(("1", name), (await c.ExpectAsync(TCP_opration.分配阵营)) is var seat ? (seat.操作名称, Room(seat).房间名) : default);
        Assert.Equal("C", (await a.ExpectAsync(TCP_opration.房间里新增的一个玩家)).发出消息的ID);
        Assert.Equal("A", (await c.ExpectAsync(TCP_opration.房间里新增的一个玩家)).发出消息的ID);
        // The request listing B went out before the one already answered, so a seat given to B
        // would be found by this drain.
        Assert.DoesNotContain(await b.DrainAsync(), m => m.操作类型 == TCP_opration.分配阵营);

        // A and C hold two of the three seats; B's ordinary join takes the last and starts the
        // match.
        await b.SendAsync(TCP_opration.去往一个新房间, "1", name);
        await b.ExpectAsync(TCP_opration.分配阵营);
        foreach (var player in new[] { a, b, c })
        {
            await ExpectStartAsync(player);
        }
    }
}
