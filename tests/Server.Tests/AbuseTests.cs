using System.Buffers.Binary;
using System.Net.Sockets;
using QuizGame.Server.Game;
using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Server.Tests;

/// <summary>
/// What one ordinary player can do to the server on purpose, where seeing what the server does takes one server's own
/// view (unfinished frames held, the count of connections, players in memory, the voice relay's queue) or its manual
/// clock (an hour of new IDs, a day of fish sales, warnings by the minute). The rest runs on both hosts in
/// Scenarios/HostileScenarios.
/// </summary>
public class AbuseTests
{
    /// <summary>
    /// Builds the four-byte little-endian length alone, so a test can announce one size and send
    /// another, or nothing at all.
    /// </summary>
    private static byte[] Header(int announced)
    {
        var header = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(header, announced);
        return header;
    }

    // What the first client sent has been handled by the time the second's own round trip ends.
    private static async Task<List<TCP消息>> HeardAsync(ServerFixture server, TestClient sender, TestClient listener)
    {
        // The order matters. The sender's round trip shows that the game loop has handled its
        // frames, but clips leave through a separate worker, so that has to finish before the
        // listener's own round trip can collect everything.
        await sender.DrainAsync();
        await server.VoiceSentAsync();
        return await listener.DrainAsync();
    }

    private static async Task<string> CoinsAsync(TestClient client)
    {
        await client.SendAsync(TCP_opration.金币校验, "金币校验");
        var reply = await client.ExpectAsync(TCP_opration.金币校验);
        // A normal reply repeats the request's name and carries the total in 参数1. Any other name
        // is the refusal text itself, such as 暂时无法保存, and is returned in place of the total.
        return reply.操作名称 == "金币校验" ? reply.参数1! : reply.操作名称!;
    }

    // Every coin reply a sale and the coin check after it get, joined by "|": a refused sale answers for itself first.
    private static async Task<string> SellAsync(TestClient client, int amount)
    {
        // A sale that the clock or the daily cap turns down sends no reply of its own here, so the
        // result is just the unchanged total, such as "180". A sale refused by the store adds an
        // entry, as in "暂时无法保存|0".
        await client.SendAsync(TCP_opration.金币校验, "收获金币", JsonRecords.ToJson(amount));
        await client.SendAsync(TCP_opration.金币校验, "金币校验");
        var replies = (await client.DrainAsync()).Where(m => m.操作类型 == TCP_opration.金币校验);
        return string.Join("|", replies.Select(m => m.操作名称 == "金币校验" ? m.参数1 : m.操作名称));
    }

    [Fact]
    public async Task An_unfinished_frame_must_keep_arriving_and_unfinished_frames_share_one_budget()
    {
        await using var server = await ServerFixture.StartAsync(o => (o.FrameBudgetBytes, o.FrameGrace) = (300 * 1024, TimeSpan.FromSeconds(10)));
        var (slow, _) = await server.LoginAsync("SLOW");
        var (greedy, _) = await server.LoginAsync("GREEDY");
        var (bystander, _) = await server.LoginAsync("BY");

        // 1 MiB at 32 KiB/s takes 32 s, plus 10 s of grace.
        await slow.SendRawAsync([.. Header(1024 * 1024), .. new byte[150 * 1024]]);
        var deadline = DateTime.UtcNow + TestClient.Patience;
        // The greedy client may only start once the slow one's buffer is charged to the budget, or
        // there would still be room for both. The deadline is in real time and turns a hang into a
        // failure.
        while (server.Server.UnfinishedFrameBytes < 256 * 1024)
        {
            Assert.True(DateTime.UtcNow < deadline, "the server never held the unfinished frame");
            await Task.Delay(10);
        }

        await greedy.SendRawAsync([.. Header(1024 * 1024), .. new byte[10]]);
        // The connection that pushes the total over the budget is the one closed; the older
        // unfinished frame is left alone.
        await greedy.Closed.WaitAsync(TestClient.Patience);
        Assert.False(slow.Closed.IsCompleted);

        // The allowance is 32 + 10 = 42 s, so the frame is still tolerated after 41 s and ends the
        // connection after 43 s.
        await server.AdvanceAsync(TimeSpan.FromSeconds(41));
        Assert.False(slow.Closed.IsCompleted);
        await server.AdvanceAsync(TimeSpan.FromSeconds(2));
        await slow.Closed.WaitAsync(TestClient.Patience);
        Assert.Equal("0", await CoinsAsync(bystander));
    }

    [Fact]
    public async Task A_silent_player_is_closed_after_the_idle_time_and_one_address_has_a_connection_cap()
    {
        await using var server = await ServerFixture.StartAsync(o => (o.IdleTimeout, o.MaxConnectionsPerAddress) = (TimeSpan.FromMinutes(2), 3));
        var (silent, _) = await server.LoginAsync("SILENT");
        var (busy, _) = await server.LoginAsync("BUSY");
        // Four rounds of 30 s make 120 s, and one more second takes the silent client past the two
        // minutes. The round trip in each round counts as activity and keeps the busy client open.
        for (int i = 0; i < 4; i++)
        {
            await server.AdvanceAsync(TimeSpan.FromSeconds(30));
            await busy.DrainAsync();
        }

        await server.AdvanceAsync(TimeSpan.FromSeconds(1));
        await silent.Closed.WaitAsync(TestClient.Patience);
        Assert.Equal("BUSY", (await busy.LoginAsync())._id);

        var second = await server.ConnectAsync("X");
        var third = await server.ConnectAsync("Y");
        // The busy client, X and Y now fill the cap of three. Waiting until the server has counted
        // them makes sure that Z is the one over the cap.
        await server.WaitForConnectionsAsync(3);
        var fourth = await server.ConnectAsync("Z");
        await fourth.Closed.WaitAsync(TestClient.Patience);
        Assert.Equal("X", (await second.LoginAsync())._id);
        Assert.Equal("Y", (await third.LoginAsync())._id);
    }

    [Fact]
    public async Task Connections_arriving_faster_than_an_address_may_open_them_are_closed_at_once()
    {
        // With a rate of zero nothing grows back, so the burst of two is all this address ever
        // gets and the third connection is refused however slowly the test runs.
        await using var server = await ServerFixture.StartAsync(o => (o.ConnectionsPerAddressPerSecond, o.ConnectionBurstPerAddress) = (0, 2));
        var (a, _) = await server.LoginAsync("A");
        var second = await server.ConnectAsync("B");
        await server.WaitForConnectionsAsync(2);
        var third = await server.ConnectAsync("C");
        await third.Closed.WaitAsync(TestClient.Patience);
        Assert.Equal("B", (await second.LoginAsync())._id);
        Assert.Equal("A", (await a.LoginAsync())._id);
    }

    [Fact]
    public async Task New_IDs_from_one_address_are_rate_limited_and_offline_players_leave_memory()
    {
        await using var server = await ServerFixture.StartAsync(o => o.NewPlayersPerAddressPerHour = 2);
        var (a, _) = await server.LoginAsync("N1");
        await server.LoginAsync("N2");
        var third = await server.ConnectAsync("N3");
        Assert.Equal("登录失败", (await third.TryLoginAsync()).操作名称);

        // A known player is no new ID.
        await a.DisposeAsync();
        Assert.Equal("N1", (await server.LoginAsync("N1")).Record._id);

        // Two new IDs an hour means one every 30 minutes, so after 31 minutes there is room for
        // N3, which was refused before.
        await server.AdvanceAsync(TimeSpan.FromMinutes(31));
        Assert.Equal("N3", (await server.LoginAsync("N3")).Record._id);

        await server.DisposeClientsAsync();
        var deadline = DateTime.UtcNow + TestClient.Patience;
        // The server notices closed sockets in its own time, so the count is polled until it
        // reaches zero or the real-time deadline passes.
        while (await server.Server.InspectAsync(w => w.PlayersInMemory) > 0)
        {
            Assert.True(DateTime.UtcNow < deadline, "offline players stay in memory");
            await Task.Delay(20);
        }
    }

    [Fact]
    public async Task Warnings_are_written_once_a_minute_for_a_player_and_for_all_connections_not_logged_in()
    {
        var logs = new CapturingLogs();
        await using var server = await ServerFixture.StartAsync(logs: logs);
        var first = await server.ConnectAsync("A");
        var second = await server.ConnectAsync("B");
        // Before login a connection may send a handful of frames; these bad ones share one warning.
        for (int i = 0; i < 3; i++)
        {
            await first.SendRawAsync(Frame.Build([1, 2, 3]));
            await second.SendRawAsync(Frame.Build([1, 2, 3]));
        }

        await first.SendAsync(TCP_opration.创建合作房间, "h");
        await first.LoginAsync();
        await second.LoginAsync();
        // Counts the written warnings about dropped frames. Six unreadable frames and one request
        // sent before login, from two connections, must add up to a single entry.
        int Warnings() => logs.Entries.Count(e => e.Text.StartsWith("Connection ", StringComparison.Ordinal) && e.Text.Contains("dropped", StringComparison.Ordinal));
        Assert.Equal(1, Warnings());

        // A player's own warnings have their own minute.
        for (int i = 0; i < 20; i++)
        {
            await first.SendRawAsync(Frame.Build([1, 2, 3]));
        }

        await first.DrainAsync();
        // The 20 bad frames after login add one warning and hold back 19. The first bad frame
        // after the minute writes the third warning, which also reports those 19.
        Assert.Equal(2, Warnings());

        await server.AdvanceAsync(TimeSpan.FromMinutes(1));
        await first.SendRawAsync(Frame.Build([1, 2, 3]));
        await first.DrainAsync();
        Assert.Equal(3, Warnings());
        Assert.Contains(logs.Entries, e => e.Text.Contains("(19 more warnings held back", StringComparison.Ordinal));
    }

    // A second of distinct samples, about 250 KB on the wire: a large frame.
    private static readonly string?[] SecondOfVoice = [.. Enumerable.Range(0, 14700).Select(i => (-1_090_519_040 - i).ToString(System.Globalization.CultureInfo.InvariantCulture))];

    private static int Clips(List<TCP消息> got) => got.Count(m => m.操作类型 == TCP_opration.公开消息);

    private static Task SpeakToLobbyAsync(TestClient sender) =>
        sender.SendAsync(TCP_opration.公开消息, "1", sender.PublicJson(), receiver: "大厅", parameter2: SecondOfVoice);

    [Fact]
    public async Task The_whole_server_takes_in_a_bounded_number_of_voice_bytes_a_second()
    {
        // The channel grows back at a megabyte a second here, so only the server's intake of 100 KB a second holds B back.
        await using var server = await ServerFixture.StartAsync(o => (o.MaxFrameBytes, o.VoiceBytesPerSecond, o.VoiceBytesPerMinutePerChannel) = (300_000, 100_000, 60L << 20));
        var (a, _) = await server.LoginAsync("A");
        var (b, _) = await server.LoginAsync("B");
        var (listener, _) = await server.LoginAsync("C");

        await SpeakToLobbyAsync(a);
        Assert.Equal(1, Clips(await HeardAsync(server, a, listener)));
        // A's clip leaves about 50 KB. One second adds 100 KB, and 150 KB is too little for B's
        // clip of 250 KB. Two more seconds bring enough for it.
        await server.AdvanceAsync(TimeSpan.FromSeconds(1));
        await SpeakToLobbyAsync(b);
        Assert.Equal(0, Clips(await HeardAsync(server, b, listener)));
        await server.AdvanceAsync(TimeSpan.FromSeconds(2));
        await SpeakToLobbyAsync(b);
        Assert.Equal(1, Clips(await HeardAsync(server, b, listener)));
    }

    [Fact]
    public async Task Clips_go_out_from_a_worker_of_their_own_while_the_game_loop_answers_and_a_full_queue_drops_the_newest()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, _) = await server.LoginAsync("A");
        var (b, _) = await server.LoginAsync("B");
        await server.Server.InspectAsync(w =>
        {
            w.VoiceRelay.Pause();
            return true;
        });
        // The loop sends one clip more than the queue holds. Each has a single sample, so the byte
        // budgets are not what drops the extra one.
        for (int i = 0; i <= VoiceRelay.MaxWaiting; i++)
        {
            await a.SendAsync(TCP_opration.公开消息, "1", a.PublicJson(), receiver: "大厅", parameter2: ["1056964608"]);
        }

        await a.DrainAsync();
        // The coin check is answered while the voice worker is paused, which shows that the game
        // loop does not wait for it.
        Assert.Equal("0", await CoinsAsync(b));
        Assert.Equal(0, Clips(await b.DrainAsync()));

        await server.Server.InspectAsync(w =>
        {
            w.VoiceRelay.Resume();
            return true;
        });
        Assert.Equal(VoiceRelay.MaxWaiting, Clips(await HeardAsync(server, a, b)));
    }

    [Fact]
    public async Task A_reply_overtakes_a_clip_still_waiting_in_the_listeners_queue()
    {
        // The small send buffer keeps the system from swallowing whole clips, so the second one is
        // still in the server's own queue when the reply is made.
        await using var server = await ServerFixture.StartAsync(o => o.SocketSendBufferBytes = 4096);
        var (a, _) = await server.LoginAsync("A");
        // This client does not read in the background, so the test decides when the socket is
        // drained and has to split the frames itself.
        using var slow = await TestClient.ConnectSilentAsync(server.Port);
        var stream = slow.GetStream();
        var order = new List<string>();
        var reassembler = new FrameReassembler();
        var buffer = new byte[64 * 1024];
        using var patience = new CancellationTokenSource(TestClient.Patience);
        async Task ReadUntilAsync(Func<bool> done)
        {
            while (!done())
            {
                int read = await stream.ReadAsync(buffer, patience.Token);
                Assert.NotEqual(0, read);
                reassembler.Feed(buffer.AsSpan(0, read));
                while (reassembler.TryTake(out var body))
                {
                    // Bodies above 64 KiB are taken for clips without decoding them; smaller ones
                    // are named by their operation, and unreadable ones become "?".
                    order.Add(body.Length > 64 * 1024 ? "clip" : IO流读写.unserialize(body, out TCP消息? m) == 0 ? m!.操作类型.ToString() : "?");
                }
            }
        }

        TCP消息 Ask(TCP_opration code, string name) => new() { 发出消息的ID = "SLOW", 接收消息的ID = "SLOW", 操作类型 = code, 操作名称 = name, 参数1 = "" };
        await stream.WriteAsync(Frame.Build(IO流读写.serialize_to_byte(Ask(TCP_opration.登录, "登录"))));
        await ReadUntilAsync(() => order.Contains(nameof(TCP_opration.登录)));

        // The first clip fills the socket of a listener that reads nothing; the second waits behind it, then a reply comes.
        await SpeakToLobbyAsync(a);
        await SpeakToLobbyAsync(a);
        await a.DrainAsync();
        await server.VoiceSentAsync();
        await stream.WriteAsync(Frame.Build(IO流读写.serialize_to_byte(Ask(TCP_opration.金币校验, "金币校验"))));
        await server.Server.InspectAsync(_ => true);

        await ReadUntilAsync(() => order.Count(k => k == "clip") == 2);
        // The first clip was already on its way and a frame cannot be interrupted, so the reply
        // can only pass the second. Other messages are filtered out because their position does
        // not matter here.
        Assert.Equal(["clip", nameof(TCP_opration.金币校验), "clip"], order.Where(k => k is "clip" or nameof(TCP_opration.金币校验)));
    }

    [Fact]
    public async Task A_listener_that_falls_behind_misses_clips_instead_of_losing_its_connection()
    {
        // SLOW never reads, so what is sent to it piles up. The lag bound of 400 KB lies well
        // below the queue limit of 2 MB, so clips can be left out before the queue limit is
        // reached.
        await using var server = await ServerFixture.StartAsync(o => (o.ListenerLagBytes, o.SendQueueLimit, o.SocketSendBufferBytes) = (400_000, 2_000_000, 4096));
        var (a, _) = await server.LoginAsync("A");
        using var slow = await TestClient.ConnectSilentAsync(server.Port);
        var login = new TCP消息 { 发出消息的ID = "SLOW", 接收消息的ID = "SLOW", 操作类型 = TCP_opration.登录, 操作名称 = "登录", 参数1 = "" };
        await slow.GetStream().WriteAsync(Frame.Build(IO流读写.serialize_to_byte(login)));
        string?[] clip = [.. Enumerable.Repeat("-1090519040", 14700)];
        for (int i = 0; i < 20; i++)
        {
            await a.SendAsync(TCP_opration.公开消息, "1", a.PublicJson(), receiver: "大厅", parameter2: clip);
            await a.DrainAsync();
        }

        Assert.True(await server.Server.InspectAsync(w => w.IsOnline("SLOW")));
    }

    [Fact]
    public async Task The_fish_sale_clock_and_the_daily_cap_survive_a_new_connection_and_a_restart()
    {
        await using var server = await ServerFixture.StartAsync(o => o.FishCoinsPerDay = 400);
        var (a, _) = await server.LoginAsync("A");
        Assert.Equal("0", await SellAsync(a, 0));
        Assert.Equal("180", await SellAsync(a, 180));
        await a.DisposeAsync();

        // The first harvest in the lobby is the offline reward; the sale after it meets the clock of the last one.
        var (again, _) = await server.LoginAsync("A");
        Assert.Equal("180", await SellAsync(again, 0));
        Assert.Equal("180", await SellAsync(again, 180));
        await server.RestartAsync();
        var (restarted, _) = await server.LoginAsync("A");
        Assert.Equal("180", await SellAsync(restarted, 0));
        Assert.Equal("180", await SellAsync(restarted, 180));

        await server.AdvanceAsync(TimeSpan.FromSeconds(30));
        // After 30 s the clock allows the next sale, giving 180 + 180 = 360. Another 180 would
        // make 540, above the cap of 400, and the sale is refused whole rather than cut to 40. A
        // day later it goes through.
        Assert.Equal("360", await SellAsync(restarted, 180));
        await server.AdvanceAsync(TimeSpan.FromSeconds(30));
        Assert.Equal("360", await SellAsync(restarted, 180));
        await server.AdvanceAsync(TimeSpan.FromDays(1));
        Assert.Equal("540", await SellAsync(restarted, 180));
    }
}
