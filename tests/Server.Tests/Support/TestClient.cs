using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using 序列化统一;

namespace QuizGame.Server.Tests.Support;

/// <summary>A bare protocol client over loopback: sends messages as a game client would and collects what comes back.</summary>
internal sealed class TestClient : IAsyncDisposable
{
    /// <summary>
    /// How long a test waits for an expected message before failing: generous, for a busy machine (a grain's first
    /// activation on a loaded cluster can take seconds).
    /// </summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly TcpClient tcp;
    private readonly NetworkStream stream;
    private readonly Channel<TCP消息> inbox = Channel.CreateUnbounded<TCP消息>();
    private readonly List<TCP消息> unclaimed = [];
    private readonly Task reader;
    private readonly TaskCompletionSource closed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private TestClient(TcpClient tcp, string id)
    {
        this.tcp = tcp;
        Id = id;
        stream = tcp.GetStream();
        reader = Task.Run(ReadAsync);
    }

    /// <summary>The player ID this client logs in with.</summary>
    public string Id { get; }

    /// <summary>The secret sent with the login; a login reply that carries one replaces it.</summary>
    public string Secret { get; set; } = "";

    /// <summary>True once a login of this client was answered with the record.</summary>
    public bool LoggedIn { get; private set; }

    /// <summary>Completes when the server closes the connection.</summary>
    public Task Closed => closed.Task;

    /// <summary>Connects without reading anything, with a tiny receive buffer, for slow-reader tests.</summary>
    public static async Task<TcpClient> ConnectSilentAsync(int port)
    {
        var tcp = new TcpClient { ReceiveBufferSize = 4096 };
        await tcp.ConnectAsync(IPAddress.Loopback, port);
        return tcp;
    }

    /// <summary>Connects to the server on loopback.</summary>
    public static async Task<TestClient> ConnectAsync(int port, string id)
    {
        var tcp = new TcpClient { NoDelay = true };
        await tcp.ConnectAsync(IPAddress.Loopback, port);
        return new TestClient(tcp, id);
    }

    /// <summary>Connects and logs in, returning the client and the login reply's full record.</summary>
    public static async Task<(TestClient Client, 全部信息 Record)> LoginAsync(int port, string id, string secret = "")
    {
        var client = await ConnectAsync(port, id);
        client.Secret = secret;
        var record = await client.LoginAsync();
        return (client, record);
    }

    /// <summary>Sends the login and waits for the reply.</summary>
    public async Task<全部信息> LoginAsync()
    {
        var reply = await TryLoginAsync();
        return reply.操作名称 == "登录" ? JsonRecords.FromJson<全部信息>(reply.参数1!)
            : throw new InvalidOperationException($"{Id}: the login was refused: {reply.参数1}");
    }

    /// <summary>Sends the login with the secret and returns the reply, whatever it says.</summary>
    public async Task<TCP消息> TryLoginAsync()
    {
        await SendAsync(TCP_opration.登录, "登录", Secret);
        var reply = await ExpectAsync(TCP_opration.登录);
        LoggedIn |= reply.操作名称 == "登录";
        if (reply.操作名称 == "登录" && JsonRecords.FromJson<全部信息>(reply.参数1!).重连令牌 is { Length: > 0 } issued)
        {
            Secret = issued;
        }

        return reply;
    }

    /// <summary>Sends a message with this client's ID as sender and, unless given, as receiver.</summary>
    public Task SendAsync(TCP_opration code, string? name, string? parameter1 = "", string? receiver = null, string?[]? parameter2 = null, byte[]? netInfo = null, string? sender = null) =>
        SendAsync(new TCP消息
        {
            发出消息的ID = sender ?? Id,
            接收消息的ID = receiver ?? Id,
            操作类型 = code,
            操作名称 = name,
            参数1 = parameter1,
            参数2 = parameter2,
            net_info = netInfo,
        });

    /// <summary>Sends a ready message.</summary>
    public Task SendAsync(TCP消息 message) => SendRawAsync(Frame.Build(IO流读写.serialize_to_byte(message)));

    /// <summary>Sends bytes as they are.</summary>
    public async Task SendRawAsync(byte[] bytes)
    {
        await stream.WriteAsync(bytes);
        await stream.FlushAsync();
    }

    /// <summary>The own public record as the client builds it.</summary>
    public string PublicJson(string? title = null) => JsonRecords.ToJson(new 公开信息(Id) { 头衔 = title ?? "天真无邪" });

    /// <summary>Waits for the first message of the code (and matching the filter) that no earlier wait took.</summary>
    public async Task<TCP消息> ExpectAsync(TCP_opration code, Func<TCP消息, bool>? filter = null)
    {
        bool Matches(TCP消息 m) => m.操作类型 == code && (filter is null || filter(m));
        var found = unclaimed.Find(Matches);
        if (found is not null)
        {
            unclaimed.Remove(found);
            return found;
        }

        using var timeout = new CancellationTokenSource(Patience);
        try
        {
            while (true)
            {
                var next = await inbox.Reader.ReadAsync(timeout.Token);
                if (Matches(next))
                {
                    return next;
                }

                unclaimed.Add(next);
            }
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException($"{Id} got no operation {(int)code} ({code}); it got: {string.Join(", ", unclaimed.Select(m => $"{(int)m.操作类型} {m.操作名称}"))}");
        }
        catch (ChannelClosedException)
        {
            throw new InvalidOperationException($"{Id}: the server closed the connection while operation {(int)code} was expected.");
        }
    }

    /// <summary>Everything received so far that no wait took, after a round trip that proves the server has caught up.</summary>
    public async Task<List<TCP消息>> DrainAsync()
    {
        // A repeated login only repeats the record: a round trip that changes nothing, in a match or not.
        await SendAsync(TCP_opration.登录, "登录", Secret);
        await ExpectAsync(TCP_opration.登录);
        var all = new List<TCP消息>(unclaimed);
        unclaimed.Clear();
        return all;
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

    private async Task ReadAsync()
    {
        var reassembler = new FrameReassembler();
        var buffer = new byte[64 * 1024];
        try
        {
            while (true)
            {
                int read = await stream.ReadAsync(buffer);
                if (read == 0)
                {
                    break;
                }

                reassembler.Feed(buffer.AsSpan(0, read));
                while (reassembler.TryTake(out var body))
                {
                    if (IO流读写.unserialize(body, out TCP消息? message) == 0 && message is not null)
                    {
                        inbox.Writer.TryWrite(message);
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException)
        {
        }
        finally
        {
            inbox.Writer.TryComplete();
            closed.TrySetResult();
        }
    }
}
