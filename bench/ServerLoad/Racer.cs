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
    // As long as a child's client waits for an answer before it calls the request lost.
    private static readonly TimeSpan AnswerPatience = TimeSpan.FromSeconds(30);

    private readonly Lock gate = new();
    private TcpClient tcp = new() { NoDelay = true };
    private Channel<TCP消息> replies = Channel.CreateUnbounded<TCP消息>();
    private NetworkStream? stream;
    private string room = "";
    private string secret = "";

    /// <summary>Relay latencies seen, in milliseconds.</summary>
    public List<double> Latencies { get; } = [];

    /// <summary>Real-time frames received.</summary>
    public long Received { get; private set; }

    /// <summary>The server port this racer is connected to now.</summary>
    public int Port { get; private set; } = port;

    /// <summary>Completes when the server closes the connection or it breaks.</summary>
    public Task Lost { get; private set; } = Task.CompletedTask;

    /// <summary>Connects and, against the game server, logs in.</summary>
    public async Task ConnectAsync()
    {
        await tcp.ConnectAsync(IPAddress.Loopback, Port);
        stream = tcp.GetStream();
        Lost = Task.Run(ReadAsync);
        if (!echo)
        {
            var reply = await LoginAsync();
            if (reply?.操作名称 != "登录")
            {
                throw new InvalidOperationException($"{id}: the login was refused: {reply?.参数1}");
            }
        }
    }

    /// <summary>
    /// Connects to <paramref name="server"/> and logs in again with the account's secret until the login is answered
    /// with the record, then opens a new room; says how long each took from <paramref name="since"/> and how many
    /// requests went unanswered or were refused on the way.
    /// </summary>
    public async Task<Comeback> ComeBackAsync(int server, Stopwatch since)
    {
        int unanswered = 0, refused = 0, dropped = 0;
        while (true)
        {
            tcp.Dispose();
            tcp = new TcpClient { NoDelay = true };
            replies = Channel.CreateUnbounded<TCP消息>();
            Port = server;
            try
            {
                await tcp.ConnectAsync(IPAddress.Loopback, server);
                stream = tcp.GetStream();
                Lost = Task.Run(ReadAsync);
                var reply = await LoginAsync();
                if (reply is null)
                {
                    unanswered++;
                    continue;
                }

                if (reply.操作名称 == "登录")
                {
                    break;
                }

                refused++;
            }
            catch (Exception e) when (e is IOException or SocketException or ChannelClosedException)
            {
                dropped++;
            }

            // A refusal says to try again; a child would tap the button about this soon.
            await Task.Delay(500);
        }

        var loggedIn = since.Elapsed;
        while (true)
        {
            await SendAsync(Message(TCP_opration.创建单挑房间, "j"));
            var created = await TryExpectAsync(TCP_opration.创建单挑房间);
            if (created is null)
            {
                unanswered++;
            }
            else if (created.参数1 is { Length: > 0 } json && JsonRecords.FromJson<房间信息>(json).房间名 is { Length: > 0 })
            {
                return new Comeback(loggedIn, since.Elapsed, unanswered, refused, dropped);
            }
            else
            {
                refused++;
                await Task.Delay(500);
            }
        }
    }

    /// <summary>Opens a race room and brings the partner in; returns when both have the start.</summary>
    public async Task PairAsync(Racer partner)
    {
        await SendAsync(Message(TCP_opration.创建单挑房间, "j"));
        var created = await ExpectAsync(TCP_opration.创建单挑房间);
        room = JsonRecords.FromJson<房间信息>(created.参数1!).房间名!;
        partner.room = room;
        await partner.SendAsync(partner.Message(TCP_opration.去往一个新房间, "2", room));
        await Task.WhenAll(ExpectAsync(TCP_opration.人满直接开), partner.ExpectAsync(TCP_opration.人满直接开));
    }

    /// <summary>Sends a position every 100 ms until stopped or the connection is lost.</summary>
    public async Task RaceAsync(CancellationToken stop)
    {
        await Task.Delay(Random.Shared.Next(100), CancellationToken.None);
        while (!stop.IsCancellationRequested && !Lost.IsCompleted)
        {
            var state = new net_info { 是角色同步 = true, _id = id, 房间名 = room, 昵称 = Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture) };
            var message = Message(TCP_opration.TCPCUDP, "", "");
            message.接收消息的ID = room;
            message.net_info = IO流读写.serialize_to_byte(state);
            try
            {
                await SendAsync(message);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
                break;
            }
            try
            {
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

    // The login with the account's secret; null when no answer came in time. The first reply carries the secret.
    private async Task<TCP消息?> LoginAsync()
    {
        await SendAsync(Message(TCP_opration.登录, "登录", secret));
        var reply = await TryExpectAsync(TCP_opration.登录);
        if (reply?.操作名称 == "登录" && JsonRecords.FromJson<全部信息>(reply.参数1!).重连令牌 is { Length: > 0 } issued)
        {
            secret = issued;
        }

        return reply;
    }

    private async Task<TCP消息> ExpectAsync(TCP_opration code) =>
        await TryExpectAsync(code) ?? throw new TimeoutException($"{id}: no operation {(int)code} within {AnswerPatience.TotalSeconds} s");

    private async Task<TCP消息?> TryExpectAsync(TCP_opration code)
    {
        using var timeout = new CancellationTokenSource(AnswerPatience);
        try
        {
            while (true)
            {
                var next = await replies.Reader.ReadAsync(timeout.Token);
                if (next.操作类型 == code)
                {
                    return next;
                }
            }
        }
        catch (OperationCanceledException)
        {
            return null;
        }
    }

    private async Task ReadAsync()
    {
        var stream = this.stream!;
        var replies = this.replies;
        using var _ = new ClosesChannel(replies);
        var reassembler = new FrameReassembler();
        var buffer = new byte[64 * 1024];
        try
        {
            while (true)
            {
                int read = await stream.ReadAsync(buffer);
                if (read == 0)
                {
                    return;
                }

                reassembler.Feed(buffer.AsSpan(0, read));
                while (reassembler.TryTake(out var body))
                {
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
        long now = Stopwatch.GetTimestamp();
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

    // A connection that ends ends the wait for its replies too.
    private readonly struct ClosesChannel(Channel<TCP消息> channel) : IDisposable
    {
        public void Dispose() => channel.Writer.TryComplete();
    }
}

/// <summary>How one racer of a killed server came back: times from the kill, and what went wrong on the way.</summary>
internal readonly record struct Comeback(TimeSpan LoggedIn, TimeSpan Served, int Unanswered, int Refused, int Dropped);
