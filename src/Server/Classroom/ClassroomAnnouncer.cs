using System.Globalization;
using System.Net;
using Makaretu.Dns;
using Microsoft.Extensions.Logging;
using 序列化统一;

namespace QuizGame.Server.Classroom;

/// <summary>
/// Announces one classroom's game server on the local network by DNS service discovery over multicast DNS: the class
/// name as the instance, the port in the service record and again in the TXT record with the join code. It answers
/// every query for the service, also a plain unicast one from a computer whose multicast is blocked, until disposed,
/// when it says goodbye so the children's finders forget the class at once.
/// </summary>
public sealed partial class ClassroomAnnouncer : IDisposable
{
    private readonly MulticastService _mdns;
    private readonly ServiceDiscovery _discovery;
    private readonly ServiceProfile _profile;
    private readonly ILogger _log;
    private int _disposed;

    private ClassroomAnnouncer(string name, string code, int port, IPAddress bound, ILogger log)
    {
        _log = log;
        // Only IPv4: the children's clients reach servers by IPv4 address.
        _mdns = new MulticastService(interfaces => interfaces) { UseIpv6 = false };
        _discovery = new ServiceDiscovery(_mdns);
        IEnumerable<IPAddress>? addresses = bound.Equals(IPAddress.Any) ? null : [bound];
        _profile = new ServiceProfile(name, ClassroomService.ServiceType, checked((ushort)port), addresses);
        _profile.AddProperty(ClassroomService.PortField, port.ToString(CultureInfo.InvariantCulture));
        _profile.AddProperty(ClassroomService.CodeField, code);
        Name = name;
        Code = code;
    }

    /// <summary>The class name announced.</summary>
    public string Name { get; }

    /// <summary>The join code announced, which the teacher's screen shows.</summary>
    public string Code { get; }

    /// <summary>
    /// Starts announcing <paramref name="name"/> for the server on <paramref name="port"/>, listening on
    /// <paramref name="bound"/>, with a new join code.
    /// </summary>
    /// <exception cref="ArgumentException">The name cannot name a class; the message says why.</exception>
    public static ClassroomAnnouncer Start(string name, int port, IPAddress bound, ILoggerFactory logs, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(bound);
        ArgumentNullException.ThrowIfNull(logs);
        if (ClassroomService.NameProblem(name) is { } problem) throw new ArgumentException(problem, nameof(name));
        var announcer = new ClassroomAnnouncer(name, ClassroomService.NewJoinCode(random ?? Random.Shared), port, bound,
            logs.CreateLogger("QuizGame.Server.Classroom"));
        announcer.Begin(port);
        return announcer;
    }

    private void Begin(int port)
    {
        _mdns.NetworkInterfaceDiscovered += (_, e) =>
        {
            // A cable plugged in or a wireless network joined after the start: tell the new network at once rather
            // than waiting for a child's query.
            if (Volatile.Read(ref _disposed) == 0) Task.Run(Announce);
        };
        _mdns.Start();
        _discovery.Advertise(_profile);
        Task.Run(Announce);
        LogAnnounced(_log, Name, port, Code);
    }

    private void Announce()
    {
        try
        {
            if (Volatile.Read(ref _disposed) == 0) _discovery.Announce(_profile);
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or InvalidOperationException or ObjectDisposedException)
        {
            // No network to tell yet: queries that arrive later are still answered.
            LogAnnounceFailed(_log, e.Message);
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        try
        {
            _discovery.Unadvertise(_profile);
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or InvalidOperationException or ObjectDisposedException)
        {
            LogAnnounceFailed(_log, e.Message);
        }
        _discovery.Dispose();
        _mdns.Stop();
        _mdns.Dispose();
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Classroom {Name} announced on the local network (port {Port}); join code {Code}")]
    private static partial void LogAnnounced(ILogger logger, string name, int port, string code);

    [LoggerMessage(Level = LogLevel.Warning, Message = "The classroom's announcement did not go out: {Reason}")]
    private static partial void LogAnnounceFailed(ILogger logger, string reason);
}
