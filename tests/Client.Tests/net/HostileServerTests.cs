/*
 * Floods the real lobby and cooperative scenes with malformed messages and checks that nothing
 * fails. Hostile draws each message from fixed pools of names, payloads, lists and senders, adding
 * real-time bytes from RandomBytes or Figure. Unleash sends them in bursts between frames, then
 * waits for a sound coin reply, and Failures collects what the log holds against the client. The
 * seed fixes the messages, so a failing row can be run again with the same input.
 */
using QuizGame.Client.net;
using QuizGame.Engine.Logging;
using 序列化统一;

namespace QuizGame.Client.Tests.net;

/// <summary>
/// The real game scenes under a server that sends every operation with members of every wrong shape:
/// nothing may throw, and the game must still answer a sound message afterwards.
/// </summary>
public sealed class HostileServerTests
{
    private const string Me = "AABBCCDDEEFF#00000001";

    private static readonly string?[] Names = [null, "", "成功", "失败", "无空余房间", "房间已满", "1", "-1", "3", "队长离开了房间", "主位", "角色", "题目序数", "收获金币", "金币校验", "单人", "多人", "大厅", "队伍", new string('名', 5000)];

    /// <summary>
    /// Mixes broken JSON, valid JSON of the wrong type, numbers out of range, very deep nesting, a
    /// very long id, and a few records that do parse and so get further into the handlers.
    /// </summary>
    private static readonly string?[] Payloads =
    [
        null, "", "null", "{}", "[]", "0", "-5", "1e309", "\"x\"", "true", "[1,2", "{\"房间名\":5}", "{\"_id\":null}",
        "{\"_id\":\"P9\",\"头像链接\":\"99\",\"阵营\":\"7\",\"房间名\":\"h1\"}",
        "{\"_id\":\"" + Me + "\",\"房间名\":\"h1\",\"阵营\":\"1\"}",
        "{\"序数\":-3,\"选项\":9}", "{\"序数\":2147483647,\"选项\":\"A\"}", "[{\"题目\":null}]",
        "[{\"题目\":\"?\",\"正确答案\":[],\"错误答案\":[]}]", "[\"h1\",null,5]", "{\"题目序数\":\"x\"}", "12", "-2147483649",
        new string('[', 2000) + new string(']', 2000), "{\"_id\":\"" + new string('x', 100000) + "\"}",
    ];

    /// <summary>
    /// The first element is a null list, which differs from the empty list and from a list holding
    /// null.
    /// </summary>
    private static readonly string?[][] Lists = [null!, [], [null], ["abc"], ["1056964608", "-1090519040"], ["NaN", "1e40", ""]];

    private static readonly string?[] Senders = [null, "", Me, "SERVER", "P9", "../../etc"];

    private static IEnumerable<TCP消息> Hostile(int seed, int count)
    {
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            // The operation runs from -1 to 63, as Next leaves out its upper bound, and the cast
            // to the enum is unchecked, so undefined values can occur. The real-time bytes take
            // one of five forms: none, empty, a fixed short array, random bytes, or a record that
            // decodes.
            yield return new TCP消息
            {
                操作类型 = (TCP_opration)random.Next(-1, 64),
                操作名称 = Names[random.Next(Names.Length)],
                参数1 = Payloads[random.Next(Payloads.Length)],
                参数2 = Lists[random.Next(Lists.Length)],
                发出消息的ID = Senders[random.Next(Senders.Length)],
                接收消息的ID = random.Next(3) == 0 ? null : Me,
                net_info = random.Next(5) switch { 0 => null, 1 => [], 2 => [0, 1, 2, 3, 255], 3 => RandomBytes(random), _ => Figure(random) },
            };
        }
    }

    /// <summary>
    /// NaN, infinities and huge sizes test the position and rotation code, while 0 and 3.5 are
    /// ordinary values among them.
    /// </summary>
    private static readonly float[] Odd = [float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e30f, -1e30f, 0f, 3.5f];

    /// <summary>A real-time record that decodes, with values no honest client sends.</summary>
    private static byte[] Figure(Random random)
    {
        float F() => Odd[random.Next(Odd.Length)];
        var record = new net_info
        {
            是角色同步 = random.Next(2) == 0,
            _id = Senders[random.Next(Senders.Length)],
            房间名 = random.Next(3) switch { 0 => "大厅", 1 => "h1", _ => null },
            position = random.Next(4) == 0 ? null : new Vector3(F(), F(), F()),
            rotation = new Vector3(F(), F(), F()),
            玩家的第几个角色 = random.Next(-5, 5),
            生命值同步 = random.Next(int.MinValue, int.MaxValue),
            完成题数 = random.Next(int.MinValue, int.MaxValue),
            头像链接 = random.Next(2) == 0 ? "-1" : "44444",
            阵营 = random.Next(2) == 0 ? "9" : null,
            昵称 = random.Next(2) == 0 ? null : new string('名', random.Next(1, 3000)),
        };
        return IO流读写.serialize_to_byte(record);
    }

    private static byte[] RandomBytes(Random random)
    {
        // Between 1 and 299 bytes; the empty array has its own case in Hostile.
        var bytes = new byte[random.Next(1, 300)];
        random.NextBytes(bytes);
        return bytes;
    }

    private static void Unleash(LinkFixture link, int seed, int count)
    {
        int sent = 0;
        foreach (var message in Hostile(seed, count))
        {
            link.Send(message);
            // Three frames after each 25 messages let handlers start their sequences while more
            // messages come in.
            if (++sent % 25 == 0)
            {
                for (int f = 0; f < 3; f++)
                    link.Runtime.Advance(1.0 / 60);
            }
        }
        // A sound coin reply behind them all: once the game has taken it in, the receiver has handed on every message
        // before it. Then the game runs the sequences they started.
        link.Send(TCP_opration.金币校验, "", "4321");
        // No entry in Payloads is 4321, so a hostile coin message cannot end this wait early.
        link.PumpUntil(() => link.Net.我的个人信息.金币 == 4321);
        // 600 frames are ten seconds of game time.
        for (int f = 0; f < 600; f++)
            link.Runtime.Advance(1.0 / 60);
    }

    private static List<LogEntry> Failures(LinkFixture link)
    {
        // The log is also written from the receiver thread, so the list is filtered and copied
        // under its lock.
        lock (link.Entries)
            return [.. link.Entries.Where(e => e.Kind == LogKind.Exception || e.Condition.Contains("could not be handled", StringComparison.Ordinal))];
    }

    [Theory]
    [InlineData(NetClient.LobbyScene, 1)]
    [InlineData(NetClient.LobbyScene, 2)]
    [InlineData(NetClient.CooperativeScene, 3)]
    [InlineData(NetClient.CooperativeScene, 4)]
    public void Every_operation_with_members_of_every_wrong_shape_is_survived(string scene, int seed)
    {
        using var link = new LinkFixture();
        // The flood can make the client reply, and this test reads none of those replies.
        link.DiscardWhatTheClientSends();
        link.Net.我的个人信息._id = Me;
        link.Net.我的个人信息.房间名 = scene == NetClient.LobbyScene ? "大厅" : "h1";
        link.Net.房间里的玩家们[Me] = new 公开信息(Me) { 房间名 = "h1", 阵营 = "1" };
        // Registers the game's real scenes, so the messages meet the actual scene code.
        QuizGame.Client.content.GameScenes.RegisterAll(link.Runtime);
        link.Runtime.Scenes.LoadScene(scene);
        // Two seconds for the scene to load and start before the flood.
        for (int f = 0; f < 120; f++)
            link.Runtime.Advance(1.0 / 60);

        Unleash(link, seed, 1500);

        var failures = Failures(link);
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(10).Select(e => $"{e.Kind}: {e.Condition}\n{e.StackTrace}")));
        // Still listening: another sound coin reply is taken in.
        link.Send(TCP_opration.金币校验, "", "1234");
        // Differs from the 4321 used before, so the wait ends with this new message and not with
        // the old value.
        link.PumpUntil(() => link.Net.我的个人信息.金币 == 1234);
    }
}
