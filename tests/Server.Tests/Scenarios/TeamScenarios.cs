using QuizGame.Server.Tests.Support;
using 序列化统一;
using static QuizGame.Server.Tests.Scenarios.Play;

namespace QuizGame.Server.Tests.Scenarios;

/// <summary>Teams: invitations, tickets, and a captain taking the squad into rooms and out again.</summary>
public abstract class TeamScenarios(Hosts hosts)
{
    [Scenario]
    public async Task An_invited_player_joins_and_a_leaver_is_announced_to_the_team()
    {
        await using var game = await hosts.StartAsync();
        var (a, b) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"));
        await TeamUpAsync(a, b);

        await b.SendAsync(TCP_opration.离开队伍, a.Id, b.PublicJson());
        Assert.Equal(b.Id, (await a.ExpectAsync(TCP_opration.某玩家离开了队伍)).发出消息的ID);
        Assert.Equal(2, (await a.LoginAsync()).队长券);
    }

    [Scenario]
    public async Task Accepting_without_an_invitation_joins_nothing()
    {
        await using var game = await hosts.StartAsync();
        var (a, b) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"));
        await a.SendAsync(TCP_opration.使用一个队长券, "");
        await b.SendAsync(TCP_opration.接受邀请, a.Id, b.PublicJson(), receiver: "");

        await game.CaughtUpAsync(b);
        Assert.DoesNotContain(await game.CaughtUpAsync(a), m => m.操作类型 == TCP_opration.某玩家加入了队伍);
        Assert.DoesNotContain(await game.CaughtUpAsync(b), m => m.操作类型 == TCP_opration.某玩家加入了队伍);
    }

    [Scenario]
    public async Task When_the_captains_game_closes_the_members_hear_it_and_the_team_is_gone()
    {
        await using var game = await hosts.StartAsync();
        var (a, b, c) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"), await game.PlayerAsync("C"));
        await TeamUpAsync(a, b);
        await a.SendAsync(TCP_opration.邀请加入, "", a.PublicJson(), receiver: c.Id);
        await c.ExpectAsync(TCP_opration.邀请加入);
        await c.SendAsync(TCP_opration.接受邀请, a.Id, c.PublicJson(), receiver: "");
        await b.ExpectAsync(TCP_opration.某玩家加入了队伍, m => m.发出消息的ID == c.Id);

        await a.DisposeAsync();
        foreach (var member in new[] { b, c })
        {
            Assert.Equal(a.Id, (await member.ExpectAsync(TCP_opration.某玩家离开了队伍)).发出消息的ID);
        }

        // No team is left to speak to.
        await b.SendAsync(TCP_opration.公开消息, "1", "[]", receiver: "队伍", parameter2: ["1056964608"]);
        Assert.DoesNotContain(await game.HeardAsync(b, c), m => m.操作类型 == TCP_opration.公开消息);
    }

    [Scenario]
    public async Task A_captain_ticket_is_spent_only_while_one_is_left()
    {
        await using var game = await hosts.StartAsync("StartingCaptainTickets=1");
        var a = await game.PlayerAsync("A");
        await a.SendAsync(TCP_opration.使用一个队长券, "");
        await a.SendAsync(TCP_opration.离开队伍, a.Id, a.PublicJson());
        await a.SendAsync(TCP_opration.使用一个队长券, "");
        await game.CaughtUpAsync(a);

        Assert.Equal(0, (await game.LoginAsync("A")).Record.队长券);
    }

    [Scenario]
    public async Task A_captain_creates_a_room_for_the_team_and_a_squad_leave_takes_everyone_out()
    {
        await using var game = await hosts.StartAsync();
        var (a, b, c) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"), await game.PlayerAsync("C"));
        await TeamUpAsync(a, b);

        await a.SendAsync(TCP_opration.组排创建, "h", "", receiver: "", parameter2: [a.Id, b.Id]);
        string name = RoomName(await a.ExpectAsync(TCP_opration.创建合作房间));
        var camp = await b.ExpectAsync(TCP_opration.分配阵营);
        Assert.Equal(("1", name), (camp.操作名称, RoomName(camp)));
        await b.ExpectAsync(TCP_opration.房间里新增的一个玩家);

        await a.SendAsync(TCP_opration.离开房间回到大厅, "小队离开", a.PublicJson());
        foreach (var member in new[] { a, b })
        {
            var left = await member.ExpectAsync(TCP_opration.离开房间回到大厅, m => Record(m)._id == member.Id);
            Assert.Equal("小队离开", left.操作名称);
        }

        // Nobody is left in the room, so it is gone.
        await c.SendAsync(TCP_opration.去往一个新房间, "1", name);
        Assert.Equal("房间已满", (await c.ExpectAsync(TCP_opration.去往一个新房间)).操作名称);
        if (game is OneServerHost one)
        {
            Assert.Equal(0, await one.Server.Server.InspectAsync(w => w.RoomCount));
        }
    }

    [Scenario]
    public async Task A_member_cannot_move_the_team_into_a_room()
    {
        await using var game = await hosts.StartAsync();
        var (a, b) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"));
        await TeamUpAsync(a, b);

        await b.SendAsync(TCP_opration.组排创建, "h", "", receiver: "", parameter2: [a.Id, b.Id]);
        Assert.DoesNotContain(await game.CaughtUpAsync(b), m => m.操作类型 == TCP_opration.创建合作房间 && m.操作名称 == "成功");
        Assert.DoesNotContain(await game.CaughtUpAsync(a), m => m.操作类型 is TCP_opration.分配阵营 or TCP_opration.创建合作房间);
        if (game is OneServerHost one)
        {
            Assert.Equal(0, await one.Server.Server.InspectAsync(w => w.RoomCount));
        }
    }

    [Scenario]
    public async Task A_captain_takes_the_team_into_a_new_room_that_another_player_fills_and_a_request_naming_a_stranger_moves_nobody()
    {
        await using var game = await hosts.StartAsync();
        var (a, b, c) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"), await game.PlayerAsync("C"));
        await TeamUpAsync(a, c);

        // B is in no team of A's: a request that lists B moves nobody.
        await a.SendAsync(TCP_opration.组排创建, "h", "", parameter2: [b.Id]);
        await a.SendAsync(TCP_opration.组排创建, "h", "", parameter2: [c.Id]);
        string name = RoomName(await a.ExpectAsync(TCP_opration.创建合作房间, m => m.操作名称 == "成功"));
        Assert.Equal(("1", name), (await c.ExpectAsync(TCP_opration.分配阵营)) is var seat ? (seat.操作名称, RoomName(seat)) : default);
        Assert.Equal(c.Id, (await a.ExpectAsync(TCP_opration.房间里新增的一个玩家)).发出消息的ID);
        Assert.Equal(a.Id, (await c.ExpectAsync(TCP_opration.房间里新增的一个玩家)).发出消息的ID);
        Assert.DoesNotContain(await game.CaughtUpAsync(b), m => m.操作类型 == TCP_opration.分配阵营);

        await EnterAsync(b, name);
        foreach (var player in new[] { a, b, c })
        {
            await ExpectStartAsync(player);
        }
    }

    [Scenario]
    public async Task A_room_invitation_names_a_camp_of_a_waiting_room_and_a_captain_takes_the_squad_out_together()
    {
        await using var game = await hosts.StartAsync();
        var (a, b, c, d) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"), await game.PlayerAsync("C"), await game.PlayerAsync("D"));
        await TeamUpAsync(a, b);
        await a.SendAsync(TCP_opration.组排创建, "#", "", parameter2: [b.Id]);
        string room = RoomName(await a.ExpectAsync(TCP_opration.创建房间));
        await b.ExpectAsync(TCP_opration.分配阵营);

        // An invitation names a camp of a waiting room, and carries the inviter's own record; one for no camp reaches nobody.
        await a.SendAsync(TCP_opration.邀请进入房间, "3", a.PublicJson(), receiver: d.Id);
        await a.SendAsync(TCP_opration.邀请进入房间, "2", JsonRecords.ToJson(new 公开信息(b.Id)), receiver: c.Id);
        var invitation = await c.ExpectAsync(TCP_opration.邀请进入房间);
        Assert.Equal((a.Id, "2", a.Id, room), (invitation.发出消息的ID, invitation.操作名称, Record(invitation)._id, Record(invitation).房间名));
        await game.CaughtUpAsync(a);
        Assert.DoesNotContain(await game.CaughtUpAsync(d), m => m.操作类型 == TCP_opration.邀请进入房间);

        // Accepting names only the camp: the room is the invitation's. D was not invited and goes nowhere.
        await d.SendAsync(TCP_opration.去往一个新房间, "", "");
        Assert.Equal("房间已满", (await d.ExpectAsync(TCP_opration.去往一个新房间)).操作名称);
        await c.SendAsync(TCP_opration.去往一个新房间, "", "");
        var seat = await c.ExpectAsync(TCP_opration.分配阵营);
        Assert.Equal(("2", room), (seat.操作名称, RoomName(seat)));
        Assert.Equal(c.Id, (await a.ExpectAsync(TCP_opration.房间里新增的一个玩家)).发出消息的ID);

        // The captain takes the squad out: each member hears its own leaving, the one left behind hears both.
        await a.SendAsync(TCP_opration.离开房间回到大厅, "小队离开", a.PublicJson());
        foreach (var member in new[] { a, b })
        {
            var left = await member.ExpectAsync(TCP_opration.离开房间回到大厅, m => Record(m)._id == member.Id);
            Assert.Equal(("小队离开", a.Id, room), (left.操作名称, left.发出消息的ID, Record(left).房间名));
        }

        var heard = new[] { await c.ExpectAsync(TCP_opration.离开房间回到大厅), await c.ExpectAsync(TCP_opration.离开房间回到大厅) };
        Assert.Equal(new[] { a.Id, b.Id }.Order(), heard.Select(m => m.发出消息的ID).Order());
        Assert.All(heard, m => Assert.Equal("小队离开", m.操作名称));

        // The room goes on with C; the squad is free in the lobby again.
        await d.SendAsync(TCP_opration.去往一个新房间, "1", room);
        Assert.Equal(room, RoomName(await d.ExpectAsync(TCP_opration.分配阵营)));
        Assert.Equal(("大厅", true), (await b.LoginAsync()) is var record ? (record.房间名, record.空闲) : default);
    }
}

public sealed class TeamScenariosOnOneServer() : TeamScenarios(new OneServer());

[Collection(PlayersCluster.Name)]
public sealed class TeamScenariosOnTheCluster(SharedCluster cluster) : TeamScenarios(cluster);
