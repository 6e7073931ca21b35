using System.Collections.Concurrent;
using System.Diagnostics;
using QuizGame.Client.net;
using 序列化统一;

namespace QuizGame.ClassroomPeer;

/// <summary>
/// Times the cooperative quiz's relay: a press leaves one child's game and reaches its room-mates' games in this same
/// process, so one stopwatch measures the whole trip through the host.
/// </summary>
internal sealed class RelayClock
{
    private readonly ConcurrentDictionary<(string Player, int Index), long> _sent = new();
    private readonly ConcurrentBag<double> _trips = [];

    public void Sent(TCP消息 message)
    {
        // A later quiz asks the same indexes again: the latest press of a key is the one its room-mates hear.
        if (Key(message) is { } key) _sent[key] = Stopwatch.GetTimestamp();
    }

    public void Received(TCP消息 message)
    {
        if (Key(message) is { } key && _sent.TryGetValue(key, out long sent))
            _trips.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
    }

    // The presser and the question index name one press; the server rebuilds the text around them.
    private static (string, int)? Key(TCP消息 message)
    {
        if (message.操作类型 != TCP_opration.同步一个答题操作 || message.操作名称 is null || message.参数1 is null) return null;
        try
        {
            var press = JsonRecords.FromJson<序数和选项>(message.操作名称);
            var player = JsonRecords.FromJson<公开信息>(message.参数1);
            return player._id is { } id ? (id, press.当前题目序数) : null;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    /// <summary>"relay COUNT P50 P99 MAX" in milliseconds.</summary>
    public string Report()
    {
        var trips = _trips.Order().ToList();
        if (trips.Count == 0) return "relay 0";
        double At(double q) => trips[Math.Min(trips.Count - 1, (int)Math.Ceiling(q * trips.Count) - 1)];
        return FormattableString.Invariant($"relay {trips.Count} {At(0.5):F2} {At(0.99):F2} {trips[^1]:F2}");
    }
}

/// <summary>The socket link with the relay clock on both of its ends.</summary>
internal sealed class TimedConnection(IServerConnection inner, RelayClock clock) : IServerConnection, IConnectionReceiver
{
    private IConnectionReceiver? _receiver;

    public void Open(IConnectionReceiver receiver)
    {
        _receiver = receiver;
        inner.Open(this);
    }

    public void Send(TCP消息 message)
    {
        clock.Sent(message);
        inner.Send(message);
    }

    public void Send(TCP消息 message, ReadOnlySpan<float> samples) => inner.Send(message, samples);

    public void Close() => inner.Close();

    public bool IsReceiving => inner.IsReceiving;

    public int BoundUdpPort => inner.BoundUdpPort;

    public void OnMessage(TCP消息 message)
    {
        clock.Received(message);
        _receiver!.OnMessage(message);
    }

    public void OnRealtime(byte[] record) => _receiver!.OnRealtime(record);

    public void OnVoiceMessage(TCP消息 message, float[] samples, int unparsedSamples) => _receiver!.OnVoiceMessage(message, samples, unparsedSamples);
}
