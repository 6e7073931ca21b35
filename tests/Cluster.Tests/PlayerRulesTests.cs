using System.Globalization;
using QuizGame.Server.Storage;
using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Cluster.Tests;

/// <summary>What one player can do to the cluster on purpose, from any silo, and that the cluster answers as one server does.</summary>
public sealed class PlayerRulesTests
{
    private static readonly string[] ShortClip = ["1056964608", "-1090519040"];

    // A second of samples of eleven characters, all different, is about 250 KB on the wire.
    private static string?[] Clip(string sample = "", int count = 14700) => sample == ""
        ? [.. Enumerable.Range(0, count).Select(i => (-1_090_519_040 - i).ToString(CultureInfo.InvariantCulture))]
        : [.. Enumerable.Repeat(sample, count)];

    // What the first client sent has been handled by the time the second's own round trip through its grain ends.
    private static async Task<List<TCP消息>> HeardAsync(TestClient sender, TestClient listener)
    {
        await CaughtUpAsync(sender);
        return await CaughtUpAsync(listener);
    }

    // A coin check's answer comes from the player's grain, behind whatever the grain sent before it.
    private static async Task<List<TCP消息>> CaughtUpAsync(TestClient client)
    {
        await client.SendAsync(TCP_opration.金币校验, "金币校验");
        await client.ExpectAsync(TCP_opration.金币校验);
        return await client.DrainAsync();
    }

    private static int Count(List<TCP消息> got, TCP_opration code, string? sender = null) =>
        got.Count(m => m.操作类型 == code && (sender is null || m.发出消息的ID == sender));

    [ClusterFact]
    public async Task The_login_secret_binds_an_account_on_every_silo_and_new_IDs_are_counted_per_address()
    {
        await using var cluster = await SiloProcesses.StartAsync(2, "--new-players-per-hour", "2");
        int first = cluster.Silos[0].Port;
        int second = cluster.Silos[1].Port;
        var (owner, record) = await TestClient.LoginAsync(first, "A");
        string secret = record.重连令牌!;
        Assert.True(secret.Length >= 32);

        // Another device with the same ID on the other silo is refused, and the owner keeps playing.
        await using var thief = await TestClient.ConnectAsync(second, "A");
        foreach (string guess in new[] { "", "guess", "{\"_id\":\"A\",\"重连令牌\":\"x\"}" })
        {
            thief.Secret = guess;
            Assert.Equal("登录失败", (await thief.TryLoginAsync()).操作名称);
        }

        Assert.Equal("A", (await owner.LoginAsync())._id);
        Assert.Equal(0, await ClusterTests.CoinsAsync(owner));

        // Others see the public record only, and no silo logs the secret.
        var (b, _) = await TestClient.LoginAsync(second, "B");
        await using var _b = b;
        await owner.SendAsync(TCP_opration.加好友, "", owner.PublicJson(), receiver: "B");
        Assert.DoesNotContain(secret, (await b.ExpectAsync(TCP_opration.加好友)).参数1!, StringComparison.Ordinal);

        // The owner's device moves to the other silo with its secret; the older connection is closed.
        var (moved, again) = await TestClient.LoginAsync(second, "A", secret);
        await using var _moved = moved;
        await owner.Closed.WaitAsync(TestClient.Patience);
        await owner.DisposeAsync();
        Assert.Equal(secret, again.重连令牌);

        // An account from before secrets gets one at its next login, and is bound to it from then on.
        new PostgresPlayerStore(cluster.Database).Save(new PlayerData(new 全部信息 { _id = "OLD", 昵称 = "老玩家", 金币 = 77 }));
        var (old, oldRecord) = await TestClient.LoginAsync(first, "OLD");
        await using var _old = old;
        Assert.Equal(77, oldRecord.金币);
        Assert.False(string.IsNullOrEmpty(oldRecord.重连令牌));
        await using var other = await TestClient.ConnectAsync(second, "OLD");
        Assert.Equal("登录失败", (await other.TryLoginAsync()).操作名称);

        // The first silo made A and N1 for this address: N2 is refused there, a known ID is not, and the second silo has its own count.
        await using var n1 = (await TestClient.LoginAsync(first, "N1")).Client;
        await using var n2 = await TestClient.ConnectAsync(first, "N2");
        Assert.Equal("登录失败", (await n2.TryLoginAsync()).操作名称);
        await using var bAgain = (await TestClient.LoginAsync(first, "B", b.Secret)).Client;
        await using var n2There = (await TestClient.LoginAsync(second, "N2")).Client;
        Assert.DoesNotContain(cluster.Silos.SelectMany(s => s.Log), l => l.Contains(secret, StringComparison.Ordinal));
    }

    [ClusterFact]
    public async Task A_sale_raced_from_two_silos_is_paid_once_and_the_sale_clock_and_daily_cap_follow_the_player()
    {
        await using var cluster = await SiloProcesses.StartAsync(3, "--fish-coins-per-day", "200");
        // The player's devices come back to the lobby on other silos, each time with no offline reward.
        await ClusterTests.ClearOfTheHourTurnAsync();
        var a = await cluster.PlayerAsync("A", 0);
        Assert.Equal(0, await ClusterTests.CoinsAsync(a, harvest: 0));
        Assert.Equal(0, await ClusterTests.CoinsAsync(a, harvest: 350));

        // The same player sells on its connection while its other device logs in on another silo and sells too:
        // whichever comes first is paid, the other meets the clock of that sale (or a closed connection).
        await using var b = await TestClient.ConnectAsync(cluster.Silos[1].Port, "A");
        b.Secret = a.Secret;
        await Task.WhenAll(
            a.SendAsync(TCP_opration.金币校验, "收获金币", JsonRecords.ToJson(180)),
            b.LoginAsync());
        await b.SendAsync(TCP_opration.金币校验, "收获金币", JsonRecords.ToJson(0));
        Assert.Equal(180, await ClusterTests.CoinsAsync(b, harvest: 180));
        await a.Closed.WaitAsync(TestClient.Patience);
        await a.DisposeAsync();

        // A third silo finds the coins as committed, and the clock of the last sale.
        var (c, record) = await TestClient.LoginAsync(cluster.Silos[2].Port, "A", b.Secret);
        await using var _c = c;
        Assert.Equal(180, record.金币);
        Assert.Equal(180, await ClusterTests.CoinsAsync(c, harvest: 0));
        Assert.Equal(180, await ClusterTests.CoinsAsync(c, harvest: 180));
        Assert.Equal(180, await ClusterTests.CoinsAsync(c, harvest: 20));

        // The team board's units are priced by the server and paid from the committed coins, only in a team.
        await c.SendAsync(TCP_opration.给某玩家生成一个角色, "普通步兵", c.PublicJson());
        await c.SendAsync(TCP_opration.使用一个队长券, "");
        await c.SendAsync(TCP_opration.给某玩家生成一个角色, "普通步兵", c.PublicJson());
        var bought = await c.ExpectAsync(TCP_opration.给某玩家生成一个角色);
        Assert.Equal(("普通步兵", "80"), (bought.操作名称, bought.参数1));
        await c.SendAsync(TCP_opration.给某玩家生成一个角色, "法师", c.PublicJson());
        await c.SendAsync(TCP_opration.给某玩家生成一个角色, "法师", c.PublicJson());
        Assert.Equal("法师", (await c.ExpectAsync(TCP_opration.给某玩家生成一个角色)).操作名称);
        Assert.Equal("金币不足", (await c.ExpectAsync(TCP_opration.给某玩家生成一个角色)).操作名称);
        Assert.Equal("100", (await c.ExpectAsync(TCP_opration.金币校验)).参数1);
        Assert.Equal("0", (await c.ExpectAsync(TCP_opration.金币校验)).参数1);
        Assert.Equal(0, await ClusterTests.CoinsAsync(c));
    }

    [ClusterFact]
    public async Task A_block_made_on_one_silo_holds_back_what_the_blocked_player_sends_on_every_silo()
    {
        await using var cluster = await SiloProcesses.StartAsync(3);
        var a = await cluster.PlayerAsync("A", 0);
        var b = await cluster.PlayerAsync("B", 1);
        var c = await cluster.PlayerAsync("C", 2);
        var d = await cluster.PlayerAsync("D", 2);
        await ClusterTests.BefriendAsync(a, b);
        await b.SendAsync(TCP_opration.玩家消息交互, "屏蔽", "", receiver: "A");
        await d.SendAsync(TCP_opration.玩家消息交互, "屏蔽", "", receiver: "A");
        await b.DrainAsync();
        await d.DrainAsync();

        // The lobby channel reaches the lobby on every silo, with the sender's own record whatever it claims.
        await a.SendAsync(TCP_opration.公开消息, "1", b.PublicJson(), receiver: "大厅", parameter2: ShortClip);
        var lobby = await c.ExpectAsync(TCP_opration.公开消息);
        Assert.Equal(("A", "大厅", "A"), (lobby.发出消息的ID, lobby.接收消息的ID, JsonRecords.FromJson<公开信息>(lobby.参数1!)._id));
        Assert.Equal(ShortClip, lobby.参数2!);
        await c.SendAsync(TCP_opration.公开消息, "1", c.PublicJson(), receiver: "大厅", parameter2: ShortClip);
        Assert.Equal("C", (await b.ExpectAsync(TCP_opration.公开消息)).发出消息的ID);
        Assert.Equal("C", (await a.ExpectAsync(TCP_opration.公开消息)).发出消息的ID);

        // A's private clip, friend request and team invitation reach nobody who blocked A; the captain hears 19.
        await a.SendAsync(TCP_opration.私聊消息, "1", a.PublicJson(), receiver: "B", parameter2: ShortClip);
        await a.SendAsync(TCP_opration.加好友, "", a.PublicJson(), receiver: "D");
        await a.SendAsync(TCP_opration.使用一个队长券, "");
        await a.SendAsync(TCP_opration.邀请加入, "", a.PublicJson(), receiver: "B");
        Assert.Equal("A", (await a.ExpectAsync(TCP_opration.拒绝邀请)).发出消息的ID);
        await a.SendAsync(TCP_opration.邀请加入, "", a.PublicJson(), receiver: "C");
        await c.ExpectAsync(TCP_opration.邀请加入);
        await c.SendAsync(TCP_opration.接受邀请, "A", c.PublicJson(), receiver: "");
        await a.ExpectAsync(TCP_opration.某玩家加入了队伍);
        foreach (var blocker in new[] { b, d })
        {
            var heard = await HeardAsync(a, blocker);
            Assert.Equal(0, Count(heard, TCP_opration.公开消息, "A") + Count(heard, TCP_opration.私聊消息) + Count(heard, TCP_opration.加好友) + Count(heard, TCP_opration.邀请加入));
        }

        // The block is stored: B back on another silo still hears nothing of A, while the team hears A.
        await b.DisposeAsync();
        var (back, _) = await TestClient.LoginAsync(cluster.Silos[0].Port, "B", b.Secret);
        await using var _back = back;
        await a.SendAsync(TCP_opration.私聊消息, "1", a.PublicJson(), receiver: "B", parameter2: ShortClip);
        await a.SendAsync(TCP_opration.公开消息, "1", a.PublicJson(), receiver: "大厅", parameter2: ShortClip);
        await a.SendAsync(TCP_opration.公开消息, "1", a.PublicJson(), receiver: "队伍", parameter2: ShortClip);
        Assert.Equal("队伍", (await c.ExpectAsync(TCP_opration.公开消息, m => m.接收消息的ID == "队伍")).接收消息的ID);
        var after = await HeardAsync(a, back);
        Assert.Equal(0, Count(after, TCP_opration.公开消息) + Count(after, TCP_opration.私聊消息));
    }

    [ClusterFact]
    public async Task Voice_samples_are_checked_and_senders_and_channels_have_byte_budgets_across_silos()
    {
        await using var cluster = await SiloProcesses.StartAsync(2, "--voice-bytes-per-minute", "300000", "--channel-voice-bytes-per-minute", "400000");
        var a = await cluster.PlayerAsync("A", 0);
        var b = await cluster.PlayerAsync("B", 1);
        var c = await cluster.PlayerAsync("C", 1);

        // A sample that is not a number of at most eleven characters spoils the clip.
        await a.SendAsync(TCP_opration.公开消息, "1", a.PublicJson(), receiver: "大厅", parameter2: Clip("123456789012", 100));
        await a.SendAsync(TCP_opration.公开消息, "1", a.PublicJson(), receiver: "大厅", parameter2: Clip("1.5", 100));
        Assert.Equal(0, Count(await HeardAsync(a, b), TCP_opration.公开消息));

        // The sender's budget takes one such clip a minute; the lobby's, shared by every silo, one more from anybody.
        await a.SendAsync(TCP_opration.公开消息, "1", a.PublicJson(), receiver: "大厅", parameter2: Clip());
        await a.SendAsync(TCP_opration.公开消息, "1", a.PublicJson(), receiver: "大厅", parameter2: Clip());
        Assert.Equal(Clip(), (await b.ExpectAsync(TCP_opration.公开消息)).参数2!);
        Assert.Equal(0, Count(await HeardAsync(a, b), TCP_opration.公开消息, "A"));
        await c.SendAsync(TCP_opration.公开消息, "1", c.PublicJson(), receiver: "大厅", parameter2: Clip());
        Assert.Equal(0, Count(await HeardAsync(c, a), TCP_opration.公开消息, "C"));
        await c.SendAsync(TCP_opration.公开消息, "1", c.PublicJson(), receiver: "大厅", parameter2: ShortClip);
        Assert.Equal("C", (await a.ExpectAsync(TCP_opration.公开消息)).发出消息的ID);
    }

    [ClusterFact]
    public async Task A_friend_list_has_a_cap_on_both_sides_and_lists_draw_on_a_budget_on_every_silo()
    {
        await using var cluster = await SiloProcesses.StartAsync(3, "--max-friends", "2", "--list-entries-burst", "4", "--list-entries-per-second", "1");
        var clients = new List<TestClient>();
        async Task<TestClient> Login(int silo, string id)
        {
            var (client, _) = await TestClient.LoginAsync(cluster.Silos[silo].Port, id);
            clients.Add(client);
            return client;
        }

        try
        {
            var a = await Login(0, "A");
            await ClusterTests.BefriendAsync(a, await Login(1, "B"));
            await ClusterTests.BefriendAsync(a, await Login(2, "C"));

            // A's list is full: accepting A's request, or A accepting one, answers 好友已满 and makes no friend.
            var d = await Login(1, "D");
            await a.SendAsync(TCP_opration.加好友, "", a.PublicJson(), receiver: "D");
            await d.ExpectAsync(TCP_opration.加好友);
            await d.SendAsync(TCP_opration.同意加好友, "", d.PublicJson(), receiver: "A");
            Assert.Equal("好友已满", (await d.ExpectAsync(TCP_opration.同意加好友)).操作名称);
            var e = await Login(2, "E");
            await e.SendAsync(TCP_opration.加好友, "", e.PublicJson(), receiver: "A");
            await a.ExpectAsync(TCP_opration.加好友);
            await a.SendAsync(TCP_opration.同意加好友, "", a.PublicJson(), receiver: "E");
            Assert.Equal("好友已满", (await a.ExpectAsync(TCP_opration.同意加好友)).操作名称);
            Assert.Equal(["B", "C"], (await a.LoginAsync()).好友列表!);
            Assert.Empty((await d.LoginAsync()).好友列表 ?? []);
            Assert.Empty((await e.LoginAsync()).好友列表 ?? []);
            Assert.Equal(0, Count(await e.DrainAsync(), TCP_opration.同意加好友));

            // Two lists of two entries fit the budget of four; the third does not.
            for (int i = 0; i < 3; i++)
            {
                await a.SendAsync(TCP_opration.玩家列表情况, "好友");
            }

            for (int i = 0; i < 4; i++)
            {
                await a.ExpectAsync(TCP_opration.玩家列表情况);
            }

            Assert.Equal(0, Count(await CaughtUpAsync(a), TCP_opration.玩家列表情况));
        }
        finally
        {
            foreach (var client in clients)
            {
                await client.DisposeAsync();
            }
        }
    }
}
