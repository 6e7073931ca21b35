using System.Text;
using QuizGame.Server.Fuzzing;
using SharpFuzz;
using 序列化统一;

// Usage: QuizGame.Fuzz TARGET          run one target under afl-fuzz (records, json, frames, handlers)
//        QuizGame.Fuzz seed FOLDER     write starting inputs for every target, one folder per target
if (args.Length == 2 && args[0] == "seed")
{
    Seeds.Write(args[1]);
    return 0;
}

if (args.Length != 1 || !FuzzTargets.All.TryGetValue(args[0], out var target))
{
    Console.Error.WriteLine("usage: QuizGame.Fuzz (" + string.Join("|", FuzzTargets.All.Keys) + ") | seed FOLDER");
    return 2;
}

Fuzzer.OutOfProcess.Run(stream =>
{
    using var copy = new MemoryStream();
    stream.CopyTo(copy);
    target(copy.ToArray());
});
return 0;

/// <summary>Starting inputs: real messages of the game, their JSON payloads and their frames.</summary>
internal static class Seeds
{
    public static void Write(string folder)
    {
        var messages = new List<TCP消息>
        {
            Message(TCP_opration.登录, "登录", ""),
            Message(TCP_opration.创建合作房间, "h", ""),
            Message(TCP_opration.随机加入一个新房间, "", JsonRecords.ToJson(new 房间信息("j"))),
            Message(TCP_opration.金币校验, "收获金币", "180"),
            Message(TCP_opration.金币校验, "金币校验", ""),
            Message(TCP_opration.加好友, "", JsonRecords.ToJson(new 公开信息("F")), "G"),
            Message(TCP_opration.同意加好友, "", JsonRecords.ToJson(new 公开信息("F")), "G"),
            Message(TCP_opration.同步一个答题操作, JsonRecords.ToJson(new 序数和选项 { 当前题目序数 = 2, 选项名 = "选项B" }), ""),
            Message(TCP_opration.技能, "答对", ""),
            Message(TCP_opration.上传一个比赛结果, "35", "", null, ["F"]),
            Message(TCP_opration.公开消息, "1", JsonRecords.ToJson(new 公开信息("F")), "大厅", ["1056964608", "-1090519040", "0"]),
            Message(TCP_opration.组排创建, "h", "", null, ["F", "G"]),
            Message(TCP_opration.已到最大容忍房间等人时间, "h1", ""),
        };
        var realtime = Message(TCP_opration.TCPCUDP, "", "", "大厅");
        realtime.net_info = IO流读写.serialize_to_byte(new net_info { _id = "F", 房间名 = "大厅", position = new Vector3(1, 2, 3) });
        messages.Add(realtime);

        Write(folder, "records", messages.Select(IO流读写.serialize_to_byte).Append(realtime.net_info));
        Write(folder, "json", messages.Select(m => Encoding.UTF8.GetBytes(m.参数1 ?? "")).Where(b => b.Length > 2)
            .Append(Encoding.UTF8.GetBytes(JsonRecords.ToJson(new 全部信息 { _id = "F", 好友列表 = ["G"] }))));
        var frames = messages.Select(m => Frame.Build(IO流读写.serialize_to_byte(m))).ToList();
        Write(folder, "frames", frames.Select(f => (byte[])[3, .. f, .. f]));
        Write(folder, "handlers", [[.. frames[1], .. frames[7], .. frames[9]], [.. frames[2], .. frames[13]], [.. frames[3], .. frames[4]], [.. frames[5], .. frames[6]], [.. frames[10], .. frames[11]], [.. frames[12], .. frames[8]]]);
    }

    private static TCP消息 Message(TCP_opration code, string name, string parameter1, string? receiver = null, string?[]? list = null) => new()
    {
        发出消息的ID = "F", 接收消息的ID = receiver ?? "F", 操作类型 = code, 操作名称 = name, 参数1 = parameter1, 参数2 = list,
    };

    private static void Write(string folder, string target, IEnumerable<byte[]> inputs)
    {
        string into = Path.Combine(folder, target);
        Directory.CreateDirectory(into);
        int n = 0;
        foreach (var input in inputs)
        {
            File.WriteAllBytes(Path.Combine(into, $"seed-{n++:D2}"), input);
        }
    }
}
