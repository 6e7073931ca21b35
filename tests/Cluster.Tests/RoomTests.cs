using System.Diagnostics;
using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Cluster.Tests;

/// <summary>Bots, observers, room invitations and squads in rooms whose players sit on different silos.</summary>
public sealed class RoomTests
{
    private static string RoomName(TCP消息 m) => JsonRecords.FromJson<房间信息>(m.参数1!).房间名!;

    private static 公开信息 Record(TCP消息 m) => JsonRecords.FromJson<公开信息>(m.参数1!);

    private static bool IsBot(string? id) => id?.StartsWith("BOT#", StringComparison.Ordinal) == true;

    private static async Task<string> ExpectStartAsync(TestClient client)
    {
        await client.ExpectAsync(TCP_opration.获取题目, m => m.操作名称 == "单人");
        var multi = await client.ExpectAsync(TCP_opration.获取题目, m => m.操作名称 == "多人");
        await client.ExpectAsync(TCP_opration.人满直接开);
        return multi.参数1!;
    }

    // Waits until the stopwatch shows the age given; at once when it already does.
    private static Task AgedAsync(Stopwatch since, TimeSpan age) => age > since.Elapsed ? Task.Delay(age - since.Elapsed) : Task.CompletedTask;

    [ClusterFact]
    public async Task A_lone_duel_player_gets_a_bot_and_an_observer_on_a_third_silo_is_fed_only_by_the_room_it_watches()
    {
        await using var cluster = await SiloProcesses.StartAsync(3, "--game-options", "BotPace=0.05,BotFillDelay=00:00:01");
        var a = await cluster.PlayerAsync("A", 0);
        var b = await cluster.PlayerAsync("B", 1);
        var o = await cluster.PlayerAsync("O", 2);

        // A friend free in the lobby, on another silo, is challenged when A opens a single challenge.
        await ClusterTests.BefriendAsync(a, o);
        await a.SendAsync(TCP_opration.创建单挑房间, "v");
        string room = RoomName(await a.ExpectAsync(TCP_opration.创建单挑房间));
        Assert.Equal(("A", "A"), (await o.ExpectAsync(TCP_opration.发起挑战)) is var challenge ? (challenge.发出消息的ID, Record(challenge)._id) : default);
        var bot = Record(await a.ExpectAsync(TCP_opration.房间里新增的一个玩家));
        Assert.True(IsBot(bot._id) && bot.阵营 == "2", $"{bot._id} joined camp {bot.阵营}");
        string players = await ExpectStartAsync(a);
        await b.SendAsync(TCP_opration.创建单挑房间, "v");
        await b.ExpectAsync(TCP_opration.创建单挑房间);

        await o.SendAsync(TCP_opration.获取可观察的房间, "");
        Assert.Contains(room, JsonRecords.FromJson<List<string>>((await o.ExpectAsync(TCP_opration.获取可观察的房间)).操作名称!));
        await o.SendAsync(TCP_opration.观察者加入, "", "", receiver: room);
        Assert.Equal("O", (await a.ExpectAsync(TCP_opration.观察者加入)).发出消息的ID);
        Assert.Equal(players, (await o.ExpectAsync(TCP_opration.获取题目, m => m.操作名称 == "多人")).参数1);

        // A press that claims another player goes out with the sender's own record; a player of another room and a
        // receiver who watches nothing are fed nothing, so the observer's next feed is A's own.
        await a.SendAsync(TCP_opration.同步本玩家TCP进度给观察者, "B", JsonRecords.ToJson(new 公开信息("B") { 昵称 = "假的" }), receiver: "O");
        var press = await o.ExpectAsync(TCP_opration.同步本玩家TCP进度给观察者);
        Assert.Equal(("B", "A", "A"), (press.操作名称, press.发出消息的ID, Record(press)._id));
        await b.SendAsync(TCP_opration.同步本玩家TCP进度给观察者, "题目序数", "9", receiver: "O");
        await a.SendAsync(TCP_opration.同步本玩家TCP进度给观察者, "题目序数", "8", receiver: "B");
        await b.DrainAsync();
        await a.SendAsync(TCP_opration.同步本玩家TCP进度给观察者, "题目序数", "3", receiver: "O");
        Assert.Equal(("A", "3"), (await o.ExpectAsync(TCP_opration.同步本玩家TCP进度给观察者)) is var next ? (next.发出消息的ID, next.参数1) : default);
        await a.SendAsync(TCP_opration.同步一个答题操作, JsonRecords.ToJson(new 序数和选项 { 当前题目序数 = 0, 选项名 = "选项B" }), JsonRecords.ToJson(new 公开信息("B")));
        Assert.Equal("A", Record(await o.ExpectAsync(TCP_opration.同步一个答题操作))._id);

        // The bot plays on its own timers to a lead of ten; what it wins pays nobody, and a claim of A's is not backed.
        await a.ExpectAsync(TCP_opration.技能, m => m.操作名称 == "结束");
        var moves = (await a.DrainAsync()).Where(m => m.操作类型 == TCP_opration.技能).ToList();
        Assert.All(moves, m => Assert.True(IsBot(m.发出消息的ID), m.发出消息的ID));

        // Back in the lobby, the observer is fed no more.
        await o.SendAsync(TCP_opration.玩家列表情况, "好友", "");
        await o.DrainAsync();
        await a.SendAsync(TCP_opration.同步本玩家TCP进度给观察者, "题目序数", "4", receiver: "O");
        await a.DrainAsync();
        Assert.DoesNotContain(await o.DrainAsync(), m => m.操作类型 == TCP_opration.同步本玩家TCP进度给观察者);
        await a.SendAsync(TCP_opration.上传一个比赛结果, "35", null, receiver: null, parameter2: ["A"]);
        Assert.Equal(0, await ClusterTests.CoinsAsync(a));
        var record = await a.LoginAsync();
        Assert.Equal((1, 0), (record.单人挑战赛总场次, record.单人挑战赛获胜));
        Assert.DoesNotContain(record.对手列表 ?? [], IsBot);
        Assert.DoesNotContain(await b.DrainAsync(), m => m.操作类型 == TCP_opration.同步本玩家TCP进度给观察者);
    }

    [ClusterFact]
    public async Task Waiting_limits_fill_a_cooperative_room_with_a_bot_and_start_a_lone_racer_alone_and_only_who_answered_is_paid()
    {
        await using var cluster = await SiloProcesses.StartAsync(3, "--game-options", "BotPace=0.02,MatchCoinsPerHour=20");
        var a = await cluster.PlayerAsync("A", 0);
        var b = await cluster.PlayerAsync("B", 1);
        var c = await cluster.PlayerAsync("C", 2);

        await a.SendAsync(TCP_opration.创建合作房间, "h");
        string room = RoomName(await a.ExpectAsync(TCP_opration.创建合作房间));
        await b.SendAsync(TCP_opration.去往一个新房间, "1", room);
        await b.ExpectAsync(TCP_opration.分配阵营);
        await c.SendAsync(TCP_opration.创建单挑房间, "j");
        string race = RoomName(await c.ExpectAsync(TCP_opration.创建单挑房间));
        // Both rooms were opened on the server's clock before their creators heard of them: from here on, the time
        // measured here is at most their age.
        var opened = Stopwatch.StartNew();

        // Asking before the limit has run on the server's clock starts nothing.
        await a.SendAsync(TCP_opration.已到最大容忍房间等人时间, room);
        await c.SendAsync(TCP_opration.已到最大容忍房间等人时间, race);
        Assert.DoesNotContain(await a.DrainAsync(), m => m.操作类型 == TCP_opration.人满直接开);
        Assert.DoesNotContain(await c.DrainAsync(), m => m.操作类型 == TCP_opration.人满直接开);

        await AgedAsync(opened, TimeSpan.FromSeconds(15.5));
        await a.SendAsync(TCP_opration.已到最大容忍房间等人时间, room);
        await c.SendAsync(TCP_opration.已到最大容忍房间等人时间, race);
        foreach (var player in new[] { a, b })
        {
            var bot = Record(await player.ExpectAsync(TCP_opration.房间里新增的一个玩家, m => IsBot(m.发出消息的ID)));
            Assert.Equal("1", bot.阵营);
            await ExpectStartAsync(player);
        }

        Assert.Equal(race, RoomName(await c.ExpectAsync(TCP_opration.人满直接开)));
        Assert.DoesNotContain(await c.DrainAsync(), m => IsBot(m.发出消息的ID) || m.操作类型 == TCP_opration.房间里新增的一个玩家);
        await c.SendAsync(TCP_opration.技能, "炸弹");
        await c.SendAsync(TCP_opration.上传一个比赛结果, "39", null, receiver: null, parameter2: ["C"]);
        Assert.Equal(0, await ClusterTests.CoinsAsync(c));

        // B presses once and A never does; the bot's presses pass the quiz. A's claim is backed once six presses
        // were counted at reading pace, and pays only B, within B's hourly allowance.
        await b.SendAsync(TCP_opration.同步一个答题操作, JsonRecords.ToJson(new 序数和选项 { 当前题目序数 = 0, 选项名 = "选项A" }), b.PublicJson());
        var deadline = Stopwatch.StartNew();
        while (await ClusterTests.CoinsAsync(b) == 0)
        {
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(60), "no claim was backed");
            await Task.Delay(500);
            await a.SendAsync(TCP_opration.上传一个比赛结果, "30", null, receiver: null, parameter2: ["A", "B"]);
        }

        Assert.Equal(20, await ClusterTests.CoinsAsync(b));
        Assert.Equal(0, await ClusterTests.CoinsAsync(a));
        Assert.Contains(await a.DrainAsync(), m => m.操作类型 == TCP_opration.同步一个答题操作 && IsBot(m.发出消息的ID));
    }

    [ClusterFact]
    public async Task A_room_invitation_crosses_silos_and_a_captain_takes_the_squad_out_together()
    {
        await using var cluster = await SiloProcesses.StartAsync(3);
        var a = await cluster.PlayerAsync("A", 0);
        var b = await cluster.PlayerAsync("B", 1);
        var c = await cluster.PlayerAsync("C", 2);
        var d = await cluster.PlayerAsync("D", 0);
        await ClusterTests.TeamUpAsync(a, b);
        await a.SendAsync(TCP_opration.组排创建, "#", "", parameter2: ["B"]);
        string room = RoomName(await a.ExpectAsync(TCP_opration.创建房间));
        await b.ExpectAsync(TCP_opration.分配阵营);

        // An invitation names a camp of a waiting room; one for no camp reaches nobody.
        await a.SendAsync(TCP_opration.邀请进入房间, "3", a.PublicJson(), receiver: "D");
        await a.SendAsync(TCP_opration.邀请进入房间, "2", JsonRecords.ToJson(new 公开信息("B")), receiver: "C");
        var invitation = await c.ExpectAsync(TCP_opration.邀请进入房间);
        Assert.Equal(("A", "2", "A", room), (invitation.发出消息的ID, invitation.操作名称, Record(invitation)._id, Record(invitation).房间名));
        await a.DrainAsync();
        Assert.DoesNotContain(await d.DrainAsync(), m => m.操作类型 == TCP_opration.邀请进入房间);

        // Accepting names only the camp: the room is the invitation's. D was not invited and goes nowhere.
        await d.SendAsync(TCP_opration.去往一个新房间, "", "");
        Assert.Equal("房间已满", (await d.ExpectAsync(TCP_opration.去往一个新房间)).操作名称);
        await c.SendAsync(TCP_opration.去往一个新房间, "", "");
        var seat = await c.ExpectAsync(TCP_opration.分配阵营);
        Assert.Equal(("2", room), (seat.操作名称, RoomName(seat)));
        Assert.Equal("C", (await a.ExpectAsync(TCP_opration.房间里新增的一个玩家)).发出消息的ID);

        // The captain takes the squad out: each member hears its own leaving, the one left behind hears both.
        await a.SendAsync(TCP_opration.离开房间回到大厅, "小队离开", a.PublicJson());
        foreach (var (member, id) in new[] { (a, "A"), (b, "B") })
        {
            var left = await member.ExpectAsync(TCP_opration.离开房间回到大厅, m => Record(m)._id == id);
            Assert.Equal(("小队离开", "A", room), (left.操作名称, left.发出消息的ID, Record(left).房间名));
        }

        var heard = new[] { await c.ExpectAsync(TCP_opration.离开房间回到大厅), await c.ExpectAsync(TCP_opration.离开房间回到大厅) };
        Assert.Equal(["A", "B"], heard.Select(m => m.发出消息的ID).Order());
        Assert.All(heard, m => Assert.Equal("小队离开", m.操作名称));

        // The room goes on with C; the squad is free in the lobby again.
        await d.SendAsync(TCP_opration.去往一个新房间, "1", room);
        Assert.Equal(room, RoomName(await d.ExpectAsync(TCP_opration.分配阵营)));
        Assert.Equal(("大厅", true), (await b.LoginAsync()) is var record ? (record.房间名, record.空闲) : default);
    }

    [ClusterFact]
    public async Task A_player_leaving_a_running_quiz_is_announced_to_its_observer_on_another_silo_and_to_no_other_watcher()
    {
        await using var cluster = await SiloProcesses.StartAsync(3, "--game-options", "BotFillDelay=00:00:01");
        var (room, members) = await RelayTests.RoomAsync(cluster, 0, 1, 2);
        try
        {
            var (a, b, c) = (members[0], members[1], members[2]);
            await ExpectStartAsync(a);
            // O watches the quiz; W watches a tug-of-war that a bot fills, and L stays in the lobby.
            var o = await cluster.PlayerAsync("O", 1);
            var d = await cluster.PlayerAsync("D", 0);
            var w = await cluster.PlayerAsync("W", 2);
            var l = await cluster.PlayerAsync("L", 2);
            await d.SendAsync(TCP_opration.创建单挑房间, "v");
            string other = RoomName(await d.ExpectAsync(TCP_opration.创建单挑房间));
            await ExpectStartAsync(d);
            foreach (var (watcher, player, watched) in new[] { (o, a, room), (w, d, other) })
            {
                await watcher.SendAsync(TCP_opration.观察者加入, "", "", receiver: watched);
                Assert.Equal(watcher.Id, (await player.ExpectAsync(TCP_opration.观察者加入)).发出消息的ID);
            }

            // B leaves through the leave message, C by closing its game; the watcher hears both as A does.
            await b.SendAsync(TCP_opration.离开房间回到大厅, "离开", b.PublicJson());
            await c.DisposeAsync();
            foreach (string id in new[] { "B", "C" })
            {
                var left = await o.ExpectAsync(TCP_opration.离开房间回到大厅, m => m.发出消息的ID == id);
                Assert.Equal(("O", "离开", id, room), (left.接收消息的ID, left.操作名称, Record(left)._id, Record(left).房间名));
                await a.ExpectAsync(TCP_opration.离开房间回到大厅, m => m.发出消息的ID == id);
            }

            // The watcher still watches, and nobody outside the room hears of it.
            await a.SendAsync(TCP_opration.同步本玩家TCP进度给观察者, "题目序数", "2", receiver: "O");
            Assert.Equal("2", (await o.ExpectAsync(TCP_opration.同步本玩家TCP进度给观察者, m => m.操作名称 == "题目序数")).参数1);
            foreach (var outsider in new[] { w, l, d })
            {
                Assert.DoesNotContain(await outsider.DrainAsync(), m => m.操作类型 == TCP_opration.离开房间回到大厅);
            }
        }
        finally
        {
            foreach (var member in members)
            {
                await member.DisposeAsync();
            }
        }
    }

    [ClusterFact]
    public async Task Five_racers_on_three_silos_are_watched_move_by_move_and_only_the_last_one_standing_is_paid()
    {
        await using var cluster = await SiloProcesses.StartAsync(3);
        var racers = new List<TestClient>();
        string room = "";
        Stopwatch? opened = null;
        foreach (var (id, silo) in new[] { ("A", 0), ("B", 1), ("C", 2) })
        {
            var (racer, _) = await TestClient.LoginAsync(cluster.Silos[silo].Port, id);
            racers.Add(racer);
            await racer.SendAsync(TCP_opration.随机加入一个新房间, "x", JsonRecords.ToJson(new 房间信息("x")), receiver: "");
            room = RoomName(await racer.ExpectAsync(TCP_opration.随机加入一个新房间));
            // The first join opened the room on the server's clock before its answer came: the room is at least this old.
            opened ??= Stopwatch.StartNew();
        }

        var w = await cluster.PlayerAsync("W", 0);
        racers.Add(w);
        try
        {
            var (a, b, c) = (racers[0], racers[1], racers[2]);
            await AgedAsync(opened!, TimeSpan.FromSeconds(15.5));
            await a.SendAsync(TCP_opration.已到最大容忍房间等人时间, room);
            foreach (var racer in new[] { a, b, c })
            {
                await racer.ExpectAsync(TCP_opration.人满直接开);
            }

            Assert.DoesNotContain(await a.DrainAsync(), m => IsBot(m.发出消息的ID));
            await w.SendAsync(TCP_opration.观察者加入, "", receiver: room);
            await a.ExpectAsync(TCP_opration.观察者加入);

            await b.SendAsync(TCP_opration.技能, "炸弹", receiver: room);
            Assert.Equal(("B", "炸弹"), (await w.ExpectAsync(TCP_opration.技能)) is var move ? (move.发出消息的ID, move.操作名称) : default);
            await c.SendAsync(TCP_opration.TCPCUDP, "", "", receiver: room, netInfo: IO流读写.serialize_to_byte(new net_info { _id = "C", 房间名 = room }));
            Assert.Equal("C", (await w.ExpectAsync(TCP_opration.TCPCUDP)).发出消息的ID);

            // With C still racing, A's claim is not backed; once C is out, it is, and nobody else's is.
            await a.SendAsync(TCP_opration.上传一个比赛结果, "39", null, receiver: null, parameter2: ["A"]);
            Assert.Equal(0, (await a.LoginAsync()).金币);
            await c.SendAsync(TCP_opration.技能, "错误", receiver: room);
            await a.ExpectAsync(TCP_opration.技能, m => m.操作名称 == "错误");
            await a.SendAsync(TCP_opration.上传一个比赛结果, "39", null, receiver: null, parameter2: ["A"]);
            await b.SendAsync(TCP_opration.上传一个比赛结果, "39", null, receiver: null, parameter2: ["B"]);
            int[] coins = [await ClusterTests.CoinsAsync(a), await ClusterTests.CoinsAsync(b), await ClusterTests.CoinsAsync(c)];
            Assert.Equal([39, 0, 0], coins);
        }
        finally
        {
            foreach (var client in racers)
            {
                await client.DisposeAsync();
            }
        }
    }
}
