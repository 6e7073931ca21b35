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

    [ClusterFact]
    public async Task Forged_room_requests_are_answered_relays_are_rebuilt_and_a_quiz_pays_only_for_counted_presses_of_players_who_answered()
    {
        await using var cluster = await SiloProcesses.StartAsync(3);
        var a = await cluster.PlayerAsync("A", 0);
        var b = await cluster.PlayerAsync("B", 1);
        var c = await cluster.PlayerAsync("C", 2);
        await a.SendAsync(TCP_opration.创建合作房间, "h");
        string room = JsonRecords.FromJson<房间信息>((await a.ExpectAsync(TCP_opration.创建合作房间)).参数1!).房间名!;

        // Every refused room request is answered with its failure name, so the asking client stops waiting.
        foreach (var (code, name, target, failure) in new[]
        {
            (TCP_opration.创建合作房间, "v", "", "房间名重名"),
            (TCP_opration.创建房间, "h", "", "房间名重名"),
            (TCP_opration.组排创建, "h", "", "房间名重名"),
            (TCP_opration.组排加入, "h", "", "无空余房间"),
            (TCP_opration.去往一个新房间, "", room, "已在房间中"),
            (TCP_opration.去往一个新房间, "1", JsonRecords.ToJson(new 房间信息("h") { 房间名 = "" }), "房间已满"),
            (TCP_opration.去往一个新房间, "1", "h" + new string('9', 500), "房间已满"),
            (TCP_opration.已到最大容忍房间等人时间, "h999", "", "不是等待中的房间"),
        })
        {
            bool team = code is TCP_opration.组排创建 or TCP_opration.组排加入;
            await a.SendAsync(code, name, target, receiver: team ? "" : null, parameter2: team ? ["NOBODY"] : null);
            Assert.Equal(failure, (await a.ExpectAsync(code)).操作名称);
        }

        await b.SendAsync(TCP_opration.观察者加入, "", "", receiver: "h1");
        await b.SendAsync(TCP_opration.去往一个新房间, "1", room);
        await b.ExpectAsync(TCP_opration.分配阵营);

        // A skill travels with its name and argument only; an answer with the sender's own record; an unreadable one not at all.
        await a.SendAsync(TCP_opration.技能, "答对", "{}", receiver: room, parameter2: [.. Enumerable.Repeat("padding", 200)], netInfo: new byte[8000]);
        var skill = await b.ExpectAsync(TCP_opration.技能);
        Assert.Equal(("A", room, "答对", "{}", (string?[]?)null, (byte[]?)null), (skill.发出消息的ID, skill.接收消息的ID, skill.操作名称, skill.参数1, skill.参数2, skill.net_info));
        await a.SendAsync(TCP_opration.同步一个答题操作, "{not json", a.PublicJson());
        await a.SendAsync(TCP_opration.同步一个答题操作, JsonRecords.ToJson(new 序数和选项 { 当前题目序数 = 900, 选项名 = "选项A" }), JsonRecords.ToJson(new 公开信息("C")));
        var answer = await b.ExpectAsync(TCP_opration.同步一个答题操作);
        Assert.Equal(("A", "A"), (answer.发出消息的ID, JsonRecords.FromJson<公开信息>(answer.参数1!)._id));

        // C fills the room. Presses faster than a child reads count once, presses for no question sent not at all.
        await c.SendAsync(TCP_opration.去往一个新房间, "1", room);
        foreach (var player in new[] { a, b, c })
        {
            await player.ExpectAsync(TCP_opration.人满直接开);
        }

        async Task PressAsync(TestClient presser, int ordinal) =>
            await presser.SendAsync(TCP_opration.同步一个答题操作, JsonRecords.ToJson(new 序数和选项 { 当前题目序数 = ordinal, 选项名 = "选项A" }), presser.PublicJson());

        for (int i = 0; i < 6; i++)
        {
            await PressAsync(i % 2 == 0 ? a : b, i);
            await PressAsync(a, 500 + i);
        }

        await a.SendAsync(TCP_opration.上传一个比赛结果, "30", null, receiver: null, parameter2: ["A", "B", "C"]);
        Assert.Equal(0, (await a.LoginAsync()).金币);

        // At a child's pace (each press relayed before the next comes) five more presses pass the quiz.
        for (int i = 6; i < 11; i++)
        {
            await Task.Delay(TimeSpan.FromSeconds(0.9));
            await PressAsync(i % 2 == 0 ? a : b, i);
            await c.ExpectAsync(TCP_opration.同步一个答题操作, m => JsonRecords.FromJson<序数和选项>(m.操作名称!).当前题目序数 == i);
        }

        // C pressed nothing: the pass pays A and B their share of the three seats, once.
        await a.SendAsync(TCP_opration.上传一个比赛结果, "30", null, receiver: null, parameter2: ["A", "B", "C"]);
        await b.SendAsync(TCP_opration.上传一个比赛结果, "30", null, receiver: null, parameter2: ["A", "B", "C"]);
        int[] coins = [await ClusterTests.CoinsAsync(a), await ClusterTests.CoinsAsync(b), await ClusterTests.CoinsAsync(c)];
        Assert.Equal([30, 30, 0], coins);
        Assert.DoesNotContain(cluster.Silos.SelectMany(s => s.Log), l => l.Contains("could not be handled", StringComparison.Ordinal) || l.Contains("fail:", StringComparison.Ordinal));
    }

    [ClusterFact]
    public async Task A_frame_that_trickles_in_closes_its_connection_and_nothing_else()
    {
        await using var cluster = await SiloProcesses.StartAsync(1);
        var slow = await cluster.PlayerAsync("S", 0);
        var other = await cluster.PlayerAsync("O", 0);

        // A header that announces 1000 bytes, then ten of them and no more.
        await slow.SendRawAsync([.. BitConverter.GetBytes(1000), .. new byte[10]]);
        await slow.Closed.WaitAsync(TimeSpan.FromMinutes(2));
        await cluster.Silos[0].LoggedAsync(l => l.Contains("came too slowly", StringComparison.Ordinal));
        await other.DrainAsync();
    }
}
