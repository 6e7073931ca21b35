using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Cluster.Tests;

/// <summary>Players on three silos send every operation with members of every wrong shape (what one player may do on purpose is in the scenarios, run on both hosts).</summary>
public sealed class HostileClusterTests
{
    [ClusterTheory]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    public async Task Seeded_garbage_from_players_on_three_silos_fails_no_grain_and_makes_no_coins(int seed)
    {
        await using var cluster = await SiloProcesses.StartAsync(3);
        var a = await cluster.PlayerAsync("A", 0);
        var b = await cluster.PlayerAsync("B", 1);
        var c = await cluster.PlayerAsync("C", 2);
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

        foreach (var (old, silo) in new[] { (a, 2), (b, 0), (c, 1) })
        {
            var (again, record) = await ClusterTests.LoginWhenServedAsync(cluster.Silos[silo].Port, old.Id, old.Secret);
            await using var _ = again;
            Assert.InRange(record.金币, 0, 1000);
            Assert.Equal(record.金币, await ClusterTests.CoinsAsync(again));
        }

        // The silos' lines come through their output on its own time: wait for the ones the flood must have caused
        // before looking for any that must not be there.
        static bool GrainWarning(string line, string id) => line.Contains("PlayerGrain[", StringComparison.Ordinal) && line.Contains($" from {id}", StringComparison.Ordinal);
        await cluster.LoggedAsync(l => l.Contains("Refused operation", StringComparison.Ordinal));
        foreach (string id in new[] { "A", "B", "C" })
        {
            await cluster.LoggedAsync(l => GrainWarning(l, id));
        }

        var failures = cluster.Silos.SelectMany(s => s.Log)
            .Where(l => l.Contains("fail:", StringComparison.Ordinal) || l.Contains("crit:", StringComparison.Ordinal) || l.Contains("could not be handled", StringComparison.Ordinal))
            .ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(5)));

        // Each player's flood costs its grain one warning a minute, however many messages it held.
        foreach (string id in new[] { "A", "B", "C" })
        {
            var lines = cluster.Silos.SelectMany(s => s.Log).Where(l => GrainWarning(l, id)).ToList();
            Assert.True(lines.Count == 1, string.Join("\n", lines));
        }
    }
}
