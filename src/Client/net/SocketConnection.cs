using QuizGame.Engine.Logging;
using System.Net;
using System.Net.Sockets;
using 序列化统一;

namespace QuizGame.Client.net;

/// <summary>
/// The socket link to the game server: the TCP connection, the UDP socket and their receiver threads. One instance is
/// one link; a restart opens a new one, so what an old receiver thread reports late never touches the new link.
/// </summary>
public sealed class SocketConnection : IServerConnection
{
    private readonly object _sendLock = new();
    private readonly ClientSettings Settings;
    private readonly ProgramLog Log;
    private IConnectionReceiver? _receiver;
    private volatile bool _closing;

    /// <summary>The longest one server may take to take the connection before the next of the list is tried.</summary>
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(5);

    private readonly int _firstServer;

    /// <summary>
    /// A link to one of the servers that <paramref name="settings"/> name, tried in their order from number
    /// <paramref name="firstServer"/> on, logging to <paramref name="log"/>.
    /// </summary>
    public SocketConnection(ClientSettings settings, ProgramLog log, int firstServer = 0)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        Log = log ?? throw new ArgumentNullException(nameof(log));
        _firstServer = firstServer;
    }

    /// <summary>The number, in the settings' list, of the server this link is connected to.</summary>
    public int ServerNumber { get; private set; }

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
    /// Opens the link: binds the UDP socket, connects the TCP socket (blocking) to the first server of the list that
    /// takes it, then starts the TCP receiver and the UDP receiver. A failure is raised to the caller (the last server's
    /// when none took the connection), and nothing after it runs.
    /// </summary>
    public void Open(IConnectionReceiver receiver)
    {
        _receiver = receiver ?? throw new ArgumentNullException(nameof(receiver));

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

        var tcp = ConnectToFirstThatAnswers(Settings.ServerEndPoints);
        TCP_client = tcp;

        Tu = new Thread(() => UdpReceiverLoop(udp)) { IsBackground = true, Name = "UDP receiver" };
        T_ = new Thread(() => TcpReceiverLoop(tcp)) { IsBackground = true, Name = "TCP receiver" };
        T_.Start();
        Tu.Start();
    }

    // Each server in turn from the first one asked for: one that is gone refuses at once, or stays silent for the
    // connect timeout, and the next is tried; the failure of the last one tried is raised when none answers.
    private Socket ConnectToFirstThatAnswers(IReadOnlyList<IPEndPoint> servers)
    {
        for (int tried = 0; ; tried++)
        {
            int number = ((_firstServer % servers.Count) + tried) % servers.Count;
            // A send that cannot go out for this long raises a socket error: the server stopped reading, and the
            // network-lost dialog is better than a game frozen in a send.
            var tcp = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp)
            {
                NoDelay = true,
                SendTimeout = Settings.SendTimeoutSeconds * 1000,
            };
            try
            {
                if (!tcp.ConnectAsync(servers[number]).Wait(ConnectTimeout))
                    throw new SocketException((int)SocketError.TimedOut);
                (ServerNumber, point, ipaddress) = (number, servers[number], servers[number].Address);
                return tcp;
            }
            catch (Exception e) when (e is SocketException or AggregateException { InnerException: SocketException })
            {
                tcp.Dispose();
                var failure = e as SocketException ?? (SocketException)e.InnerException!;
                if (tried + 1 >= servers.Count) throw failure;
                Log.Message($"server {servers[number]} did not take the connection ({failure.SocketErrorCode}); trying {servers[(number + 1) % servers.Count]}");
            }
        }
    }

    /// <summary>Shuts the TCP socket down both ways and closes both sockets; the receiver threads end.</summary>
    public void Close()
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

    /// <inheritdoc/>
    public void Send(TCP消息 message) => SendOn(TCP_client, message);

    /// <summary>Frames and writes one message on <paramref name="tcpClient"/>; a broken link raises a socket error.</summary>
    public void SendOn(Socket? tcpClient, TCP消息 message)
    {
        if (tcpClient is null)
            throw new SocketException((int)SocketError.NotConnected);
        Write(tcpClient, IO流读写.serialize_to_frame(message), -1);
    }

    /// <inheritdoc/>
    public void Send(TCP消息 message, byte[] frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        Write(TCP_client ?? throw new SocketException((int)SocketError.NotConnected), frame, -1);
    }

    /// <inheritdoc/>
    public void Send(TCP消息 message, ReadOnlySpan<float> samples)
    {
        var tcpClient = TCP_client ?? throw new SocketException((int)SocketError.NotConnected);
        // A clip's megabytes are formatted straight into a pooled frame, handed back once written.
        using var frame = IO流读写.serialize_to_rented_frame(message, samples);
        Write(tcpClient, frame.Buffer, frame.Length);
    }

    private void Write(Socket tcpClient, byte[] buffer, int length)
    {
        if (length < 0) length = buffer.Length;
        // One frame goes out whole before another may start, whichever thread sends.
        lock (_sendLock)
        {
            int sent = 0;
            try
            {
                while (sent < length)
                    sent += tcpClient.Send(buffer, sent, length - sent, SocketFlags.None);
            }
            catch (SocketException)
            {
                // Part of the frame may be on the wire (a timed-out send does not say how much): nothing after it
                // could be read, so the link ends here.
                try { tcpClient.Shutdown(SocketShutdown.Both); } catch (SocketException) { } catch (ObjectDisposedException) { }
                throw;
            }
        }
    }

    private void TcpReceiverLoop(Socket tcp)
    {
        // Bodies grow as their bytes arrive: a lying length costs nothing before the bytes come.
        var frames = new FrameReassembler(Settings.MaxFrameBytes);
        var piece = new byte[4096];
        try
        {
            while (true)
            {
                int n = tcp.Receive(piece, 0, piece.Length, SocketFlags.None);
                if (n == 0) { ReportClosedByServer(); return; }
                bool tooLarge = false;
                try
                {
                    frames.Feed(piece.AsSpan(0, n));
                }
                catch (FrameTooLargeException e)
                {
                    tooLarge = true;
                    while (frames.TryTake(out byte[] before)) Handle(before);
                    ReportBroken($"the server announced a frame over the {Settings.MaxFrameBytes} bytes allowed ({e.Message})");
                }
                if (tooLarge) return;
                while (frames.TryTake(out byte[] body)) Handle(body);
            }
        }
        catch (SocketException e) when (!_closing)
        {
            Log.Exception(e);
        }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
    }

    private void Handle(byte[] body)
    {
        // A voice message's samples are parsed straight from the frame, here on the receiver thread.
        if (IO流读写.unserialize_message(body, out TCP消息? message, out float[]? samples, out int unparsed) < 0 || message is null)
        {
            Log.Warning($"dropped a frame of {body.Length} bytes that does not decode");
            return;
        }
        try
        {
            if (samples is not null) _receiver?.OnVoiceMessage(message, samples, unparsed);
            else _receiver?.OnMessage(message);
        }
        catch (Exception e)
        {
            Log.Error($"message {(int)message.操作类型} could not be handled: {e.Message}");
        }
    }

    // A server that goes away while the player idles would otherwise never be noticed: report it as the
    // socket error it is, so the network-lost dialog appears at once.
    internal void ReportClosedByServer()
    {
        if (_closing) return;
        Log.Exception(new SocketException((int)SocketError.ConnectionReset));
    }

    // This link's own socket only: a receiver that outlived its link never touches the link opened after it.
    internal void ReportBroken(string why)
    {
        if (_closing) return;
        Log.Error("SocketException: " + why + "; the connection is closed");
        try { TCP_client?.Shutdown(SocketShutdown.Both); } catch (SocketException) { } catch (ObjectDisposedException) { }
    }

    // Real-time datagrams come from the server's address and its game's port number; anything else is somebody
    // else's, dropped with one line for each flood of them.
    private void UdpReceiverLoop(Socket udp)
    {
        var buffer = new byte[65536];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        var strangers = new FloodNote();
        try
        {
            while (true)
            {
                int n = udp.ReceiveFrom(buffer, ref from);
                if (from is IPEndPoint source && source.Address.Equals(Settings.RealtimeSource ?? ipaddress) && source.Port == point?.Port)
                {
                    _receiver?.OnRealtime(buffer.AsSpan(0, n).ToArray());
                }
                else if (strangers.Note(Environment.TickCount64, out long before))
                {
                    Log.Warning($"real-time datagrams from {from}, not the server's real-time port, are dropped" + (before > 0 ? $" ({before} in the flood before)" : ""));
                }
            }
        }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
    }
}
