using QuizGame.Server.Tests.Support;

namespace QuizGame.Cluster.Tests;

/// <summary>The player limits the cluster counts per silo rather than for the whole cluster.</summary>
public sealed class PlayerRulesTests
{
    [ClusterFact]
    public async Task New_IDs_from_one_address_are_counted_per_silo_and_a_known_ID_is_no_new_one()
    {
        await using var cluster = await SiloProcesses.StartAsync(2, "--new-players-per-hour", "2");
        int first = cluster.Silos[0].Port;
        int second = cluster.Silos[1].Port;
        await using var a = (await TestClient.LoginAsync(first, "A")).Client;
        var (b, _) = await TestClient.LoginAsync(second, "B");
        await b.DisposeAsync();

        // The first silo made A and N1 for this address: N2 is refused there, a known ID is not, and the second silo has its own count.
        await using var n1 = (await TestClient.LoginAsync(first, "N1")).Client;
        await using var n2 = await TestClient.ConnectAsync(first, "N2");
        Assert.Equal("登录失败", (await n2.TryLoginAsync()).操作名称);
        await using var bAgain = (await TestClient.LoginAsync(first, "B", b.Secret)).Client;
        await using var n2There = (await TestClient.LoginAsync(second, "N2")).Client;
    }
}
