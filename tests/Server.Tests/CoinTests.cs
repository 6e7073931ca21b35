using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Server.Tests;

/// <summary>The offline reward, reckoned in hours of the server's clock: one server's manual clock only. The rest of the coins runs on both hosts in Scenarios/CoinScenarios.</summary>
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
}
