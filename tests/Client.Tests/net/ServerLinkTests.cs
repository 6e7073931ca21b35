using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using QuizGame.Client.net;
using QuizGame.Engine.Logging;
using 序列化统一;

namespace QuizGame.Client.Tests.net;

public sealed class ServerLinkTests
{
    /// <summary>
    /// The title travels as JSON in 参数1, and each such message that is applied adds one entry to
    /// 短视频列表, so tests can count deliveries and check their order.
    /// </summary>
    internal static TCP消息 Video(string title) => new()
    {
        操作类型 = TCP_opration.获取一个短视频,
        参数1 = JsonRecords.ToJson(new 短视频类 { 标题 = title, url = "v/" + title }),
    };

    /// <summary>
    /// The "or" belongs to the pattern and binds tighter than &amp;&amp;, so both kinds must also
    /// mention SocketException. Message and stack trace are joined because the name may stand in
    /// either.
    /// </summary>
    private static bool IsSocketError(LogEntry e) =>
        e.Kind is LogKind.Error or LogKind.Exception && (e.Condition + e.StackTrace).Contains("SocketException", StringComparison.Ordinal);

    [Fact]
    public void A_link_with_nothing_to_send_sends_a_heartbeat_each_half_minute_of_quiet_and_none_while_it_talks()
    {
        using var link = new LinkFixture();
        link.Net.我的个人信息._id = "A";
        // Talking every 10 s: no heartbeat.
        for (int i = 0; i < 6; i++)
        {
            // Each round sends one message and then runs 600 frames of 1/60 s, which is 10 s of
            // game time. Six rounds cover a full minute, so a heartbeat sent regardless of traffic
            // would turn up in place of the expected message.
            link.Net.上传TCP操作(TCP_opration.玩家列表情况, "");
            for (int f = 0; f < 600; f++) link.Runtime.Advance(1.0 / 60);
            Assert.Equal(TCP_opration.玩家列表情况, link.Receive().操作类型);
        }
        // Quiet: one heartbeat after 30 s, the next 30 s later.
        for (int beat = 0; beat < 2; beat++)
        {
            // The last message went out 10 s before this loop. 31 s more per round puts the round
            // ends at 41 s and 72 s of quiet, so the heartbeats due at 30 s and 60 s fall one in
            // each round.
            for (int f = 0; f < 31 * 60; f++) link.Runtime.Advance(1.0 / 60);
            var m = link.Receive();
            Assert.Equal((TCP_opration.心跳包, "A"), (m.操作类型, m.发出消息的ID));
        }
    }

    [Fact]
    public void Frames_split_byte_by_byte_merged_and_empty_are_read_exactly()
    {
        using var link = new LinkFixture();
        foreach (byte b in LinkFixture.FrameOf(Video("一")))
        {
            // One byte per write, with a pause, makes it likely that even the four header bytes
            // reach the client in separate reads.
            link.SendRaw([b]);
            Thread.Sleep(1);
        }
        // One write holds a frame, four zero bytes and another frame. The zeros are a length
        // header announcing an empty body: it must cost a warning only, and the frame after it
        // must still be found at the right offset.
        byte[] merged = [.. LinkFixture.FrameOf(Video("二")), 0, 0, 0, 0, .. LinkFixture.FrameOf(Video("三"))];
        link.SendRaw(merged);

        link.PumpUntil(() => link.Net.短视频列表.Count == 3);
        Assert.Equal(["一", "二", "三"], link.Net.短视频列表.Select(v => v.标题));
        Assert.True(link.Logged(e => e.Kind == LogKind.Warning && e.Condition.Contains("does not decode", StringComparison.Ordinal)));
        // The undecodable empty frame must not end the link.
        Assert.True(link.Net.IsReceiving);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Server_closing_between_or_inside_frames_ends_the_receiver_and_reports_a_socket_error(bool insideFrame)
    {
        using var link = new LinkFixture();
        link.Send(Video("一"));
        if (insideFrame)
        {
            // The header announces 100 bytes but only 3 follow, so the stream ends while the
            // receiver is still waiting for the other 97.
            var header = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(header, 100);
            link.SendRaw([.. header, 1, 2, 3]);
        }
        link.Server.Shutdown(SocketShutdown.Both);
        link.Server.Close();

        // No frames run here, so the receiver has to end by itself. Only then are frames pumped,
        // which shows that a message read before the close is still applied after the link has
        // ended.
        LinkFixture.WaitUntil(() => !link.Net.IsReceiving);
        link.PumpUntil(() => link.Net.短视频列表.Count == 1);
        Assert.True(link.Logged(IsSocketError));
    }

    [Fact]
    public void A_late_report_of_an_old_link_leaves_the_new_one_alone()
    {
        using var link = new LinkFixture();
        // The old connection must be taken before Reopen, which replaces it in the component.
        var old = (SocketConnection)link.Net.Connection!;
        link.Reopen();

        // Both reports arrive when the new link is already up. If they were credited to the
        // current link instead of their own, they would end it and log a socket error, and the
        // message sent next would not arrive.
        old.ReportBroken("a receiver that outlived its link");
        old.ReportClosedByServer();
        link.Send(Video("一"));
        link.PumpUntil(() => link.Net.短视频列表.Count == 1);
        Assert.True(link.Net.IsReceiving);
        Assert.False(link.Logged(IsSocketError));
    }

    [Fact]
    public void An_announced_length_over_the_limit_breaks_the_connection()
    {
        using var link = new LinkFixture();
        var header = new byte[4];
        // One byte over the limit, and no body at all: the announced length alone must be enough
        // to end the link.
        BinaryPrimitives.WriteInt32LittleEndian(header, link.Net.Settings.MaxFrameBytes + 1);
        link.SendRaw(header);

        LinkFixture.WaitUntil(() => !link.Net.IsReceiving);
        Assert.True(link.Logged(IsSocketError));
    }

    [Fact]
    public void A_server_that_stops_reading_fails_a_send_after_the_timeout_instead_of_freezing_the_game()
    {
        using var link = new LinkFixture(settings => settings with { SendTimeoutSeconds = 1 });
        // About 3 MB a message: the socket buffers are full after a few.
        var voice = new TCP消息 { 操作类型 = TCP_opration.公开消息, 操作名称 = "1", 参数2 = [.. Enumerable.Repeat("1056964608", 220500)] };
        var waited = System.Diagnostics.Stopwatch.StartNew();

        // Nothing reads the server's end, so the buffers fill and a send blocks. The timeout has
        // to surface as an exception on the calling thread, and the 60 s bound makes the test fail
        // if sends keep succeeding.
        var error = Assert.Throws<SocketException>(() =>
        {
            while (waited.Elapsed < TimeSpan.FromSeconds(60))
                link.Net.发送到给定TCPclint的TCP消息数据(link.Net.TCP_client, voice);
        });

        // The send gave up on its timeout (a send that froze would have kept the loop above from ending at all).
        Assert.Contains(error.SocketErrorCode, new[] { SocketError.TimedOut, SocketError.WouldBlock });
        // Part of a frame went out: the link is closed rather than left to send what cannot be read.
        LinkFixture.WaitUntil(() => !link.Net.IsReceiving);
        Assert.True(link.Logged(IsSocketError));
    }

    [Fact]
    public void Senders_fill_the_members_as_the_protocol_fixes_them()
    {
        using var link = new LinkFixture();
        link.Net.我的个人信息._id = "00AABB#12345678";

        // This overload puts the own id in both sender and receiver and leaves 参数1 an empty
        // string, while the list and the bytes stay null. The cases below differ in just these
        // null and empty values, which must survive the trip.
        link.Net.上传TCP操作(TCP_opration.登录, "登录");
        var plain = link.Receive();
        Assert.Equal(("00AABB#12345678", "00AABB#12345678", "", TCP_opration.登录, "登录"),
            (plain.发出消息的ID, plain.接收消息的ID, plain.参数1, plain.操作类型, plain.操作名称));
        Assert.Null(plain.参数2);
        Assert.Null(plain.net_info);

        // Here receiver and 参数1 are null, not empty, and the ids travel in 参数2.
        link.Net.上传一个比赛结果(TCP_opration.上传一个比赛结果, "35", ["00AABB#12345678"]);
        var result = link.Receive();
        Assert.Null(result.接收消息的ID);
        Assert.Null(result.参数1);
        Assert.Equal(new string?[] { "00AABB#12345678" }, result.参数2);

        // An empty list must arrive as an empty list and not as null.
        link.Net.上传TCP操作(TCP_opration.组排创建, "h", new List<string>());
        var list = link.Receive();
        Assert.Equal("", list.接收消息的ID);
        Assert.Equal("", list.参数1);
        Assert.NotNull(list.参数2);
        Assert.Empty(list.参数2!);

        // The number is sent as text, so 0 arrives as "0" and is not dropped as a default value.
        link.Net.上传TCP操作(TCP_opration.新玩家询问阵营, "2", "ASKER", 0);
        var number = link.Receive();
        Assert.Equal(("ASKER", "0"), (number.接收消息的ID, number.参数1));

        link.Net.上传TCP操作(TCP_opration.离开房间回到大厅, "离开", link.Net.OwnPublicRecord());
        var record = link.Receive();
        Assert.Equal("00AABB#12345678", record.发出消息的ID);
        Assert.Equal("00AABB#12345678", JsonRecords.FromJson<公开信息>(record.参数1!)._id);
    }

    [Fact]
    public void Queued_real_time_records_are_applied_one_per_frame_oldest_first()
    {
        using var link = new LinkFixture();
        var racer = link.Runtime.CreateObject("对方的角色").AddComponent(new RecordingCharacter());
        // Records find their character through this dictionary, by the _id they carry.
        link.Net.房间里的角色们["P2"] = racer.GameObject;
        for (int i = 0; i < 10; i++)
        {
            // The index goes into x, the one value RecordingCharacter keeps, so the applied order
            // can be read back.
            var record = new net_info { 是角色同步 = true, _id = "P2", position = new Vector3(i, 0, 0) };
            link.Send(TCP_opration.TCPCUDP, "", netInfo: IO流读写.serialize_to_byte(record));
        }
        // All ten must be queued before the first frame runs; pumping here would already use some
        // up and spoil the count per frame.
        LinkFixture.WaitUntil(() => link.Net.UDP消息队列.Count == 10);

        for (int frame = 1; frame <= 10; frame++)
        {
            link.Runtime.Advance(1.0 / 60);
            Assert.Equal(frame, racer.Applied.Count);
        }
        Assert.Equal(Enumerable.Range(0, 10).Select(i => (float)i), racer.Applied);
    }

    [Theory]
    [InlineData("position")]
    [InlineData("rotation")]
    [InlineData("velocity")]
    [InlineData("path")]
    public void A_real_time_record_with_a_vector_that_is_no_number_is_dropped_and_the_next_applied(string where)
    {
        using var link = new LinkFixture();
        var racer = link.Runtime.CreateObject("对方的角色").AddComponent(new RecordingCharacter());
        link.Net.房间里的角色们["P2"] = racer.GameObject;
        // The position starts out valid with x = 1, so a record wrongly applied for its bad
        // rotation, velocity or path would show up as a 1 in Applied.
        var bad = new net_info { 是角色同步 = true, _id = "P2", position = new Vector3(1, 0, 0) };
        var nan = new Vector3(float.NaN, 0, float.PositiveInfinity);
        switch (where)
        {
            case "position": bad.position = nan; break;
            case "rotation": bad.rotation = nan; break;
            case "velocity": bad.Velocity = nan; break;
            // The first point is valid and the second is not, so checking only the head of the
            // path would miss it.
            default: bad.V3列表 = new Queue<Vector3?>([new Vector3(0, 0, 0), nan]); break;
        }
        link.Net.QueueRealtime(IO流读写.serialize_to_byte(bad));
        link.Net.QueueRealtime(IO流读写.serialize_to_byte(new net_info { 是角色同步 = true, _id = "P2", position = new Vector3(2, 0, 0) }));

        // Two frames, since one record is taken per frame; only x = 2 of the second record may
        // remain.
        link.Runtime.Advance(1.0 / 60);
        link.Runtime.Advance(1.0 / 60);

        Assert.Equal([2f], racer.Applied);
        Assert.True(link.Logged(e => e.Kind == LogKind.Warning && e.Condition.Contains("not a finite number", StringComparison.Ordinal)));
    }

    [Fact]
    public void Datagrams_are_taken_only_from_the_accepted_real_time_source_and_the_servers_port_and_a_flood_of_others_writes_one_line()
    {
        // The link reads its settings as it opens.
        using var link = new LinkFixture(settings => settings with { RealtimeSource = IPAddress.Parse("127.0.0.2") });
        byte[] datagram = IO流读写.serialize_to_byte(new net_info { _id = "P2" });
        var target = new IPEndPoint(IPAddress.Loopback, link.Net.BoundUdpPort);
        int serverPort = link.Net.Settings.ServerPort;

        // Another address, and the accepted address from a port that is not the server's.
        foreach (var from in new[] { new IPEndPoint(IPAddress.Loopback, 0), new IPEndPoint(IPAddress.Parse("127.0.0.2"), 0) })
        {
            using var stranger = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            stranger.Bind(from);
            for (int i = 0; i < 20; i++)
                stranger.SendTo(datagram, target);
        }
        using (var accepted = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp))
        {
            accepted.Bind(new IPEndPoint(IPAddress.Parse("127.0.0.2"), serverPort));
            accepted.SendTo(datagram, target);
        }

        LinkFixture.WaitUntil(() => link.Net.UDP消息队列.Count == 1);
        Thread.Sleep(50);
        Assert.Single(link.Net.UDP消息队列);
        lock (link.Entries)
            Assert.Single(link.Entries, e => e.Kind == LogKind.Warning && e.Condition.Contains("not the server's real-time port", StringComparison.Ordinal));
    }

    [Fact]
    public void A_flood_note_writes_the_first_event_of_each_run_with_the_count_of_the_run_before()
    {
        var note = new FloodNote(quietMilliseconds: 1000);
        var lines = new List<long>();
        foreach (long at in new long[] { 0, 10, 20, 900, 1800, 5000, 5001 })
        {
            if (note.Note(at, out long before)) lines.Add(before);
        }

        // Runs: 0..1800 (each within a second of the last: five events), then 5000..5001.
        Assert.Equal([0L, 5L], lines);
    }

    [Fact]
    public void A_flood_of_datagrams_from_the_accepted_source_fills_the_queue_to_its_bound_and_no_further()
    {
        using var link = new LinkFixture();
        byte[] datagram = IO流读写.serialize_to_byte(new net_info { _id = "P2" });
        var target = new IPEndPoint(IPAddress.Loopback, link.Net.BoundUdpPort);
        using var flood = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        flood.Bind(new IPEndPoint(IPAddress.Loopback, link.Net.Settings.ServerPort));

        // The kernel may drop datagrams of its own when the receiver falls behind, so send until the queue refuses some.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (link.Net.RealtimeDropped == 0 && DateTime.UtcNow < deadline)
        {
            for (int i = 0; i < 50; i++)
                flood.SendTo(datagram, target);
            Thread.Sleep(1);
        }
        Assert.True(link.Net.RealtimeDropped > 0, "the queue never filled");

        Thread.Sleep(100);
        Assert.Equal(NetClient.MaxQueuedRealtime, link.Net.UDP消息队列.Count);
        Assert.True(link.Logged(e => e.Kind == LogKind.Warning && e.Condition.StartsWith("real-time queue full", StringComparison.Ordinal)));
    }

    private sealed class RecordingCharacter : player_base
    {
        public List<float> Applied { get; } = [];
        /// <summary>
        /// The position must be set, as it is in the records applied here; a null one would throw.
        /// </summary>
        public override void 同步一个UDP网络信号(net_info record) => Applied.Add(record.position!.x);
    }
}

/// <summary>
/// The process-wide allocation counter sees every thread of the test run: a test that measures with it runs alone.
/// </summary>
[CollectionDefinition(nameof(AllocationCollection), DisableParallelization = true)]
public sealed class AllocationCollection;

[Collection(nameof(AllocationCollection))]
public sealed class ServerLinkAllocationTests
{
    [Fact]
    public void A_long_announced_frame_costs_only_the_bytes_that_arrive()
    {
        // The limit is lifted so that the long frame is not refused for its announced length,
        // which would leave nothing to measure.
        using var link = new LinkFixture(s => s with { MaxFrameBytes = int.MaxValue });
        // A complete message first gets one-time allocations of the receive path out of the way
        // before the baseline is taken.
        link.Send(ServerLinkTests.Video("一"));
        link.PumpUntil(() => link.Net.短视频列表.Count == 1);
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var header = new byte[4];
        // 512 << 20 is 536,870,912 bytes, or 512 MiB, of which 3 bytes follow. Shutting the socket
        // down then ends the receiver's wait for the rest.
        BinaryPrimitives.WriteInt32LittleEndian(header, 512 << 20);
        link.SendRaw([.. header, 1, 2, 3]);
        link.Server.Shutdown(SocketShutdown.Both);

        LinkFixture.WaitUntil(() => !link.Net.IsReceiving);
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        // The bound of 128 MiB leaves room for unrelated allocations, yet a buffer reserved for
        // the announced 512 MiB would exceed it four times over.
        Assert.True(allocated < 128 << 20, $"{allocated >> 20} MiB were allocated for a frame of which 3 bytes arrived");
    }
}
