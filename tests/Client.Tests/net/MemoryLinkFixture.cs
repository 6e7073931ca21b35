using System.Net;
using QuizGame.Client.net;
using QuizGame.Engine;
using QuizGame.Engine.Logging;
using 序列化统一;

namespace QuizGame.Client.Tests.net;

/// <summary>
/// A headless game whose network component talks to an in-memory link: the test delivers the server's messages and
/// reads what the client sent, without sockets.
/// </summary>
public sealed class MemoryLinkFixture : IDisposable
{
    public MemoryLinkFixture(QuizGame.Engine.Host.IMicrophoneInput? microphone = null, string? dataFolder = null)
    {
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("quiz-memory-").FullName;
        Runtime = GameRuntime.CreateHeadless(DataFolder, microphone: microphone);
        Runtime.Log.EntryWrittenThreaded += e => { lock (Entries) Entries.Add(e); };
        Net = NetClient.Of(Runtime);
        Net.Settings = new ClientSettings { Server = IPAddress.Loopback, UdpPort = 0, DataFolder = DataFolder };
        Net.ConnectionFactory = _ => Connection;
        Runtime.CreateObject("Net_andObjectbase").AddComponent(new NET_and_controlObject());
    }

    public string DataFolder { get; }
    public GameRuntime Runtime { get; }
    public NetClient Net { get; }
    /// <summary>The link the client talks to.</summary>
    public MemoryConnection Connection { get; } = new();
    /// <summary>Every log entry, from any thread.</summary>
    public List<LogEntry> Entries { get; } = [];

    public void Send(TCP消息 message) => Connection.Deliver(message);

    public void Send(TCP_opration op, string? name, string? 参数1 = null, string? sender = "SERVER", string?[]? 参数2 = null, byte[]? netInfo = null) =>
        Send(new TCP消息 { 操作类型 = op, 操作名称 = name, 参数1 = 参数1, 发出消息的ID = sender, 接收消息的ID = Net.OwnId, 参数2 = 参数2, net_info = netInfo });

    /// <summary>The next message the client sent, waiting up to <see cref="LinkFixture.Patience"/>.</summary>
    public TCP消息 Receive() => TryReceive(TimeSpan.FromSeconds(LinkFixture.Patience)) ?? throw new TimeoutException("the client sent nothing");

    /// <summary>The next message the client sent within <paramref name="wait"/>; null when none came.</summary>
    public TCP消息? TryReceive(TimeSpan wait) => Connection.NextSent(wait);

    /// <summary>Runs frames until <paramref name="condition"/> holds.</summary>
    public void PumpUntil(Func<bool> condition, double timeoutSeconds = LinkFixture.Patience)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the condition did not come true in time");
            Runtime.Advance(1.0 / 60);
        }
    }

    /// <summary>Waits, without running frames, until <paramref name="condition"/> holds (work on other threads).</summary>
    public static void WaitUntil(Func<bool> condition, double timeoutSeconds = LinkFixture.Patience)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the condition did not come true in time");
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        Net.CloseLink();
        Runtime.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
