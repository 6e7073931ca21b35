using System.Diagnostics;
using QuizGame.Server.Tests.Support;
using Xunit.Abstractions;
using 序列化统一;

namespace QuizGame.Cluster.Tests;

/// <summary>What a client hears when the cluster fails its request, and how soon a dead silo's players are served again.</summary>
public sealed class RecoveryTests(ITestOutputHelper output)
{
    private const string FailureLine = "could not be handled in the cluster";

    [ClusterFact]
    public async Task Every_request_the_cluster_fails_is_answered_with_its_refusal_and_the_storm_logs_one_line()
    {
        await using var cluster = await SiloProcesses.StartAsync(1, new Dictionary<string, string> { ["QUIZ_CLUSTER_INJECTED_FAULTS"] = "1" });
        var silo = cluster.Silos[0];

        // A login whose grain call fails every time is tried again inside the silo, then refused with a text to read.
        await using var refused = await TestClient.ConnectAsync(silo.Port, "FAIL-Login-1");
        var login = await refused.TryLoginAsync();
        Assert.Equal(("登录失败", ClusterTests.LoginTryAgain), (login.操作名称, login.参数1));

        // This player logs in; every other request of it fails in its grain.
        var player = await cluster.PlayerAsync("FAIL-Handle-1", 0);
        string own = player.PublicJson();
        string room = JsonRecords.ToJson(new 房间信息("v"));
        (TCP_opration Code, string Name, string Parameter, string Receiver, TCP_opration Answer, string AnswerName)[] requests =
        [
            (TCP_opration.金币校验, "收获金币", "180", player.Id, TCP_opration.金币校验, "暂时无法保存"),
            (TCP_opration.金币校验, "金币校验", "", player.Id, TCP_opration.金币校验, "暂时无法保存"),
            (TCP_opration.创建单挑房间, "v", "", player.Id, TCP_opration.创建单挑房间, "房间名重名"),
            (TCP_opration.创建合作房间, "h", "", player.Id, TCP_opration.创建合作房间, "房间名重名"),
            (TCP_opration.创建房间, "t", "", player.Id, TCP_opration.创建房间, "房间名重名"),
            (TCP_opration.组排创建, "h", "", player.Id, TCP_opration.组排创建, "房间名重名"),
            (TCP_opration.随机加入一个新房间, "v", room, "", TCP_opration.随机加入一个新房间, "无空余房间"),
            (TCP_opration.组排加入, "h", room, "", TCP_opration.组排加入, "无空余房间"),
            (TCP_opration.去往一个新房间, "2", "v1", player.Id, TCP_opration.去往一个新房间, "房间已满"),
            (TCP_opration.已到最大容忍房间等人时间, "v1", "", player.Id, TCP_opration.已到最大容忍房间等人时间, "不是等待中的房间"),
            (TCP_opration.获取可观察的房间, "", "", player.Id, TCP_opration.获取可观察的房间, "[]"),
            (TCP_opration.给某玩家生成一个角色, "普通步兵", own, player.Id, TCP_opration.给某玩家生成一个角色, "暂时无法保存"),
            (TCP_opration.激活一个头衔, "天真无邪", own, player.Id, TCP_opration.激活一个头衔, "暂时无法保存"),
            (TCP_opration.使用一个队长券, "", "", player.Id, TCP_opration.使用一个队长券, "暂时无法保存"),
            (TCP_opration.邀请加入, "", own, "B", TCP_opration.拒绝邀请, ""),
        ];
        foreach (var r in requests)
        {
            await player.SendAsync(r.Code, r.Name, r.Parameter, receiver: r.Receiver);
            var answer = await player.ExpectAsync(r.Answer);
            Assert.Equal((r.Code, r.AnswerName), (r.Code, answer.操作名称));
        }

        // Messages no client waits an answer for get none.
        await player.SendAsync(TCP_opration.心跳包, "");
        await player.SendAsync(TCP_opration.技能, "加速", "", receiver: player.Id);
        await player.SendAsync(TCP_opration.离开房间回到大厅, "离开", own);
        Assert.Empty(await player.DrainAsync());

        // The silo writes its lines in order: once a status line follows the last failure, every failure line is in.
        int statusLines = silo.Log.Count(l => l.Contains("Status of silo", StringComparison.Ordinal));
        await silo.LoggedAsync(_ => silo.Log.Count(l => l.Contains("Status of silo", StringComparison.Ordinal)) > statusLines);
        var failures = silo.Log.Where(l => l.Contains(FailureLine, StringComparison.Ordinal)).ToList();
        Assert.Single(failures);
        Assert.Contains("FAIL-Login-1", failures[0], StringComparison.Ordinal);
        Assert.DoesNotContain(silo.Log, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
    }

    [ClusterFact]
    public async Task Players_of_a_killed_silo_are_logged_in_and_served_on_the_others_within_seconds_and_every_login_is_answered()
    {
        await using var cluster = await SiloProcesses.StartAsync(3);
        const int Players = 60;
        var theirs = new List<TestClient>();
        for (int i = 0; i < Players; i++)
        {
            theirs.Add(await cluster.PlayerAsync($"K{i:D3}", 0));
        }

        // The survivors' own players keep asking for their coins while the silo dies; each asking is answered, with the
        // coins or, while a grain of theirs that lived on the dead silo cannot be reached, with the store's refusal.
        var bystanders = new[] { await cluster.PlayerAsync("S1", 1), await cluster.PlayerAsync("S2", 2) };
        using var stopBystanders = new CancellationTokenSource();
        var busy = bystanders.Select(async b =>
        {
            while (!stopBystanders.IsCancellationRequested)
            {
                await b.SendAsync(TCP_opration.金币校验, "金币校验");
                Assert.Contains((await b.ExpectAsync(TCP_opration.金币校验)).操作名称, new[] { "金币校验", "暂时无法保存" });
                await Task.Delay(100);
            }
        }).ToList();

        cluster.Silos[0].Kill();
        var since = Stopwatch.StartNew();
        var served = await Task.WhenAll(theirs.Select(async (gone, i) =>
        {
            await gone.Closed.WaitAsync(TestClient.Patience);
            var (back, _) = await ClusterTests.LoginWhenServedAsync(cluster.Silos[1 + i % 2].Port, gone.Id, gone.Secret);
            await using var _back = back;
            var loggedIn = since.Elapsed;
            // A new room is a new grain: it is placed as soon as the directory lets the dead silo's range go.
            while (true)
            {
                await back.SendAsync(TCP_opration.创建单挑房间, "v");
                if ((await back.ExpectAsync(TCP_opration.创建单挑房间)).操作名称 == "成功")
                {
                    return (LoggedIn: loggedIn, Served: since.Elapsed);
                }

                await Task.Delay(500);
            }
        }));
        stopBystanders.Cancel();
        await Task.WhenAll(busy);

        var last = served.Max(s => s.Served);
        output.WriteLine($"{Players} players of the killed silo: logged in again after {served.Min(s => s.LoggedIn).TotalSeconds:F1} to "
            + $"{served.Max(s => s.LoggedIn).TotalSeconds:F1} s, a new room by {last.TotalSeconds:F1} s");
        Assert.True(last < TimeSpan.FromSeconds(30), $"the last of the killed silo's players was served again after {last.TotalSeconds:F1} s");
    }
}
