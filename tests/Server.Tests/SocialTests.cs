using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Server.Tests;

public class SocialTests
{
    /// <summary>
    /// Asks for the balance with the operation name "金币校验"; the same operation code with "收获金币" is
    /// how a test earns coins. The answer holds the balance as JSON in 参数1.
    /// </summary>
    private static async Task<int> CoinsAsync(TestClient client)
    {
        await client.SendAsync(TCP_opration.金币校验, "金币校验");
        return JsonRecords.FromJson<int>((await client.ExpectAsync(TCP_opration.金币校验)).参数1!);
    }

    /// <summary>
    /// Friendship takes a request and an acceptance. The request is awaited at b before b accepts,
    /// and the acceptance at a, so the caller goes on only when both sides have heard.
    /// </summary>
    private static async Task BefriendAsync(TestClient a, TestClient b)
    {
        await a.SendAsync(TCP_opration.加好友, "", a.PublicJson(), receiver: b.Id);
        await b.ExpectAsync(TCP_opration.加好友);
        await b.SendAsync(TCP_opration.同意加好友, "", b.PublicJson(), receiver: a.Id);
        await a.ExpectAsync(TCP_opration.同意加好友);
    }

    [Fact]
    public async Task A_unit_is_paid_from_the_buyers_coins_at_the_servers_price_and_refused_with_not_enough_coins()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, _) = await server.LoginAsync("A");
        await a.SendAsync(TCP_opration.金币校验, "收获金币", JsonRecords.ToJson(0));
        await a.SendAsync(TCP_opration.金币校验, "收获金币", JsonRecords.ToJson(100));
        Assert.Equal(100, await CoinsAsync(a));

        // Outside a team nothing is bought.
        await a.SendAsync(TCP_opration.给某玩家生成一个角色, "普通步兵", a.PublicJson());
        Assert.Equal(100, await CoinsAsync(a));

        // Using the captain ticket puts A in a team, after which the same purchase that changed
        // nothing before goes through.
        await a.SendAsync(TCP_opration.使用一个队长券, "");
        await a.SendAsync(TCP_opration.给某玩家生成一个角色, "普通步兵", a.PublicJson());
        Assert.Equal("普通步兵", (await a.ExpectAsync(TCP_opration.给某玩家生成一个角色)).操作名称);
        // The unit costs 80, so 100 - 80 = 20 coins remain. The server sends this balance along
        // with the purchase, without being asked.
        Assert.Equal(20, JsonRecords.FromJson<int>((await a.ExpectAsync(TCP_opration.金币校验)).参数1!));

        foreach (var unit in new[] { "法师", "不存在的兵" })
            await a.SendAsync(TCP_opration.给某玩家生成一个角色, unit, a.PublicJson());
        Assert.Equal("金币不足", (await a.ExpectAsync(TCP_opration.给某玩家生成一个角色)).操作名称);
        // Two purchases were sent and one refusal was taken above; the other must bring no answer
        // of this kind, neither a unit nor a second refusal.
        var rest = await a.DrainAsync();
        Assert.DoesNotContain(rest, m => m.操作类型 == TCP_opration.给某玩家生成一个角色);
        await a.DisposeAsync();

        await server.RestartAsync();
        // The balance comes from the record returned at login, so it shows that the payment was
        // stored before the restart.
        Assert.Equal(20, (await server.LoginAsync("A")).Record.金币);
    }

    [Fact]
    public async Task A_team_invitation_nobody_can_take_comes_back_as_a_refusal()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, _) = await server.LoginAsync("A");
        var (b, _) = await server.LoginAsync("B");
        await b.SendAsync(TCP_opration.创建合作房间, "h");
        var name = JsonRecords.FromJson<房间信息>((await b.ExpectAsync(TCP_opration.创建合作房间)).参数1!).房间名;
        // The server takes a request to start only once the waiting limit has run on its own clock.
        await server.AdvanceAsync(TimeSpan.FromSeconds(15));
        await b.SendAsync(TCP_opration.已到最大容忍房间等人时间, name);
        await b.ExpectAsync(TCP_opration.人满直接开);

        await a.SendAsync(TCP_opration.使用一个队长券, "");
        // "NOBODY" is not logged in and B is in a running match, so both invitations must come
        // back to A as refusals.
        foreach (var invitee in new[] { "NOBODY", "B" })
        {
            await a.SendAsync(TCP_opration.邀请加入, "", a.PublicJson(), receiver: invitee);
            await a.ExpectAsync(TCP_opration.拒绝邀请);
        }
        Assert.DoesNotContain(await b.DrainAsync(), m => m.操作类型 == TCP_opration.邀请加入);
    }

    [Fact]
    public async Task A_player_waiting_alone_in_a_single_challenge_room_challenges_the_friends_free_in_the_lobby()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, _) = await server.LoginAsync("A");
        var (b, _) = await server.LoginAsync("B");
        var (c, _) = await server.LoginAsync("C");
        var (d, _) = await server.LoginAsync("D");
        await BefriendAsync(a, b);
        await BefriendAsync(a, c);
        // C is a friend too but sits in a room of its own, which makes it unavailable for a
        // challenge.
        await c.SendAsync(TCP_opration.创建合作房间, "h");
        await c.ExpectAsync(TCP_opration.创建合作房间);

        await a.SendAsync(TCP_opration.创建单挑房间, "v");
        var room = JsonRecords.FromJson<房间信息>((await a.ExpectAsync(TCP_opration.创建单挑房间)).参数1!).房间名;
        // A sends no challenge itself: creating the "v" room is enough for the server to send one.
        // The challenger's record carries the room name that B needs to accept.
        var challenge = await b.ExpectAsync(TCP_opration.发起挑战);
        Assert.Equal(("A", room), (challenge.发出消息的ID, JsonRecords.FromJson<公开信息>(challenge.参数1!).房间名));
        // C is a friend who is not in the lobby, and D is in the lobby but no friend; neither may
        // be challenged.
        Assert.DoesNotContain(await c.DrainAsync(), m => m.操作类型 == TCP_opration.发起挑战);
        Assert.DoesNotContain(await d.DrainAsync(), m => m.操作类型 == TCP_opration.发起挑战);

        // Accepting enters the challenger's room in the other camp.
        await b.SendAsync(TCP_opration.去往一个新房间, "", JsonRecords.ToJson(new 房间信息 { 房间名 = room }), receiver: "");
        Assert.Equal("2", (await b.ExpectAsync(TCP_opration.分配阵营)).操作名称);
    }

    [Fact]
    public async Task A_blocked_player_reaches_the_blocker_with_no_request_invitation_challenge_or_voice_even_after_a_restart()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, _) = await server.LoginAsync("A");
        var (b, _) = await server.LoginAsync("B");
        // The two are friends first, so the block has to win over a friendship that would
        // otherwise bring challenges.
        await BefriendAsync(a, b);
        await b.SendAsync(TCP_opration.玩家消息交互, "屏蔽", b.PublicJson(), receiver: "A");
        await b.DrainAsync();
        await a.DisposeAsync();
        await b.DisposeAsync();

        // Both clients are closed before this, so the logins below start from what the server has
        // stored, the block included.
        await server.RestartAsync();
        (a, _) = await server.LoginAsync("A");
        (b, _) = await server.LoginAsync("B");
        var (c, _) = await server.LoginAsync("C");
        string[] samples = ["1056964608"];
        await a.SendAsync(TCP_opration.加好友, "", a.PublicJson(), receiver: "B");
        await a.SendAsync(TCP_opration.私聊消息, "1", a.PublicJson(), receiver: "B", parameter2: samples);
        await a.SendAsync(TCP_opration.公开消息, "1", "[]", receiver: "大厅", parameter2: samples);
        await a.SendAsync(TCP_opration.使用一个队长券, "");
        await a.SendAsync(TCP_opration.邀请加入, "", a.PublicJson(), receiver: "B");
        await a.ExpectAsync(TCP_opration.拒绝邀请);
        // Creating a "v" room challenges friends who are free in the lobby, as the test above
        // shows, so this is one more way A could reach B.
        await a.SendAsync(TCP_opration.创建单挑房间, "v");
        await a.ExpectAsync(TCP_opration.创建单挑房间);
        await a.SendAsync(TCP_opration.邀请进入房间, "2", a.PublicJson(), receiver: "B");

        // Everybody else still hears the player.
        await c.ExpectAsync(TCP_opration.公开消息);
        var got = await b.DrainAsync();
        // One check on the sender ID covers each of the ways tried above.
        Assert.DoesNotContain(got, m => m.发出消息的ID == "A");
    }

    [Fact]
    public async Task A_blocked_player_learns_neither_the_blockers_room_nor_that_it_is_online_and_cannot_watch_its_match()
    {
        await using var server = await ServerFixture.StartAsync();
        var (v, _) = await server.LoginAsync("V");
        var (s, _) = await server.LoginAsync("S");
        await BefriendAsync(s, v);
        await v.SendAsync(TCP_opration.玩家消息交互, "屏蔽", v.PublicJson(), receiver: "S");
        await v.SendAsync(TCP_opration.创建合作房间, "h");
        string room = JsonRecords.FromJson<房间信息>((await v.ExpectAsync(TCP_opration.创建合作房间)).参数1!).房间名!;
        await server.AdvanceAsync(TimeSpan.FromSeconds(15));
        await v.SendAsync(TCP_opration.已到最大容忍房间等人时间, room);
        await v.ExpectAsync(TCP_opration.人满直接开);

        await s.SendAsync(TCP_opration.加好友, "", s.PublicJson(), receiver: "V");
        await s.SendAsync(TCP_opration.玩家列表情况, "好友");
        var listed = JsonRecords.FromJson<公开信息>((await s.ExpectAsync(TCP_opration.玩家列表情况)).参数1!);
        Assert.Equal(("V", false, "大厅"), (listed._id, listed.在线, listed.房间名));
        await s.SendAsync(TCP_opration.观察者加入, "", "", receiver: room);

        var heard = await s.DrainAsync();
        Assert.DoesNotContain(heard, m => m.操作类型 is TCP_opration.显示该玩家正忙 or TCP_opration.获取题目 || m.参数1?.Contains(room) == true);
        Assert.DoesNotContain(await v.DrainAsync(), m => m.操作类型 is TCP_opration.观察者加入 or TCP_opration.加好友);

        // Anyone the blocker did not block still watches.
        var (o, _) = await server.LoginAsync("O");
        await o.SendAsync(TCP_opration.观察者加入, "", "", receiver: room);
        await v.ExpectAsync(TCP_opration.观察者加入);
    }
}
