/*
 * Checks that coins and titles follow what the server itself knows, whatever amounts or records
 * the client sends. HarvestAsync makes a claim and reads back the balance, and the tests compare
 * that running total after each step. Time passes only when a test advances the fixture's clock,
 * so the waits between claims are part of each scenario and their order matters.
 */
using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Server.Tests;

public class CoinTests
{
    /// <summary>
    /// Returns the player's whole balance after the claim, not the amount just paid. The claim gets
    /// no check of its own: the balance query sent behind it shows its effect.
    /// </summary>
    private static async Task<int> HarvestAsync(TestClient client, int claimed)
    {
        await client.SendAsync(TCP_opration.金币校验, "收获金币", JsonRecords.ToJson(claimed));
        await client.SendAsync(TCP_opration.金币校验, "金币校验");
        var total = await client.ExpectAsync(TCP_opration.金币校验);
        return JsonRecords.FromJson<int>(total.参数1!);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task The_offline_reward_follows_the_server_clock_whatever_the_client_claims(string store)
    {
        await using var server = await ServerFixture.StartAsync(store: store);
        var (a, _) = await server.LoginAsync("A");
        Assert.Equal(0, await HarvestAsync(a, 1000));
        // The client must be gone before the clock moves, since the reward is for time spent
        // offline.
        await a.DisposeAsync();

        await server.AdvanceAsync(TimeSpan.FromHours(3));
        var (again, _) = await server.LoginAsync("A");
        // Three hours pay 30, ten an hour, although 1000 was claimed.
        Assert.Equal(30, await HarvestAsync(again, 1000));
        await again.DisposeAsync();

        await server.AdvanceAsync(TimeSpan.FromHours(500));
        var (late, _) = await server.LoginAsync("A");
        // At ten an hour 500 hours would give 5000, but the balance rises by only 1000, from 30 to
        // 1030, so the reward has a ceiling. The claim of 5 does not lower it.
        Assert.Equal(1030, await HarvestAsync(late, 5));
        await late.DisposeAsync();

        await server.RestartAsync();
        var (restarted, record) = await server.LoginAsync("A");
        // Read from the login record with no new claim, so the balance must have come through the
        // restart in the store.
        Assert.Equal(1030, record.金币);
    }

    [Fact]
    public async Task Fish_sales_pay_only_table_amounts_and_no_faster_than_a_catch()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, _) = await server.LoginAsync("A");
        // The first harvest after a login settles the offline reward, so it is used up here with 0
        // before the fish sales begin.
        Assert.Equal(0, await HarvestAsync(a, 0));

        // 999 is refused, and the refusal does not delay the valid sale of 180 that follows at
        // once. Repeating 180 without a wait then adds nothing.
        Assert.Equal(0, await HarvestAsync(a, 999));
        Assert.Equal(180, await HarvestAsync(a, 180));
        Assert.Equal(180, await HarvestAsync(a, 180));
        await server.AdvanceAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(530, await HarvestAsync(a, 350));
        await server.AdvanceAsync(TimeSpan.FromSeconds(30));
        // The 30 seconds have passed again, so the pace cannot be why -20 leaves the balance at
        // 530.
        Assert.Equal(530, await HarvestAsync(a, -20));
    }

    [Fact]
    public async Task A_match_result_pays_only_a_winner_the_server_saw_win_and_only_once()
    {
        // The bot is slowed down so that only the player answers.
        await using var server = await ServerFixture.StartAsync(o => o.BotPace = 1000);
        var (a, _) = await server.LoginAsync("A");
        Assert.Equal(0, await HarvestAsync(a, 0));
        await a.SendAsync(TCP_opration.上传一个比赛结果, "35", null, receiver: null, parameter2: ["A"]);
        Assert.Equal(0, await HarvestAsync(a, 0));

        await a.SendAsync(TCP_opration.创建单挑房间, "v");
        await a.ExpectAsync(TCP_opration.创建单挑房间);
        await server.AdvanceAsync(TimeSpan.FromSeconds(15));
        await a.ExpectAsync(TCP_opration.人满直接开);

        // Answers faster than a child reads count once; nine counted answers are not yet a lead of ten.
        for (int i = 0; i < 10; i++)
        {
            await a.SendAsync(TCP_opration.技能, "答对");
        }

        await a.SendAsync(TCP_opration.上传一个比赛结果, "35", null, receiver: null, parameter2: ["A"]);
        // One counted answer from the burst plus eight spaced 1.5 seconds apart makes nine, so the
        // claim after the loop is still one short.
        for (int i = 0; i < 8; i++)
        {
            await a.DrainAsync();
            await server.AdvanceAsync(TimeSpan.FromSeconds(1.5));
            await a.SendAsync(TCP_opration.技能, "答对");
        }

        await a.SendAsync(TCP_opration.上传一个比赛结果, "35", null, receiver: null, parameter2: ["A"]);
        await a.DrainAsync();
        await server.AdvanceAsync(TimeSpan.FromSeconds(1.5));
        await a.SendAsync(TCP_opration.技能, "答对");
        // Two claims follow the tenth answer, and together they must bring exactly 35: the sum
        // 9999 is not paid, and the win is not paid twice.
        await a.SendAsync(TCP_opration.上传一个比赛结果, "9999", null, receiver: null, parameter2: ["A"]);
        await a.SendAsync(TCP_opration.上传一个比赛结果, "35", null, receiver: null, parameter2: ["A"]);
        await a.SendAsync(TCP_opration.金币校验, "金币校验");
        var total = await a.ExpectAsync(TCP_opration.金币校验);
        Assert.Equal(35, JsonRecords.FromJson<int>(total.参数1!));

        var record = (await server.LoginAsync("A")).Record;
        // One win in one match: the claims refused earlier leave no trace in these counts.
        Assert.Equal((1, 1), (record.单人挑战赛获胜, record.单人挑战赛总场次));
        Assert.Contains("势如破竹", record.已拥有的头衔!);
    }

    [Fact]
    public async Task A_title_is_stored_only_when_owned()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, _) = await server.LoginAsync("A");
        await a.SendAsync(TCP_opration.激活一个头衔, "");
        // Passes 战争使者 in the public record of a friend request to a player who is not there. The
        // next login must still show 天真无邪, so neither this nor the empty activation changed the
        // stored title.
        await a.SendAsync(TCP_opration.加好友, "", a.PublicJson("战争使者"), receiver: "nobody");
        await a.DrainAsync();
        Assert.Equal("天真无邪", (await a.LoginAsync()).头衔);
    }
}
