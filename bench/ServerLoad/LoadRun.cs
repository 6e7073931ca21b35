/*
 * Drives the load clients through one run and turns their samples into a line of text.
 * ExecuteAsync picks the target (an echo server, a game server of its own, or servers already
 * running), connects the racers and, unless echoing, pairs them into rooms. It takes CPU readings
 * around the racing phase only, then collects the racers' latencies and cleans up. The client
 * count must be even when pairing, because each racer at an even index takes the next one as
 * partner.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Microsoft.Extensions.Logging.Abstractions;
using QuizGame.Server;

namespace QuizGame.ServerLoad;

/// <summary>One bounded load run: N racers in pairs, each sending its position ten times a second.</summary>
internal sealed class LoadRun(int clients, TimeSpan duration, int[] ports, bool echo, int[] pids)
{
    /// <summary>Logs everybody in, pairs them into race rooms, relays for the duration and reports.</summary>
    public async Task<string> ExecuteAsync()
    {
        string db = Path.Combine(Path.GetTempPath(), $"serverload-{Environment.ProcessId}.db");
        int port = ports[0];
        GameServer? server = null;
        EchoServer? echoServer = null;
        if (echo)
        {
            echoServer = new EchoServer();
            port = echoServer.Start();
        }
        else if (port == 0)
        {
            // Port 0 lets the system choose, so the real port is read after StartAsync. The null
            // logger keeps the cost of logging out of the result.
            server = new GameServer(new GameServerOptions
            {
                Port = 0,
                BindAddress = IPAddress.Loopback,
                DatabasePath = db,
                BotFillDelay = TimeSpan.FromHours(1),
                // Every racer comes from loopback: the limits on one address's connections and new players would stop them.
                MaxConnectionsPerAddress = 10_000,
                ConnectionsPerAddressPerSecond = 100_000,
                ConnectionBurstPerAddress = 10_000,
                LoginsPerAddressPerSecond = 100_000,
                LoginBurstPerAddress = 10_000,
                NewPlayersPerAddressPerHour = 1_000_000,
            }, NullLoggerFactory.Instance);
            await server.StartAsync();
            port = server.Port;
        }

        // With several servers a pair's two racers sit on neighbouring ones, so every relay crosses between them.
        int PortOf(int i) => ports.Length > 1 ? ports[(i / 2 + i % 2) % ports.Length] : port;
        // With three ports, racers 0 and 1 get the first and second, 2 and 3 the second and third,
        // 4 and 5 the third and first. The process id in the names keeps the players of separate
        // runs apart.
        var racers = Enumerable.Range(0, clients).Select(i => new Racer(PortOf(i), $"LOAD{Environment.ProcessId}#{i:D6}", echo)).ToList();
        var setup = Stopwatch.StartNew();
        // Each batch must be connected, and logged in unless echoing, before the next starts, so
        // at most 100 setups run at once.
        foreach (var batch in racers.Chunk(100))
        {
            await Task.WhenAll(batch.Select(r => r.ConnectAsync()));
        }

        if (!echo)
        {
            for (int i = 0; i < racers.Count; i += 2)
            {
                await racers[i].PairAsync(racers[i + 1]);
            }
        }

        var setupTime = setup.Elapsed;
        // Taken after the setup, so connecting and pairing do not count as racing cost.
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var serversBefore = pids.Select(ProcessCpu).ToArray();
        var clock = Stopwatch.StartNew();
        using var stop = new CancellationTokenSource(duration);
        // Each racer waits 300 ms after the stop for late frames, so the elapsed time exceeds the
        // duration slightly; the rates below divide by the elapsed time.
        await Task.WhenAll(racers.Select(r => r.RaceAsync(stop.Token)));
        var elapsed = clock.Elapsed;
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;
        // CPU time divided by wall time gives cores: 30 s of CPU over 20 s of racing prints 1.50.
        // The peak covers the server's whole life, setup included.
        string servers = string.Join("; ", pids.Select((pid, i) => string.Create(CultureInfo.InvariantCulture,
            $"server {pid}: CPU {(ProcessCpu(pid) - serversBefore[i]).TotalSeconds / elapsed.TotalSeconds:F2} cores, peak {PeakMemory(pid) / 1024} MiB")));
        // Read before the latencies are copied and sorted, so that work does not add to the
        // figure.
        long memory = Process.GetCurrentProcess().WorkingSet64;

        var latencies = racers.SelectMany(r => r.Latencies).Order().ToArray();
        long received = racers.Sum(r => r.Received);
        foreach (var racer in racers)
        {
            racer.Dispose();
        }

        if (server is not null)
        {
            // The server has to let go of the database before the file is deleted.
            await server.DisposeAsync();
            File.Delete(db);
        }

        echoServer?.Dispose();
        // Indexes the sorted samples: with 200 of them the median is element 100. The Min keeps p
        // = 1 inside the array, and no samples give NaN.
        double Percentile(double p) => latencies.Length == 0 ? double.NaN : latencies[Math.Min(latencies.Length - 1, (int)(p * latencies.Length))];
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{(echo ? "echo" : "relay")}: {clients} clients, setup {setupTime.TotalSeconds:F1} s, {elapsed.TotalSeconds:F1} s of racing; " +
            $"{received / elapsed.TotalSeconds:F0} frames/s delivered; latency median {Percentile(0.5):F2} ms, p99 {Percentile(0.99):F2} ms; " +
            $"process CPU {cpu.TotalSeconds / elapsed.TotalSeconds * 100:F0}% of one core (clients included), working set {memory / (1024 * 1024)} MiB");
        return servers.Length > 0 ? line + "\n" + servers : line;
    }

    // utime and stime of /proc/PID/stat, in clock ticks of 1/100 s; the fields after the command's closing bracket.
    private static TimeSpan ProcessCpu(int pid)
    {
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        // The command name may itself contain spaces or brackets, so the cut is made after the
        // last bracket. The state is then field 0, which puts utime at 11 and stime at 12; 250 +
        // 50 ticks make 3 seconds.
        string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return TimeSpan.FromSeconds(ticks / 100.0);
    }

    // The peak resident set (VmHWM), in KiB.
    private static long PeakMemory(int pid) =>
        File.ReadLines($"/proc/{pid}/status").Where(l => l.StartsWith("VmHWM:", StringComparison.Ordinal))
            .Select(l => long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture)).FirstOrDefault();
}
