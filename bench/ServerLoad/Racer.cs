/*
 * Plays one client of the load run over a single TCP connection. ConnectAsync starts a background
 * read loop that times real-time frames itself and queues other messages, from which ExpectAsync
 * picks the replies the setup waits for. The calls must come in the order ConnectAsync, PairAsync
 * (called on one racer of a pair, and only against the game server), RaceAsync, Dispose. Latency
 * works without a clock exchange because each position carries its own sending time.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using 序列化统一;

namespace QuizGame.ServerLoad;

/// <summary>One load client: logs in, takes a race seat, then sends its position ten times a second and times what arrives.</summary>
internal sealed class Racer(int port, string id, bool echo) : IDisposable
{
    private readonly TcpClient tcp = new() { NoDelay = true };
    /// <summary>
    /// Unbounded, so the read loop never has to wait for somebody to take a reply.
    /// </summary>
    private readonly Channel<TCP消息> replies = Channel.CreateUnbounded<TCP消息>();
    private readonly Lock gate = new();
    private NetworkStream? stream;
    /// <summary>
    /// Set on both racers by PairAsync; stays empty in an echo run, which has no rooms.
    /// </summary>
    private string room = "";

    /// <summary>Relay latencies seen, in milliseconds.</summary>
    public List<double> Latencies { get; } = [];

    /// <summary>Real-time frames received.</summary>
    public long Received { get; private set; }

    /// <summary>Connects and, against the game server, logs in.</summary>
    public async Task ConnectAsync()
    {
        await tcp.ConnectAsync(IPAddress.Loopback, port);
        stream = tcp.GetStream();
        // Not awaited, since it runs as long as the connection; disposing the client makes its
        // pending read fail and so ends it.
        _ = Task.Run(ReadAsync);
        if (!echo)
        {
            await SendAsync(Message(TCP_opration.登录, "登录"));
            await ExpectAsync(TCP_opration.登录);
        }
    }

    /// <summary>Opens a race room and brings the partner in; returns when both have the start.</summary>
    public async Task PairAsync(Racer partner)
    {
        await SendAsync(Message(TCP_opration.创建单挑房间, "j"));
        var created = await ExpectAsync(TCP_opration.创建单挑房间);
        // The reply carries the room as JSON. Both racers need its name, because RaceAsync
        // addresses every position to it.
        room = JsonRecords.FromJson<房间信息>(created.参数1!).房间名!;
        partner.room = room;
        await partner.SendAsync(partner.Message(TCP_opration.去往一个新房间, "2", room));
        // Both wait for the start message, so that neither begins sending before its partner is in
        // the race.
        await Task.WhenAll(ExpectAsync(TCP_opration.人满直接开), partner.ExpectAsync(TCP_opration.人满直接开));
    }

    /// <summary>Sends a position every 100 ms until stopped.</summary>
    public async Task RaceAsync(CancellationToken stop)
    {
        // A random offset of 0 to 99 ms spreads the racers over the interval; otherwise they would
        // all send in bursts.
        await Task.Delay(Random.Shared.Next(100), CancellationToken.None);
        while (!stop.IsCancellationRequested)
        {
            // 昵称 carries the sending timestamp here, which Time parses on arrival. The text must
            // stay a plain integer.
            var state = new net_info { 是角色同步 = true, _id = id, 房间名 = room, 昵称 = Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture) };
            var message = Message(TCP_opration.TCPCUDP, "", "");
            // Replaces the racer's own id, which Message sets by default, with the room as the
            // receiver.
            message.接收消息的ID = room;
            message.net_info = IO流读写.serialize_to_byte(state);
            await SendAsync(message);
            try
            {
                // The stop cuts this pause short; the exception is swallowed and the loop
                // condition then ends the sending.
                await Task.Delay(100, stop);
            }
            catch (OperationCanceledException)
            {
            }
        }

        // Let the last frames land.
        await Task.Delay(300, CancellationToken.None);
    }

    /// <inheritdoc/>
    public void Dispose() => tcp.Dispose();

    private TCP消息 Message(TCP_opration code, string name, string parameter1 = "") => new()
    {
        发出消息的ID = id,
        接收消息的ID = id,
        操作类型 = code,
        操作名称 = name,
        参数1 = parameter1,
    };

    private async Task SendAsync(TCP消息 message) => await stream!.WriteAsync(Frame.Build(IO流读写.serialize_to_byte(message)));

    private async Task<TCP消息> ExpectAsync(TCP_opration code)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (true)
        {
            // Messages with another code are discarded, so waits must follow the order in which
            // replies arrive. The 30 seconds cover the whole wait, and running out throws a
            // cancellation exception.
            var next = await replies.Reader.ReadAsync(timeout.Token);
            if (next.操作类型 == code)
            {
                return next;
            }
        }
    }

    private async Task ReadAsync()
    {
        var reassembler = new FrameReassembler();
        var buffer = new byte[64 * 1024];
        try
        {
            while (true)
            {
                int read = await stream!.ReadAsync(buffer);
                if (read == 0)
                {
                    return;
                }

                reassembler.Feed(buffer.AsSpan(0, read));
                // TCP keeps no frame borders: one read may bring half a frame or several, so
                // complete frames are taken until none is left and the rest waits for the next
                // read.
                while (reassembler.TryTake(out var body))
                {
                    // The decoder returns 0 on success; a frame that fails to decode is skipped
                    // and the connection goes on.
                    if (IO流读写.unserialize(body, out TCP消息? message) != 0 || message is null)
                    {
                        continue;
                    }

                    if (message.操作类型 == TCP_opration.TCPCUDP)
                    {
                        Time(message);
                    }
                    else
                    {
                        replies.Writer.TryWrite(message);
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException)
        {
        }
    }

    private void Time(TCP消息 message)
    {
        // Taken before the inner state is decoded, so that this work does not count as latency.
        long now = Stopwatch.GetTimestamp();
        // A frame whose state does not decode, or whose 昵称 is no integer, counts neither as
        // received nor as a sample.
        if (IO流读写.unserialize(message.net_info!, out net_info? state) == 0
            && long.TryParse(state?.昵称, NumberStyles.Integer, CultureInfo.InvariantCulture, out long sent))
        {
            lock (gate)
            {
                Received++;
                Latencies.Add(Stopwatch.GetElapsedTime(sent, now).TotalMilliseconds);
            }
        }
    }
}
