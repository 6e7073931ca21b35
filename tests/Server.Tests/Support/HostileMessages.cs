using 序列化统一;

namespace QuizGame.Server.Tests.Support;

/// <summary>Messages a hostile or broken client might send: every operation, with members of every wrong shape.</summary>
internal static class HostileMessages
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

    /// <summary>A message of a random operation with members of every wrong shape, mostly from <paramref name="id"/> itself.</summary>
    public static TCP消息 Garbage(Random random, string id, string room)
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
}
