using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using QuizGame.Client.classroom;
using QuizGame.Desktop.Host;
using QuizGame.Server.Classroom;

namespace QuizGame.Desktop.Classroom;

/// <summary>
/// The teacher's embedded server: the game server on every network of the computer, announced as the class once it
/// listens, and the class as the teacher's panel reads it. Every defence of the server holds as for any server on a
/// network; the join code only helps a child find it and grants nothing.
/// </summary>
public sealed class ClassroomHostServer(string name, int port, string dataFolder, ILoggerFactory logs) : IEmbeddedServer
{
    private readonly EmbeddedGameServer _server = new(port, dataFolder, logs, IPAddress.Any);
    private readonly ILogger _log = logs.CreateLogger("QuizGame.Desktop.Classroom");
    private ClassroomAnnouncer? _announcer;

    /// <summary>The class as the teacher's panel shows it; null until it is announced, or when it could not be.</summary>
    public HostedClass? Hosted { get; private set; }

    /// <inheritdoc/>
    public void Start()
    {
        _server.Start();
        if (!_server.IsRunning)
        {
            // Another program holds the port: a class announced on it would send the children to a server that is not ours.
            _log.LogError("the class {Name} is not hosted: this game could not start its own server on port {Port}", name, port);
            return;
        }
        try
        {
            _announcer = ClassroomAnnouncer.Start(name, _server.Port, IPAddress.Any, logs);
        }
        catch (Exception e) when (e is SocketException or InvalidOperationException or NetworkInformationException)
        {
            // The server still serves the class: a child types the address the log and the panel show.
            _log.LogError("the class {Name} could not be announced ({Reason}); children can still type this computer's address", name, e.Message);
        }
        Hosted = new HostedClass(name, _announcer?.Code ?? "----", Addresses(_server.Port), _server.OnlinePlayersAsync);
    }

    // This computer's IPv4 addresses on its networks, for a child who has to type one.
    private static List<string> Addresses(int port)
    {
        var addresses = new List<string>();
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.NetworkInterfaceType == NetworkInterfaceType.Loopback || nic.OperationalStatus != OperationalStatus.Up) continue;
                foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
                {
                    if (unicast.Address.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(unicast.Address))
                        addresses.Add(port == 40000 ? unicast.Address.ToString() : unicast.Address + ":" + port.ToString(CultureInfo.InvariantCulture));
                }
            }
        }
        catch (NetworkInformationException)
        {
        }
        return addresses;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        // The goodbye goes out first, so no child's finder offers a class that is closing.
        _announcer?.Dispose();
        _server.Dispose();
    }
}
