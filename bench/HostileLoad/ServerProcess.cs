/*
 * Runs the server host as a child process and observes it from outside: log volume through its
 * redirected output, peak memory through Linux's /proc. StartAsync creates the instance and
 * returns it once a TCP connection to the port succeeds. Read the peak before calling Kill, since
 * /proc forgets a process that has ended. Dispose kills the process if it still runs.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace QuizGame.HostileLoad;

/// <summary>The game server as its own process on a free loopback port, so that its memory is its own.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process process;
    /// <summary>
    /// Both output streams add to this from their own callbacks, possibly at the same moment, hence
    /// the interlocked access.
    /// </summary>
    private long logBytes;

    private ServerProcess(Process process, int port)
    {
        this.process = process;
        Port = port;
        // Data comes without its line break, so one is added: "abc" counts 4. The null that marks
        // the end of the stream counts 1.
        process.OutputDataReceived += (_, e) => Interlocked.Add(ref logBytes, (e.Data?.Length ?? 0) + 1);
        process.ErrorDataReceived += (_, e) => Interlocked.Add(ref logBytes, (e.Data?.Length ?? 0) + 1);
        // Both redirected pipes must be drained, or the server would block once one filled up. The
        // handlers are attached first so that no line is missed.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Port { get; }

    /// <summary>Bytes of log the server wrote so far.</summary>
    public long LogBytes => Interlocked.Read(ref logBytes);

    /// <summary>The highest resident memory the process reached, in MiB.</summary>
    public double PeakMiB
    {
        get
        {
            foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    // A line such as "VmHWM:  204800 kB" is cut to "204800" and gives 200 MiB.
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
                }
            }

            return double.NaN;
        }
    }

    public static async Task<ServerProcess> StartAsync(string database, int port = 0)
    {
        if (port == 0)
        {
            // Binding to port 0 makes the system pick a free port; the probe releases it at the
            // end of this block so that the server can bind it.
            using var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }

        // Five levels up lead from the build output folder to the repository root, so the host
        // must already be built in Release.
        string host = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "ServerHost", "bin", "Release", "net10.0", "QuizGame.ServerHost.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.GetFullPath(host), "--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--db", database },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var server = new ServerProcess(Process.Start(start)!, port);
        // Refused connections are retried 200 times with 50 ms between them, which gives the
        // server at least ten seconds to come up.
        for (int i = 0; i < 200; i++)
        {
            try
            {
                using var client = new TcpClient();
                await client.ConnectAsync(IPAddress.Loopback, port);
                return server;
            }
            catch (SocketException)
            {
                await Task.Delay(50);
            }
        }

        server.Dispose();
        throw new InvalidOperationException("the server did not start");
    }

    /// <summary>Ends the process at once, as a crash or kill -9 would.</summary>
    public void Kill()
    {
        if (!process.HasExited)
        {
            process.Kill();
            // Waiting for the exit lets the caller reuse the port and the database straight away.
            process.WaitForExit();
        }
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }
}
