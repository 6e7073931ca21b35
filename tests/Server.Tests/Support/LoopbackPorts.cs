using System.Net;
using System.Net.Sockets;

namespace QuizGame.Server.Tests.Support;

/// <summary>
/// Ports that a test must name in advance (a silo's ports, a program's embedded server). A port the system hands
/// out for a listener on port 0 lies in the range it also draws outgoing connections from, so any connection on the
/// machine could take it before the program binds it; these are drawn below that range instead.
/// </summary>
internal static class LoopbackPorts
{
    /// <summary>Below the system's range for outgoing connections (32768 and up on Linux).</summary>
    private const int First = 20000, Last = 32000;

    /// <summary><paramref name="count"/> different ports free on every address right now.</summary>
    public static int[] Free(int count)
    {
        var ports = new List<int>();
        while (ports.Count < count)
        {
            int port = Random.Shared.Next(First, Last);
            if (ports.Contains(port)) continue;
            try
            {
                var probe = new TcpListener(IPAddress.Any, port);
                probe.Start();
                probe.Stop();
                ports.Add(port);
            }
            catch (SocketException)
            {
            }
        }

        return [.. ports];
    }
}
