using System.Collections.Concurrent;
using System.Net.Sockets;
using 序列化统一;

namespace QuizGame.Client.net;

/// <summary>
/// A link without sockets: the test delivers the server's messages on its own thread, as the receiver thread would,
/// and reads what the client sent. Messages pass through the record codec both ways, as on the wire.
/// </summary>
public sealed class MemoryConnection : IServerConnection
{
    private readonly BlockingCollection<TCP消息> _sent = new();
    private IConnectionReceiver? _receiver;
    private volatile bool _open;
    private volatile bool _broken;
    private int _dropped;

    /// <inheritdoc/>
    public bool IsReceiving => _open && !_broken;

    /// <inheritdoc/>
    public int BoundUdpPort => 0;

    /// <summary>Messages sent since the link opened.</summary>
    public int SentCount => _sent.Count;

    /// <inheritdoc/>
    public void Open(IConnectionReceiver receiver)
    {
        _receiver = receiver ?? throw new ArgumentNullException(nameof(receiver));
        _open = true;
    }

    /// <inheritdoc/>
    public void Send(TCP消息 message)
    {
        if (!_open || _broken) throw new SocketException((int)SocketError.NotConnected);
        IO流读写.unserialize(IO流读写.serialize_to_byte(message), out TCP消息? copy);
        _sent.Add(copy!);
    }

    /// <inheritdoc/>
    public void Close() => _open = false;

    /// <summary>Hands one message from the server to the client, on the calling thread.</summary>
    public void Deliver(TCP消息 message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!_open || _broken || _receiver is null) return;
        // As on the socket link, a message the reader refuses never reaches the game.
        if (IO流读写.unserialize(IO流读写.serialize_to_byte(message), out TCP消息? copy) < 0 || copy is null)
        {
            Interlocked.Increment(ref _dropped);
            return;
        }

        _receiver.OnMessage(copy);
    }

    /// <summary>Messages from the server that did not decode and were dropped.</summary>
    public int Dropped => Volatile.Read(ref _dropped);

    /// <summary>Hands one real-time record to the client, on the calling thread.</summary>
    public void DeliverRealtime(byte[] record)
    {
        if (_open && !_broken) _receiver?.OnRealtime(record);
    }

    /// <summary>Breaks the link: sends fail from now on, and nothing more arrives.</summary>
    public void Break() => _broken = true;

    /// <summary>The next message the client sent, waiting up to <paramref name="timeout"/>; null when none came.</summary>
    public TCP消息? NextSent(TimeSpan timeout) => _sent.TryTake(out var message, timeout) ? message : null;
}
