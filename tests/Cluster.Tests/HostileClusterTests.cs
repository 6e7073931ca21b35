using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Cluster.Tests;

/// <summary>Players on three silos send every operation with members of every wrong shape.</summary>
public sealed class HostileClusterTests
{
    [ClusterTheory]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    public async Task Seeded_garbage_from_players_on_three_silos_fails_no_grain_and_makes_no_coins(int seed)
    {
        await using var cluster = await SiloProcesses.StartAsync(3);
        var (a, _) = await TestClient.LoginAsync(cluster.Silos[0].Port, "A");
        var (b, _) = await TestClient.LoginAsync(cluster.Silos[1].Port, "B");
        var (c, _) = await TestClient.LoginAsync(cluster.Silos[2].Port, "C");
        await a.SendAsync(TCP_opration.创建合作房间, "h");
        string room = JsonRecords.FromJson<房间信息>((await a.ExpectAsync(TCP_opration.创建合作房间)).参数1!).房间名!;
        await b.SendAsync(TCP_opration.去往一个新房间, "1", room);
        await b.ExpectAsync(TCP_opration.分配阵营);

        // Within each connection's burst allowance, so that every message reaches the grains.
        var random = new Random(seed);
        for (int i = 0; i < 330; i++)
        {
            var sender = (i % 3) switch { 0 => a, 1 => b, _ => c };
            await sender.SendAsync(HostileMessages.Garbage(random, sender.Id, sender == c ? "大厅" : room));
        }

        foreach (var client in new[] { a, b, c })
        {
            // The round trip shows that everything sent before it was handled.
            await client.DrainAsync();
            await client.DisposeAsync();
        }

        foreach (var (id, silo) in new[] { ("A", 2), ("B", 0), ("C", 1) })
        {
            var (again, record) = await ClusterTests.LoginWhenServedAsync(cluster.Silos[silo].Port, id);
            await using var _ = again;
            Assert.InRange(record.金币, 0, 1000);
            Assert.Equal(record.金币, await ClusterTests.CoinsAsync(again));
        }

        var failures = cluster.Silos.SelectMany(s => s.Log)
            .Where(l => l.Contains("fail:", StringComparison.Ordinal) || l.Contains("crit:", StringComparison.Ordinal) || l.Contains("could not be handled", StringComparison.Ordinal))
            .ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(5)));
        Assert.Contains(cluster.Silos.SelectMany(s => s.Log), l => l.Contains("Refused operation", StringComparison.Ordinal));
    }

    [ClusterFact]
    public async Task A_frame_that_trickles_in_closes_its_connection_and_nothing_else()
    {
        await using var cluster = await SiloProcesses.StartAsync(1);
        var (slow, _) = await TestClient.LoginAsync(cluster.Silos[0].Port, "S");
        var (other, _) = await TestClient.LoginAsync(cluster.Silos[0].Port, "O");
        await using var _slow = slow;
        await using var _other = other;

        // A header that announces 1000 bytes, then ten of them and no more.
        await slow.SendRawAsync([.. BitConverter.GetBytes(1000), .. new byte[10]]);
        await slow.Closed.WaitAsync(TimeSpan.FromMinutes(2));
        Assert.Contains(cluster.Silos[0].Log, l => l.Contains("came too slowly", StringComparison.Ordinal));
        await other.DrainAsync();
    }
}
