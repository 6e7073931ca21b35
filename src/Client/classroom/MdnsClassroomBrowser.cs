using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Makaretu.Dns;
using QuizGame.Engine.Logging;
using 序列化统一;

namespace QuizGame.Client.classroom;

/// <summary>
/// The classroom finder's ears on the network: multicast DNS service discovery through Makaretu's multicast service,
/// and a plain DNS question sent by broadcast for networks that drop multicast. What it hears is read by
/// <see cref="AnnouncementReader"/>; a bad announcement is logged once and ignored.
/// </summary>
public sealed class MdnsClassroomBrowser(ProgramLog log) : IClassroomBrowser
{
    /// <summary>Why browsing failed: the computer has no network with an IPv4 address.</summary>
    public const string NoNetwork = "这台电脑没有连上任何网络";

    /// <summary>Why browsing failed: the multicast service could not start or send.</summary>
    public const string MulticastRefused = "这台电脑的网络不让发出寻找班级的消息";

    /// <summary>Most classes kept from one search: a network that announces more is flooding the finder, not teaching.</summary>
    public const int MaxClasses = 64;

    /// <summary>Most distinct problems logged; past that a flood of bad announcements is ignored without a line each.</summary>
    public const int MaxProblemsLogged = 50;

    /// <summary>The port of multicast DNS, where the teacher's computer listens.</summary>
    public const int MulticastPort = 5353;

    private static readonly DomainName Service = new(ClassroomService.ServiceType + ".local");
    private readonly ProgramLog _log = log ?? throw new ArgumentNullException(nameof(log));
    private readonly Lock _gate = new();
    private readonly List<FoundClass> _found = [];
    private readonly HashSet<string> _logged = new(StringComparer.Ordinal);
    private MulticastService? _mdns;
    private UdpClient? _broadcast;
    private volatile string? _problem;
    private volatile bool _disposed;

    /// <inheritdoc/>
    public string? Problem => _problem;

    /// <inheritdoc/>
    public IReadOnlyList<FoundClass> Found
    {
        get
        {
            lock (_gate) return [.. _found];
        }
    }

    /// <inheritdoc/>
    public void Start()
    {
        if (LocalNetworks().Count == 0)
        {
            _problem = NoNetwork;
            _log.Warning("classroom finder: no network interface with an IPv4 address is up");
            return;
        }
        try
        {
            var mdns = new MulticastService(interfaces => interfaces) { UseIpv6 = false };
            mdns.AnswerReceived += (_, e) => Heard(e.Message, e.RemoteEndPoint);
            mdns.Start();
            _mdns = mdns;
            Ask();
        }
        catch (Exception e) when (e is SocketException or InvalidOperationException or NetworkInformationException)
        {
            _problem = MulticastRefused;
            _log.Warning("classroom finder: multicast DNS did not start: " + e.Message);
        }
    }

    /// <inheritdoc/>
    public void Ask()
    {
        if (_mdns is not { } mdns || _disposed) return;
        try
        {
            mdns.SendQuery(Service, type: DnsType.PTR);
        }
        catch (Exception e) when (e is SocketException or InvalidOperationException or ObjectDisposedException)
        {
            _problem ??= MulticastRefused;
            _log.Warning("classroom finder: the multicast question did not go out: " + e.Message);
        }
    }

    /// <inheritdoc/>
    public void AskByBroadcast()
    {
        if (_disposed) return;
        var networks = LocalNetworks();
        if (networks.Count == 0)
        {
            _problem = NoNetwork;
            return;
        }
        try
        {
            if (_broadcast is null)
            {
                // From a port of its own, not 5353: the teacher's computer then answers this socket directly.
                _broadcast = new UdpClient(new IPEndPoint(IPAddress.Any, 0)) { EnableBroadcast = true };
                _ = ListenAsync(_broadcast);
            }
            var question = new Message { Id = (ushort)Random.Shared.Next(1, ushort.MaxValue) };
            question.Questions.Add(new Question { Name = Service, Type = DnsType.PTR, Class = DnsClass.IN });
            byte[] bytes = question.ToByteArray();
            foreach (var broadcast in networks.Select(n => n.Broadcast).Distinct())
                _broadcast.Send(bytes, bytes.Length, new IPEndPoint(broadcast, MulticastPort));
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            _log.Warning("classroom finder: the broadcast question did not go out: " + e.Message);
        }
    }

    private async Task ListenAsync(UdpClient socket)
    {
        while (!_disposed)
        {
            UdpReceiveResult datagram;
            try
            {
                datagram = await socket.ReceiveAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                if (_disposed) return;
                continue;
            }
            var message = new Message();
            try
            {
                message.Read(datagram.Buffer, 0, datagram.Buffer.Length);
            }
            catch (Exception e) when (e is InvalidDataException or EndOfStreamException or ArgumentException or IndexOutOfRangeException or InvalidOperationException or FormatException or OverflowException)
            {
                LogOnce(datagram.RemoteEndPoint.Address + " malformed", $"classroom finder: ignored an answer from {datagram.RemoteEndPoint.Address} that is not a DNS message");
                continue;
            }
            Heard(message, datagram.RemoteEndPoint);
        }
    }

    /// <summary>Takes in one answer heard from <paramref name="sender"/>, by either way.</summary>
    internal void Heard(Message message, IPEndPoint sender)
    {
        if (_disposed) return;
        var reading = AnnouncementReader.Read(message, sender);
        bool full = false;
        lock (_gate)
        {
            foreach (string name in reading.Gone)
                _found.RemoveAll(c => c.Name == name && c.Server.Address.Equals(sender.Address));
            foreach (var found in reading.Found)
            {
                // The same class heard again (a repeated answer, or by both ways) replaces what was heard of it.
                int known = _found.FindIndex(c => c.Name == found.Name && c.Server.Address.Equals(found.Server.Address));
                if (known >= 0) _found[known] = found;
                else if (_found.Count < MaxClasses) _found.Add(found);
                else full = true;
            }
        }
        if (full) LogOnce("full", $"classroom finder: more than {MaxClasses} classes announced; the others from {sender.Address} on are ignored");
        foreach (string problem in reading.Problems)
            LogOnce(sender.Address + " " + problem, $"classroom finder: ignored an announcement from {sender.Address}: {problem}");
    }

    private void LogOnce(string key, string line)
    {
        lock (_gate)
        {
            if (_logged.Count >= MaxProblemsLogged || !_logged.Add(key)) return;
        }
        _log.Warning(line);
    }

    // The IPv4 networks this computer is on, each with its broadcast address; loopback is not a classroom.
    private static List<(IPAddress Address, IPAddress Broadcast)> LocalNetworks()
    {
        var networks = new List<(IPAddress, IPAddress)>();
        NetworkInterface[] interfaces;
        try
        {
            interfaces = NetworkInterface.GetAllNetworkInterfaces();
        }
        catch (NetworkInformationException)
        {
            return networks;
        }
        foreach (var nic in interfaces)
        {
            if (nic.NetworkInterfaceType == NetworkInterfaceType.Loopback || nic.OperationalStatus == OperationalStatus.Down) continue;
            foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
            {
                if (unicast.Address.AddressFamily != AddressFamily.InterNetwork || IPAddress.IsLoopback(unicast.Address)) continue;
                byte[] address = unicast.Address.GetAddressBytes();
                byte[] mask = unicast.IPv4Mask.GetAddressBytes();
                for (int i = 0; i < 4; i++) address[i] |= (byte)~mask[i];
                networks.Add((unicast.Address, new IPAddress(address)));
            }
        }
        return networks;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _broadcast?.Dispose();
        if (_mdns is { } mdns)
        {
            mdns.Stop();
            mdns.Dispose();
        }
    }
}
