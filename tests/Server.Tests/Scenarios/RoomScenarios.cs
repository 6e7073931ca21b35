using QuizGame.Server.Game;
using QuizGame.Server.Tests.Support;
using 序列化统一;
using static QuizGame.Server.Tests.Scenarios.Play;

namespace QuizGame.Server.Tests.Scenarios;

/// <summary>Rooms: creating, joining, camps, leaving, waiting limits and the bots that fill them, and observers.</summary>
public abstract class RoomScenarios(Hosts hosts)
{
    [ScenarioTheory]
    [InlineData(TCP_opration.创建单挑房间, "v", 2)]
    [InlineData(TCP_opration.创建单挑房间, "j", 2)]
    [InlineData(TCP_opration.创建合作房间, "h", 3)]
    [InlineData(TCP_opration.创建房间, "#", 10)]
    public async Task Creating_a_room_answers_with_a_name_holding_only_its_own_mode_letter(TCP_opration code, string letter, int seats)
    {
        await using var game = await hosts.StartAsync();
        var a = await game.PlayerAsync("A");
        await a.SendAsync(code, letter);

        var reply = await a.ExpectAsync(code);
        var room = JsonRecords.FromJson<房间信息>(reply.参数1!);
        Assert.Equal("成功", reply.操作名称);
        Assert.Equal(letter, room.地图类型);
        Assert.Equal(seats, room.最大人数);
        Assert.Equal(letter, room.房间名![..1]);
        Assert.All(new[] { "v", "h", "#", "x", "j" }.Where(l => l != letter), other => Assert.DoesNotContain(other, room.房间名));
    }

    [ScenarioTheory]
    [InlineData(TCP_opration.创建合作房间, "v", "", "房间名重名")]
    [InlineData(TCP_opration.创建房间, "h", "", "房间名重名")]
    [InlineData(TCP_opration.创建单挑房间, "h", "", "房间名重名")]
    [InlineData(TCP_opration.组排创建, "h", "", "房间名重名")]
    [InlineData(TCP_opration.组排加入, "h", "", "无空余房间")]
    [InlineData(TCP_opration.去往一个新房间, "", "own", "已在房间中")]
    [InlineData(TCP_opration.去往一个新房间, "1", "{\"房间名\":\"\"}", "房间已满")]
    [InlineData(TCP_opration.去往一个新房间, "1", "long", "房间已满")]
    [InlineData(TCP_opration.已到最大容忍房间等人时间, "h999", "", "不是等待中的房间")]
    public async Task Every_refused_room_request_is_answered_with_its_failure_name(TCP_opration code, string name, string target, string failure)
    {
        await using var game = await hosts.StartAsync();
        var a = await game.PlayerAsync("A");
        string own = await CreateAsync(a, TCP_opration.创建合作房间, "h");

        // The request to enter names the player's own room, no room, or one that cannot be; the others ask what the server cannot do.
        bool team = code is TCP_opration.组排创建 or TCP_opration.组排加入;
        string argument = target switch { "own" => own, "long" => "h" + new string('9', 500), _ => target };
        await a.SendAsync(code, name, argument, receiver: team ? "" : null, parameter2: team ? ["NOBODY"] : null);
        Assert.Equal(failure, (await a.ExpectAsync(code)).操作名称);
    }

    [Scenario]
    public async Task A_random_join_asks_the_room_for_a_camp_and_a_full_room_starts_for_both_and_a_lobby_figure_on_its_way_takes_nobody_out()
    {
        await using var game = await hosts.StartAsync();
        var (a, b) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"));
        string name = await CreateAsync(a, TCP_opration.创建单挑房间, "v");

        await b.SendAsync(TCP_opration.随机加入一个新房间, "v", JsonRecords.ToJson(new 房间信息("v")), receiver: "");
        var joined = await b.ExpectAsync(TCP_opration.随机加入一个新房间);
        Assert.Equal(("成功", name), (joined.操作名称, RoomName(joined)));

        var question = await a.ExpectAsync(TCP_opration.新玩家询问阵营);
        Assert.Equal(("2", b.Id), (question.操作名称, question.参数1));
        await a.SendAsync(TCP_opration.新玩家询问阵营, "2", "0", receiver: b.Id);

        var camp = await b.ExpectAsync(TCP_opration.分配阵营);
        Assert.Equal(("2", name), (camp.操作名称, RoomName(camp)));
        var newcomer = Record(await a.ExpectAsync(TCP_opration.房间里新增的一个玩家));
        Assert.Equal((b.Id, "2"), (newcomer._id, newcomer.阵营));
        Assert.Equal(a.Id, Record(await b.ExpectAsync(TCP_opration.房间里新增的一个玩家))._id);
        await ExpectStartAsync(a);
        await ExpectStartAsync(b);

        // B's client sends its lobby figure twice a second until it hears of the room: one sent just before arrives now.
        // B is still in the match: A hears of no leaving, and B has not fled.
        await b.SendAsync(TCP_opration.TCPCUDP, "", "", receiver: "大厅", netInfo: IO流读写.serialize_to_byte(new net_info { _id = b.Id, 房间名 = "大厅" }));
        await game.CaughtUpAsync(b);
        Assert.DoesNotContain(await game.CaughtUpAsync(a), m => m.操作类型 == TCP_opration.离开房间回到大厅);
        Assert.Equal(0, (await b.LoginAsync()).在比赛中逃跑或掉线的次数);
    }

    [Scenario]
    public async Task A_random_join_with_no_free_room_says_so_when_the_server_opens_none()
    {
        await using var game = await hosts.StartAsync("RandomJoinOpensRoom=false");
        var a = await game.PlayerAsync("A");
        await a.SendAsync(TCP_opration.随机加入一个新房间, "h", JsonRecords.ToJson(new 房间信息("h")), receiver: "");
        Assert.Equal("无空余房间", (await a.ExpectAsync(TCP_opration.随机加入一个新房间)).操作名称);
    }

    [Scenario]
    public async Task A_full_room_by_name_answers_room_full_and_a_free_one_assigns_the_asked_camp()
    {
        await using var game = await hosts.StartAsync();
        var (a, b, c) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"), await game.PlayerAsync("C"));
        string name = await CreateAsync(a, TCP_opration.创建单挑房间, "j");

        await b.SendAsync(TCP_opration.去往一个新房间, "1", name);
        Assert.Equal(("2", name), (await b.ExpectAsync(TCP_opration.分配阵营)) is var camp ? (camp.操作名称, RoomName(camp)) : default);

        await c.SendAsync(TCP_opration.去往一个新房间, "", JsonRecords.ToJson(new 房间信息 { 房间名 = name }), receiver: "");
        Assert.Equal("房间已满", (await c.ExpectAsync(TCP_opration.去往一个新房间)).操作名称);
    }

    [Scenario]
    public async Task Leaving_tells_the_others_with_the_leaver_record()
    {
        await using var game = await hosts.StartAsync();
        var (a, b) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"));
        string name = await CreateAsync(a, TCP_opration.创建合作房间, "h");
        await EnterAsync(b, name);

        await b.SendAsync(TCP_opration.离开房间回到大厅, "离开", b.PublicJson());
        var left = await a.ExpectAsync(TCP_opration.离开房间回到大厅);
        var record = Record(left);
        Assert.Equal(("离开", b.Id, "1", name), (left.操作名称, record._id, record.阵营, record.房间名));
    }

    [Scenario]
    public async Task The_waiting_limit_fills_a_cooperative_room_with_bots_and_starts_it()
    {
        await using var game = await hosts.StartAsync();
        var a = await game.PlayerAsync("A");
        string name = await CreateAsync(a, TCP_opration.创建合作房间, "h");
        var opened = game.Mark();
        var limit = RoomMode.Cooperative.WaitingLimit!.Value;

        // Asking before the limit has run on the server's clock starts nothing.
        await game.ShortOfAsync(opened, limit);
        await a.SendAsync(TCP_opration.已到最大容忍房间等人时间, name);
        Assert.DoesNotContain(await game.CaughtUpAsync(a), m => m.操作类型 == TCP_opration.人满直接开);

        await game.ReachAsync(opened, limit);
        await a.SendAsync(TCP_opration.已到最大容忍房间等人时间, name);
        var bot1 = Record(await a.ExpectAsync(TCP_opration.房间里新增的一个玩家));
        var bot2 = Record(await a.ExpectAsync(TCP_opration.房间里新增的一个玩家));
        Assert.NotEqual(bot1._id, bot2._id);
        Assert.All([bot1, bot2], bot => Assert.True(IsBot(bot._id) && bot.阵营 == "1", $"{bot._id} in camp {bot.阵营}"));
        await ExpectStartAsync(a);
    }

    [Scenario]
    public async Task A_lone_duel_creator_gets_a_bot_after_the_fill_delay_and_never_before()
    {
        await using var game = await hosts.StartAsync();
        var a = await game.PlayerAsync("A");
        await CreateAsync(a, TCP_opration.创建单挑房间, "v");
        var opened = game.Mark();

        await game.ShortOfAsync(opened, game.Options.BotFillDelay);
        Assert.DoesNotContain(await game.CaughtUpAsync(a), m => m.操作类型 is TCP_opration.人满直接开 or TCP_opration.房间里新增的一个玩家);

        await game.ReachAsync(opened, game.Options.BotFillDelay);
        var bot = Record(await a.ExpectAsync(TCP_opration.房间里新增的一个玩家));
        Assert.True(IsBot(bot._id) && bot.阵营 == "2", $"{bot._id} in camp {bot.阵营}");
        await ExpectStartAsync(a);
    }

    [Scenario]
    public async Task Without_a_request_the_server_starts_a_race_room_after_its_own_waiting_limit_with_the_lone_player_alone()
    {
        await using var game = await hosts.StartAsync();
        var a = await game.PlayerAsync("A");
        string name = await CreateAsync(a, TCP_opration.创建单挑房间, "j");
        var opened = game.Mark();

        await game.ReachAsync(opened, RoomRules.StartsOnItsOwnAfter(RoomMode.Race, game.Options.WaitingSlack)!.Value);
        await ExpectStartAsync(a);
        Assert.DoesNotContain(await game.CaughtUpAsync(a), m => IsBot(m.发出消息的ID) || m.操作类型 == TCP_opration.房间里新增的一个玩家);
    }

    [Scenario]
    public async Task The_observable_list_names_running_matches_and_an_observer_is_announced_to_the_players()
    {
        await using var game = await hosts.StartAsync();
        var (a, o) = (await game.PlayerAsync("A"), await game.PlayerAsync("O"));
        string name = await CreateAsync(a, TCP_opration.创建合作房间, "h");
        await game.ReachAsync(game.Mark(), RoomMode.Cooperative.WaitingLimit!.Value);
        await a.SendAsync(TCP_opration.已到最大容忍房间等人时间, name);
        string playersList = await ExpectStartAsync(a);

        await o.SendAsync(TCP_opration.获取可观察的房间, "");
        var list = await o.ExpectAsync(TCP_opration.获取可观察的房间);
        Assert.Equal([name], JsonRecords.FromJson<List<string>>(list.操作名称!));

        await o.SendAsync(TCP_opration.观察者加入, "", "", receiver: name);
        Assert.Equal(o.Id, (await a.ExpectAsync(TCP_opration.观察者加入)).发出消息的ID);
        Assert.Equal(playersList, (await o.ExpectAsync(TCP_opration.获取题目, m => m.操作名称 == "多人")).参数1);

        // The bots that filled the room answer no arrival; the server sends their heads itself.
        for (int i = 0; i < 2; i++)
        {
            var head = await o.ExpectAsync(TCP_opration.同步本玩家TCP进度给观察者, m => m.操作名称 == "角色");
            Assert.True(IsBot(Record(head)._id), Record(head)._id);
        }

        await a.SendAsync(TCP_opration.同步本玩家TCP进度给观察者, "题目序数", "3", receiver: o.Id);
        Assert.Equal("3", (await o.ExpectAsync(TCP_opration.同步本玩家TCP进度给观察者, m => m.操作名称 == "题目序数")).参数1);
        await a.SendAsync(TCP_opration.同步一个答题操作, Press(3, "选项B"), a.PublicJson());
        Assert.Equal(a.Id, Record(await o.ExpectAsync(TCP_opration.同步一个答题操作, m => m.发出消息的ID == a.Id))._id);
    }

    [Scenario]
    public async Task A_player_leaving_a_running_match_is_announced_to_its_observers_and_to_no_other_watcher()
    {
        await using var game = await hosts.StartAsync();
        var (a, b, c) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"), await game.PlayerAsync("C"));
        string name = await CreateAsync(a, TCP_opration.创建合作房间, "h");
        await EnterAsync(b, name);
        await EnterAsync(c, name);
        await ExpectStartAsync(a);

        // W watches a tug-of-war that a bot fills, and L stays in the lobby.
        var (d, w, l) = (await game.PlayerAsync("D"), await game.PlayerAsync("W"), await game.PlayerAsync("L"));
        string other = await CreateAsync(d, TCP_opration.创建单挑房间, "v");
        await game.ReachAsync(game.Mark(), game.Options.BotFillDelay);
        await ExpectStartAsync(d);
        var o = await game.PlayerAsync("O");
        foreach (var (watcher, player, room) in new[] { (o, a, name), (w, d, other) })
        {
            await watcher.SendAsync(TCP_opration.观察者加入, "", "", receiver: room);
            Assert.Equal(watcher.Id, (await player.ExpectAsync(TCP_opration.观察者加入)).发出消息的ID);
        }

        // B leaves through the leave message, C by closing its game; the watcher hears both as the players do.
        await b.SendAsync(TCP_opration.离开房间回到大厅, "离开", b.PublicJson());
        await c.DisposeAsync();
        foreach (var id in new[] { b.Id, c.Id })
        {
            var left = await o.ExpectAsync(TCP_opration.离开房间回到大厅, m => m.发出消息的ID == id);
            var record = Record(left);
            Assert.Equal((o.Id, "离开", id, name), (left.接收消息的ID, left.操作名称, record._id, record.房间名));
            await a.ExpectAsync(TCP_opration.离开房间回到大厅, m => m.发出消息的ID == id);
        }

        // The watcher still watches, and nobody outside the room hears of it.
        await a.SendAsync(TCP_opration.同步本玩家TCP进度给观察者, "题目序数", "2", receiver: o.Id);
        Assert.Equal("2", (await o.ExpectAsync(TCP_opration.同步本玩家TCP进度给观察者, m => m.操作名称 == "题目序数")).参数1);
        foreach (var outsider in new[] { w, l, d })
        {
            Assert.DoesNotContain(await game.CaughtUpAsync(outsider), m => m.操作类型 == TCP_opration.离开房间回到大厅);
        }
    }

    [Scenario]
    public async Task A_tug_of_war_press_reaches_only_an_observer_of_the_senders_room_and_names_the_sender()
    {
        await using var game = await hosts.StartAsync();
        var (a, b, o) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"), await game.PlayerAsync("O"));
        string name = await CreateAsync(a, TCP_opration.创建单挑房间, "v");
        Assert.Equal(name, await RandomJoinAsync(b, "v"));
        await a.ExpectAsync(TCP_opration.新玩家询问阵营);
        await a.SendAsync(TCP_opration.新玩家询问阵营, "2", "0", receiver: b.Id);
        await ExpectStartAsync(a);
        await o.SendAsync(TCP_opration.观察者加入, "", "", receiver: name);
        await a.ExpectAsync(TCP_opration.观察者加入);

        // A press that claims the other player's record is passed on with the sender's own.
        await a.SendAsync(TCP_opration.同步本玩家TCP进度给观察者, "B", JsonRecords.ToJson(new 公开信息(b.Id) { 昵称 = "假的" }), receiver: o.Id);
        var press = await o.ExpectAsync(TCP_opration.同步本玩家TCP进度给观察者);
        Assert.Equal(("B", a.Id, a.Id), (press.操作名称, press.发出消息的ID, Record(press)._id));

        // Nobody outside the watched room is fed: a player of another room, and a client that watches nothing.
        var c = await game.PlayerAsync("C");
        await c.SendAsync(TCP_opration.同步本玩家TCP进度给观察者, "A", c.PublicJson(), receiver: o.Id);
        await a.SendAsync(TCP_opration.同步本玩家TCP进度给观察者, "A", a.PublicJson(), receiver: c.Id);
        await game.CaughtUpAsync(a);
        await game.CaughtUpAsync(c);
        Assert.DoesNotContain(await game.CaughtUpAsync(o), m => m.操作类型 == TCP_opration.同步本玩家TCP进度给观察者);
        Assert.DoesNotContain(await game.CaughtUpAsync(c), m => m.操作类型 == TCP_opration.同步本玩家TCP进度给观察者);
    }
}

public sealed class RoomScenariosOnOneServer() : RoomScenarios(new OneServer());

[Collection(RoomsCluster.Name)]
public sealed class RoomScenariosOnTheCluster(SharedCluster cluster) : RoomScenarios(cluster);
