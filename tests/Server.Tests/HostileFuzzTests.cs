using Microsoft.Extensions.Logging;
using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Server.Tests;

/// <summary>
/// Logged-in players in a room and in the lobby send every operation with members of every wrong shape: no
/// step of the game may fail, nobody gets coins out of it, and the server goes on serving and storing.
/// </summary>
public class HostileFuzzTests
{
    private static readonly string?[] Names = [null, "", "成功", "h", "v", "j", "#", "x", "1", "2", "-1", "收获金币", "金币校验", "离开", "小队离开", "主位", "角色", "题目序数", "单人", "多人", "35", "999999", new string('名', 3000)];

    private static readonly string?[] Receivers = [null, "", "A", "B", "C", "Z", "大厅", "队伍", "房间", "阵营", "../x"];

    private static string?[] Payloads(string id, string room) =>
    [
        null, "", "null", "{}", "[]", "0", "-7", "1e309", "\"x\"", "[1,2", "{\"房间名\":5}",
        JsonRecords.ToJson(new 公开信息(id) { 房间名 = room, 阵营 = "1" }),
        JsonRecords.ToJson(new 公开信息("B") { 阵营 = "9", 头像链接 = "99" }),
        JsonRecords.ToJson(new 房间信息("h") { 房间名 = room }), JsonRecords.ToJson(new 房间信息("v")), JsonRecords.ToJson(new 房间信息("j#x")),
        "{\"序数\":-3,\"选项\":9}", "{\"序数\":2147483647,\"选项\":\"A\"}", "[\"A\",\"B\",\"A\"]", "[\"" + id + "\"]", "999999", "-2147483649",
        new string('[', 3000) + new string(']', 3000), "{\"_id\":\"" + new string('x', 50000) + "\"}",
    ];

    private static readonly string?[][] Lists = [null!, [], [null], ["abc"], ["1056964608", "-1090519040"], ["A", "B", "C"]];

    private static TCP消息 Garbage(Random random, string id, string room)
    {
        var payloads = Payloads(id, room);
        return new TCP消息
        {
            操作类型 = (TCP_opration)random.Next(0, 63),
            操作名称 = Names[random.Next(Names.Length)],
            参数1 = payloads[random.Next(payloads.Length)],
            参数2 = Lists[random.Next(Lists.Length)],
            // Mostly the own ID, so that the message gets past the sender check and reaches the game.
            发出消息的ID = random.Next(10) == 0 ? Receivers[random.Next(Receivers.Length)] : id,
            接收消息的ID = random.Next(3) == 0 ? room : Receivers[random.Next(Receivers.Length)],
            net_info = random.Next(4) switch
            {
                0 => null,
                1 => IO流读写.serialize_to_byte(new net_info { _id = id, 房间名 = room }),
                2 => [0, 1, 2, 255],
                _ => IO流读写.serialize_to_byte(new net_info { _id = id, 房间名 = "大厅", 昵称 = new string('y', random.Next(1, 4000)) }),
            },
        };
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public async Task Seeded_garbage_from_players_in_a_room_and_in_the_lobby_harms_nobody(int seed)
    {
        var logs = new CapturingLogs();
        await using var server = await ServerFixture.StartAsync(o => { o.MessagesPerSecond = 1_000_000; o.MessageBurst = 1_000_000; }, logs);
        var (a, _) = await server.LoginAsync("A");
        var (b, _) = await server.LoginAsync("B");
        var (c, _) = await server.LoginAsync("C");
        await a.SendAsync(TCP_opration.创建合作房间, "h");
        string room = JsonRecords.FromJson<房间信息>((await a.ExpectAsync(TCP_opration.创建合作房间)).参数1!).房间名!;
        await b.SendAsync(TCP_opration.去往一个新房间, "1", room);
        await b.ExpectAsync(TCP_opration.分配阵营);

        var random = new Random(seed);
        for (int i = 0; i < 1800; i++)
        {
            var sender = (i % 3) switch { 0 => a, 1 => b, _ => c };
            await sender.SendAsync(Garbage(random, sender.Id, sender == c ? "大厅" : room));
            if (i % 300 == 299)
                await server.AdvanceAsync(TimeSpan.FromSeconds(20));
        }
        await server.AdvanceAsync(TimeSpan.FromMinutes(1));

        var failures = logs.Entries.Where(e => e.Level >= LogLevel.Error).ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(5).Select(f => $"{f.Text}: {f.Error}")));
        // Still serving, and what it stored still reads, with no coins made out of thin air.
        var (d, newcomer) = await server.LoginAsync("D");
        Assert.Equal("D", newcomer._id);
        await server.RestartAsync();
        foreach (string id in new[] { "A", "B", "C" })
        {
            var (_, record) = await server.LoginAsync(id);
            Assert.InRange(record.金币, 0, 1000);
        }
    }
}
