using System.Net;
using System.Net.Sockets;
using 序列化统一;

namespace QuizGame.Client.net;

/// <summary>The network client's side of its link: which connection it uses, opening and closing it, and sending.</summary>
public sealed partial class NetClient : IConnectionReceiver
{
    private long _framesSent;

    /// <summary>Makes the link <see cref="OpenLink"/> opens; the socket link unless a test gives another.</summary>
    public Func<NetClient, IServerConnection> ConnectionFactory { get; set; } = net => new SocketConnection(net.Settings, net.Runtime.Log, net.ServerNumber);

    /// <summary>The number, in the settings' list of servers, of the server the next link tries first.</summary>
    public int ServerNumber { get; private set; }

    /// <summary>
    /// The link in use is gone: the next link tries the next server of the list first, so that a player whose silo
    /// died reaches one that lives without anybody changing the settings.
    /// </summary>
    public void MoveToNextServer()
    {
        int count = Settings.ServerEndPoints.Count;
        ServerNumber = (ServerNumber + 1) % count;
    }

    /// <summary>The link now in use; null before the first one opened.</summary>
    public IServerConnection? Connection { get; private set; }

    /// <summary>Opens a new link. A failure is raised to the caller, the half-open link is closed, and nothing after it runs.</summary>
    public void OpenLink()
    {
        var connection = ConnectionFactory(this);
        try
        {
            connection.Open(this);
        }
        catch
        {
            connection.Close();
            throw;
        }
        Connection = connection;
        if (connection is SocketConnection sockets) ServerNumber = sockets.ServerNumber;
    }

    /// <summary>Closes the link now in use; its receiver threads end.</summary>
    public void CloseLink() => Connection?.Close();

    /// <summary>Whether the link is still receiving.</summary>
    public bool IsReceiving => Connection?.IsReceiving == true;

    /// <summary>
    /// Whether the game server is on this machine (the embedded one, or any on loopback): it is reached without any
    /// network, so a computer that is offline still plays.
    /// </summary>
    public bool ServerIsOnThisMachine
    {
        get
        {
            var endpoints = Settings.ServerEndPoints;
            var server = point ?? endpoints[Math.Clamp(ServerNumber, 0, endpoints.Count - 1)];
            return IPAddress.IsLoopback(server.Address);
        }
    }

    /// <summary>The local UDP port actually bound.</summary>
    public int BoundUdpPort => Connection?.BoundUdpPort ?? 0;

    /// <summary>Frames written since start (diagnostics and tests).</summary>
    public long FramesSent => Interlocked.Read(ref _framesSent);

    // ---- the socket link's parts, under the names the rest of the game knows them by

    private SocketConnection? Sockets => Connection as SocketConnection;

    /// <summary>The game server's IPv4 address.</summary>
    public IPAddress? ipaddress => Sockets?.ipaddress;

    /// <summary>Server address with the TCP port.</summary>
    public IPEndPoint? point => Sockets?.point;

    /// <summary>The stream socket to the server.</summary>
    public Socket? TCP_client => Sockets?.TCP_client;

    /// <summary>The datagram socket for real-time records.</summary>
    public Socket? client => Sockets?.client;

    /// <summary>The TCP receiver thread.</summary>
    public Thread? T_ => Sockets?.T_;

    /// <summary>The UDP receiver thread.</summary>
    public Thread? Tu => Sockets?.Tu;

    /// <summary>Frames and writes one message on <paramref name="tcpClient"/>; a broken link raises a socket error.</summary>
    public void 发送到给定TCPclint的TCP消息数据(Socket? tcpClient, TCP消息 message)
    {
        if (Sockets is { } sockets) sockets.SendOn(tcpClient, message);
        else (Connection ?? throw new SocketException((int)SocketError.NotConnected)).Send(message);
        Interlocked.Increment(ref _framesSent);
    }

    private void SendMessage(TCP消息 message)
    {
        (Connection ?? throw new SocketException((int)SocketError.NotConnected)).Send(message);
        Interlocked.Increment(ref _framesSent);
    }

    private void SendFramed(TCP消息 message, byte[] frame)
    {
        (Connection ?? throw new SocketException((int)SocketError.NotConnected)).Send(message, frame);
        Interlocked.Increment(ref _framesSent);
    }

    void IConnectionReceiver.OnMessage(TCP消息 message) =>
        同步TCP操作(message.接收消息的ID, message.发出消息的ID, message.操作类型, message.操作名称, message.参数1, message.参数2, message.net_info);

    void IConnectionReceiver.OnRealtime(byte[] record) => QueueRealtime(record);

    void IConnectionReceiver.OnVoiceMessage(TCP消息 message, float[] samples, int unparsedSamples) =>
        Dispatch.Table.RowOf(message.操作类型)?.Invoke(this, new Incoming(message.接收消息的ID, message.发出消息的ID, message.操作类型,
            message.操作名称, message.参数1, null, message.net_info, samples, unparsedSamples));

    /// <summary>
    /// Sends a voice message on a worker thread: the payload of <paramref name="samples"/> is formatted there and the
    /// frame written, so a long clip never holds up a frame; a broken link is reported in the log as on the main thread.
    /// </summary>
    internal Task SendVoiceMessage(TCP消息 message, float[] samples, int count) => Task.Run(() =>
    {
        try
        {
            (Connection ?? throw new SocketException((int)SocketError.NotConnected)).Send(message, samples.AsSpan(0, count));
            Interlocked.Increment(ref _framesSent);
        }
        catch (SocketException e)
        {
            Runtime.Log.Exception(e);
        }
    });
}
