using System.Globalization;
using System.Net;
using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Server.Tests.Hosting;

/// <summary>A running server's figures and health, read over HTTP as an operator's scraper reads them.</summary>
public class GameMetricsTests
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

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
        await Until(port, t => Figure(t, "quizgame_players_online") == 2 && Figure(t, "quizgame_connections", "state=\"logged_in\"") == 2);

        await a.SendAsync(TCP_opration.创建合作房间, "h");
        string room = JsonRecords.FromJson<房间信息>((await a.ExpectAsync(TCP_opration.创建合作房间)).参数1!).房间名!;
        await b.SendAsync(TCP_opration.去往一个新房间, "1", room);
        await b.ExpectAsync(TCP_opration.分配阵营);
        await Until(port, t => Figure(t, "quizgame_rooms", "mode=\"h\"", "state=\"waiting\"") == 1);

        await server.AdvanceAsync(TimeSpan.FromSeconds(15));
        await a.SendAsync(TCP_opration.已到最大容忍房间等人时间, room);
        await a.ExpectAsync(TCP_opration.人满直接开);
        await Until(port, t => Figure(t, "quizgame_matches_started_total", "mode=\"h\"") == 1
            && Figure(t, "quizgame_rooms", "mode=\"h\"", "state=\"playing\"") == 1
            && Figure(t, "quizgame_rooms", "mode=\"h\"", "state=\"waiting\"") == 0);

        // A player's real-time record goes through the relay to the other.
        byte[] position = IO流读写.serialize_to_byte(new net_info { _id = "A", 房间名 = room, position = new Vector3(1, 2, 3) });
        await a.SendAsync(TCP_opration.TCPCUDP, "", "", receiver: room, netInfo: position);
        await b.ExpectAsync(TCP_opration.TCPCUDP);
        string relayed = await Until(port, t => Figure(t, "quizgame_relay_duration_seconds_count") == 1);
        Assert.Equal(1, Figure(relayed, "quizgame_relay_duration_seconds_bucket", "le=\"+Inf\""));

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
        string after = await Until(port, t => Figure(t, "quizgame_matches_finished_total", "mode=\"h\"") == 1
            && Figure(t, "quizgame_rooms", "mode=\"h\"") == 0);
        Assert.Equal(paid, Figure(after, "quizgame_coins_credited_total", "source=\"match\""));
        Assert.Equal(2, Figure(after, "quizgame_players_online"));
        Assert.Equal(1, Figure(after, "quizgame_matches_started_total"));

        // A player's connection gone is a player offline.
        await b.DisposeAsync();
        await Until(port, t => Figure(t, "quizgame_players_online") == 1 && Figure(t, "quizgame_connections") == 1);
    }

    [Fact]
    public async Task The_health_check_fails_while_the_store_refuses_writes_and_recovers_with_it()
    {
        int port = LoopbackPorts.Free(1)[0];
        FailingStore? store = null;
        await using var server = await ServerFixture.StartAsync(Serving(port, o => o.OpenStore = opts => store = new FailingStore(opts.DatabasePath)));
        var (a, _) = await server.LoginAsync("A");
        await HealthUntil(port, HttpStatusCode.OK);

        store!.Failing = true;
        await a.SendAsync(TCP_opration.金币校验, "收获金币", JsonRecords.ToJson(0));
        await a.DrainAsync();
        await HealthUntil(port, HttpStatusCode.ServiceUnavailable);
        string refused = await Until(port, t => Figure(t, "quizgame_store_write_failures_total") >= 1);
        Assert.True(Figure(refused, "quizgame_store_write_duration_seconds_count") >= 1);

        store.Failing = false;
        await server.AdvanceAsync(TimeSpan.FromSeconds(6));
        await HealthUntil(port, HttpStatusCode.OK);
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
        await Until(port, t => Figure(t, "quizgame_refusals_total", "reason=\"before_login\"") == 1
            && Figure(t, "quizgame_refusals_total", "reason=\"refused\"") == 1
            && Figure(t, "quizgame_connections", "state=\"before_login\"") == 1);
    }

    // Sums the samples of one metric whose labels include every one of those given.
    internal static double Figure(string text, string metric, params string[] labels)
    {
        double sum = 0;
        foreach (string line in text.Split('\n'))
        {
            if (line.StartsWith('#') || !line.StartsWith(metric, StringComparison.Ordinal)
                || (line.Length > metric.Length && line[metric.Length] is not ('{' or ' ')))
            {
                continue;
            }

            string labelText = line[metric.Length] == '{' ? line[(metric.Length + 1)..line.IndexOf('}', StringComparison.Ordinal)] : "";
            if (labels.All(l => labelText.Split(',').Any(p => p.EndsWith(l, StringComparison.Ordinal) && (p.Length == l.Length || p[p.Length - l.Length - 1] == '.' || p[p.Length - l.Length - 1] == '_'))))
            {
                string value = line[(line.LastIndexOf('}') + 1)..].Trim().Split(' ')[0];
                sum += double.Parse(value, CultureInfo.InvariantCulture);
            }
        }

        return sum;
    }

    // Scrapes until the figures say so; the last scrape is the answer.
    internal static async Task<string> Until(int port, Func<string, bool> holds, string host = "127.0.0.1")
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        string text = "";
        while (DateTime.UtcNow < deadline)
        {
            try
            {
                text = await Http.GetStringAsync($"http://{host}:{port}/metrics");
                if (holds(text))
                {
                    return text;
                }
            }
            catch (HttpRequestException)
            {
            }

            await Task.Delay(100);
        }

        Assert.Fail("The figures never came to hold; the last scrape:\n" + text);
        return text;
    }

    private static async Task HealthUntil(int port, HttpStatusCode wanted)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        HttpStatusCode last = 0;
        while (DateTime.UtcNow < deadline)
        {
            using var response = await Http.GetAsync($"http://127.0.0.1:{port}/healthz");
            if ((last = response.StatusCode) == wanted)
            {
                return;
            }

            await Task.Delay(100);
        }

        Assert.Fail($"/healthz answered {last}, never {wanted}");
    }
}
