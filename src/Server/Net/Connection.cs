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
    private readonly Channel<(byte[] Frame, bool Clip)> outgoing = Channel.CreateUnbounded<(byte[] Frame, bool Clip)>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource closing = new();
    private readonly FrameBudget budget;
    private readonly NrbfLimits limits;
    private long queuedBytes;
    private int queuedFrames;
    private int closed;
    private string? playerId;
    private long lastHeard;
    private long frameStarted;
    private int frameAnnounced;
    private int frameReceived;
    private long missedClips;

    /// <summary>Frames above this size take a place in the shared decode gate.</summary>
    private const int LargeFrame = 64 * 1024;

    private readonly SemaphoreSlim? largeDecodes;
    private readonly WarningGate? strangers;
    private readonly VoiceIntake? voiceIntake;

    /// <summary>Wraps an accepted socket; its unfinished frames draw on <paramref name="budget"/> and its large decodes wait for <paramref name="largeDecodes"/>.</summary>
    /// <remarks>
    /// Until login its warnings share <paramref name="strangers"/> with every other connection that has not logged in.
    /// Its large frames draw on <paramref name="voiceIntake"/>, the whole server's, as well as on its own voice budget.
    /// </remarks>
    public Connection(int id, Socket socket, GameServerOptions options, ILogger logger, FrameBudget budget, SemaphoreSlim? largeDecodes = null, WarningGate? strangers = null, VoiceIntake? voiceIntake = null)
    {
        this.largeDecodes = largeDecodes;
        this.strangers = strangers;
        this.voiceIntake = voiceIntake;
        Id = id;
        this.socket = socket;
        this.options = options;
        this.logger = logger;
        this.budget = budget;
        limits = NrbfLimits.Default with { MaxStreamBytes = options.MaxFrameBytes };
        Warnings = new WarningGate(options.TimeProvider);
        lastHeard = Now;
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
    public string? PlayerId
    {
        get => Volatile.Read(ref playerId);
        set => Volatile.Write(ref playerId, value);
    }

    /// <summary>Lets one warning a minute about this connection into the log.</summary>
    public WarningGate Warnings { get; }

    /// <summary>When the last whole frame arrived, in milliseconds of the server's clock.</summary>
    public long LastHeard => Interlocked.Read(ref lastHeard);

    private long Now => options.TimeProvider.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>True once the connection has been closed for any reason.</summary>
    public bool IsClosed => Volatile.Read(ref closed) != 0;

    /// <summary>Frames counted in, for the status line.</summary>
    public static long FramesIn => Interlocked.Read(ref framesIn);

    /// <summary>Frames counted out, for the status line.</summary>
    public static long FramesOut => Interlocked.Read(ref framesOut);

    private static long framesIn;
    private static long framesOut;

    /// <summary>
    /// Queues a whole frame; a queue over its limit disconnects this client, never blocking the caller. A
    /// <paramref name="droppable"/> frame (a voice clip) is skipped instead while the client is merely behind.
    /// </summary>
    public void Send(byte[] frame, bool droppable = false)
    {
        if (IsClosed)
        {
            return;
        }

        if (droppable && Interlocked.Read(ref queuedBytes) + frame.Length > options.ListenerLagBytes)
        {
            long missed = Interlocked.Increment(ref missedClips);
            if (Warnings.Allow(out int held))
            {
                LogClipMissed(logger, Id, PlayerId, missed, held);
            }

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

        if (droppable)
        {
            options.Metrics.VoiceSent(frame.Length);
        }

        outgoing.Writer.TryWrite((frame, droppable));
    }

    /// <summary>
    /// Reads frames until the peer goes away; each decoded message goes to <paramref name="onMessage"/> with its body
    /// and, for a voice message, its samples (its list argument is then null).
    /// </summary>
    public async Task RunAsync(Action<Connection, TCP消息, byte[], float[]?> onMessage, CancellationToken stopping)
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

    /// <summary>Closes the connection if a frame has been arriving too slowly or it has been silent too long after login; on the game loop.</summary>
    public void CheckPace()
    {
        long now = Now;
        long started = Interlocked.Read(ref frameStarted);
        if (started != 0)
        {
            int announced = Volatile.Read(ref frameAnnounced);
            double allowed = options.FrameGrace.TotalMilliseconds + (1000.0 * announced / Math.Max(1, options.MinFrameBytesPerSecond));
            if (now - started > allowed)
            {
                LogTooSlow(logger, Id, PlayerId, Volatile.Read(ref frameReceived), announced, (now - started) / 1000.0);
                Close("frame too slow");
                return;
            }
        }

        if (PlayerId is not null && now - LastHeard > options.IdleTimeout.TotalMilliseconds)
        {
            Close("idle");
        }
    }

    /// <summary>Closes the socket once; pending frames are dropped.</summary>
    public void Close(string reason)
    {
        if (Interlocked.Exchange(ref closed, 1) != 0)
        {
            return;
        }

        if (PlayerId is null)
        {
            LogStrangerClosed(logger, Id, reason);
        }
        else
        {
            LogClosed(logger, Id, PlayerId, reason);
        }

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

    private async Task ReadLoopAsync(Action<Connection, TCP消息, byte[], float[]?> onMessage, CancellationToken token)
    {
        var reassembler = new FrameReassembler(options.MaxLoginFrameBytes);
        // Before login a connection has one thing to say; a handful of frames covers a retry.
        var bucket = new TokenBucket(1, 8);
        bool widened = false;
        var bytes = new TokenBucket(options.InboundBytesPerSecond, options.InboundBurstBytes);
        // Only voice clips are large, and a sender's clips have a byte budget a minute, growing back steadily so that a
        // minute's allowance never comes at once: a larger frame past it, or past the whole server's voice intake, is
        // read past as its header arrives, never held or decoded.
        var large = new TokenBucket(options.VoiceBytesPerMinutePerSender / 60.0, Math.Min(options.VoiceBytesPerMinutePerSender, options.MaxFrameBytes), options.TimeProvider);
        reassembler.Admit = length => length <= LargeFrame || AdmitLarge(large, length);
        long skipped = 0;
        // A connection that has not logged in reads in small steps: it has nothing large to say.
        var buffer = new byte[4 * 1024];
        long dropped = 0;
        int held = 0;
        try
        {
            while (true)
            {
                // A sender over its byte rate is simply read later: TCP makes it wait, and nothing piles up here.
                if (bytes.Wait() is { } wait)
                {
                    await Task.Delay(wait, token).ConfigureAwait(false);
                }

                if (PlayerId is not null && buffer.Length < 64 * 1024)
                {
                    buffer = new byte[64 * 1024];
                }

                int read = await socket.ReceiveAsync(buffer.AsMemory(), SocketFlags.None, token).ConfigureAwait(false);
                if (read == 0)
                {
                    return;
                }

                bytes.Spend(read);
                bool loggedIn = PlayerId is not null;
                if (loggedIn && !widened)
                {
                    bucket = new TokenBucket(options.MessagesPerSecond, options.MessageBurst);
                    widened = true;
                }

                reassembler.MaxBodyLength = loggedIn ? options.MaxFrameBytes : options.MaxLoginFrameBytes;
                reassembler.Feed(buffer.AsSpan(0, read));
                TrackUnfinishedFrame(reassembler, ref held);
                if (reassembler.Skipped != skipped)
                {
                    Interlocked.Add(ref framesIn, reassembler.Skipped - skipped);
                    Interlocked.Exchange(ref lastHeard, Now);
                    skipped = reassembler.Skipped;
                }

                while (reassembler.TryTake(out var body))
                {
                    Interlocked.Increment(ref framesIn);
                    Interlocked.Exchange(ref lastHeard, Now);
                    if (!bucket.TryTake())
                    {
                        dropped++;
                        Warn(WarningKind.RateLimited, dropped);
                        continue;
                    }

                    bool isLarge = body.Length > LargeFrame;
                    bool gated = isLarge && largeDecodes is not null;
                    if (gated)
                    {
                        await largeDecodes!.WaitAsync(token).ConfigureAwait(false);
                    }

                    TCP消息? message;
                    float[]? voice;
                    string? violation;
                    try
                    {
                        (message, voice) = Decode(body, loggedIn ? limits : NrbfLimits.BeforeLogin, isLarge);
                        violation = message is null ? null : MessageLimits.Violation(message, options.MaxVoiceSamples);
                        if (voice is null && message is not null && MessageLimits.IsVoice(message.操作类型) && message.参数2 is { } texts && violation is null)
                        {
                            voice = VoicePayload.FromStrings(texts, out _);
                            message.参数2 = null;
                        }
                    }
                    finally
                    {
                        if (gated)
                        {
                            largeDecodes!.Release();
                        }
                    }

                    if (message is null)
                    {
                        Warn(WarningKind.Malformed, body.Length);
                        continue;
                    }

                    if (!loggedIn && message.操作类型 != TCP_opration.登录 && PlayerId is null)
                    {
                        Warn(WarningKind.BeforeLogin, (int)message.操作类型);
                        continue;
                    }

                    if (violation is not null)
                    {
                        Warn(WarningKind.OverLimit, (int)message.操作类型, violation);
                        continue;
                    }

                    onMessage(this, message, body, voice);
                }
            }
        }
        finally
        {
            budget.TryChange(-held);
        }
    }

    // Asked as a large frame's header arrives, on the reader's thread: the sender's budget first, then the server's.
    private bool AdmitLarge(TokenBucket large, int length)
    {
        if (!large.TryTake(length))
        {
            Warn(WarningKind.OverLimit, length, "bytes in a large frame over the sender's voice budget");
            return false;
        }

        if (voiceIntake?.TryTake(length) == false)
        {
            large.Give(length);
            Warn(WarningKind.OverLimit, length, "bytes in a large frame over the server's voice intake");
            return false;
        }

        return true;
    }

    // A large frame is nearly always a voice clip: its samples are read straight into numbers, never as 220500
    // strings. Any other large message is read again the ordinary way.
    private static (TCP消息? Message, float[]? Voice) Decode(byte[] body, NrbfLimits limits, bool large)
    {
        if (large && IO流读写.unserialize(body.AsMemory(), out TCP消息? clip, out float[]? samples, out int unparsed) == 0 && clip is not null)
        {
            if (MessageLimits.IsVoice(clip.操作类型))
            {
                // A sample that is not a number of at most eleven characters does not parse; such a clip is refused.
                return unparsed == 0 ? (clip, samples) : (null, null);
            }

            if (samples is null)
            {
                // No list argument: the message is already whole.
                return (clip, null);
            }
        }

        return (IO流读写.unserialize(body.AsMemory(), limits, out TCP消息? message) == 0 ? message : null, null);
    }

    // Unfinished frames draw on the shared budget and must keep arriving at the minimum rate.
    private void TrackUnfinishedFrame(FrameReassembler reassembler, ref int held)
    {
        int now = reassembler.HeldBytes;
        if (now != held)
        {
            if (!budget.TryChange(now - held))
            {
                throw new FrameTooLargeException($"Unfinished frames hold {budget.Held} bytes already; a frame of {reassembler.Announced} bytes does not fit.");
            }

            held = now;
        }

        if (!reassembler.InFrame)
        {
            Interlocked.Exchange(ref frameStarted, 0);
            return;
        }

        if (Interlocked.Read(ref frameStarted) == 0 || Volatile.Read(ref frameAnnounced) != reassembler.Announced || reassembler.Received < Volatile.Read(ref frameReceived))
        {
            Volatile.Write(ref frameAnnounced, reassembler.Announced);
            Interlocked.Exchange(ref frameStarted, Now);
        }

        Volatile.Write(ref frameReceived, reassembler.Received);
    }

    /// <summary>A warning about this connection, at most one a minute; the ones held back are counted in the next.</summary>
    public void Warn(WarningKind kind, long value, string? detail = null)
    {
        options.Metrics.Refused(kind);
        var gate = PlayerId is null && strangers is not null ? strangers : Warnings;
        if (gate.Allow(out int held))
        {
            LogWarning(logger, Id, PlayerId, kind, value, detail ?? "", held);
        }
    }

    // Voice clips wait behind every other frame, so a reply never queues behind megabytes of voice.
    private async Task WriteLoopAsync(CancellationToken token)
    {
        var clips = new Queue<byte[]>();
        try
        {
            while (true)
            {
                byte[] frame;
                if (outgoing.Reader.TryRead(out var next))
                {
                    if (next.Clip)
                    {
                        clips.Enqueue(next.Frame);
                        continue;
                    }

                    frame = next.Frame;
                }
                else if (clips.Count > 0)
                {
                    frame = clips.Dequeue();
                }
                else if (await outgoing.Reader.WaitToReadAsync(token).ConfigureAwait(false))
                {
                    continue;
                }
                else
                {
                    return;
                }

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

    [LoggerMessage(Level = LogLevel.Debug, Message = "Connection {Id}, not logged in, closed: {Reason}")]
    private static partial void LogStrangerClosed(ILogger logger, int id, string reason);

    [LoggerMessage(Level = LogLevel.Information, Message = "Connection {Id} ({Player}) closed: {Reason}")]
    private static partial void LogClosed(ILogger logger, int id, string? player, string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Connection {Id} ({Player}): {Kind} {Value} {Detail}; dropped ({Held} more warnings held back in the last minute)")]
    private static partial void LogWarning(ILogger logger, int id, string? player, WarningKind kind, long value, string detail, int held);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Connection {Id} ({Player}): a frame came too slowly ({Received} of {Announced} bytes in {Seconds:F1} s); disconnecting")]
    private static partial void LogTooSlow(ILogger logger, int id, string? player, int received, int announced, double seconds);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Connection {Id} ({Player}) is behind: skipped a voice clip, {Missed} so far ({Held} more warnings held back in the last minute)")]
    private static partial void LogClipMissed(ILogger logger, int id, string? player, long missed, int held);
}
