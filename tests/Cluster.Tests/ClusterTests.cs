using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Cluster.Tests;

/// <summary>Three silos as separate processes on loopback, players spread over them.</summary>
public sealed class ClusterTests
{
    /// <summary><paramref name="captain"/> spends a captain ticket and <paramref name="member"/> accepts its team invitation.</summary>
    internal static async Task TeamUpAsync(TestClient captain, TestClient member)
    {
        await captain.SendAsync(TCP_opration.使用一个队长券, "");
        await captain.SendAsync(TCP_opration.邀请加入, "", captain.PublicJson(), receiver: member.Id);
        await member.ExpectAsync(TCP_opration.邀请加入);
        await member.SendAsync(TCP_opration.接受邀请, captain.Id, member.PublicJson(), receiver: "");
        await captain.ExpectAsync(TCP_opration.某玩家加入了队伍);
    }

    internal static async Task<int> CoinsAsync(TestClient client, int? harvest = null)
    {
        if (harvest is { } claimed)
        {
            await client.SendAsync(TCP_opration.金币校验, "收获金币", JsonRecords.ToJson(claimed));
        }

        await client.SendAsync(TCP_opration.金币校验, "金币校验");
        return JsonRecords.FromJson<int>((await client.ExpectAsync(TCP_opration.金币校验)).参数1!);
    }

    /// <summary>
    /// Waits, when the lobby hour is about to turn, until just after it has. The silos reckon the offline reward by the
    /// real clock in lobby hours that turn at every half hour, ten coins an hour: a player who comes back to the lobby
    /// across a turn is paid ten coins more. A test whose players come back calls this first, so that none of its
    /// visits is more than a few minutes from the one before.
    /// </summary>
    internal static async Task ClearOfTheHourTurnAsync()
    {
        var now = DateTimeOffset.Now;
        var turn = new DateTimeOffset(now.Year, now.Month, now.Day, now.Hour, 30, 0, now.Offset);
        if (turn <= now)
        {
            turn = turn.AddHours(1);
        }

        if (turn - now < TimeSpan.FromMinutes(3))
        {
            await Task.Delay(turn - now + TimeSpan.FromSeconds(2));
        }
    }

    internal static async Task BefriendAsync(TestClient a, TestClient b)
    {
        await a.SendAsync(TCP_opration.加好友, "", a.PublicJson(), receiver: b.Id);
        Assert.Equal(a.Id, JsonRecords.FromJson<公开信息>((await b.ExpectAsync(TCP_opration.加好友)).参数1!)._id);
        await b.SendAsync(TCP_opration.同意加好友, "", b.PublicJson(), receiver: a.Id);
        Assert.Equal(b.Id, JsonRecords.FromJson<公开信息>((await a.ExpectAsync(TCP_opration.同意加好友)).参数1!)._id);
    }

    [ClusterFact]
    public async Task Friends_and_a_team_span_silos_and_every_silo_reports_the_cluster()
    {
        await using var cluster = await SiloProcesses.StartAsync(3);
        var a = await cluster.PlayerAsync("A", 0);
        var b = await cluster.PlayerAsync("B", 1);
        var c = await cluster.PlayerAsync("C", 2);

        // The lobby's figures reach the other players of the lobby group, on every silo; a forged record reaches nobody.
        await a.SendAsync(TCP_opration.TCPCUDP, "", "", receiver: "大厅", netInfo: IO流读写.serialize_to_byte(new net_info { _id = "A", 房间名 = "大厅" }));
        await a.SendAsync(TCP_opration.TCPCUDP, "", "", receiver: "大厅", netInfo: IO流读写.serialize_to_byte(new net_info { _id = "B", 房间名 = "大厅" }));
        foreach (var other in new[] { b, c })
        {
            Assert.Equal("A", (await other.ExpectAsync(TCP_opration.TCPCUDP)).发出消息的ID);
        }

        await a.DrainAsync();
        Assert.DoesNotContain(await b.DrainAsync(), m => m.操作类型 == TCP_opration.TCPCUDP);

        await BefriendAsync(a, b);
        await a.SendAsync(TCP_opration.玩家列表情况, "好友", "");
        var listed = JsonRecords.FromJson<公开信息>((await a.ExpectAsync(TCP_opration.玩家列表情况)).参数1!);
        Assert.Equal(("B", true), (listed._id, listed.在线));

        // A request nobody made is no friendship, on whichever silo it arrives.
        await c.SendAsync(TCP_opration.同意加好友, "", c.PublicJson(), receiver: "A");
        await c.DrainAsync();
        Assert.DoesNotContain(await a.DrainAsync(), m => m.操作类型 == TCP_opration.同意加好友);

        await a.SendAsync(TCP_opration.使用一个队长券, "");
        await a.SendAsync(TCP_opration.邀请加入, "", a.PublicJson(), receiver: "C");
        Assert.Equal("A", (await c.ExpectAsync(TCP_opration.邀请加入)).发出消息的ID);
        await c.SendAsync(TCP_opration.接受邀请, "A", c.PublicJson(), receiver: "");
        Assert.Equal("C", (await a.ExpectAsync(TCP_opration.某玩家加入了队伍)).发出消息的ID);
        Assert.Equal("A", (await c.ExpectAsync(TCP_opration.某玩家加入了队伍)).发出消息的ID);

        // B was never invited: accepting joins nothing.
        await b.SendAsync(TCP_opration.接受邀请, "A", b.PublicJson(), receiver: "");
        await b.DrainAsync();
        Assert.DoesNotContain(await a.DrainAsync(), m => m.操作类型 == TCP_opration.某玩家加入了队伍);

        // Voice crosses silos to a friend and to the team, and to nobody else.
        string[] samples = ["1056964608", "-1090519040"];
        await a.SendAsync(TCP_opration.私聊消息, "1", a.PublicJson(), receiver: "B", parameter2: samples);
        var clip = await b.ExpectAsync(TCP_opration.私聊消息);
        Assert.Equal("A", clip.发出消息的ID);
        Assert.Equal(samples, clip.参数2!);
        await a.SendAsync(TCP_opration.私聊消息, "1", a.PublicJson(), receiver: "C", parameter2: samples);
        await a.SendAsync(TCP_opration.公开消息, "1", "[]", receiver: "队伍", parameter2: samples);
        Assert.Equal(("队伍", "A"), (await c.ExpectAsync(TCP_opration.公开消息)) is var team ? (team.接收消息的ID, JsonRecords.FromJson<公开信息>(team.参数1!)._id) : default);
        Assert.DoesNotContain(await c.DrainAsync(), m => m.操作类型 == TCP_opration.私聊消息);
        Assert.DoesNotContain(await b.DrainAsync(), m => m.操作类型 == TCP_opration.公开消息);

        await a.SendAsync(TCP_opration.离开队伍, "", a.PublicJson());
        Assert.Equal("A", (await c.ExpectAsync(TCP_opration.某玩家离开了队伍)).发出消息的ID);
        Assert.Equal(2, (await a.LoginAsync()).队长券);

        // Each silo writes its status every second; the lines reach this process through its output, on their own time.
        Assert.All(cluster.Silos, s => Assert.Contains(s.Log, line => line.Contains("3 silos active", StringComparison.Ordinal)));
        await cluster.Silos[0].LoggedAsync(line => line.Contains("Status of silo", StringComparison.Ordinal) && line.Contains("1 players connected here", StringComparison.Ordinal));
    }

    [ClusterFact]
    public async Task Coins_and_senders_are_checked_as_strictly_as_on_one_server()
    {
        await using var cluster = await SiloProcesses.StartAsync(3);
        var a = await cluster.PlayerAsync("A", 0);
        var b = await cluster.PlayerAsync("B", 1);

        Assert.Equal(0, await CoinsAsync(a, harvest: 1000));
        Assert.Equal(0, await CoinsAsync(a, harvest: 999));
        Assert.Equal(180, await CoinsAsync(a, harvest: 180));
        Assert.Equal(180, await CoinsAsync(a, harvest: 180));

        // B forges a harvest as A, and a message before any login is nobody's.
        await b.SendAsync(TCP_opration.金币校验, "收获金币", JsonRecords.ToJson(180), sender: "A");
        await using var stranger = await TestClient.ConnectAsync(cluster.Silos[2].Port, "A");
        await stranger.SendAsync(TCP_opration.金币校验, "收获金币", JsonRecords.ToJson(180));
        await stranger.SendAsync(TCP_opration.登录, "登录", sender: "BOT#1", receiver: "BOT#1");
        await b.DrainAsync();

        // A logs in on another silo: the old connection is closed, and the coins are what the server counted.
        var (again, record) = await TestClient.LoginAsync(cluster.Silos[2].Port, "A", a.Secret);
        await using var _again = again;
        await a.Closed.WaitAsync(TestClient.Patience);
        await a.DisposeAsync();
        Assert.Equal(180, record.金币);
        Assert.Equal(180, await CoinsAsync(again));
    }

    /// <summary>The text of a login the cluster could not serve just now.</summary>
    internal const string LoginTryAgain = "服务器刚才开了个小差，请再试一次。";

    /// <summary>
    /// Logs in as a child would while the cluster recovers from a silo's death: a login the cluster cannot serve yet is
    /// answered with a refusal that says to try again, and is tried again; a login that gets no answer at all fails.
    /// </summary>
    internal static async Task<(TestClient Client, 全部信息 Record)> LoginWhenServedAsync(int port, string id, string secret)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(90);
        var client = await TestClient.ConnectAsync(port, id);
        client.Secret = secret;
        while (true)
        {
            var reply = await client.TryLoginAsync();
            if (reply.操作名称 == "登录")
            {
                return (client, JsonRecords.FromJson<全部信息>(reply.参数1!));
            }

            if (reply.参数1 != LoginTryAgain || DateTime.UtcNow > deadline)
            {
                await client.DisposeAsync();
                throw new InvalidOperationException($"{id}: the login was refused: {reply.参数1}");
            }

            await Task.Delay(500);
        }
    }
}
