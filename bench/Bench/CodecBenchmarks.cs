extern alias Peer;
using System.Formats.Nrbf;
using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using 序列化统一;
using P = Peer::序列化统一;

namespace QuizGame.Bench;

/// <summary>
/// Encode and decode of the message shapes that matter (a login, a real-time record, a short and a long list of
/// player IDs, a voice clip): ours, the reference serializer, and a bare decode. Encoding ends in the frame the link
/// sends, as the game sends it.
/// </summary>
[MemoryDiagnoser]
public class CodecBenchmarks
{
    private const string Id = "0A1B2C3D4E5F#00012345";

    private readonly TCP消息 login = new()
    {
        发出消息的ID = Id, 接收消息的ID = Id, 操作类型 = TCP_opration.登录, 操作名称 = "登录", 参数1 = "{\"昵称\":\"小明\",\"_id\":\"" + Id + "\"}",
    };

    private readonly net_info lobby = new()
    {
        position = new Vector3(1.5f, -2.25f, 0), rotation = new Vector3(0, 90, 0), _id = Id, 房间名 = "大厅",
        头像链接 = "3", 头衔 = "天真无邪", 阵营 = "-1", 昵称 = "小明", 队长ID = Id,
    };

    private float[] samples = [];
    private string[] team = [];
    private string[] friends = [];
    private P.TCP消息 peerLogin = new();
    private P.net_info peerLobby = new();
    private byte[] loginBytes = [];
    private byte[] realTimeBytes = [];
    private byte[] voiceBytes = [];
    private byte[] teamBytes = [];
    private byte[] friendsBytes = [];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        samples = Enumerable.Range(0, VoicePayload.MaxSamples).Select(i => (float)(Math.Sin(i / 20.0) * random.NextDouble())).ToArray();
        peerLogin = new P.TCP消息 { 发出消息的ID = Id, 接收消息的ID = Id, 操作类型 = P.TCP_opration.登录, 操作名称 = login.操作名称, 参数1 = login.参数1 };
        peerLobby = new P.net_info
        {
            position = new P.Vector3(1.5f, -2.25f, 0), rotation = new P.Vector3(0, 90, 0), _id = Id, 房间名 = "大厅",
            头像链接 = "3", 头衔 = "天真无邪", 阵营 = "-1", 昵称 = "小明", 队长ID = Id,
        };
        loginBytes = IO流读写.serialize_to_byte(login);
        realTimeBytes = IO流读写.serialize_to_byte(RealTime());
        voiceBytes = IO流读写.serialize_to_byte(Voice(), samples);
        team = PlayerIds(4);
        friends = PlayerIds(200);
        teamBytes = IO流读写.serialize_to_byte(List(team));
        friendsBytes = IO流读写.serialize_to_byte(List(friends));
    }

    [Benchmark, BenchmarkCategory("login encode")]
    public byte[] Login_encode_ours() => IO流读写.serialize_to_frame(login);

    [Benchmark, BenchmarkCategory("login encode")]
    public byte[] Login_encode_BinaryFormatter() => Frame.Build(Serialize(peerLogin));

    [Benchmark, BenchmarkCategory("login decode")]
    public TCP消息? Login_decode_ours() => Decode(loginBytes);

    [Benchmark, BenchmarkCategory("login decode")]
    public object Login_decode_BinaryFormatter() => Deserialize(loginBytes);

    [Benchmark, BenchmarkCategory("login decode")]
    public SerializationRecord Login_decode_plain_Nrbf() => NrbfDecoder.Decode(new MemoryStream(loginBytes));

    [Benchmark, BenchmarkCategory("55 encode")]
    public byte[] RealTime_encode_ours() => IO流读写.serialize_to_frame(RealTime());

    [Benchmark, BenchmarkCategory("55 encode")]
    public byte[] RealTime_encode_BinaryFormatter() => Frame.Build(Serialize(new P.TCP消息
    {
        发出消息的ID = Id, 接收消息的ID = "大厅", 操作类型 = P.TCP_opration.TCPCUDP, net_info = Serialize(peerLobby),
    }));

    [Benchmark, BenchmarkCategory("55 decode")]
    public net_info? RealTime_decode_ours()
    {
        IO流读写.unserialize(Decode(realTimeBytes)!.net_info!, out net_info? state);
        return state;
    }

    [Benchmark, BenchmarkCategory("55 decode")]
    public object RealTime_decode_BinaryFormatter() => Deserialize(((P.TCP消息)Deserialize(realTimeBytes)).net_info);

    [Benchmark, BenchmarkCategory("55 decode")]
    public SerializationRecord RealTime_decode_plain_Nrbf()
    {
        var message = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(realTimeBytes));
        var inner = ((SZArrayRecord<byte>)message.GetArrayRecord("net_info")!).GetArray();
        return NrbfDecoder.Decode(new MemoryStream(inner));
    }

    [Benchmark, BenchmarkCategory("list encode")]
    public byte[] List_encode_ours() => IO流读写.serialize_to_frame(List(team));

    [Benchmark, BenchmarkCategory("list encode")]
    public byte[] List_encode_BinaryFormatter() => Frame.Build(Serialize(PeerList(team)));

    [Benchmark, BenchmarkCategory("list decode")]
    public TCP消息? List_decode_ours() => Decode(teamBytes);

    [Benchmark, BenchmarkCategory("list decode")]
    public object List_decode_BinaryFormatter() => Deserialize(teamBytes);

    [Benchmark, BenchmarkCategory("200 IDs encode")]
    public byte[] Friends_encode_ours() => IO流读写.serialize_to_frame(List(friends));

    [Benchmark, BenchmarkCategory("200 IDs encode")]
    public byte[] Friends_encode_BinaryFormatter() => Frame.Build(Serialize(PeerList(friends)));

    [Benchmark, BenchmarkCategory("200 IDs decode")]
    public TCP消息? Friends_decode_ours() => Decode(friendsBytes);

    [Benchmark, BenchmarkCategory("200 IDs decode")]
    public object Friends_decode_BinaryFormatter() => Deserialize(friendsBytes);

    [Benchmark, BenchmarkCategory("voice encode")]
    public int Voice_encode_ours()
    {
        // The frame is sent from a pooled buffer and handed back, as the game sends a clip.
        using var frame = IO流读写.serialize_to_rented_frame(Voice(), samples);
        return frame.Length;
    }

    [Benchmark, BenchmarkCategory("voice encode")]
    public byte[] Voice_encode_BinaryFormatter() => Frame.Build(Serialize(new P.TCP消息
    {
        发出消息的ID = Id, 接收消息的ID = "大厅", 操作类型 = P.TCP_opration.公开消息, 操作名称 = "15", 参数1 = "[]",
        参数2 = VoicePayload.ToStrings(samples),
    }));

    [Benchmark, BenchmarkCategory("voice decode")]
    public float[]? Voice_decode_ours()
    {
        IO流读写.unserialize(voiceBytes, out TCP消息? _, out float[]? decoded, out _);
        return decoded;
    }

    [Benchmark, BenchmarkCategory("voice decode")]
    public float[] Voice_decode_ours_via_strings() => VoicePayload.FromStrings(Decode(voiceBytes)!.参数2!, out _);

    [Benchmark, BenchmarkCategory("voice decode")]
    public float[] Voice_decode_BinaryFormatter() => VoicePayload.FromStrings(((P.TCP消息)Deserialize(voiceBytes)).参数2, out _);

    [Benchmark, BenchmarkCategory("voice decode")]
    public float[] Voice_decode_plain_Nrbf()
    {
        var message = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(voiceBytes));
        return VoicePayload.FromStrings(((SZArrayRecord<string>)message.GetArrayRecord("参数2")!).GetArray(), out _);
    }

    private TCP消息 RealTime() => new()
    {
        发出消息的ID = Id, 接收消息的ID = "大厅", 操作类型 = TCP_opration.TCPCUDP, net_info = IO流读写.serialize_to_byte(lobby),
    };

    // A team's members or a friend list reply: the asker's own ID and the IDs of the players listed.
    private static TCP消息 List(string[] ids) => new()
    {
        发出消息的ID = Id, 接收消息的ID = Id, 操作类型 = TCP_opration.玩家列表情况, 操作名称 = "好友", 参数1 = "", 参数2 = ids,
    };

    private static P.TCP消息 PeerList(string[] ids) => new()
    {
        发出消息的ID = Id, 接收消息的ID = Id, 操作类型 = P.TCP_opration.玩家列表情况, 操作名称 = "好友", 参数1 = "", 参数2 = ids,
    };

    private static string[] PlayerIds(int count) =>
        [.. Enumerable.Range(0, count).Select(i => $"{0x0A1B2C3D4E5FL + (i * 7919L):X12}#{12345 + i:D8}")];

    private static TCP消息 Voice() => new()
    {
        发出消息的ID = Id, 接收消息的ID = "大厅", 操作类型 = TCP_opration.公开消息, 操作名称 = "15", 参数1 = "[]",
    };

    private static TCP消息? Decode(byte[] bytes)
    {
        IO流读写.unserialize(bytes, out TCP消息? message);
        return message;
    }

    private static byte[] Serialize(object graph)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, graph);
        return stream.ToArray();
    }

    private static object Deserialize(byte[] bytes) => new BinaryFormatter().Deserialize(new MemoryStream(bytes));
}
