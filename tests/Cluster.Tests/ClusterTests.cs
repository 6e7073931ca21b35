using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Cluster.Tests;

/// <summary>Three silos as separate processes on loopback, and the helpers of the cluster's own tests. What players see is in the scenarios of tests/Server.Tests/Scenarios, run on the cluster as on one server.</summary>
public sealed class ClusterTests
{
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

    internal static async Task BefriendAsync(TestClient a, TestClient b)
    {
        await a.SendAsync(TCP_opration.加好友, "", a.PublicJson(), receiver: b.Id);
        Assert.Equal(a.Id, JsonRecords.FromJson<公开信息>((await b.ExpectAsync(TCP_opration.加好友)).参数1!)._id);
        await b.SendAsync(TCP_opration.同意加好友, "", b.PublicJson(), receiver: a.Id);
        Assert.Equal(b.Id, JsonRecords.FromJson<公开信息>((await a.ExpectAsync(TCP_opration.同意加好友)).参数1!)._id);
    }

    [ClusterFact]
    public async Task Every_silo_sees_the_whole_cluster_and_reports_the_players_connected_to_it()
    {
        await using var cluster = await SiloProcesses.StartAsync(3);
        for (int silo = 0; silo < 3; silo++)
        {
            await cluster.PlayerAsync(((char)('A' + silo)).ToString(), silo);
        }

        // Each silo writes its status every second; the lines reach this process through its output, on their own time.
        Assert.All(cluster.Silos, s => Assert.Contains(s.Log, line => line.Contains("3 silos active", StringComparison.Ordinal)));
        await cluster.Silos[0].LoggedAsync(line => line.Contains("Status of silo", StringComparison.Ordinal) && line.Contains("1 players connected here", StringComparison.Ordinal));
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
