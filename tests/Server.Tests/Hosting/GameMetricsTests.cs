using System.Globalization;
using System.Net;
using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Server.Tests.Hosting;

/// <summary>A running server's figures and health, read over HTTP as an operator's scraper reads them.</summary>
public class GameMetricsTests
{
    // Each server of this process records on a meter of its own, so figures of parallel tests do not mix.
    private static Action<GameServerOptions> Serving(int port, Action<GameServerOptions>? more = null) => o =>
    {
        o.MetricsPort = port;
        o.MeterName = "QuizGame.Server.Test." + Guid.NewGuid().ToString("N");
        more?.Invoke(o);
    };

    [Fact]
    public async Task The_figures_follow_a_cooperative_match_of_two_players()
    {
        int port = LoopbackPorts.Free(1)[0];
        await using var server = await ServerFixture.StartAsync(Serving(port, o => o.BotPace = 1000));
        var (a, _) = await server.LoginAsync("A");
        var (b, _) = await server.LoginAsync("B");
        await Scrape.UntilAsync(port, t => Scrape.Figure(t, "quizgame_players_online") == 2 && Scrape.Figure(t, "quizgame_connections", "state=\"logged_in\"") == 2);

        await a.SendAsync(TCP_opration.创建合作房间, "h");
        string room = JsonRecords.FromJson<房间信息>((await a.ExpectAsync(TCP_opration.创建合作房间)).参数1!).房间名!;
        await b.SendAsync(TCP_opration.去往一个新房间, "1", room);
        await b.ExpectAsync(TCP_opration.分配阵营);
        await Scrape.UntilAsync(port, t => Scrape.Figure(t, "quizgame_rooms", "mode=\"h\"", "state=\"waiting\"") == 1);

        await server.AdvanceAsync(TimeSpan.FromSeconds(15));
        await a.SendAsync(TCP_opration.已到最大容忍房间等人时间, room);
        await a.ExpectAsync(TCP_opration.人满直接开);
        await Scrape.UntilAsync(port, t => Scrape.Figure(t, "quizgame_matches_started_total", "mode=\"h\"") == 1
            && Scrape.Figure(t, "quizgame_rooms", "mode=\"h\"", "state=\"playing\"") == 1
            && Scrape.Figure(t, "quizgame_rooms", "mode=\"h\"", "state=\"waiting\"") == 0);

        // A player's real-time record goes through the relay to the other.
        byte[] position = IO流读写.serialize_to_byte(new net_info { _id = "A", 房间名 = room, position = new Vector3(1, 2, 3) });
        await a.SendAsync(TCP_opration.TCPCUDP, "", "", receiver: room, netInfo: position);
        await b.ExpectAsync(TCP_opration.TCPCUDP);
        string relayed = await Scrape.UntilAsync(port, t => Scrape.Figure(t, "quizgame_relay_duration_seconds_count") == 1);
        Assert.Equal(1, Scrape.Figure(relayed, "quizgame_relay_duration_seconds_bucket", "le=\"+Inf\""));

        // Six presses the referee counts, from both players, then the result: both are paid.
        for (int i = 0; i < 6; i++)
        {
            await server.AdvanceAsync(TimeSpan.FromSeconds(2));
            var presser = i % 2 == 0 ? a : b;
            string press = JsonRecords.ToJson(new 序数和选项 { 当前题目序数 = i, 选项名 = "选项A" });
            await presser.SendAsync(TCP_opration.同步一个答题操作, press, presser.PublicJson());
            await presser.DrainAsync();
        }

        await a.SendAsync(TCP_opration.上传一个比赛结果, "30", null, parameter2: ["A", "B"]);
        int paid = 0;
        foreach (var player in new[] { a, b })
        {
            await player.SendAsync(TCP_opration.金币校验, "金币校验");
            paid += int.Parse((await player.ExpectAsync(TCP_opration.金币校验)).参数1!, CultureInfo.InvariantCulture);
        }

        Assert.True(paid > 0);
        await a.SendAsync(TCP_opration.离开房间回到大厅, "离开", a.PublicJson());
        await b.SendAsync(TCP_opration.离开房间回到大厅, "离开", b.PublicJson());
        string after = await Scrape.UntilAsync(port, t => Scrape.Figure(t, "quizgame_matches_finished_total", "mode=\"h\"") == 1
            && Scrape.Figure(t, "quizgame_rooms", "mode=\"h\"") == 0);
        Assert.Equal(paid, Scrape.Figure(after, "quizgame_coins_credited_total", "source=\"match\""));
        Assert.Equal(2, Scrape.Figure(after, "quizgame_players_online"));
        Assert.Equal(1, Scrape.Figure(after, "quizgame_matches_started_total"));

        // A player's connection gone is a player offline.
        await b.DisposeAsync();
        await Scrape.UntilAsync(port, t => Scrape.Figure(t, "quizgame_players_online") == 1 && Scrape.Figure(t, "quizgame_connections") == 1);
    }

    [Fact]
    public async Task The_health_check_fails_while_the_store_refuses_writes_and_recovers_with_it()
    {
        int port = LoopbackPorts.Free(1)[0];
        FailingStore? store = null;
        await using var server = await ServerFixture.StartAsync(Serving(port, o => o.OpenStore = opts => store = new FailingStore(opts.DatabasePath)));
        var (a, _) = await server.LoginAsync("A");
        await Scrape.HealthUntilAsync(port, HttpStatusCode.OK);

        store!.Failing = true;
        await a.SendAsync(TCP_opration.金币校验, "收获金币", JsonRecords.ToJson(0));
        await a.DrainAsync();
        await Scrape.HealthUntilAsync(port, HttpStatusCode.ServiceUnavailable);
        string refused = await Scrape.UntilAsync(port, t => Scrape.Figure(t, "quizgame_store_write_failures_total") >= 1);
        Assert.True(Scrape.Figure(refused, "quizgame_store_write_duration_seconds_count") >= 1);

        store.Failing = false;
        await server.AdvanceAsync(TimeSpan.FromSeconds(6));
        await Scrape.HealthUntilAsync(port, HttpStatusCode.OK);
    }

    [Fact]
    public async Task Refused_frames_are_counted_by_reason()
    {
        int port = LoopbackPorts.Free(1)[0];
        await using var server = await ServerFixture.StartAsync(Serving(port));
        var stranger = await server.ConnectAsync("S");
        await stranger.SendAsync(TCP_opration.金币校验, "金币校验");
        var (a, _) = await server.LoginAsync("A");
        await a.SendAsync(TCP_opration.金币校验, "金币校验", sender: "SOMEONE-ELSE");
        await Scrape.UntilAsync(port, t => Scrape.Figure(t, "quizgame_refusals_total", "reason=\"before_login\"") == 1
            && Scrape.Figure(t, "quizgame_refusals_total", "reason=\"refused\"") == 1
            && Scrape.Figure(t, "quizgame_connections", "state=\"before_login\"") == 1);
    }
}
