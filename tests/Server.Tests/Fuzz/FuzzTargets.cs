using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Logging.Abstractions;
using QuizGame.Server.Game;
using QuizGame.Server.Net;
using QuizGame.Server.Questions;
using QuizGame.Server.Storage;
using 序列化统一;

namespace QuizGame.Server.Fuzzing;

/// <summary>
/// What the fuzzer feeds with its inputs: the record reader, the JSON readers, the frame reassembler and the server's
/// message handlers. Each target must come back normally for every input; anything it throws is a fault.
/// </summary>
internal static class FuzzTargets
{
    /// <summary>The targets by name; the corpus keeps one folder per name.</summary>
    public static readonly IReadOnlyDictionary<string, Action<byte[]>> All = new Dictionary<string, Action<byte[]>>(StringComparer.Ordinal)
    {
        ["records"] = Records,
        ["json"] = Json,
        ["frames"] = Frames,
        ["handlers"] = Handlers,
    };

    private static readonly Lazy<QuestionBank> Bank = new(QuestionBank.LoadShipped);

    /// <summary>Decodes the bytes as each binary record, under the default and the login limits.</summary>
    public static void Records(byte[] input)
    {
        if (IO流读写.unserialize(input, out TCP消息? message) == 0 && message is not null)
        {
            // A decoded message must encode again and decode to the same members.
            var again = IO流读写.serialize_to_byte(message);
            if (IO流读写.unserialize(again, out TCP消息? back) != 0 || back is null || back.参数1 != message.参数1 || back.操作类型 != message.操作类型)
            {
                throw new InvalidOperationException("a decoded message does not survive a round trip");
            }
        }

        IO流读写.unserialize(input.AsMemory(), NrbfLimits.BeforeLogin, out TCP消息? _);
        IO流读写.unserialize(input, out net_info? _);
        IO流读写.unserialize(input.AsMemory(), out TCP消息? _, out float[]? _, out int _);
    }

    /// <summary>Reads the bytes as the JSON text of every payload record.</summary>
    public static void Json(byte[] input)
    {
        string text = Encoding.UTF8.GetString(input);
        JsonRecords.TryFromJson<全部信息>(text, out _, out _);
        JsonRecords.TryFromJson<公开信息>(text, out _, out _);
        JsonRecords.TryFromJson<房间信息>(text, out _, out _);
        JsonRecords.TryFromJson<序数和选项>(text, out _, out _);
        JsonRecords.TryFromJson<List<题目类型>>(text, out _, out _);
        JsonRecords.TryFromJson<int>(text, out _, out _);
        JsonRecords.TryFromJson<List<string>>(text, out _, out _);
    }

    /// <summary>Feeds the bytes to a reassembler in chunks whose sizes the first byte picks; an oversized header must be the only failure.</summary>
    public static void Frames(byte[] input)
    {
        var reassembler = new FrameReassembler(64 * 1024);
        int chunk = input.Length > 0 ? (input[0] % 13) + 1 : 1;
        long taken = 0;
        try
        {
            for (int at = 1; at < input.Length; at += chunk)
            {
                reassembler.Feed(input.AsSpan(at, Math.Min(chunk, input.Length - at)));
                while (reassembler.TryTake(out var body))
                {
                    taken += body.Length + Frame.HeaderLength;
                }
            }
        }
        catch (FrameTooLargeException)
        {
            return;
        }

        if (taken + reassembler.Received + (reassembler.InFrame ? Frame.HeaderLength : 0) > input.Length)
        {
            throw new InvalidOperationException("the reassembler made up bytes");
        }
    }

    /// <summary>Runs the bytes as a stream of frames from a logged-in player through the game's handlers, beside a second player.</summary>
    public static void Handlers(byte[] input)
    {
        var options = new GameServerOptions { DatabasePath = SqlitePlayerStore.InMemory, SendQueueLimit = long.MaxValue, SendQueueFrameLimit = int.MaxValue, RandomSeed = 1 };
        using var store = new SqlitePlayerStore(SqlitePlayerStore.InMemory);
        var loop = new GameLoop(TimeProvider.System, NullLogger.Instance);
        var world = new World(options, store, new BankQuestionSource(Bank.Value), loop, NullLogger.Instance, null);
        var budget = new FrameBudget(long.MaxValue);
        using var socketA = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        using var socketB = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        var a = new Connection(1, socketA, options, NullLogger.Instance, budget);
        var b = new Connection(2, socketB, options, NullLogger.Instance, budget);
        world.Handle(a, Login("F"), []);
        world.Handle(b, Login("G"), []);

        var reassembler = new FrameReassembler(64 * 1024);
        try
        {
            reassembler.Feed(input);
        }
        catch (FrameTooLargeException)
        {
        }

        while (reassembler.TryTake(out var body))
        {
            if (IO流读写.unserialize(body, out TCP消息? message) != 0 || message is null || MessageLimits.Violation(message, options.MaxVoiceSamples) is not null)
            {
                continue;
            }

            float[]? voice = null;
            if (MessageLimits.IsVoice(message.操作类型) && message.参数2 is { } texts)
            {
                voice = VoicePayload.FromStrings(texts, out _);
                message.参数2 = null;
            }

            byte[]? realtime = message.操作类型 == TCP_opration.TCPCUDP ? World.RebuiltRealtimeRecord(message, a.Shown) : null;
            world.Handle(a, message, body, realtime, voice);
        }

        world.CloseAll();
    }

    private static TCP消息 Login(string id) => new() { 发出消息的ID = id, 接收消息的ID = id, 操作类型 = TCP_opration.登录, 操作名称 = "登录", 参数1 = "" };
}
