using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using 序列化统一;

namespace QuizGame.HostileLoad;

/// <summary>One protocol client over loopback: whole messages or raw bytes out, decoded messages in.</summary>
internal sealed class Peer : IAsyncDisposable
{
    private readonly TcpClient tcp;
    private readonly NetworkStream stream;
    private readonly Channel<TCP消息> inbox = Channel.CreateBounded<TCP消息>(new BoundedChannelOptions(4096) { FullMode = BoundedChannelFullMode.DropOldest });
    private readonly Task reader;
    private readonly SemaphoreSlim sending = new(1, 1);

    private Peer(TcpClient tcp, string id, bool read)
    {
        this.tcp = tcp;
        Id = id;
        stream = tcp.GetStream();
        reader = read ? Task.Run(ReadAsync) : Task.CompletedTask;
    }

    public string Id { get; }

    public string Secret { get; set; } = "";

    public bool Closed { get; private set; }

    public static async Task<Peer> ConnectAsync(int port, string id, bool read = true)
    {
        var tcp = new TcpClient { NoDelay = true };
        await tcp.ConnectAsync(IPAddress.Loopback, port);
        return new Peer(tcp, id, read);
    }

    public Task SendAsync(TCP_opration code, string? name, string? parameter1 = "", string? receiver = null, string?[]? parameter2 = null, byte[]? netInfo = null) =>
        SendRawAsync(Frame.Build(IO流读写.serialize_to_byte(new TCP消息
        {
            发出消息的ID = Id, 接收消息的ID = receiver ?? Id, 操作类型 = code, 操作名称 = name, 参数1 = parameter1, 参数2 = parameter2, net_info = netInfo,
        })));

    public async Task SendRawAsync(ReadOnlyMemory<byte> bytes)
    {
        await sending.WaitAsync();
        try
        {
            await stream.WriteAsync(bytes);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException)
        {
            Closed = true;
        }
        finally
        {
            sending.Release();
        }
    }

    /// <summary>Logs in with the secret; true when the server took the login.</summary>
    public async Task<bool> LoginAsync(TimeSpan patience)
    {
        await SendAsync(TCP_opration.登录, "登录", Secret);
        var reply = await ExpectAsync(m => m.操作类型 == TCP_opration.登录, patience);
        if (reply?.操作名称 != "登录")
        {
            return false;
        }

        if (JsonRecords.FromJson<全部信息>(reply.参数1!).重连令牌 is { Length: > 0 } secret)
        {
            Secret = secret;
        }

        return true;
    }

    /// <summary>The next message that matches, or null when none comes in time or the link ends.</summary>
    public async Task<TCP消息?> ExpectAsync(Func<TCP消息, bool> match, TimeSpan patience)
    {
        using var timeout = new CancellationTokenSource(patience);
        try
        {
            while (true)
            {
                var next = await inbox.Reader.ReadAsync(timeout.Token);
                if (match(next))
                {
                    return next;
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ChannelClosedException)
        {
            return null;
        }
    }

    public async ValueTask DisposeAsync()
    {
        tcp.Dispose();
        try
        {
            await reader;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException)
        {
        }
    }

    // Frames are read by hand so that a voice clip, which no peer here needs, is skipped without being held.
    private async Task ReadAsync()
    {
        var header = new byte[4];
        var skip = new byte[64 * 1024];
        try
        {
            while (true)
            {
                await stream.ReadExactlyAsync(header);
                int length = BitConverter.ToInt32(header);
                if (length < 0)
                {
                    break;
                }

                if (length > 64 * 1024)
                {
                    for (int left = length; left > 0;)
                    {
                        int read = await stream.ReadAsync(skip.AsMemory(0, Math.Min(left, skip.Length)));
                        if (read == 0)
                        {
                            return;
                        }

                        left -= read;
                    }

                    continue;
                }

                var body = new byte[length];
                await stream.ReadExactlyAsync(body);
                if (IO流读写.unserialize(body, out TCP消息? message) == 0 && message is not null)
                {
                    inbox.Writer.TryWrite(message);
                }
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException or EndOfStreamException)
        {
        }
        finally
        {
            Closed = true;
            inbox.Writer.TryComplete();
        }
    }
}
