using System.Buffers.Binary;
using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Server.Tests;

public class HostileClientTests
{
    [Fact]
    public async Task A_message_under_another_player_ID_is_dropped()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, _) = await server.LoginAsync("A");
        var (b, _) = await server.LoginAsync("B");
        var (c, _) = await server.LoginAsync("C");

        await a.SendAsync(TCP_opration.加好友, "", JsonRecords.ToJson(new 公开信息("C")), receiver: "B", sender: "C");
        await a.SendAsync(TCP_opration.加好友, "", a.PublicJson(), receiver: "B");
        var request = await b.ExpectAsync(TCP_opration.加好友);
        Assert.Equal("A", request.发出消息的ID);
        Assert.DoesNotContain(await b.DrainAsync(), m => m.操作类型 == TCP_opration.加好友);
    }

    [Fact]
    public async Task Nothing_but_a_login_is_heard_before_the_login()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var stranger = await TestClient.ConnectAsync(server.Port, "S");
        await stranger.SendAsync(TCP_opration.创建合作房间, "h");
        Assert.Equal("S", (await stranger.LoginAsync())._id);
        Assert.Equal(0, await server.Server.InspectAsync(w => w.RoomCount));
    }

    [Fact]
    public async Task A_connection_that_does_not_log_in_in_time_is_closed_and_one_that_did_stays()
    {
        await using var server = await ServerFixture.StartAsync(o => o.LoginTimeout = TimeSpan.FromSeconds(30));
        await using var silent = await TestClient.ConnectAsync(server.Port, "S");
        var (player, _) = await server.LoginAsync("P");

        await server.AdvanceAsync(TimeSpan.FromSeconds(29));
        Assert.False(silent.Closed.IsCompleted);
        await server.AdvanceAsync(TimeSpan.FromSeconds(2));

        await silent.Closed.WaitAsync(TestClient.Patience);
        Assert.Equal("P", (await player.LoginAsync())._id);
    }

    [Fact]
    public async Task Silent_connections_make_room_for_newcomers_and_logins_beyond_the_limit_are_refused_until_a_place_is_freed()
    {
        await using var server = await ServerFixture.StartAsync(o => (o.MaxConnections, o.MaxPendingConnections) = (2, 2));
        await using var silent1 = await TestClient.ConnectAsync(server.Port, "S1");
        await server.WaitForConnectionsAsync(1);
        await using var silent2 = await TestClient.ConnectAsync(server.Port, "S2");
        await server.WaitForConnectionsAsync(2);

        // A newcomer pushes out the silent connection that has waited longest, so the players get in.
        var (a, _) = await server.LoginAsync("A");
        await silent1.Closed.WaitAsync(TestClient.Patience);
        var (b, _) = await server.LoginAsync("B");
        Assert.False(silent2.Closed.IsCompleted);

        var c = await server.ConnectAsync("C");
        var refused = await c.TryLoginAsync();
        Assert.Equal(("登录失败", false), (refused.操作名称, c.Closed.IsCompleted));
        Assert.False(string.IsNullOrEmpty(refused.参数1));

        await a.DisposeAsync();
        var deadline = DateTime.UtcNow + TestClient.Patience;
        while ((await c.TryLoginAsync()).操作名称 != "登录")
        {
            // The server notices the closed connection on its own time: try until the place is free.
            Assert.True(DateTime.UtcNow < deadline, "no place was freed");
            await Task.Delay(50);
        }

        Assert.Equal("B", (await b.LoginAsync())._id);
    }

    [Fact]
    public async Task A_forged_public_record_in_a_relay_is_replaced_by_the_sender_own()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, _) = await server.LoginAsync("A");
        var (b, _) = await server.LoginAsync("B");
        await a.SendAsync(TCP_opration.加好友, "", JsonRecords.ToJson(new 公开信息("C") { 昵称 = "假的" }), receiver: "B");
        var request = JsonRecords.FromJson<公开信息>((await b.ExpectAsync(TCP_opration.加好友)).参数1!);
        Assert.Equal("A", request._id);
        Assert.NotEqual("假的", request.昵称);
    }

    [Fact]
    public async Task Malformed_frames_are_dropped_and_the_connection_goes_on()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await TestClient.ConnectAsync(server.Port, "A");
        await client.SendRawAsync(Frame.Build([1, 2, 3, 4, 5]));
        await client.SendRawAsync(Frame.Build([]));
        await client.SendRawAsync(Frame.Build(IO流读写.serialize_to_byte(new net_info())));
        Assert.Equal("A", (await client.LoginAsync())._id);
    }

    [Fact]
    public async Task An_oversized_frame_ends_only_its_own_connection()
    {
        await using var server = await ServerFixture.StartAsync(o => o.MaxFrameBytes = 64 * 1024);
        var (bystander, _) = await server.LoginAsync("B");
        await using var liar = await TestClient.ConnectAsync(server.Port, "L");
        var header = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(header, 64 * 1024 + 1);
        await liar.SendRawAsync(header);

        await liar.Closed.WaitAsync(TestClient.Patience);
        await bystander.SendAsync(TCP_opration.金币校验, "金币校验");
        Assert.Equal("0", (await bystander.ExpectAsync(TCP_opration.金币校验)).参数1);
    }

    [Fact]
    public async Task A_realtime_record_is_relayed_only_as_its_sender_with_the_stored_nickname_avatar_and_title()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, stored) = await server.LoginAsync("A");
        var (b, _) = await server.LoginAsync("B");
        byte[] ofAnother = IO流读写.serialize_to_byte(new net_info { _id = "B", 房间名 = "大厅" });
        byte[] forged = IO流读写.serialize_to_byte(new net_info { _id = "A", 房间名 = "大厅", 昵称 = "老师", 头像链接 = "999", 头衔 = "战争使者" });
        await a.SendAsync(TCP_opration.TCPCUDP, "", "", receiver: "大厅", netInfo: ofAnother);
        await a.SendAsync(TCP_opration.TCPCUDP, "", "", receiver: "大厅", netInfo: forged);

        var relayed = await b.ExpectAsync(TCP_opration.TCPCUDP);
        Assert.Equal(0, IO流读写.unserialize(relayed.net_info!, out net_info? first));
        Assert.Equal(("A", stored.昵称, stored.头像链接, stored.头衔), (first!._id, first.昵称, first.头像链接, first.头衔));
        Assert.DoesNotContain(await b.DrainAsync(), m => m.操作类型 == TCP_opration.TCPCUDP);
    }

    [Fact]
    public async Task A_client_that_stops_reading_is_disconnected_and_the_others_go_on()
    {
        await using var server = await ServerFixture.StartAsync(o =>
        {
            o.SendQueueLimit = 64 * 1024;
            o.SocketSendBufferBytes = 4096;
            o.MessagesPerSecond = 100_000;
            o.MessageBurst = 100_000;
        });
        using var silent = await TestClient.ConnectSilentAsync(server.Port);
        // The silent socket logs in by hand and never reads a byte.
        var stream = silent.GetStream();
        await stream.WriteAsync(Frame.Build(IO流读写.serialize_to_byte(new TCP消息 { 发出消息的ID = "S", 接收消息的ID = "S", 操作类型 = TCP_opration.登录, 操作名称 = "登录", 参数1 = "" })));
        var deadline = DateTime.UtcNow + TestClient.Patience;
        while (!await server.Server.InspectAsync(w => w.IsOnline("S")))
        {
            Assert.True(DateTime.UtcNow < deadline, "the silent client never logged in");
            await Task.Delay(10);
        }

        var (flooder, _) = await server.LoginAsync("F");
        var (bystander, _) = await server.LoginAsync("B");
        await bystander.SendAsync(TCP_opration.创建合作房间, "h");
        await bystander.ExpectAsync(TCP_opration.创建合作房间);

        byte[] figure = IO流读写.serialize_to_byte(new net_info { _id = "F", 房间名 = "大厅", 昵称 = new string('x', 2000) });
        for (int i = 0; i < 2000 && await server.Server.InspectAsync(w => w.IsOnline("S")); i += 100)
        {
            for (int j = 0; j < 100; j++)
            {
                await flooder.SendAsync(TCP_opration.TCPCUDP, "", "", receiver: "大厅", netInfo: figure);
            }

            await flooder.DrainAsync();
        }

        Assert.False(await server.Server.InspectAsync(w => w.IsOnline("S")));
        await bystander.SendAsync(TCP_opration.金币校验, "金币校验");
        Assert.Equal("0", (await bystander.ExpectAsync(TCP_opration.金币校验)).参数1);
    }
}
