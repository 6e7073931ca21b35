using 序列化统一;

namespace QuizGame.Records.Tests;

/// <summary>The records the conformance and round-trip tests share.</summary>
internal static class Samples
{
    public const string PlayerId = "0A1B2C3D4E5F#00012345";

    public static TCP消息 Login() => new()
    {
        发出消息的ID = PlayerId,
        接收消息的ID = PlayerId,
        操作类型 = TCP_opration.登录,
        操作名称 = "登录",
        参数1 = "{\"昵称\":\"小明\",\"_id\":\"" + PlayerId + "\"}",
    };

    public static TCP消息 AllNull() => new() { 操作类型 = TCP_opration.心跳包 };

    public static net_info Lobby() => new()
    {
        position = new Vector3(1.5f, -2.25f, 0),
        rotation = new Vector3(0, 90, 0),
        _id = PlayerId,
        房间名 = "大厅",
        头像链接 = "3",
        头衔 = "天真无邪",
        阵营 = "-1",
        昵称 = "小明",
        队长ID = PlayerId,
    };

    /// <summary>
    /// The net_info bytes are a complete stream of their own, header included, nested in the
    /// message as a byte array.
    /// </summary>
    public static TCP消息 RealTime() => new()
    {
        发出消息的ID = PlayerId,
        接收消息的ID = "大厅",
        操作类型 = TCP_opration.TCPCUDP,
        net_info = IO流读写.serialize_to_byte(Lobby()),
    };

    /// <summary>
    /// Packs the awkward cases together: NaN, negative zero, null entries in both lists, a repeated
    /// name and a parameter without a value.
    /// </summary>
    public static net_info Filled() => new()
    {
        是角色同步 = true,
        position = new Vector3(float.NaN, -0f, float.MaxValue),
        Velocity = new Vector3(1, 2, 3),
        _id = PlayerId,
        生命值同步 = 100,
        动作同步参数表 =
        [
            new() { 动作参数名 = "speed", 类型 = AnimatorControllerParameterType.Float, 值 = 1.5f },
            new() { 动作参数名 = "jump", 类型 = AnimatorControllerParameterType.Bool, 值 = true },
            null,
            new() { 动作参数名 = "speed", 类型 = AnimatorControllerParameterType.Trigger },
        ],
        V3列表 = new Queue<Vector3?>([new Vector3(1, 1, 1), null, new Vector3(2, 2, 2)]),
    };

    /// <summary>
    /// Repeated texts can be written as references, and the nulls come in runs of 1, 3 and 300. The
    /// last is longer than a one-byte run count can hold.
    /// </summary>
    public static TCP消息 Strings() => new()
    {
        操作类型 = (TCP_opration)99,
        参数2 = ["a", null, "b", "a", null, null, null, "", "b", .. Enumerable.Repeat<string?>(null, 300), "末"],
    };

    /// <summary>A friend list reply: the asker's own ID as sender and receiver, and the IDs of 200 players.</summary>
    public static TCP消息 FriendList() => new()
    {
        发出消息的ID = PlayerId,
        接收消息的ID = PlayerId,
        操作类型 = TCP_opration.玩家列表情况,
        操作名称 = "好友",
        参数1 = "",
        参数2 = [.. Enumerable.Range(0, 200).Select(i => $"{0x0A1B2C3D4E5FL + (i * 7919L):X12}#{(i * 48271) % 100_000_000:D8}")],
    };

    /// <summary>
    /// The fixed seed makes Voice(40) equal to the first 40 samples of a longer call. Rounding to
    /// three decimals between -1 and 1 leaves at most 2,001 different numbers, so long arrays
    /// repeat values.
    /// </summary>
    public static float[] Voice(int count)
    {
        var random = new Random(7);
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            samples[i] = (float)Math.Round(Math.Sin(i / 20.0) * random.NextDouble(), 3);
        }

        return samples;
    }

    public static TCP消息 VoiceMessage() => new()
    {
        发出消息的ID = PlayerId,
        接收消息的ID = "大厅",
        操作类型 = TCP_opration.公开消息,
        操作名称 = "15",
        参数1 = "[]",
        参数2 = VoicePayload.ToStrings(Voice(VoicePayload.MaxSamples)),
    };

    /// <summary>
    /// Both texts are "7", so a writer may store the second as a reference. NaN and negative zero
    /// test the samples bit by bit.
    /// </summary>
    public static 一条对话 ChatEntry() => new()
    {
        我发出的消息 = true,
        一条消息 = [0.5f, -0.5f, float.NaN, -0f, 3f],
        头像链接 = "7",
        头衔 = "7",
        录制时间 = "1",
    };
}
