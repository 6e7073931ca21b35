using System.Buffers.Binary;
using System.Net.Sockets;
using QuizGame.Server.Game;
using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Server.Tests;

/// <summary>What one ordinary player can do to the server on purpose, and what the server does about it.</summary>
public class AbuseTests
{
    private static byte[] Header(int announced)
    {
        var header = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(header, announced);
        return header;
    }

    // What the first client sent has been handled by the time the second's own round trip ends.
    private static async Task<List<TCP消息>> HeardAsync(ServerFixture server, TestClient sender, TestClient listener)
    {
        await sender.DrainAsync();
        await server.VoiceSentAsync();
        return await listener.DrainAsync();
    }

    private static async Task<string> CoinsAsync(TestClient client)
    {
        await client.SendAsync(TCP_opration.金币校验, "金币校验");
        var reply = await client.ExpectAsync(TCP_opration.金币校验);
        return reply.操作名称 == "金币校验" ? reply.参数1! : reply.操作名称!;
    }

    // Every coin reply a sale and the coin check after it get, joined by "|": a refused sale answers for itself first.
    private static async Task<string> SellAsync(TestClient client, int amount)
    {
        await client.SendAsync(TCP_opration.金币校验, "收获金币", JsonRecords.ToJson(amount));
        await client.SendAsync(TCP_opration.金币校验, "金币校验");
        var replies = (await client.DrainAsync()).Where(m => m.操作类型 == TCP_opration.金币校验);
        return string.Join("|", replies.Select(m => m.操作名称 == "金币校验" ? m.参数1 : m.操作名称));
    }

    [Theory]
    [InlineData(false, 4 * 1024, false)]
    [InlineData(false, (4 * 1024) + 1, true)]
    [InlineData(true, 4 * 1024 * 1024, false)]
    [InlineData(true, (4 * 1024 * 1024) + 1, true)]
    public async Task A_frame_larger_than_its_stage_allows_ends_the_connection(bool loggedIn, int announced, bool closed)
    {
        await using var server = await ServerFixture.StartAsync();
        var client = await server.ConnectAsync("A");
        if (loggedIn)
        {
            await client.LoginAsync();
        }

        await client.SendRawAsync(Header(announced));
        await server.Server.InspectAsync(_ => true);
        if (closed)
        {
            await client.Closed.WaitAsync(TestClient.Patience);
        }
        else
        {
            await client.SendRawAsync(new byte[announced]);
            Assert.Equal("A", (await client.LoginAsync())._id);
        }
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
        while (server.Server.UnfinishedFrameBytes < 256 * 1024)
        {
            Assert.True(DateTime.UtcNow < deadline, "the server never held the unfinished frame");
            await Task.Delay(10);
        }

        await greedy.SendRawAsync([.. Header(1024 * 1024), .. new byte[10]]);
        await greedy.Closed.WaitAsync(TestClient.Patience);
        Assert.False(slow.Closed.IsCompleted);

        await server.AdvanceAsync(TimeSpan.FromSeconds(41));
        Assert.False(slow.Closed.IsCompleted);
        await server.AdvanceAsync(TimeSpan.FromSeconds(2));
        await slow.Closed.WaitAsync(TestClient.Patience);
        Assert.Equal("0", await CoinsAsync(bystander));
    }

    [Fact]
    public async Task A_list_of_a_million_empty_entries_in_a_tiny_frame_is_refused_before_and_after_login()
    {
        await using var server = await ServerFixture.StartAsync();
        var sparse = new TCP消息
        {
            发出消息的ID = "A", 接收消息的ID = "A", 操作类型 = TCP_opration.登录, 操作名称 = "登录", 参数1 = "", 参数2 = new string?[1000],
        };
        var bytes = IO流读写.serialize_to_byte(sparse);
        int run = bytes.AsSpan().IndexOf((byte[])[0x0E, 0xE8, 0x03, 0x00, 0x00]);
        int length = bytes.AsSpan().IndexOf((byte[])[0xE8, 0x03, 0x00, 0x00]);
        Assert.True(run > 0 && length > 0 && length < run, "the writer puts the empty entries in one run");
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(length), 1_000_000);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(run + 1), 1_000_000);
        Assert.True(bytes.Length < 400);
        Assert.Equal(-1, IO流读写.unserialize(bytes, out TCP消息? _));

        var client = await server.ConnectAsync("A");
        await client.SendRawAsync(Frame.Build(bytes));
        Assert.Equal("A", (await client.LoginAsync())._id);
        Assert.Equal(1, await server.Server.InspectAsync(w => w.OnlineCount));
    }

    [Fact]
    public async Task Members_over_their_operation_limits_are_dropped_before_anything_parses_them()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, _) = await server.LoginAsync("A");
        string padded = JsonRecords.ToJson(new 房间信息("h")) + new string(' ', 2000);
        await a.SendAsync(TCP_opration.随机加入一个新房间, "", padded);
        Assert.DoesNotContain(await a.DrainAsync(), m => m.操作类型 == TCP_opration.随机加入一个新房间);
        Assert.Equal(0, await server.Server.InspectAsync(w => w.RoomCount));

        await a.SendAsync(TCP_opration.随机加入一个新房间, "", JsonRecords.ToJson(new 房间信息("h")));
        Assert.Equal("成功", (await a.ExpectAsync(TCP_opration.随机加入一个新房间)).操作名称);
    }

    [Fact]
    public async Task A_silent_player_is_closed_after_the_idle_time_and_one_address_has_a_connection_cap()
    {
        await using var server = await ServerFixture.StartAsync(o => (o.IdleTimeout, o.MaxConnectionsPerAddress) = (TimeSpan.FromMinutes(2), 3));
        var (silent, _) = await server.LoginAsync("SILENT");
        var (busy, _) = await server.LoginAsync("BUSY");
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
        await server.WaitForConnectionsAsync(3);
        var fourth = await server.ConnectAsync("Z");
        await fourth.Closed.WaitAsync(TestClient.Patience);
        Assert.Equal("X", (await second.LoginAsync())._id);
        Assert.Equal("Y", (await third.LoginAsync())._id);
    }

    [Fact]
    public async Task A_player_whose_game_only_sends_heartbeats_stays_connected()
    {
        await using var server = await ServerFixture.StartAsync(o => o.IdleTimeout = TimeSpan.FromMinutes(2));
        var (quiet, _) = await server.LoginAsync("QUIET");
        for (int i = 0; i < 8; i++)
        {
            await quiet.SendAsync(TCP_opration.心跳包, "");
            await server.AdvanceAsync(TimeSpan.FromSeconds(30));
        }

        Assert.Equal("QUIET", (await quiet.LoginAsync())._id);
        Assert.DoesNotContain(await quiet.DrainAsync(), m => m.操作类型 == TCP_opration.心跳包);
    }

    [Fact]
    public async Task Connections_arriving_faster_than_an_address_may_open_them_are_closed_at_once()
    {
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

        await server.AdvanceAsync(TimeSpan.FromMinutes(31));
        Assert.Equal("N3", (await server.LoginAsync("N3")).Record._id);

        await server.DisposeClientsAsync();
        var deadline = DateTime.UtcNow + TestClient.Patience;
        while (await server.Server.InspectAsync(w => w.PlayersInMemory) > 0)
        {
            Assert.True(DateTime.UtcNow < deadline, "offline players stay in memory");
            await Task.Delay(20);
        }
    }

    [Fact]
    public async Task A_friend_list_has_a_cap_and_lists_draw_on_a_budget()
    {
        await using var server = await ServerFixture.StartAsync(o => (o.MaxFriends, o.ListEntriesBurst, o.ListEntriesPerSecond) = (2, 5, 1));
        var (a, _) = await server.LoginAsync("A");
        foreach (var id in new[] { "B", "C", "D" })
        {
            var (friend, _) = await server.LoginAsync(id);
            await a.SendAsync(TCP_opration.加好友, "", a.PublicJson(), receiver: id);
            await friend.ExpectAsync(TCP_opration.加好友);
            await friend.SendAsync(TCP_opration.同意加好友, "", friend.PublicJson(), receiver: "A");
            await friend.DrainAsync();
        }

        var friends = (await a.LoginAsync()).好友列表!;
        Assert.Equal(["B", "C"], friends);

        int Listed(List<TCP消息> got) => got.Count(m => m.操作类型 == TCP_opration.玩家列表情况);
        for (int i = 0; i < 3; i++)
        {
            await a.SendAsync(TCP_opration.玩家列表情况, "好友");
        }

        Assert.Equal(4, Listed(await a.DrainAsync()));
        await server.AdvanceAsync(TimeSpan.FromSeconds(2));
        await a.SendAsync(TCP_opration.玩家列表情况, "好友");
        Assert.Equal(2, Listed(await a.DrainAsync()));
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
        int Warnings() => logs.Entries.Count(e => e.Text.StartsWith("Connection ", StringComparison.Ordinal) && e.Text.Contains("dropped", StringComparison.Ordinal));
        Assert.Equal(1, Warnings());

        // A player's own warnings have their own minute.
        for (int i = 0; i < 20; i++)
        {
            await first.SendRawAsync(Frame.Build([1, 2, 3]));
        }

        await first.DrainAsync();
        Assert.Equal(2, Warnings());

        await server.AdvanceAsync(TimeSpan.FromMinutes(1));
        await first.SendRawAsync(Frame.Build([1, 2, 3]));
        await first.DrainAsync();
        Assert.Equal(3, Warnings());
        Assert.Contains(logs.Entries, e => e.Text.Contains("(19 more warnings held back", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_relayed_real_time_record_is_rebuilt_and_one_with_a_position_that_is_no_number_is_dropped()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, _) = await server.LoginAsync("A");
        var (b, _) = await server.LoginAsync("B");
        byte[] Record(float x) => IO流读写.serialize_to_byte(new net_info { _id = "A", 房间名 = "大厅", position = new Vector3(x, 2, 3) });

        await a.SendAsync(TCP_opration.TCPCUDP, "pad", new string('x', 3000), receiver: "大厅", parameter2: ["1", "2"], netInfo: Record(float.NaN));
        await a.SendAsync(TCP_opration.TCPCUDP, "pad", new string('x', 3000), receiver: "大厅", parameter2: ["1", "2"], netInfo: Record(1));
        var relayed = await b.ExpectAsync(TCP_opration.TCPCUDP);
        Assert.Equal(("", "", (string?[]?)null), (relayed.操作名称, relayed.参数1, relayed.参数2));
        Assert.Equal(0, IO流读写.unserialize(relayed.net_info!, out net_info? state));
        Assert.Equal(1f, state!.position!.x);
        Assert.DoesNotContain(await HeardAsync(server, a, b), m => m.操作类型 == TCP_opration.TCPCUDP);
    }

    [Fact]
    public async Task A_relayed_skill_carries_only_its_name_and_argument()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, _) = await server.LoginAsync("A");
        var (b, _) = await server.LoginAsync("B");
        await a.SendAsync(TCP_opration.创建合作房间, "h");
        string room = JsonRecords.FromJson<房间信息>((await a.ExpectAsync(TCP_opration.创建合作房间)).参数1!).房间名!;
        await b.SendAsync(TCP_opration.去往一个新房间, "1", room);
        await b.ExpectAsync(TCP_opration.分配阵营);

        byte[] padding = new byte[8000];
        await a.SendAsync(TCP_opration.技能, "答对", "{}", receiver: room, parameter2: [.. Enumerable.Repeat("padding", 200)], netInfo: padding);
        var relayed = await b.ExpectAsync(TCP_opration.技能);
        Assert.Equal(("A", room, "答对", "{}"), (relayed.发出消息的ID, relayed.接收消息的ID, relayed.操作名称, relayed.参数1));
        Assert.Null(relayed.参数2);
        Assert.Null(relayed.net_info);
    }

    [Fact]
    public async Task Voice_samples_are_checked_and_each_sender_has_a_byte_budget_a_minute()
    {
        await using var server = await ServerFixture.StartAsync(o => o.VoiceBytesPerMinutePerSender = 300_000);
        var (a, _) = await server.LoginAsync("A");
        var (b, _) = await server.LoginAsync("B");
        string?[] Clip(string sample) => sample == "" ? [.. Enumerable.Range(0, 14700).Select(i => (-1_090_519_040 - i).ToString(System.Globalization.CultureInfo.InvariantCulture))] : [.. Enumerable.Repeat(sample, 14700)];
        int Heard(List<TCP消息> got) => got.Count(m => m.操作类型 == TCP_opration.公开消息);

        // A second of distinct samples is about 250 KB on the wire: the budget takes one clip a minute.
        await a.SendAsync(TCP_opration.公开消息, "1", a.PublicJson(), receiver: "大厅", parameter2: Clip(""));
        await a.SendAsync(TCP_opration.公开消息, "1", a.PublicJson(), receiver: "大厅", parameter2: Clip(""));
        Assert.Equal(1, Heard(await HeardAsync(server, a, b)));
        await server.AdvanceAsync(TimeSpan.FromSeconds(61));
        await a.SendAsync(TCP_opration.公开消息, "1", a.PublicJson(), receiver: "大厅", parameter2: Clip(""));
        Assert.Equal(1, Heard(await HeardAsync(server, a, b)));

        // A sample that is not a number of at most eleven characters spoils the clip.
        await server.AdvanceAsync(TimeSpan.FromSeconds(61));
        await a.SendAsync(TCP_opration.公开消息, "1", a.PublicJson(), receiver: "大厅", parameter2: Clip("123456789012"));
        await a.SendAsync(TCP_opration.公开消息, "1", a.PublicJson(), receiver: "大厅", parameter2: Clip("1.5"));
        Assert.Equal(0, Heard(await HeardAsync(server, a, b)));
    }

    // A second of distinct samples, about 250 KB on the wire: a large frame.
    private static readonly string?[] SecondOfVoice = [.. Enumerable.Range(0, 14700).Select(i => (-1_090_519_040 - i).ToString(System.Globalization.CultureInfo.InvariantCulture))];

    private static int Clips(List<TCP消息> got) => got.Count(m => m.操作类型 == TCP_opration.公开消息);

    private static Task SpeakToLobbyAsync(TestClient sender) =>
        sender.SendAsync(TCP_opration.公开消息, "1", sender.PublicJson(), receiver: "大厅", parameter2: SecondOfVoice);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_minute_of_voice_allowance_grows_back_steadily_and_never_goes_out_at_once(bool oneSender)
    {
        // 600 KB a minute would take two clips at once; the allowance holds one largest frame (300 KB) at most.
        await using var server = await ServerFixture.StartAsync(o => (o.MaxFrameBytes, o.VoiceBytesPerMinutePerSender, o.VoiceBytesPerMinutePerChannel) =
            (300_000, oneSender ? 600_000 : 8_000_000, oneSender ? 8_000_000 : 600_000));
        var (a, _) = await server.LoginAsync("A");
        var (b, _) = await server.LoginAsync("B");
        var (listener, _) = await server.LoginAsync("C");
        var second = oneSender ? a : b;

        await SpeakToLobbyAsync(a);
        await SpeakToLobbyAsync(second);
        await a.DrainAsync();
        Assert.Equal(1, Clips(await HeardAsync(server, second, listener)));

        // Half a minute grows 300 KB back.
        await server.AdvanceAsync(TimeSpan.FromSeconds(30));
        await SpeakToLobbyAsync(second);
        Assert.Equal(1, Clips(await HeardAsync(server, second, listener)));
    }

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
        for (int i = 0; i <= VoiceRelay.MaxWaiting; i++)
        {
            await a.SendAsync(TCP_opration.公开消息, "1", a.PublicJson(), receiver: "大厅", parameter2: ["1056964608"]);
        }

        await a.DrainAsync();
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
        await using var server = await ServerFixture.StartAsync(o => o.SocketSendBufferBytes = 4096);
        var (a, _) = await server.LoginAsync("A");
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
        Assert.Equal(["clip", nameof(TCP_opration.金币校验), "clip"], order.Where(k => k is "clip" or nameof(TCP_opration.金币校验)));
    }

    [Fact]
    public async Task A_listener_that_falls_behind_misses_clips_instead_of_losing_its_connection()
    {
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
        Assert.Equal("360", await SellAsync(restarted, 180));
        await server.AdvanceAsync(TimeSpan.FromSeconds(30));
        Assert.Equal("360", await SellAsync(restarted, 180));
        await server.AdvanceAsync(TimeSpan.FromDays(1));
        Assert.Equal("540", await SellAsync(restarted, 180));
    }

    [Fact]
    public async Task A_cooperative_win_needs_presses_for_the_questions_sent_at_reading_pace_and_pays_within_the_hourly_cap()
    {
        await using var server = await ServerFixture.StartAsync(o => (o.BotPace, o.MatchCoinsPerHour) = (1000, 50));
        var (a, _) = await server.LoginAsync("A");

        async Task PlayAsync(TimeSpan pace, int firstOrdinal)
        {
            await a.SendAsync(TCP_opration.创建合作房间, "h");
            string room = JsonRecords.FromJson<房间信息>((await a.ExpectAsync(TCP_opration.创建合作房间)).参数1!).房间名!;
            await server.AdvanceAsync(TimeSpan.FromSeconds(15));
            await a.SendAsync(TCP_opration.已到最大容忍房间等人时间, room);
            await a.ExpectAsync(TCP_opration.人满直接开);
            for (int i = 0; i < 6; i++)
            {
                await server.AdvanceAsync(pace);
                string press = JsonRecords.ToJson(new 序数和选项 { 当前题目序数 = firstOrdinal + i, 选项名 = "选项A" });
                await a.SendAsync(TCP_opration.同步一个答题操作, press, a.PublicJson());
                await a.DrainAsync();
            }

            await a.SendAsync(TCP_opration.上传一个比赛结果, "30", null, parameter2: ["A"]);
            await a.SendAsync(TCP_opration.离开房间回到大厅, "离开", a.PublicJson());
            await a.DrainAsync();
        }

        await PlayAsync(TimeSpan.Zero, 0);
        Assert.Equal("0", await CoinsAsync(a));
        await PlayAsync(TimeSpan.FromSeconds(2), 500);
        Assert.Equal("0", await CoinsAsync(a));
        await PlayAsync(TimeSpan.FromSeconds(2), 0);
        Assert.Equal("30", await CoinsAsync(a));
        await PlayAsync(TimeSpan.FromSeconds(2), 0);
        Assert.Equal("50", await CoinsAsync(a));
    }

    [Fact]
    public async Task While_the_store_refuses_writes_nothing_is_acknowledged_and_what_was_kept_is_stored_later_or_at_shutdown()
    {
        FailingStore? store = null;
        var logs = new CapturingLogs();
        await using var server = await ServerFixture.StartAsync(o => o.OpenStore = opts => store = new FailingStore(opts.DatabasePath), logs);
        var (a, _) = await server.LoginAsync("A");
        var (b, _) = await server.LoginAsync("B");
        Assert.Equal("0", await SellAsync(a, 0));
        Assert.Equal("0", await SellAsync(b, 0));
        Assert.Equal("180", await SellAsync(a, 180));

        // The sale the store refuses is kept, but neither it nor the total is acknowledged; the next change is refused.
        store!.Failing = true;
        await server.AdvanceAsync(TimeSpan.FromSeconds(30));
        Assert.Equal("暂时无法保存|暂时无法保存", await SellAsync(a, 180));
        await server.AdvanceAsync(TimeSpan.FromSeconds(30));
        Assert.Equal("暂时无法保存|0", await SellAsync(b, 180));
        await b.SendAsync(TCP_opration.加好友, "", b.PublicJson(), receiver: "A");
        await a.ExpectAsync(TCP_opration.加好友);
        await a.SendAsync(TCP_opration.同意加好友, "", a.PublicJson(), receiver: "B");
        Assert.Equal("暂时无法保存", (await a.ExpectAsync(TCP_opration.同意加好友)).操作名称);
        var newcomer = await server.ConnectAsync("NEW");
        Assert.Equal("登录失败", (await newcomer.TryLoginAsync()).操作名称);
        Assert.Single(logs.Entries, e => e.Level == Microsoft.Extensions.Logging.LogLevel.Error);

        // The sale the store refused is tried again and stored once it can be.
        store.Failing = false;
        await server.AdvanceAsync(TimeSpan.FromSeconds(6));
        Assert.Equal("360", await CoinsAsync(a));
        Assert.Equal("0", await CoinsAsync(b));

        // A change refused just before shutdown is stored by the shutdown.
        store.Failing = true;
        await server.AdvanceAsync(TimeSpan.FromSeconds(30));
        Assert.Equal("暂时无法保存|暂时无法保存", await SellAsync(a, 180));
        store.Failing = false;
        await server.RestartAsync();
        Assert.Equal(540, (await server.LoginAsync("A")).Record.金币);
        Assert.Empty((await server.LoginAsync("B")).Record.好友列表!);
    }

    [Fact]
    public async Task An_account_is_bound_to_the_secret_its_first_login_got()
    {
        var logs = new CapturingLogs();
        await using var server = await ServerFixture.StartAsync(logs: logs);
        var (owner, record) = await server.LoginAsync("A");
        string secret = record.重连令牌!;
        Assert.True(secret.Length >= 32);

        // Another device with the same ID is refused and the owner keeps playing.
        var thief = await server.ConnectAsync("A");
        thief.Secret = "";
        var refused = await thief.TryLoginAsync();
        Assert.Equal("登录失败", refused.操作名称);
        thief.Secret = "guess";
        Assert.Equal("登录失败", (await thief.TryLoginAsync()).操作名称);
        Assert.Equal("A", (await owner.LoginAsync())._id);

        // Others see the public record only.
        var (b, _) = await server.LoginAsync("B");
        await owner.SendAsync(TCP_opration.加好友, "", owner.PublicJson(), receiver: "B");
        var request = await b.ExpectAsync(TCP_opration.加好友);
        Assert.DoesNotContain(secret, request.参数1!, StringComparison.Ordinal);
        Assert.DoesNotContain(logs.Entries, e => e.Text.Contains(secret, StringComparison.Ordinal));

        // The owner's device logs in again with it, after a restart too.
        await owner.DisposeAsync();
        await server.RestartAsync();
        Assert.Equal("A", (await server.LoginAsync("A")).Record._id);
    }

    [Fact]
    public async Task An_account_from_before_secrets_gets_one_at_its_next_login()
    {
        await using var server = await ServerFixture.StartAsync();
        await server.Server.StopAsync();
        using (var store = new Storage.SqlitePlayerStore(server.DatabasePath))
        {
            store.Save(new Storage.PlayerData(new 全部信息 { _id = "OLD", 昵称 = "老玩家", 金币 = 77 }));
        }

        await server.RestartAsync();
        var (old, record) = await server.LoginAsync("OLD");
        Assert.Equal(77, record.金币);
        Assert.False(string.IsNullOrEmpty(record.重连令牌));
        var other = await server.ConnectAsync("OLD");
        other.Secret = "";
        Assert.Equal("登录失败", (await other.TryLoginAsync()).操作名称);
    }

    [Fact]
    public async Task An_account_from_before_secrets_is_bound_only_from_the_address_it_last_logged_in_from()
    {
        await using var server = await ServerFixture.StartAsync();
        await server.Server.StopAsync();
        using (var store = new Storage.SqlitePlayerStore(server.DatabasePath))
        {
            store.Save(new Storage.PlayerData(new 全部信息 { _id = "AWAY", 金币 = 5 }) { LastAddress = "198.18.0.9" });
            store.Save(new Storage.PlayerData(new 全部信息 { _id = "HERE", 金币 = 6 }) { LastAddress = "127.0.0.1" });
        }

        await server.RestartAsync();
        var claimant = await server.ConnectAsync("AWAY");
        var refused = await claimant.TryLoginAsync();
        Assert.Equal(("登录失败", Game.LoginRules.NotItsDevice), (refused.操作名称, refused.参数1));
        Assert.Equal(6, (await server.LoginAsync("HERE")).Record.金币);

        // The refused account is still unbound, waiting for its own device.
        await server.Server.StopAsync();
        using var reopened = new Storage.SqlitePlayerStore(server.DatabasePath);
        Assert.Null(reopened.Load("AWAY")!.SecretHash);
        Assert.Equal(("127.0.0.1", false), (reopened.Load("HERE")!.LastAddress, reopened.Load("HERE")!.SecretHash is null));
    }

    [Theory]
    [InlineData(null, "127.0.0.1", true)]
    [InlineData(null, "::1", true)]
    [InlineData(null, "192.168.4.20", true)]
    [InlineData(null, "203.0.113.5", false)]
    [InlineData("198.18.0.9", "198.18.0.9", true)]
    [InlineData("198.18.0.9", "127.0.0.1", false)]
    public void An_account_without_a_secret_binds_from_its_last_address_or_if_none_is_known_from_the_local_network(string? last, string from, bool binds) =>
        Assert.Equal(binds, Game.LoginRules.MayBind(new Storage.PlayerData(new 全部信息 { _id = "OLD" }) { LastAddress = last }, from));

    [Theory]
    [InlineData("\u200B")]
    [InlineData("\u202E\u2066")]
    [InlineData(" \u200F ")]
    public async Task An_ID_of_invisible_characters_is_refused(string id)
    {
        await using var server = await ServerFixture.StartAsync();
        var client = await server.ConnectAsync(id);
        await client.SendAsync(TCP_opration.登录, "登录");
        await server.Server.InspectAsync(_ => true);
        var (probe, _) = await server.LoginAsync("P");
        await probe.DrainAsync();
        Assert.Equal(1, await server.Server.InspectAsync(w => w.OnlineCount));
    }

    [Fact]
    public async Task Requests_aimed_at_one_child_are_folded_per_sender_and_kind_and_limited_in_all()
    {
        await using var server = await ServerFixture.StartAsync();
        var (v, _) = await server.LoginAsync("V");
        var senders = new List<TestClient>();
        for (int i = 0; i < 8; i++)
        {
            senders.Add((await server.LoginAsync($"S{i}")).Client);
        }

        async Task<List<TCP消息>> RequestsAsync()
        {
            foreach (var sender in senders)
            {
                await sender.DrainAsync();
            }

            return [.. (await v.DrainAsync()).Where(m => m.操作类型 is TCP_opration.加好友 or TCP_opration.邀请加入)];
        }

        var s0 = senders[0];
        await s0.SendAsync(TCP_opration.使用一个队长券, "");
        for (int i = 0; i < 3; i++)
        {
            await s0.SendAsync(TCP_opration.加好友, "", s0.PublicJson(), receiver: "V");
            await s0.SendAsync(TCP_opration.邀请加入, "", s0.PublicJson(), receiver: "V");
        }

        // Repeats of a pending request are that request; another kind from the same sender is a request of its own.
        Assert.Equal([TCP_opration.邀请加入, TCP_opration.加好友], (await RequestsAsync()).Select(m => m.操作类型).Order());

        foreach (var sender in senders.Skip(1))
        {
            await sender.SendAsync(TCP_opration.加好友, "", sender.PublicJson(), receiver: "V");
        }

        var share = await RequestsAsync();
        Assert.Equal(4, share.Count);
        Assert.Equal(4, share.Select(m => m.发出消息的ID).Distinct().Count());

        // An answered request frees its sender, and the child's share grows back with time.
        await v.SendAsync(TCP_opration.拒绝加好友, "", v.PublicJson(), receiver: "S0");
        await s0.SendAsync(TCP_opration.加好友, "", s0.PublicJson(), receiver: "V");
        Assert.Empty(await RequestsAsync());
        await server.AdvanceAsync(TimeSpan.FromSeconds(10));
        await s0.SendAsync(TCP_opration.加好友, "", s0.PublicJson(), receiver: "V");
        Assert.Equal(["S0"], (await RequestsAsync()).Select(m => m.发出消息的ID));
    }
}
