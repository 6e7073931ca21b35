/*
 * Checks how players reach one another through the server: friend requests, the busy answer and
 * public voice. Each test logs in two or three clients, lets one send, and looks at what the
 * others receive; where nothing should arrive, it drains the client and checks that the message
 * type is missing. Friendships are also read back from the login record, which shows what the
 * server stored and not just what it relayed.
 */
using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Server.Tests;

public class FriendTests
{
    [Theory, SqliteStore, PostgresStore]
    public async Task An_accepted_request_makes_both_friends_across_a_restart(string store)
    {
        await using var server = await ServerFixture.StartAsync(store: store);
        var (a, _) = await server.LoginAsync("A");
        var (b, _) = await server.LoginAsync("B");
        // The request has to reach B before B agrees, because an acceptance without a request
        // makes no friendship. Waiting for each message at its receiver keeps the two steps in
        // order.
        await a.SendAsync(TCP_opration.加好友, "", a.PublicJson(), receiver: "B");
        Assert.Equal("A", JsonRecords.FromJson<公开信息>((await b.ExpectAsync(TCP_opration.加好友)).参数1!)._id);
        await b.SendAsync(TCP_opration.同意加好友, "", b.PublicJson(), receiver: "A");
        Assert.Equal("B", JsonRecords.FromJson<公开信息>((await a.ExpectAsync(TCP_opration.同意加好友)).参数1!)._id);
        await a.DisposeAsync();
        await b.DisposeAsync();

        // Both clients are closed and the server restarted, so the lists below can come only from
        // the store, which the theory runs as SQLite and as PostgreSQL.
        await server.RestartAsync();
        var (a2, recordA) = await server.LoginAsync("A");
        var (b2, recordB) = await server.LoginAsync("B");
        Assert.Equal(["B"], recordA.好友列表!);
        Assert.Equal(["A"], recordB.好友列表!);

        // B is logged in again and in no room, which is why the entry must show it both online and
        // idle.
        await a2.SendAsync(TCP_opration.玩家列表情况, "好友", JsonRecords.ToJson(recordA));
        var listed = await a2.ExpectAsync(TCP_opration.玩家列表情况);
        var friend = JsonRecords.FromJson<公开信息>(listed.参数1!);
        Assert.Equal(("好友", "B", true, true), (listed.操作名称, friend._id, friend.在线, friend.空闲));
    }

    [Fact]
    public async Task Accepting_a_request_that_was_never_made_makes_no_friendship()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, _) = await server.LoginAsync("A");
        var (b, _) = await server.LoginAsync("B");
        await b.SendAsync(TCP_opration.同意加好友, "", b.PublicJson(), receiver: "A");
        Assert.DoesNotContain(await a.DrainAsync(), m => m.操作类型 == TCP_opration.同意加好友);
        // A second login on the same client fetches a fresh record; its friend list must be
        // present and empty.
        Assert.Empty((await a.LoginAsync()).好友列表!);
    }

    [Fact]
    public async Task An_invitation_to_a_player_in_a_match_comes_back_as_busy()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, _) = await server.LoginAsync("A");
        var (b, _) = await server.LoginAsync("B");
        // B plays a cooperative match alone, which is enough to count as busy.
        await b.SendAsync(TCP_opration.创建合作房间, "h");
        var name = JsonRecords.FromJson<房间信息>((await b.ExpectAsync(TCP_opration.创建合作房间)).参数1!).房间名;
        await server.AdvanceAsync(TimeSpan.FromSeconds(15));
        await b.SendAsync(TCP_opration.已到最大容忍房间等人时间, name);
        await b.ExpectAsync(TCP_opration.人满直接开);

        await a.SendAsync(TCP_opration.加好友, "", a.PublicJson(), receiver: "B");
        // The answer goes back to A with B as its sender, so A can tell who is busy.
        Assert.Equal("B", (await a.ExpectAsync(TCP_opration.显示该玩家正忙)).发出消息的ID);
    }

    [Fact]
    public async Task Public_voice_reaches_only_the_channel_and_carries_the_sender_record()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, _) = await server.LoginAsync("A");
        var (b, _) = await server.LoginAsync("B");
        var (c, _) = await server.LoginAsync("C");
        // A and B must form a team first, and A waits for the joining message so that the clip is
        // not sent before B belongs to it.
        await a.SendAsync(TCP_opration.使用一个队长券, "");
        await a.SendAsync(TCP_opration.邀请加入, "", a.PublicJson(), receiver: "B");
        await b.ExpectAsync(TCP_opration.邀请加入);
        await b.SendAsync(TCP_opration.接受邀请, "A", b.PublicJson(), receiver: "");
        await a.ExpectAsync(TCP_opration.某玩家加入了队伍);

        string[] samples = ["1056964608", "-1090519040"];
        // The list in 参数1 names A and C, yet B hears the clip and C does not: the receiver field
        // picks the audience. The list is also replaced on the way by A's public record.
        await a.SendAsync(TCP_opration.公开消息, "1", "[\"A\",\"C\"]", receiver: "队伍", parameter2: samples);
        var clip = await b.ExpectAsync(TCP_opration.公开消息);
        Assert.Equal(("队伍", "A"), (clip.接收消息的ID, JsonRecords.FromJson<公开信息>(clip.参数1!)._id));
        Assert.Equal(samples, clip.参数2!);
        Assert.DoesNotContain(await c.DrainAsync(), m => m.操作类型 == TCP_opration.公开消息);

        // The clip of 220501 entries is sent first, so when C's clip has two entries the long one
        // was dropped, and A could still speak afterwards.
        await a.SendAsync(TCP_opration.公开消息, "1", "[]", receiver: "大厅", parameter2: new string[220501]);
        await a.SendAsync(TCP_opration.公开消息, "1", "[]", receiver: "大厅", parameter2: samples);
        var lobbyClip = await c.ExpectAsync(TCP_opration.公开消息);
        Assert.Equal(2, lobbyClip.参数2!.Length);
    }
}
