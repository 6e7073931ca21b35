/*
 * Plays team scenes through real connections: captain tickets, invitations, leaving, and moving a
 * team into a room. Each test starts its own server, and those that need a ready team get captain
 * A and member B from TeamOfTwoAsync. Expected messages are awaited with ExpectAsync; DrainAsync
 * makes a login round trip on a client's connection before a test checks what did not happen. Room
 * counts are read from the server's own state through InspectAsync.
 */
using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Server.Tests;

public class TeamTests
{
    private static async Task<(TestClient Captain, TestClient Member)> TeamOfTwoAsync(ServerFixture server)
    {
        var (a, _) = await server.LoginAsync("A");
        var (b, _) = await server.LoginAsync("B");
        await a.SendAsync(TCP_opration.使用一个队长券, "");
        await a.SendAsync(TCP_opration.邀请加入, "", a.PublicJson(), receiver: "B");
        // A and B send on separate connections, so B must hold the invitation before it accepts;
        // otherwise the acceptance could reach the server first.
        var invitation = await b.ExpectAsync(TCP_opration.邀请加入);
        Assert.Equal("A", JsonRecords.FromJson<公开信息>(invitation.参数1!)._id);
        await b.SendAsync(TCP_opration.接受邀请, "A", b.PublicJson(), receiver: "");
        // Each side is told of the other, not of itself. Taking both notices here also keeps them
        // from matching a later wait in the calling test.
        Assert.Equal("B", JsonRecords.FromJson<公开信息>((await a.ExpectAsync(TCP_opration.某玩家加入了队伍)).参数1!)._id);
        Assert.Equal("A", JsonRecords.FromJson<公开信息>((await b.ExpectAsync(TCP_opration.某玩家加入了队伍)).参数1!)._id);
        return (a, b);
    }

    [Fact]
    public async Task An_invited_player_joins_and_a_leaver_is_announced_to_the_team()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, b) = await TeamOfTwoAsync(server);

        await b.SendAsync(TCP_opration.离开队伍, "A", b.PublicJson());
        var left = await a.ExpectAsync(TCP_opration.某玩家离开了队伍);
        Assert.Equal("B", left.发出消息的ID);

        // A second login on the open connection returns the current record. The 2 is what remains
        // after the ticket used in TeamOfTwoAsync, so it depends on the default starting count.
        Assert.Equal(2, (await a.LoginAsync()).队长券);
    }

    [Fact]
    public async Task Accepting_without_an_invitation_joins_nothing()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, _) = await server.LoginAsync("A");
        var (b, _) = await server.LoginAsync("B");
        await a.SendAsync(TCP_opration.使用一个队长券, "");
        await b.SendAsync(TCP_opration.接受邀请, "A", b.PublicJson(), receiver: "");

        Assert.DoesNotContain(await a.DrainAsync(), m => m.操作类型 == TCP_opration.某玩家加入了队伍);
    }

    [Fact]
    public async Task A_captain_ticket_is_spent_only_while_one_is_left()
    {
        await using var server = await ServerFixture.StartAsync(o => o.StartingCaptainTickets = 1);
        var (a, _) = await server.LoginAsync("A");
        await a.SendAsync(TCP_opration.使用一个队长券, "");
        await a.SendAsync(TCP_opration.离开队伍, "A", a.PublicJson());
        await a.SendAsync(TCP_opration.使用一个队长券, "");
        // The next login comes over a new connection, so this round trip makes sure the server has
        // handled both ticket uses and the leave first.
        await a.DrainAsync();

        // Zero shows that the first use was charged and the second did not push the count to -1.
        Assert.Equal(0, (await server.LoginAsync("A")).Record.队长券);
    }

    [Fact]
    public async Task A_captain_creates_a_room_for_the_team_and_a_squad_leave_takes_everyone_out()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, b) = await TeamOfTwoAsync(server);

        await a.SendAsync(TCP_opration.组排创建, "h", "", receiver: "", parameter2: ["A", "B"]);
        var created = await a.ExpectAsync(TCP_opration.创建合作房间);
        string name = JsonRecords.FromJson<房间信息>(created.参数1!).房间名!;
        var camp = await b.ExpectAsync(TCP_opration.分配阵营);
        // The room name is taken from A's reply, so this proves B was put in that same room
        // without sending anything itself.
        Assert.Equal(("1", name), (camp.操作名称, JsonRecords.FromJson<房间信息>(camp.参数1!).房间名));
        await b.ExpectAsync(TCP_opration.房间里新增的一个玩家);

        await a.SendAsync(TCP_opration.离开房间回到大厅, "小队离开", a.PublicJson());
        foreach (var (client, id) in new[] { (a, "A"), (b, "B") })
        {
            // The filter picks the notice whose record names the receiving client, since one about
            // the teammate may arrive too. Only A asked to leave, so B's own notice shows the
            // whole squad was taken out.
            var left = await client.ExpectAsync(TCP_opration.离开房间回到大厅, m => JsonRecords.FromJson<公开信息>(m.参数1!)._id == id);
            Assert.Equal("小队离开", left.操作名称);
        }

        Assert.Equal(0, await server.Server.InspectAsync(w => w.RoomCount));
    }

    [Fact]
    public async Task A_member_cannot_move_the_team_into_a_room()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, b) = await TeamOfTwoAsync(server);

        await b.SendAsync(TCP_opration.组排创建, "h", "", receiver: "", parameter2: ["A", "B"]);
        // Without this round trip on B's connection, a count of 0 could merely mean that the
        // request had not been handled yet.
        await b.DrainAsync();
        Assert.Equal(0, await server.Server.InspectAsync(w => w.RoomCount));
    }
}
