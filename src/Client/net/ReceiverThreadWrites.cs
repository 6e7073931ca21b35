using System.Collections.Concurrent;
using 序列化统一;

namespace QuizGame.Client.net;

/// <summary>
/// Everything the receiver threads write themselves, in one place; every other change an incoming message makes is
/// queued for the main thread. Each member here is safe to call from any thread:
/// <list type="bullet">
/// <item>the real-time queue (<see cref="QueueRealtime"/>), a concurrent queue with a bound;</item>
/// <item>the lobby hint flag <see cref="newLobbyMsg提示"/>, a volatile field;</item>
/// <item>the chat store of a private message (<see cref="KeepPrivateMessage"/>): its entry file, its numbering and the
/// unread count run under the save store's lock.</item>
/// </list>
/// </summary>
public sealed partial class NetClient
{
    /// <summary>Encoded real-time records waiting for the main thread, oldest first.</summary>
    public ConcurrentQueue<byte[]> UDP消息队列 { get; } = new();

    /// <summary>Real-time records waiting at most; one is applied a frame, so this is about 17 s of backlog at 60 frames a second.</summary>
    public const int MaxQueuedRealtime = 1024;

    private long _realtimeDropped;

    /// <summary>Real-time records dropped because the queue was full (a flood, or a game that stopped drawing frames).</summary>
    public long RealtimeDropped => Interlocked.Read(ref _realtimeDropped);

    /// <summary>Queues one encoded real-time record for the main thread, unless the queue is full; safe on any thread.</summary>
    public void QueueRealtime(byte[] record)
    {
        if (UDP消息队列.Count < MaxQueuedRealtime)
        {
            UDP消息队列.Enqueue(record);
            return;
        }
        // A datagram's source is easily forged: a flood must not grow the queue without end.
        long dropped = Interlocked.Increment(ref _realtimeDropped);
        if (dropped == 1 || dropped % 1000 == 0)
            Runtime.Log.Warning($"real-time queue full ({MaxQueuedRealtime} records): {dropped} dropped so far");
    }

    private volatile bool _newLobbyMessage;

    /// <summary>Set when a private message arrived while the lobby was not shown; written by the TCP receiver thread.</summary>
    public bool newLobbyMsg提示
    {
        get => _newLobbyMessage;
        set => _newLobbyMessage = value;
    }

    /// <summary>
    /// Keeps a received private message on the device: the entry itself first, then the partner's unread count, the
    /// store's new-message flag and the lobby hint, so a save that fails leaves no count ahead of the history.
    /// Called on the TCP receiver thread.
    /// </summary>
    internal void KeepPrivateMessage(公开信息 sender, string length, float[] samples)
    {
        string id = sender._id!;
        保存至本地聊天记录(id, samples, sender.头像链接, sender.头衔, length, false);
        var store = Runtime.Store;
        lock (store.SyncRoot)
            store.SetInt(id + "新消息", store.GetInt(id + "新消息", 0) + 1);
        store.SetBool("有新消息提示", true);
        newLobbyMsg提示 = true;
    }
}
