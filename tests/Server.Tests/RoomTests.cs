using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Server.Tests;

public class RoomTests
{
    /// <summary>
    /// Fits only replies that carry a room as JSON in 参数1; the null-forgiving mark silences the
    /// compiler and checks nothing at run time.
    /// </summary>
    private static 房间信息 Room(TCP消息 m) => JsonRecords.FromJson<房间信息>(m.参数1!);

    /// <summary>
    /// Awaits the three messages a player gets when a match begins: the "单人" questions, the "多人"
    /// questions and the start signal. It returns the "多人" list as raw JSON, so that a test can
    /// compare it with the list an observer receives.
    /// </summary>
    private static async Task<string> ExpectMatchStartAsync(TestClient client)
    {
        var single = await client.ExpectAsync(TCP_opration.获取题目, m => m.操作名称 == "单人");
        var multi = await client.ExpectAsync(TCP_opration.获取题目, m => m.操作名称 == "多人");
        await client.ExpectAsync(TCP_opration.人满直接开);
        // The solo list must hold at least 60 questions; for the cooperative list below, the shape
        // of each question is checked and not the number.
        Assert.True(JsonRecords.FromJson<List<题目类型>>(single.参数1!).Count >= 60);
        var cooperative = JsonRecords.FromJson<List<题目类型>>(multi.参数1!);
        Assert.All(cooperative, q => Assert.True(q.错误选项!.Count >= 3 && q.答案!.Count >= 1));
        return multi.参数1!;
    }

    /// <summary>
    /// Each row gives the operation, the mode letter sent with it and the seats the new room must
    /// have: two for both duel letters, three for "h" and ten for "#".
    /// </summary>
    [Theory]
    [InlineData(TCP_opration.创建单挑房间, "v", 2)]
    [InlineData(TCP_opration.创建单挑房间, "j", 2)]
    [InlineData(TCP_opration.创建合作房间, "h", 3)]
    [InlineData(TCP_opration.创建房间, "#", 10)]
    public async Task Creating_a_room_answers_with_a_name_holding_only_its_own_mode_letter(TCP_opration code, string letter, int seats)
    {
        await using var server = await ServerFixture.StartAsync();
        var (client, _) = await server.LoginAsync("A");
        await client.SendAsync(code, letter);

        var reply = await client.ExpectAsync(code);
        var room = Room(reply);
        Assert.Equal("成功", reply.操作名称);
        Assert.Equal(letter, room.地图类型);
        Assert.Equal(seats, room.最大人数);
        Assert.Contains(letter, room.房间名);
        // The room's own letter is filtered out because the line above demands it. For "v" the
        // name may contain none of "h", "#", "x" and "j", so whatever else the server puts into a
        // name has to avoid the mode letters too.
        Assert.All(new[] { "v", "h", "#", "x", "j" }.Where(l => l != letter), other => Assert.DoesNotContain(other, room.房间名));
    }

    /// <summary>
    /// Each row is sent by a player who already sits in a waiting "h" room, and names the refusal
    /// expected under the same operation code.
    /// </summary>
    [Theory]
    [InlineData(TCP_opration.创建合作房间, "v", "房间名重名")]
    [InlineData(TCP_opration.创建房间, "h", "房间名重名")]
    [InlineData(TCP_opration.创建单挑房间, "h", "房间名重名")]
    [InlineData(TCP_opration.组排创建, "h", "房间名重名")]
    [InlineData(TCP_opration.组排加入, "h", "无空余房间")]
    [InlineData(TCP_opration.去往一个新房间, "", "已在房间中")]
    [InlineData(TCP_opration.已到最大容忍房间等人时间, "h999", "不是等待中的房间")]
    public async Task Every_refused_room_request_is_answered_with_its_failure_name(TCP_opration code, string name, string failure)
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, _) = await server.LoginAsync("A");
        // A cooperative room has three seats, so with A alone in it no match starts before the
        // refused request is sent.
        await a.SendAsync(TCP_opration.创建合作房间, "h");
        // Only the 去往一个新房间 row uses this name; the other rows send an empty string in its place.
        string own = Room(await a.ExpectAsync(TCP_opration.创建合作房间)).房间名!;

        // The request to enter names the room the player is in; the others name what the server cannot do.
        await a.SendAsync(code, name, code == TCP_opration.去往一个新房间 ? own : "", receiver: code is TCP_opration.组排创建 or TCP_opration.组排加入 ? "" : null,
            parameter2: code is TCP_opration.组排创建 or TCP_opration.组排加入 ? ["NOBODY"] : null);
        Assert.Equal(failure, (await a.ExpectAsync(code)).操作名称);
    }

    [Fact]
    public async Task A_random_join_asks_the_room_for_a_camp_and_a_full_room_starts_for_both_and_a_lobby_figure_on_its_way_takes_nobody_out()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, _) = await server.LoginAsync("A");
        var (b, _) = await server.LoginAsync("B");
        await a.SendAsync(TCP_opration.创建单挑房间, "v");
        string name = Room(await a.ExpectAsync(TCP_opration.创建单挑房间)).房间名!;

        // The mode letter travels twice, as the operation name and inside the room record.
        await b.SendAsync(TCP_opration.随机加入一个新房间, "v", JsonRecords.ToJson(new 房间信息("v")), receiver: "");
        var joined = await b.ExpectAsync(TCP_opration.随机加入一个新房间);
        // Comparing the names proves that B landed in A's waiting room and not in one opened for
        // B.
        Assert.Equal(("成功", name), (joined.操作名称, Room(joined).房间名));

        // The player already in the room is asked, with the proposed camp "2" as the operation
        // name and the newcomer's ID in 参数1. The answer goes out with B as receiver, and B is
        // assigned its camp after that.
        var question = await a.ExpectAsync(TCP_opration.新玩家询问阵营);
        Assert.Equal(("2", "B"), (question.操作名称, question.参数1));
        await a.SendAsync(TCP_opration.新玩家询问阵营, "2", "0", receiver: "B");

        var camp = await b.ExpectAsync(TCP_opration.分配阵营);
        Assert.Equal(("2", name), (camp.操作名称, Room(camp).房间名));
        // Each side is told about the other: A receives B's record with its camp, and B receives
        // A's.
        var newcomer = JsonRecords.FromJson<公开信息>((await a.ExpectAsync(TCP_opration.房间里新增的一个玩家)).参数1!);
        Assert.Equal(("B", "2"), (newcomer._id, newcomer.阵营));
        Assert.Equal("A", JsonRecords.FromJson<公开信息>((await b.ExpectAsync(TCP_opration.房间里新增的一个玩家)).参数1!)._id);
        // B took the second of two seats, so the match starts for both without a further request.
        await ExpectMatchStartAsync(a);
        await ExpectMatchStartAsync(b);

        // B's client sends its lobby figure twice a second until it hears of the room: one sent just before arrives now.
        // B is still in the match: A hears of no leaving, and B has not fled.
        await b.SendAsync(TCP_opration.TCPCUDP, "", "", receiver: "大厅", netInfo: IO流读写.serialize_to_byte(new net_info { _id = "B", 房间名 = "大厅" }));
        await b.DrainAsync();
        Assert.DoesNotContain(await a.DrainAsync(), m => m.操作类型 == TCP_opration.离开房间回到大厅);
        // Logging in again on the same client fetches a fresh player record, whose count of
        // flights and dropouts must still be 0.
        Assert.Equal(0, (await b.LoginAsync()).在比赛中逃跑或掉线的次数);
    }

    [Fact]
    public async Task A_random_join_with_no_free_room_says_so_when_the_server_opens_none()
    {
        // With this option off, a random join that finds no waiting room has to be refused; no
        // other player has made a room here.
        await using var server = await ServerFixture.StartAsync(o => o.RandomJoinOpensRoom = false);
        var (a, _) = await server.LoginAsync("A");
        await a.SendAsync(TCP_opration.随机加入一个新房间, "h", JsonRecords.ToJson(new 房间信息("h")), receiver: "");
        Assert.Equal("无空余房间", (await a.ExpectAsync(TCP_opration.随机加入一个新房间)).操作名称);
    }

    [Fact]
    public async Task A_full_room_by_name_answers_room_full_and_a_free_one_assigns_the_asked_camp()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, _) = await server.LoginAsync("A");
        var (b, _) = await server.LoginAsync("B");
        var (c, _) = await server.LoginAsync("C");
        await a.SendAsync(TCP_opration.创建单挑房间, "j");
        string name = Room(await a.ExpectAsync(TCP_opration.创建单挑房间)).房间名!;

        // In this two-seat room the newcomer gets camp "2" although the request carries "1". In a
        // cooperative room the same request leads to camp "1", as the leaving test below shows.
        await b.SendAsync(TCP_opration.去往一个新房间, "1", name);
        var camp = await b.ExpectAsync(TCP_opration.分配阵营);
        Assert.Equal("2", camp.操作名称);

        // A and B hold both seats, so C is refused. C names the room in a JSON record with an
        // empty receiver, while B sent the bare name, so both forms of the request are covered.
        await c.SendAsync(TCP_opration.去往一个新房间, "", JsonRecords.ToJson(new 房间信息 { 房间名 = name }), receiver: "");
        Assert.Equal("房间已满", (await c.ExpectAsync(TCP_opration.去往一个新房间)).操作名称);
    }

    [Fact]
    public async Task A_result_that_comes_after_the_room_closed_is_still_judged_by_what_the_room_saw_and_paid_once()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, _) = await server.LoginAsync("A");
        var (b, _) = await server.LoginAsync("B");
        await a.SendAsync(TCP_opration.创建单挑房间, "j");
        string name = Room(await a.ExpectAsync(TCP_opration.创建单挑房间)).房间名!;
        await b.SendAsync(TCP_opration.去往一个新房间, "2", name);
        await ExpectMatchStartAsync(a);
        await ExpectMatchStartAsync(b);

        // B is seen losing, and the room is closed for running too long before A's client reports the win.
        await b.SendAsync(TCP_opration.技能, "错误", "", receiver: name);
        await a.ExpectAsync(TCP_opration.技能);
        await server.AdvanceAsync(TimeSpan.FromHours(1));
        Assert.Equal(0, await server.Server.InspectAsync(w => w.RoomCount));

        for (int claim = 0; claim < 2; claim++)
        {
            await a.SendAsync(TCP_opration.上传一个比赛结果, "", "", parameter2: ["A"]);
            await b.SendAsync(TCP_opration.上传一个比赛结果, "", "", parameter2: ["B"]);
        }

        foreach (var (client, coins) in new[] { (a, "39"), (b, "0") })
        {
            await client.SendAsync(TCP_opration.金币校验, "金币校验");
            Assert.Equal(coins, (await client.ExpectAsync(TCP_opration.金币校验)).参数1);
        }
    }

    [Fact]
    public async Task Leaving_tells_the_others_with_the_leaver_record()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, _) = await server.LoginAsync("A");
        var (b, _) = await server.LoginAsync("B");
        await a.SendAsync(TCP_opration.创建合作房间, "h");
        string name = Room(await a.ExpectAsync(TCP_opration.创建合作房间)).房间名!;
        await b.SendAsync(TCP_opration.去往一个新房间, "1", name);
        await b.ExpectAsync(TCP_opration.分配阵营);

        await b.SendAsync(TCP_opration.离开房间回到大厅, "离开", b.PublicJson());
        var left = await a.ExpectAsync(TCP_opration.离开房间回到大厅);
        var record = JsonRecords.FromJson<公开信息>(left.参数1!);
        // The record must still show the camp and the room B had before leaving, since the others
        // use it to tell who left from where.
        Assert.Equal(("离开", "B", "1", name), (left.操作名称, record._id, record.阵营, record.房间名));
    }

    [Fact]
    public async Task The_waiting_limit_fills_a_cooperative_room_with_bots_and_starts_it()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, _) = await server.LoginAsync("A");
        await a.SendAsync(TCP_opration.创建合作房间, "h");
        string name = Room(await a.ExpectAsync(TCP_opration.创建合作房间)).房间名!;

        // Asking before the limit has run on the server's clock starts nothing.
        await server.AdvanceAsync(TimeSpan.FromSeconds(14));
        await a.SendAsync(TCP_opration.已到最大容忍房间等人时间, name);
        Assert.DoesNotContain(await a.DrainAsync(), m => m.操作类型 == TCP_opration.人满直接开);

        // 14 + 1 = 15 seconds have now run, and the same request that started nothing before is
        // accepted.
        await server.AdvanceAsync(TimeSpan.FromSeconds(1));
        await a.SendAsync(TCP_opration.已到最大容忍房间等人时间, name);
        // A holds one of three seats, so two bots are announced, one message each. Both must join
        // A's side, camp "1", under different IDs.
        var bot1 = JsonRecords.FromJson<公开信息>((await a.ExpectAsync(TCP_opration.房间里新增的一个玩家)).参数1!);
        var bot2 = JsonRecords.FromJson<公开信息>((await a.ExpectAsync(TCP_opration.房间里新增的一个玩家)).参数1!);
        Assert.NotEqual(bot1._id, bot2._id);
        Assert.All([bot1, bot2], bot => Assert.Equal("1", bot.阵营));
        await ExpectMatchStartAsync(a);
    }

    [Fact]
    public async Task A_lone_duel_creator_gets_a_bot_after_the_fill_delay_and_never_before()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, _) = await server.LoginAsync("A");
        await a.SendAsync(TCP_opration.创建单挑房间, "v");
        await a.ExpectAsync(TCP_opration.创建单挑房间);

        // No request is sent in this test: the server acts by itself as its clock moves. At 14
        // seconds nothing may have started, and one second more brings the bot.
        await server.AdvanceAsync(TimeSpan.FromSeconds(14));
        Assert.DoesNotContain(await a.DrainAsync(), m => m.操作类型 == TCP_opration.人满直接开);

        await server.AdvanceAsync(TimeSpan.FromSeconds(1));
        var bot = JsonRecords.FromJson<公开信息>((await a.ExpectAsync(TCP_opration.房间里新增的一个玩家)).参数1!);
        // The bot gets camp "2", the same one a human newcomer gets in a duel room.
        Assert.Equal("2", bot.阵营);
        await ExpectMatchStartAsync(a);
    }

    [Fact]
    public async Task Without_a_request_the_server_starts_a_race_room_after_its_own_waiting_limit_with_the_lone_player_alone()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, _) = await server.LoginAsync("A");
        await a.SendAsync(TCP_opration.创建单挑房间, "j");
        await a.ExpectAsync(TCP_opration.创建单挑房间);

        // The "j" room needs 30 seconds and no request, whereas the "v" room in the test above
        // gets its bot after 15.
        await server.AdvanceAsync(TimeSpan.FromSeconds(30));
        await ExpectMatchStartAsync(a);
    }

    [Fact]
    public async Task The_observable_list_names_running_matches_and_an_observer_is_announced_to_the_players()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, _) = await server.LoginAsync("A");
        var (o, _) = await server.LoginAsync("O");
        await a.SendAsync(TCP_opration.创建合作房间, "h");
        string name = Room(await a.ExpectAsync(TCP_opration.创建合作房间)).房间名!;
        // The waiting limit has to pass before the request below is taken; the bots then fill the
        // room, and there is a running match to list.
        await server.AdvanceAsync(TimeSpan.FromSeconds(15));
        await a.SendAsync(TCP_opration.已到最大容忍房间等人时间, name);
        string playersList = await ExpectMatchStartAsync(a);

        await o.SendAsync(TCP_opration.获取可观察的房间, "");
        var list = await o.ExpectAsync(TCP_opration.获取可观察的房间);
        // This reply carries its JSON list of room names in 操作名称, not in 参数1. Exactly one name is
        // expected, as only one match is running.
        Assert.Equal([name], JsonRecords.FromJson<List<string>>(list.操作名称!));

        // The room to watch is given as the receiver; the players in it learn the observer's ID
        // from the sender field.
        await o.SendAsync(TCP_opration.观察者加入, "", "", receiver: name);
        var arrival = await a.ExpectAsync(TCP_opration.观察者加入);
        Assert.Equal("O", arrival.发出消息的ID);
        var observersList = await o.ExpectAsync(TCP_opration.获取题目, m => m.操作名称 == "多人");
        // The raw JSON is compared, so the observer must get the same questions in the same order
        // as the players.
        Assert.Equal(playersList, observersList.参数1);
        // The bots that filled the room answer no arrival; the server sends their heads itself.
        for (int i = 0; i < 2; i++)
        {
            var head = await o.ExpectAsync(TCP_opration.同步本玩家TCP进度给观察者, m => m.操作名称 == "角色");
            Assert.StartsWith("BOT#", JsonRecords.FromJson<公开信息>(head.参数1!)._id);
        }

        // Progress is addressed to the observer by ID, whereas the answer press below names no
        // receiver and still has to reach O.
        await a.SendAsync(TCP_opration.同步本玩家TCP进度给观察者, "题目序数", "3", receiver: "O");
        Assert.Equal("3", (await o.ExpectAsync(TCP_opration.同步本玩家TCP进度给观察者, m => m.操作名称 == "题目序数")).参数1);
        await a.SendAsync(TCP_opration.同步一个答题操作, JsonRecords.ToJson(new 序数和选项 { 当前题目序数 = 3, 选项名 = "选项B" }), a.PublicJson());
        var press = await o.ExpectAsync(TCP_opration.同步一个答题操作);
        Assert.Equal("A", JsonRecords.FromJson<公开信息>(press.参数1!)._id);
    }

    [Fact]
    public async Task A_player_leaving_a_running_match_is_announced_to_its_observers_and_to_no_other_watcher()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, _) = await server.LoginAsync("A");
        var (b, _) = await server.LoginAsync("B");
        var (c, _) = await server.LoginAsync("C");
        await a.SendAsync(TCP_opration.创建合作房间, "h");
        string name = Room(await a.ExpectAsync(TCP_opration.创建合作房间)).房间名!;
        // B and C take the two remaining seats, so A's match starts at once, without bots and
        // without moving the clock.
        foreach (var joiner in new[] { b, c })
        {
            await joiner.SendAsync(TCP_opration.去往一个新房间, "1", name);
            await joiner.ExpectAsync(TCP_opration.分配阵营);
        }

        await ExpectMatchStartAsync(a);
        // W watches another running room, and L stays in the lobby.
        var (d, _) = await server.LoginAsync("D");
        var (w, _) = await server.LoginAsync("W");
        var (l, _) = await server.LoginAsync("L");
        await d.SendAsync(TCP_opration.创建单挑房间, "v");
        string other = Room(await d.ExpectAsync(TCP_opration.创建单挑房间)).房间名!;
        // D waits alone in a "v" room; 15 seconds bring the bot that starts this second match.
        await server.AdvanceAsync(TimeSpan.FromSeconds(15));
        await ExpectMatchStartAsync(d);
        var (o, _) = await server.LoginAsync("O");
        // Each watcher is paired with a player of the room it watches. Waiting for that player's
        // notice makes sure the server has registered the watcher before anybody leaves.
        foreach (var (watcher, player, room) in new[] { (o, a, name), (w, d, other) })
        {
            await watcher.SendAsync(TCP_opration.观察者加入, "", "", receiver: room);
            await player.ExpectAsync(TCP_opration.观察者加入);
        }

        // B leaves through the leave message, C by closing its game; the watcher hears both as the players do.
        await b.SendAsync(TCP_opration.离开房间回到大厅, "离开", b.PublicJson());
        await c.DisposeAsync();
        foreach (var id in new[] { "B", "C" })
        {
            var left = await o.ExpectAsync(TCP_opration.离开房间回到大厅, m => m.发出消息的ID == id);
            var record = JsonRecords.FromJson<公开信息>(left.参数1!);
            // The message must be addressed to O itself, and both ways of leaving must give the
            // same "离开" with the leaver's record and room.
            Assert.Equal(("O", "离开", id, name), (left.接收消息的ID, left.操作名称, record._id, record.房间名));
            await a.ExpectAsync(TCP_opration.离开房间回到大厅, m => m.发出消息的ID == id);
        }

        // The watcher still watches, and nobody outside the room hears of it.
        await a.SendAsync(TCP_opration.同步本玩家TCP进度给观察者, "题目序数", "2", receiver: "O");
        Assert.Equal("2", (await o.ExpectAsync(TCP_opration.同步本玩家TCP进度给观察者, m => m.操作名称 == "题目序数")).参数1);
        // These three cover a watcher of the other match, a player in the lobby and a player in
        // the other match.
        foreach (var outsider in new[] { w, l, d })
        {
            Assert.DoesNotContain(await outsider.DrainAsync(), m => m.操作类型 == TCP_opration.离开房间回到大厅);
        }
    }

    [Fact]
    public async Task A_tug_of_war_press_reaches_only_an_observer_of_the_senders_room_and_names_the_sender()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, _) = await server.LoginAsync("A");
        var (b, _) = await server.LoginAsync("B");
        var (o, _) = await server.LoginAsync("O");
        await a.SendAsync(TCP_opration.创建单挑房间, "v");
        string name = Room(await a.ExpectAsync(TCP_opration.创建单挑房间)).房间名!;
        // The same join and camp answer as in the random join test; B fills the second seat and
        // the match starts.
        await b.SendAsync(TCP_opration.随机加入一个新房间, "v", JsonRecords.ToJson(new 房间信息("v")), receiver: "");
        await a.ExpectAsync(TCP_opration.新玩家询问阵营);
        await a.SendAsync(TCP_opration.新玩家询问阵营, "2", "0", receiver: "B");
        await ExpectMatchStartAsync(a);
        await o.SendAsync(TCP_opration.观察者加入, "", "", receiver: name);
        // O has to be known as an observer before the press is sent, or the press would have
        // nobody to reach.
        await a.ExpectAsync(TCP_opration.观察者加入);

        // A press that claims the other player's record is passed on with the sender's own.
        await a.SendAsync(TCP_opration.同步本玩家TCP进度给观察者, "B", JsonRecords.ToJson(new 公开信息("B") { 昵称 = "假的" }), receiver: "O");
        var press = await o.ExpectAsync(TCP_opration.同步本玩家TCP进度给观察者);
        // The operation name "B" passes through unchanged, while the sender ID and the record's ID
        // are both "A", although the record sent was B's.
        Assert.Equal(("B", "A", "A"), (press.操作名称, press.发出消息的ID, JsonRecords.FromJson<公开信息>(press.参数1!)._id));

        // Nobody outside the watched room is fed: a player of another room, and a client that watches nothing.
        var (c, _) = await server.LoginAsync("C");
        await c.SendAsync(TCP_opration.同步本玩家TCP进度给观察者, "A", c.PublicJson(), receiver: "O");
        await a.SendAsync(TCP_opration.同步本玩家TCP进度给观察者, "A", a.PublicJson(), receiver: "C");
        // The permitted press was already taken by ExpectAsync above, so a message of this kind
        // left for O could only come from the two sends just made.
        Assert.DoesNotContain(await o.DrainAsync(), m => m.操作类型 == TCP_opration.同步本玩家TCP进度给观察者);
        Assert.DoesNotContain(await c.DrainAsync(), m => m.操作类型 == TCP_opration.同步本玩家TCP进度给观察者);
    }
}
