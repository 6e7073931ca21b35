using QuizGame.Server.Tests.Support;
using 序列化统一;
using static QuizGame.Server.Tests.Scenarios.Play;

namespace QuizGame.Server.Tests.Scenarios;

/// <summary>Friends, invitations, challenges, blocks and the voice clips between players.</summary>
public abstract class FriendScenarios(Hosts hosts)
{
    private static readonly string[] Samples = ["1056964608", "-1090519040"];

    // B and X play a tug-of-war, so B is busy.
    private static async Task InAMatchAsync(TestClient b, TestClient x)
    {
        await CreateAsync(b, TCP_opration.创建单挑房间, "v");
        await RandomJoinAsync(x, "v");
        await b.ExpectAsync(TCP_opration.新玩家询问阵营);
        await b.SendAsync(TCP_opration.新玩家询问阵营, "2", "0", receiver: x.Id);
        await ExpectStartAsync(b);
    }

    [Scenario]
    public async Task Accepting_a_request_that_was_never_made_makes_no_friendship()
    {
        await using var game = await hosts.StartAsync();
        var (a, b) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"));
        await b.SendAsync(TCP_opration.同意加好友, "", b.PublicJson(), receiver: a.Id);
        await game.CaughtUpAsync(b);
        Assert.DoesNotContain(await game.CaughtUpAsync(a), m => m.操作类型 == TCP_opration.同意加好友);
        Assert.Empty((await a.LoginAsync()).好友列表 ?? []);
        Assert.Empty((await b.LoginAsync()).好友列表 ?? []);
    }

    [Scenario]
    public async Task Friends_a_team_and_their_clips_reach_only_whom_they_are_for()
    {
        await using var game = await hosts.StartAsync();
        var (a, b, c) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"), await game.PlayerAsync("C"));

        // The lobby's figures reach the other players of the lobby; a forged one reaches nobody.
        await a.SendAsync(TCP_opration.TCPCUDP, "", "", receiver: "大厅", netInfo: IO流读写.serialize_to_byte(new net_info { _id = a.Id, 房间名 = "大厅" }));
        await a.SendAsync(TCP_opration.TCPCUDP, "", "", receiver: "大厅", netInfo: IO流读写.serialize_to_byte(new net_info { _id = b.Id, 房间名 = "大厅" }));
        foreach (var other in new[] { b, c })
        {
            Assert.Equal(a.Id, (await other.ExpectAsync(TCP_opration.TCPCUDP)).发出消息的ID);
        }

        await game.CaughtUpAsync(a);
        Assert.DoesNotContain(await game.CaughtUpAsync(b), m => m.操作类型 == TCP_opration.TCPCUDP);

        await BefriendAsync(a, b);
        await a.SendAsync(TCP_opration.玩家列表情况, "好友", "");
        var listed = Record(await a.ExpectAsync(TCP_opration.玩家列表情况));
        Assert.Equal((b.Id, true), (listed._id, listed.在线));

        await TeamUpAsync(a, c);
        // B was never invited: accepting joins nothing.
        await b.SendAsync(TCP_opration.接受邀请, a.Id, b.PublicJson(), receiver: "");
        await game.CaughtUpAsync(b);
        Assert.DoesNotContain(await game.CaughtUpAsync(a), m => m.操作类型 == TCP_opration.某玩家加入了队伍);

        // A clip goes to a friend and to the team, and to nobody else.
        await a.SendAsync(TCP_opration.私聊消息, "1", a.PublicJson(), receiver: b.Id, parameter2: Samples);
        var clip = await b.ExpectAsync(TCP_opration.私聊消息);
        Assert.Equal(a.Id, clip.发出消息的ID);
        Assert.Equal(Samples, clip.参数2!);
        await a.SendAsync(TCP_opration.私聊消息, "1", a.PublicJson(), receiver: c.Id, parameter2: Samples);
        await a.SendAsync(TCP_opration.公开消息, "1", "[]", receiver: "队伍", parameter2: Samples);
        var team = await c.ExpectAsync(TCP_opration.公开消息);
        Assert.Equal(("队伍", a.Id), (team.接收消息的ID, Record(team)._id));
        Assert.DoesNotContain(await game.CaughtUpAsync(c), m => m.操作类型 == TCP_opration.私聊消息);
        Assert.DoesNotContain(await game.CaughtUpAsync(b), m => m.操作类型 == TCP_opration.公开消息);

        await a.SendAsync(TCP_opration.离开队伍, "", a.PublicJson());
        Assert.Equal(a.Id, (await c.ExpectAsync(TCP_opration.某玩家离开了队伍)).发出消息的ID);
        Assert.Equal(2, (await a.LoginAsync()).队长券);
    }

    [Scenario]
    public async Task An_invitation_to_a_player_in_a_match_comes_back_as_busy()
    {
        await using var game = await hosts.StartAsync();
        var (a, b, x) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"), await game.PlayerAsync("X"));
        await InAMatchAsync(b, x);

        await a.SendAsync(TCP_opration.加好友, "", a.PublicJson(), receiver: b.Id);
        Assert.Equal(b.Id, (await a.ExpectAsync(TCP_opration.显示该玩家正忙)).发出消息的ID);
        Assert.DoesNotContain(await game.CaughtUpAsync(b), m => m.操作类型 == TCP_opration.加好友);
    }

    [Scenario]
    public async Task Public_voice_reaches_only_the_channel_and_carries_the_sender_record()
    {
        await using var game = await hosts.StartAsync();
        var (a, b, c) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"), await game.PlayerAsync("C"));
        await TeamUpAsync(a, b);

        await a.SendAsync(TCP_opration.公开消息, "1", JsonRecords.ToJson(new[] { a.Id, c.Id }), receiver: "队伍", parameter2: Samples);
        var clip = await b.ExpectAsync(TCP_opration.公开消息);
        Assert.Equal(("队伍", a.Id), (clip.接收消息的ID, Record(clip)._id));
        Assert.Equal(Samples, clip.参数2!);
        Assert.DoesNotContain(await game.CaughtUpAsync(c), m => m.操作类型 == TCP_opration.公开消息);

        // A clip of more samples than a record can hold is dropped; the next one goes on.
        await a.SendAsync(TCP_opration.公开消息, "1", "[]", receiver: "大厅", parameter2: new string[220501]);
        await a.SendAsync(TCP_opration.公开消息, "1", "[]", receiver: "大厅", parameter2: Samples);
        Assert.Equal(2, (await c.ExpectAsync(TCP_opration.公开消息)).参数2!.Length);
    }

    [Scenario]
    public async Task A_team_invitation_nobody_can_take_comes_back_as_a_refusal()
    {
        await using var game = await hosts.StartAsync();
        var (a, b, x) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"), await game.PlayerAsync("X"));
        await InAMatchAsync(b, x);

        await a.SendAsync(TCP_opration.使用一个队长券, "");
        foreach (var invitee in new[] { "NOBODY", b.Id })
        {
            await a.SendAsync(TCP_opration.邀请加入, "", a.PublicJson(), receiver: invitee);
            await a.ExpectAsync(TCP_opration.拒绝邀请);
        }

        Assert.DoesNotContain(await game.CaughtUpAsync(b), m => m.操作类型 == TCP_opration.邀请加入);
    }

    [Scenario]
    public async Task A_player_waiting_alone_in_a_single_challenge_room_challenges_the_friends_free_in_the_lobby()
    {
        await using var game = await hosts.StartAsync();
        var (a, b, c, d) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"), await game.PlayerAsync("C"), await game.PlayerAsync("D"));
        await BefriendAsync(a, b);
        await BefriendAsync(a, c);
        await CreateAsync(c, TCP_opration.创建合作房间, "h");

        string room = await CreateAsync(a, TCP_opration.创建单挑房间, "v");
        var challenge = await b.ExpectAsync(TCP_opration.发起挑战);
        Assert.Equal((a.Id, a.Id, room), (challenge.发出消息的ID, Record(challenge)._id, Record(challenge).房间名));
        Assert.DoesNotContain(await game.CaughtUpAsync(c), m => m.操作类型 == TCP_opration.发起挑战);
        Assert.DoesNotContain(await game.CaughtUpAsync(d), m => m.操作类型 == TCP_opration.发起挑战);

        // Accepting enters the challenger's room in the other camp.
        await b.SendAsync(TCP_opration.去往一个新房间, "", JsonRecords.ToJson(new 房间信息 { 房间名 = room }), receiver: "");
        Assert.Equal("2", (await b.ExpectAsync(TCP_opration.分配阵营)).操作名称);
    }

    [Scenario]
    public async Task A_blocked_player_reaches_the_blocker_with_no_request_invitation_challenge_or_voice_even_after_a_restart()
    {
        await using var game = await hosts.StartAsync();
        var (a, b, c, d) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"), await game.PlayerAsync("C"), await game.PlayerAsync("D"));
        await BefriendAsync(a, b);
        await b.SendAsync(TCP_opration.玩家消息交互, "屏蔽", b.PublicJson(), receiver: a.Id);
        await d.SendAsync(TCP_opration.玩家消息交互, "屏蔽", "", receiver: a.Id);
        await game.CaughtUpAsync(b);
        await game.CaughtUpAsync(d);

        // The lobby channel reaches everybody else, with the sender's own record whatever it claims.
        await a.SendAsync(TCP_opration.公开消息, "1", b.PublicJson(), receiver: "大厅", parameter2: Samples);
        var lobby = await c.ExpectAsync(TCP_opration.公开消息);
        Assert.Equal((a.Id, "大厅", a.Id), (lobby.发出消息的ID, lobby.接收消息的ID, Record(lobby)._id));
        Assert.Equal(Samples, lobby.参数2!);
        await c.SendAsync(TCP_opration.公开消息, "1", c.PublicJson(), receiver: "大厅", parameter2: Samples);
        Assert.Equal(c.Id, (await b.ExpectAsync(TCP_opration.公开消息)).发出消息的ID);
        Assert.Equal(c.Id, (await a.ExpectAsync(TCP_opration.公开消息)).发出消息的ID);

        // A's private clip, friend request and team invitation reach nobody who blocked A; the captain hears 19.
        await a.SendAsync(TCP_opration.私聊消息, "1", a.PublicJson(), receiver: b.Id, parameter2: Samples);
        await a.SendAsync(TCP_opration.加好友, "", a.PublicJson(), receiver: d.Id);
        await a.SendAsync(TCP_opration.使用一个队长券, "");
        await a.SendAsync(TCP_opration.邀请加入, "", a.PublicJson(), receiver: b.Id);
        await a.ExpectAsync(TCP_opration.拒绝邀请);
        await a.SendAsync(TCP_opration.邀请加入, "", a.PublicJson(), receiver: c.Id);
        await c.ExpectAsync(TCP_opration.邀请加入);
        await c.SendAsync(TCP_opration.接受邀请, a.Id, c.PublicJson(), receiver: "");
        await a.ExpectAsync(TCP_opration.某玩家加入了队伍);
        foreach (var blocker in new[] { b, d })
        {
            Assert.DoesNotContain(await game.HeardAsync(a, blocker), m => m.发出消息的ID == a.Id);
        }

        // The block is stored: B back on another device still hears nothing of A, while the team hears A.
        await b.DisposeAsync();
        var back = await game.PlayerAsync("B");
        await a.SendAsync(TCP_opration.私聊消息, "1", a.PublicJson(), receiver: b.Id, parameter2: Samples);
        await a.SendAsync(TCP_opration.公开消息, "1", a.PublicJson(), receiver: "大厅", parameter2: Samples);
        await a.SendAsync(TCP_opration.公开消息, "1", a.PublicJson(), receiver: "队伍", parameter2: Samples);
        await c.ExpectAsync(TCP_opration.公开消息, m => m.接收消息的ID == "队伍");
        Assert.DoesNotContain(await game.HeardAsync(a, back), m => m.发出消息的ID == a.Id);

        // And it survives a restart: a challenge and a room invitation are held back too.
        await game.RestartAsync();
        (a, b, c) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"), await game.PlayerAsync("C"));
        await a.SendAsync(TCP_opration.加好友, "", a.PublicJson(), receiver: b.Id);
        await a.SendAsync(TCP_opration.私聊消息, "1", a.PublicJson(), receiver: b.Id, parameter2: Samples);
        await a.SendAsync(TCP_opration.公开消息, "1", "[]", receiver: "大厅", parameter2: Samples);
        await a.SendAsync(TCP_opration.使用一个队长券, "");
        await a.SendAsync(TCP_opration.邀请加入, "", a.PublicJson(), receiver: b.Id);
        await a.ExpectAsync(TCP_opration.拒绝邀请);
        await CreateAsync(a, TCP_opration.创建单挑房间, "v");
        await a.SendAsync(TCP_opration.邀请进入房间, "2", a.PublicJson(), receiver: b.Id);

        // Everybody else still hears the player.
        await c.ExpectAsync(TCP_opration.公开消息);
        Assert.DoesNotContain(await game.HeardAsync(a, b), m => m.发出消息的ID == a.Id);
    }

    [Scenario]
    public async Task A_friend_list_has_a_cap_on_both_sides_and_lists_draw_on_a_budget()
    {
        await using var game = await hosts.StartAsync("MaxFriends=2,ListEntriesBurst=5,ListEntriesPerSecond=1");
        var a = await game.PlayerAsync("A");
        await BefriendAsync(a, await game.PlayerAsync("B"));
        await BefriendAsync(a, await game.PlayerAsync("C"));

        // A's list is full: accepting A's request, or A accepting one, answers 好友已满 and makes no friend.
        var d = await game.PlayerAsync("D");
        await a.SendAsync(TCP_opration.加好友, "", a.PublicJson(), receiver: d.Id);
        await d.ExpectAsync(TCP_opration.加好友);
        await d.SendAsync(TCP_opration.同意加好友, "", d.PublicJson(), receiver: a.Id);
        Assert.Equal("好友已满", (await d.ExpectAsync(TCP_opration.同意加好友)).操作名称);
        var e = await game.PlayerAsync("E");
        await e.SendAsync(TCP_opration.加好友, "", e.PublicJson(), receiver: a.Id);
        await a.ExpectAsync(TCP_opration.加好友);
        await a.SendAsync(TCP_opration.同意加好友, "", a.PublicJson(), receiver: e.Id);
        Assert.Equal("好友已满", (await a.ExpectAsync(TCP_opration.同意加好友)).操作名称);
        Assert.Equal([game.Id("B"), game.Id("C")], (await a.LoginAsync()).好友列表!);
        Assert.Empty((await d.LoginAsync()).好友列表 ?? []);
        Assert.Empty((await e.LoginAsync()).好友列表 ?? []);
        Assert.DoesNotContain(await game.CaughtUpAsync(e), m => m.操作类型 == TCP_opration.同意加好友);

        // Two lists of two entries fit the budget of five; the third does not, until the budget has grown back.
        for (int i = 0; i < 3; i++)
        {
            await a.SendAsync(TCP_opration.玩家列表情况, "好友");
        }

        for (int i = 0; i < 4; i++)
        {
            await a.ExpectAsync(TCP_opration.玩家列表情况);
        }

        Assert.DoesNotContain(await game.HeardAsync(a, a), m => m.操作类型 == TCP_opration.玩家列表情况);
        await game.PassAsync(TimeSpan.FromSeconds(2));
        await a.SendAsync(TCP_opration.玩家列表情况, "好友");
        await a.ExpectAsync(TCP_opration.玩家列表情况);
        await a.ExpectAsync(TCP_opration.玩家列表情况);
        Assert.DoesNotContain(await game.HeardAsync(a, a), m => m.操作类型 == TCP_opration.玩家列表情况);
    }
}

public sealed class FriendScenariosOnOneServer() : FriendScenarios(new OneServer());

[Collection(PlayersCluster.Name)]
public sealed class FriendScenariosOnTheCluster(SharedCluster cluster) : FriendScenarios(cluster);
