using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using 序列化统一;

namespace QuizGame.Server.Net;

/// <summary>One client's TCP connection: a reader that turns frames into messages and a bounded send queue with its own writer.</summary>
internal sealed partial class Connection
{
    private readonly Socket socket;
    private readonly GameServerOptions options;
    private readonly ILogger logger;
    private readonly Channel<byte[]> outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource closing = new();
    private long queuedBytes;
    private int queuedFrames;
    private int closed;

    /// <summary>Wraps an accepted socket.</summary>
    public Connection(int id, Socket socket, GameServerOptions options, ILogger logger)
    {
        Id = id;
        this.socket = socket;
        this.options = options;
        this.logger = logger;
        Remote = socket.RemoteEndPoint as IPEndPoint ?? new IPEndPoint(IPAddress.None, 0);
        socket.NoDelay = true;
        if (options.SocketSendBufferBytes is { } size)
        {
            socket.SendBufferSize = size;
        }
    }

    /// <summary>Number of this connection, for the log.</summary>
    public int Id { get; }

    /// <summary>The client's address.</summary>
    public IPEndPoint Remote { get; }

    /// <summary>The logged-in player, set on the game loop after a login; null before.</summary>
    public string? PlayerId { get; set; }

    /// <summary>True once the connection has been closed for any reason.</summary>
    public bool IsClosed => Volatile.Read(ref closed) != 0;

    /// <summary>Frames counted in, for the status line.</summary>
    public static long FramesIn => Interlocked.Read(ref framesIn);

    /// <summary>Frames counted out, for the status line.</summary>
    public static long FramesOut => Interlocked.Read(ref framesOut);

    private static long framesIn;
    private static long framesOut;

    /// <summary>Queues a whole frame; a queue over its limit disconnects this client, never blocking the caller.</summary>
    public void Send(byte[] frame)
    {
        if (IsClosed)
        {
            return;
        }

        long bytes = Interlocked.Add(ref queuedBytes, frame.Length);
        int frames = Interlocked.Increment(ref queuedFrames);
        if (bytes > options.SendQueueLimit || frames > options.SendQueueFrameLimit)
        {
            LogQueueOverflow(logger, Id, PlayerId, bytes, frames);
            Close("send queue overflow");
            return;
        }

        outgoing.Writer.TryWrite(frame);
    }

    /// <summary>Reads frames until the peer goes away; each decoded message goes to <paramref name="onMessage"/> with its body.</summary>
    public async Task RunAsync(Action<Connection, TCP消息, byte[]> onMessage, CancellationToken stopping)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(stopping, closing.Token);
        var writer = WriteLoopAsync(linked.Token);
        try
        {
            await ReadLoopAsync(onMessage, linked.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Closing or stopping.
        }
        catch (SocketException e)
        {
            LogSocketError(logger, Id, e.SocketErrorCode);
        }
        catch (FrameTooLargeException e)
        {
            LogOversized(logger, Id, PlayerId, e.Message);
        }
        catch (ObjectDisposedException)
        {
            // Closed under us.
        }
        finally
        {
            Close("reader ended");
            await writer.ConfigureAwait(false);
        }
    }

    /// <summary>Closes the socket once; pending frames are dropped.</summary>
    public void Close(string reason)
    {
        if (Interlocked.Exchange(ref closed, 1) != 0)
        {
            return;
        }

        LogClosed(logger, Id, PlayerId, reason);
        outgoing.Writer.TryComplete();
        try
        {
            closing.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }

        try
        {
            socket.Shutdown(SocketShutdown.Both);
        }
        catch (SocketException)
        {
        }
        catch (ObjectDisposedException)
        {
        }

        socket.Dispose();
    }

    private async Task ReadLoopAsync(Action<Connection, TCP消息, byte[]> onMessage, CancellationToken token)
    {
        var reassembler = new FrameReassembler(options.MaxFrameBytes);
        var bucket = new TokenBucket(options.MessagesPerSecond, options.MessageBurst);
        var buffer = new byte[64 * 1024];
        long dropped = 0;
        while (true)
        {
            int read = await socket.ReceiveAsync(buffer.AsMemory(), SocketFlags.None, token).ConfigureAwait(false);
            if (read == 0)
            {
                return;
            }

            reassembler.Feed(buffer.AsSpan(0, read));
            while (reassembler.TryTake(out var body))
            {
                Interlocked.Increment(ref framesIn);
                if (!bucket.TryTake())
                {
                    // One line per burst of excess, not one per message.
                    if (dropped++ % 100 == 0)
                    {
                        LogRateLimited(logger, Id, PlayerId, dropped);
                    }

                    continue;
                }

                if (IO流读写.unserialize(body, out TCP消息? message) != 0 || message is null)
                {
                    LogMalformed(logger, Id, PlayerId, body.Length);
                    continue;
                }

                onMessage(this, message, body);
            }
        }
    }

    private async Task WriteLoopAsync(CancellationToken token)
    {
        try
        {
            await foreach (var frame in outgoing.Reader.ReadAllAsync(token).ConfigureAwait(false))
            {
                int sent = 0;
                while (sent < frame.Length)
                {
                    sent += await socket.SendAsync(frame.AsMemory(sent), SocketFlags.None, token).ConfigureAwait(false);
                }

                Interlocked.Add(ref queuedBytes, -frame.Length);
                Interlocked.Decrement(ref queuedFrames);
                Interlocked.Increment(ref framesOut);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            Close("writer ended");
        }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Connection {Id} ({Player}): send queue over its limit ({Bytes} bytes, {Frames} frames); disconnecting a slow client")]
    private static partial void LogQueueOverflow(ILogger logger, int id, string? player, long bytes, int frames);

    [LoggerMessage(Level = LogLevel.Information, Message = "Connection {Id} socket error {Error}")]
    private static partial void LogSocketError(ILogger logger, int id, SocketError error);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Connection {Id} ({Player}): {Reason}; disconnecting")]
    private static partial void LogOversized(ILogger logger, int id, string? player, string reason);

    [LoggerMessage(Level = LogLevel.Information, Message = "Connection {Id} ({Player}) closed: {Reason}")]
    private static partial void LogClosed(ILogger logger, int id, string? player, string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Connection {Id} ({Player}): over the message rate, {Dropped} dropped so far")]
    private static partial void LogRateLimited(ILogger logger, int id, string? player, long dropped);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Connection {Id} ({Player}): dropped a frame of {Length} bytes that is not a valid message")]
    private static partial void LogMalformed(ILogger logger, int id, string? player, int length);
}
