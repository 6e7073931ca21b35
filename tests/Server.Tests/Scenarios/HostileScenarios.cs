using System.Buffers.Binary;
using QuizGame.Server.Tests.Support;
using 序列化统一;
using static QuizGame.Server.Tests.Scenarios.Play;

namespace QuizGame.Server.Tests.Scenarios;

/// <summary>
/// What a player can do to the server on purpose, and what the server does about it. Limits that only one process can
/// show (the count of open connections, unfinished frames held, the voice relay's queue, warnings by the minute of the
/// server's clock) stay with one server (HostileClientTests, AbuseTests).
/// </summary>
public abstract class HostileScenarios(Hosts hosts)
{
    private static byte[] Header(int announced)
    {
        var header = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(header, announced);
        return header;
    }

    private static TCP消息 Ask(string id, TCP_opration code, string name) =>
        new() { 发出消息的ID = id, 接收消息的ID = id, 操作类型 = code, 操作名称 = name, 参数1 = "" };

    // Waits until the server no longer holds the player.
    private static async Task GoneAsync(GameHost game, string id)
    {
        var deadline = DateTime.UtcNow + TestClient.Patience;
        while (await game.IsOnlineAsync(id))
        {
            Assert.True(DateTime.UtcNow < deadline, $"{id} is still online");
            await Task.Delay(20);
        }
    }

    [Scenario]
    public async Task A_message_under_another_player_ID_is_dropped()
    {
        await using var game = await hosts.StartAsync();
        var (a, b, c) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"), await game.PlayerAsync("C"));

        await a.SendAsync(TCP_opration.加好友, "", JsonRecords.ToJson(new 公开信息(c.Id)), receiver: b.Id, sender: c.Id);
        await a.SendAsync(TCP_opration.加好友, "", a.PublicJson(), receiver: b.Id);
        Assert.Equal(a.Id, (await b.ExpectAsync(TCP_opration.加好友)).发出消息的ID);
        Assert.DoesNotContain(await game.HeardAsync(a, b), m => m.操作类型 == TCP_opration.加好友);
    }

    [Scenario]
    public async Task A_forged_public_record_in_a_relay_is_replaced_by_the_sender_own()
    {
        await using var game = await hosts.StartAsync();
        var (a, b) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"));
        await a.SendAsync(TCP_opration.加好友, "", JsonRecords.ToJson(new 公开信息(game.Id("C")) { 昵称 = "假的" }), receiver: b.Id);
        var request = Record(await b.ExpectAsync(TCP_opration.加好友));
        Assert.Equal(a.Id, request._id);
        Assert.NotEqual("假的", request.昵称);
    }

    [Scenario]
    public async Task Nothing_but_a_login_is_heard_before_the_login()
    {
        await using var game = await hosts.StartAsync();
        var stranger = await game.ConnectAsync("S");
        await stranger.SendAsync(TCP_opration.创建合作房间, "h");
        Assert.Equal(stranger.Id, (await stranger.LoginAsync())._id);
        Assert.DoesNotContain(await game.CaughtUpAsync(stranger), m => m.操作类型 == TCP_opration.创建合作房间);
        if (game is OneServerHost one)
        {
            Assert.Equal(0, await one.Server.Server.InspectAsync(w => w.RoomCount));
        }
    }

    [Scenario]
    public async Task A_connection_that_does_not_log_in_in_time_is_closed_and_one_that_did_stays()
    {
        await using var game = await hosts.StartAsync("LoginTimeout=00:00:30", sooner: "LoginTimeout=00:00:05");
        var connected = game.Mark();
        var silent = await game.ConnectAsync("S");
        var player = await game.PlayerAsync("P");

        await game.ShortOfAsync(connected, game.Options.LoginTimeout);
        Assert.False(silent.Closed.IsCompleted);
        await game.ReachAsync(connected, game.Options.LoginTimeout + TimeSpan.FromSeconds(1));
        await silent.Closed.WaitAsync(TestClient.Patience);
        Assert.Equal(player.Id, (await player.LoginAsync())._id);
    }

    [Scenario]
    public async Task Malformed_frames_are_dropped_and_the_connection_goes_on()
    {
        await using var game = await hosts.StartAsync();
        var client = await game.ConnectAsync("A");
        await client.SendRawAsync(Frame.Build([1, 2, 3, 4, 5]));
        await client.SendRawAsync(Frame.Build([]));
        await client.SendRawAsync(Frame.Build(IO流读写.serialize_to_byte(new net_info())));
        Assert.Equal(client.Id, (await client.LoginAsync())._id);
    }

    [Scenario]
    public async Task An_oversized_frame_ends_only_its_own_connection()
    {
        await using var game = await hosts.StartAsync("MaxFrameBytes=65536");
        var bystander = await game.PlayerAsync("B");
        var liar = await game.ConnectAsync("L");
        await liar.SendRawAsync(Header(64 * 1024 + 1));

        await liar.Closed.WaitAsync(TestClient.Patience);
        Assert.Equal(0, await CoinsAsync(bystander));
    }

    [ScenarioTheory]
    [InlineData(false, 4 * 1024, false)]
    [InlineData(false, (4 * 1024) + 1, true)]
    [InlineData(true, 4 * 1024 * 1024, false)]
    [InlineData(true, (4 * 1024 * 1024) + 1, true)]
    public async Task A_frame_larger_than_its_stage_allows_ends_the_connection(bool loggedIn, int announced, bool closed)
    {
        await using var game = await hosts.StartAsync();
        var client = await game.ConnectAsync("A");
        if (loggedIn)
        {
            await client.LoginAsync();
        }

        await client.SendRawAsync(Header(announced));
        if (closed)
        {
            await client.Closed.WaitAsync(TestClient.Patience);
        }
        else
        {
            await client.SendRawAsync(new byte[announced]);
            Assert.Equal(client.Id, (await client.LoginAsync())._id);
        }
    }

    [Scenario]
    public async Task A_list_of_a_million_empty_entries_in_a_tiny_frame_is_refused_before_and_after_login()
    {
        await using var game = await hosts.StartAsync();
        var client = await game.ConnectAsync("A");
        var sparse = Ask(client.Id, TCP_opration.登录, "登录");
        sparse.参数2 = new string?[1000];
        var bytes = IO流读写.serialize_to_byte(sparse);
        int run = bytes.AsSpan().IndexOf((byte[])[0x0E, 0xE8, 0x03, 0x00, 0x00]);
        int length = bytes.AsSpan().IndexOf((byte[])[0xE8, 0x03, 0x00, 0x00]);
        Assert.True(run > 0 && length > 0 && length < run, "the writer puts the empty entries in one run");
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(length), 1_000_000);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(run + 1), 1_000_000);
        Assert.True(bytes.Length < 400);
        Assert.Equal(-1, IO流读写.unserialize(bytes, out TCP消息? _));

        await client.SendRawAsync(Frame.Build(bytes));
        Assert.Equal(client.Id, (await client.LoginAsync())._id);
        await client.SendRawAsync(Frame.Build(bytes));
        Assert.Equal(client.Id, (await client.LoginAsync())._id);
        if (game is OneServerHost one)
        {
            Assert.Equal(1, await one.Server.Server.InspectAsync(w => w.OnlineCount));
        }
    }

    [Scenario]
    public async Task Members_over_their_operation_limits_are_dropped_before_anything_parses_them()
    {
        await using var game = await hosts.StartAsync();
        var a = await game.PlayerAsync("A");
        string padded = JsonRecords.ToJson(new 房间信息("h")) + new string(' ', 2000);
        await a.SendAsync(TCP_opration.随机加入一个新房间, "", padded);
        Assert.DoesNotContain(await game.CaughtUpAsync(a), m => m.操作类型 == TCP_opration.随机加入一个新房间);
        if (game is OneServerHost one)
        {
            Assert.Equal(0, await one.Server.Server.InspectAsync(w => w.RoomCount));
        }

        await a.SendAsync(TCP_opration.随机加入一个新房间, "", JsonRecords.ToJson(new 房间信息("h")));
        Assert.Equal("成功", (await a.ExpectAsync(TCP_opration.随机加入一个新房间)).操作名称);
    }

    [Scenario]
    public async Task A_player_whose_game_only_sends_heartbeats_stays_connected_and_a_silent_one_is_closed()
    {
        // How a connection is heard is a matter of its reader's thread: a manual clock jumping minutes between two reads
        // would close a connection whose heartbeat was still on its way, so even one server runs on the real clock here.
        await using var game = await hosts.StartAsync(new Setup("IdleTimeout=00:00:03", RealClock: true));
        var (quiet, silent) = (await game.PlayerAsync("QUIET"), await game.PlayerAsync("SILENT"));
        for (int i = 0; i < 8; i++)
        {
            await quiet.SendAsync(TCP_opration.心跳包, "");
            await game.PassAsync(TimeSpan.FromSeconds(1));
        }

        await silent.Closed.WaitAsync(TestClient.Patience);
        Assert.False(quiet.Closed.IsCompleted);
        Assert.Equal(quiet.Id, (await quiet.LoginAsync())._id);
        Assert.DoesNotContain(await game.CaughtUpAsync(quiet), m => m.操作类型 == TCP_opration.心跳包);
    }

    [Scenario]
    public async Task A_frame_that_trickles_in_closes_its_connection_and_nothing_else()
    {
        // When a frame began is stamped by its reader's thread, which a manual clock would race: the real clock here too.
        await using var game = await hosts.StartAsync(new Setup("FrameGrace=00:00:02", RealClock: true));
        var (slow, other) = (await game.PlayerAsync("S"), await game.PlayerAsync("O"));

        // A header that announces 1000 bytes, then ten of them and no more.
        await slow.SendRawAsync([.. Header(1000), .. new byte[10]]);
        var started = game.Mark();
        var allowed = game.Options.FrameGrace + TimeSpan.FromSeconds(1000.0 / game.Options.MinFrameBytesPerSecond);
        await game.ShortOfAsync(started, allowed);
        Assert.False(slow.Closed.IsCompleted);
        await game.ReachAsync(started, allowed + TimeSpan.FromSeconds(1));
        await slow.Closed.WaitAsync(TestClient.Patience);
        await game.LoggedAsync(l => l.Contains("came too slowly", StringComparison.Ordinal) && l.Contains(slow.Id, StringComparison.Ordinal));
        Assert.Equal(other.Id, (await other.LoginAsync())._id);
    }

    [Scenario]
    public async Task A_realtime_record_of_another_player_is_not_relayed()
    {
        await using var game = await hosts.StartAsync();
        var (a, b) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"));
        byte[] forged = IO流读写.serialize_to_byte(new net_info { _id = b.Id, 房间名 = "大厅" });
        byte[] own = IO流读写.serialize_to_byte(new net_info { _id = a.Id, 房间名 = "大厅", 昵称 = "own" });
        await a.SendAsync(TCP_opration.TCPCUDP, "", "", receiver: "大厅", netInfo: forged);
        await a.SendAsync(TCP_opration.TCPCUDP, "", "", receiver: "大厅", netInfo: own);

        var relayed = await b.ExpectAsync(TCP_opration.TCPCUDP);
        Assert.Equal(0, IO流读写.unserialize(relayed.net_info!, out net_info? record));
        Assert.Equal((a.Id, "own"), (record!._id, record.昵称));
        Assert.DoesNotContain(await game.HeardAsync(a, b), m => m.操作类型 == TCP_opration.TCPCUDP);
    }

    [Scenario]
    public async Task A_relayed_real_time_record_is_rebuilt_and_one_with_a_position_that_is_no_number_is_dropped()
    {
        await using var game = await hosts.StartAsync();
        var (a, b) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"));
        byte[] Figure(float x) => IO流读写.serialize_to_byte(new net_info { _id = a.Id, 房间名 = "大厅", position = new Vector3(x, 2, 3) });

        await a.SendAsync(TCP_opration.TCPCUDP, "pad", new string('x', 3000), receiver: "大厅", parameter2: ["1", "2"], netInfo: Figure(float.NaN));
        await a.SendAsync(TCP_opration.TCPCUDP, "pad", new string('x', 3000), receiver: "大厅", parameter2: ["1", "2"], netInfo: Figure(1));
        var relayed = await b.ExpectAsync(TCP_opration.TCPCUDP);
        Assert.Equal(("", "", (string?[]?)null), (relayed.操作名称, relayed.参数1, relayed.参数2));
        Assert.Equal(0, IO流读写.unserialize(relayed.net_info!, out net_info? state));
        Assert.Equal(1f, state!.position!.x);
        Assert.DoesNotContain(await game.HeardAsync(a, b), m => m.操作类型 == TCP_opration.TCPCUDP);
    }

    [Scenario]
    public async Task A_relayed_skill_carries_only_its_name_and_argument_and_an_answer_only_the_senders_own_record()
    {
        await using var game = await hosts.StartAsync();
        var (a, b) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"));
        string room = await CreateAsync(a, TCP_opration.创建合作房间, "h");
        // Watching a room that does not run changes nothing.
        await b.SendAsync(TCP_opration.观察者加入, "", "", receiver: "h1");
        await EnterAsync(b, room);

        await a.SendAsync(TCP_opration.技能, "答对", "{}", receiver: room, parameter2: [.. Enumerable.Repeat("padding", 200)], netInfo: new byte[8000]);
        var skill = await b.ExpectAsync(TCP_opration.技能);
        Assert.Equal((a.Id, room, "答对", "{}", (string?[]?)null, (byte[]?)null), (skill.发出消息的ID, skill.接收消息的ID, skill.操作名称, skill.参数1, skill.参数2, skill.net_info));

        // An unreadable answer goes nowhere; a readable one goes with the sender's own record.
        await a.SendAsync(TCP_opration.同步一个答题操作, "{not json", a.PublicJson());
        await a.SendAsync(TCP_opration.同步一个答题操作, Press(900), JsonRecords.ToJson(new 公开信息(game.Id("C"))));
        var answer = await b.ExpectAsync(TCP_opration.同步一个答题操作);
        Assert.Equal((a.Id, a.Id, 900), (answer.发出消息的ID, Record(answer)._id, JsonRecords.FromJson<序数和选项>(answer.操作名称!).当前题目序数));
    }

    [Scenario]
    public async Task A_client_that_stops_reading_is_disconnected_and_the_others_go_on()
    {
        await using var game = await hosts.StartAsync("SendQueueLimit=65536,SocketSendBufferBytes=4096,MessagesPerSecond=100000,MessageBurst=100000");
        using var silent = await game.ConnectSilentAsync();
        // The silent socket logs in by hand and never reads a byte.
        string id = game.Id("S");
        var stream = silent.GetStream();
        await stream.WriteAsync(Frame.Build(IO流读写.serialize_to_byte(Ask(id, TCP_opration.登录, "登录"))));
        var deadline = DateTime.UtcNow + TestClient.Patience;
        while (!await game.IsOnlineAsync(id))
        {
            Assert.True(DateTime.UtcNow < deadline, "the silent client never logged in");
            await Task.Delay(10);
        }

        var (flooder, bystander) = (await game.PlayerAsync("F"), await game.PlayerAsync("B"));
        await CreateAsync(bystander, TCP_opration.创建合作房间, "h");
        byte[] figure = IO流读写.serialize_to_byte(new net_info { _id = flooder.Id, 房间名 = "大厅", 昵称 = new string('x', 2000) });
        for (int i = 0; i < 2000 && await game.IsOnlineAsync(id); i += 100)
        {
            for (int j = 0; j < 100; j++)
            {
                await flooder.SendAsync(TCP_opration.TCPCUDP, "", "", receiver: "大厅", netInfo: figure);
            }

            await game.CaughtUpAsync(flooder);
        }

        await GoneAsync(game, id);
        Assert.Equal(0, await CoinsAsync(bystander));

        // What the server had sent is there to read, and then the end of the connection.
        var buffer = new byte[64 * 1024];
        using var patience = new CancellationTokenSource(TestClient.Patience);
        try
        {
            while (await stream.ReadAsync(buffer, patience.Token) > 0)
            {
            }
        }
        catch (IOException)
        {
            // Reset rather than closed: ended all the same.
        }
    }
}

public sealed class HostileScenariosOnOneServer() : HostileScenarios(new OneServer());

[Collection(PlayersCluster.Name)]
public sealed class HostileScenariosOnTheCluster(SharedCluster cluster) : HostileScenarios(cluster);
