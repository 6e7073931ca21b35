/*
 * Accepts loopback connections and returns the bytes it receives, which gives the load run a floor
 * to compare the game server with. Start launches one accept loop in the background, and that loop
 * hands each socket to an echo task of its own. Dispose ends the accept loop only; an echo task
 * ends when its peer closes or the socket fails.
 */
using System.Net;
using System.Net.Sockets;

namespace QuizGame.ServerLoad;

/// <summary>The baseline: a loopback server that sends every byte straight back, with no decoding or routing.</summary>
internal sealed class EchoServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();

    /// <summary>Starts listening and returns the port.</summary>
    public int Start()
    {
        listener.Start(1024);
        _ = Task.Run(AcceptAsync);
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        // Cancelling and stopping both break a pending accept, and AcceptAsync treats the
        // resulting exceptions as its normal end.
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                var socket = await listener.AcceptSocketAsync(stop.Token);
                // Small frames leave at once instead of being held back to be merged, which would
                // inflate the measured latency.
                socket.NoDelay = true;
                _ = Task.Run(() => EchoAsync(socket));
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
        }
    }

    private static async Task EchoAsync(Socket socket)
    {
        using (socket)
        {
            var buffer = new byte[64 * 1024];
            try
            {
                int read;
                while ((read = await socket.ReceiveAsync(buffer.AsMemory(), SocketFlags.None)) > 0)
                {
                    int sent = 0;
                    while (sent < read)
                    {
                        // A send may take only part of the data: of 300 bytes read, 200 may go
                        // first and the remaining 100 from offset 200.
                        sent += await socket.SendAsync(buffer.AsMemory(sent, read - sent), SocketFlags.None);
                    }
                }
            }
            catch (SocketException)
            {
            }
        }
    }
}
