using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using 序列化统一;

namespace QuizGame.Client.net;

/// <summary>The link half of the network client: the TCP connection, the UDP socket and their receiver threads.</summary>
public sealed partial class NetClient
{
    private readonly object _sendLock = new();
    private volatile bool _closing;

    /// <summary>The game server's IPv4 address.</summary>
    public IPAddress? ipaddress { get; private set; }

    /// <summary>Server address with the TCP port.</summary>
    public IPEndPoint? point { get; private set; }

    /// <summary>The stream socket to the server, connected once at start.</summary>
    public Socket? TCP_client { get; private set; }

    /// <summary>The datagram socket for real-time records.</summary>
    public Socket? client { get; private set; }

    /// <summary>The TCP receiver thread.</summary>
    public Thread? T_ { get; private set; }

    /// <summary>The UDP receiver thread.</summary>
    public Thread? Tu { get; private set; }

    /// <summary>The local UDP port actually bound.</summary>
    public int BoundUdpPort => (client?.LocalEndPoint as IPEndPoint)?.Port ?? 0;

    /// <summary>Whether the TCP receiver is still reading.</summary>
    public bool IsReceiving => T_ is { IsAlive: true };

    /// <summary>
    /// Opens the link: binds the UDP socket, connects the TCP socket (blocking), then starts the TCP receiver
    /// and the UDP receiver. A failure is raised to the caller, and nothing after it runs.
    /// </summary>
    public void OpenLink()
    {
        _closing = false;
        ipaddress = Settings.Server ?? IPAddress.Loopback;
        point = new IPEndPoint(ipaddress, Settings.ServerPort);

        var udp = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            udp.Bind(new IPEndPoint(IPAddress.Any, Settings.UdpPort));
        }
        catch
        {
            udp.Dispose();
            throw;
        }
        client = udp;

        // A send that cannot go out for this long raises a socket error: the server stopped reading, and the
        // network-lost dialog is better than a game frozen in a send.
        var tcp = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp)
        {
            NoDelay = true,
            SendTimeout = Settings.SendTimeoutSeconds * 1000,
        };
        try
        {
            tcp.Connect(point);
        }
        catch
        {
            tcp.Dispose();
            throw;
        }
        TCP_client = tcp;

        Tu = new Thread(() => UdpReceiverLoop(udp)) { IsBackground = true, Name = "UDP receiver" };
        T_ = new Thread(() => TcpReceiverLoop(tcp)) { IsBackground = true, Name = "TCP receiver" };
        T_.Start();
        Tu.Start();
    }

    /// <summary>Shuts the TCP socket down both ways and closes both sockets; the receiver threads end.</summary>
    public void CloseLink()
    {
        _closing = true;
        if (TCP_client is { } tcp)
        {
            try { tcp.Shutdown(SocketShutdown.Both); } catch (SocketException) { } catch (ObjectDisposedException) { }
            tcp.Dispose();
        }
        client?.Dispose();
        Tu?.Join(TimeSpan.FromSeconds(2));
        T_?.Join(TimeSpan.FromSeconds(2));
        TCP_client = null;
        client = null;
    }

    /// <summary>Frames and writes one message on <paramref name="tcpClient"/>; a broken link raises a socket error.</summary>
    public void 发送到给定TCPclint的TCP消息数据(Socket? tcpClient, TCP消息 message)
    {
        if (tcpClient is null)
            throw new SocketException((int)SocketError.NotConnected);
        byte[] buffer = Frame.Build(IO流读写.serialize_to_byte(message));
        // One frame goes out whole before another may start, whichever thread sends.
        lock (_sendLock)
        {
            int sent = 0;
            try
            {
                while (sent < buffer.Length)
                    sent += tcpClient.Send(buffer, sent, buffer.Length - sent, SocketFlags.None);
            }
            catch (SocketException)
            {
                // Part of the frame may be on the wire (a timed-out send does not say how much): nothing after it
                // could be read, so the link ends here.
                try { tcpClient.Shutdown(SocketShutdown.Both); } catch (SocketException) { } catch (ObjectDisposedException) { }
                throw;
            }
        }
        Interlocked.Increment(ref _framesSent);
    }

    private long _framesSent;

    /// <summary>Frames written since start (diagnostics and tests).</summary>
    public long FramesSent => Interlocked.Read(ref _framesSent);

    private void TcpReceiverLoop(Socket tcp)
    {
        var header = new byte[4];
        var piece = new byte[1024];
        try
        {
            while (true)
            {
                if (!ReceiveExactly(tcp, header, 4)) { ReportClosedByServer(); return; }
                int length = BinaryPrimitives.ReadInt32LittleEndian(header);
                if (length > Settings.MaxFrameBytes)
                {
                    ReportBroken($"the server announced a frame of {length} bytes, more than the {Settings.MaxFrameBytes} allowed");
                    return;
                }
                var body = length <= 0 ? [] : new byte[length];
                int got = 0;
                while (got < body.Length)
                {
                    int n = tcp.Receive(piece, 0, Math.Min(body.Length - got, piece.Length), SocketFlags.None);
                    if (n == 0) { ReportClosedByServer(); return; }
                    Buffer.BlockCopy(piece, 0, body, got, n);
                    got += n;
                }
                if (IO流读写.unserialize(body, out TCP消息? message) < 0 || message is null)
                {
                    Runtime.Log.Warning($"dropped a frame of {body.Length} bytes that does not decode");
                    continue;
                }
                try
                {
                    同步TCP操作(message.接收消息的ID, message.发出消息的ID, message.操作类型, message.操作名称, message.参数1, message.参数2, message.net_info);
                }
                catch (Exception e)
                {
                    Runtime.Log.Error($"message {(int)message.操作类型} could not be handled: {e.Message}");
                }
            }
        }
        catch (SocketException e) when (!_closing)
        {
            Runtime.Log.Exception(e);
        }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
    }

    private static bool ReceiveExactly(Socket tcp, byte[] buffer, int count)
    {
        int got = 0;
        while (got < count)
        {
            int n = tcp.Receive(buffer, got, count - got, SocketFlags.None);
            if (n == 0) return false;
            got += n;
        }
        return true;
    }

    // A server that goes away while the player idles would otherwise never be noticed: report it as the
    // socket error it is, so the network-lost dialog appears at once.
    private void ReportClosedByServer()
    {
        if (_closing) return;
        Runtime.Log.Exception(new SocketException((int)SocketError.ConnectionReset));
    }

    private void ReportBroken(string why)
    {
        if (_closing) return;
        Runtime.Log.Error("SocketException: " + why + "; the connection is closed");
        try { TCP_client?.Shutdown(SocketShutdown.Both); } catch (SocketException) { } catch (ObjectDisposedException) { }
    }

    private void UdpReceiverLoop(Socket udp)
    {
        var buffer = new byte[65536];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        try
        {
            while (true)
            {
                int n = udp.ReceiveFrom(buffer, ref from);
                if (from is IPEndPoint source && source.Address.Equals(Settings.AcceptedRealtimeSource))
                    QueueRealtime(buffer.AsSpan(0, n).ToArray());
            }
        }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
    }
}
