using System.Diagnostics;
using System.Globalization;
using System.Net;
using Microsoft.Extensions.Logging.Abstractions;
using QuizGame.Server;

namespace QuizGame.ServerLoad;

/// <summary>
/// One bounded load run: N racers in pairs, each sending its position ten times a second; with
/// <paramref name="killAfter"/>, the first server is killed that far into the racing and its racers come back on the others.
/// </summary>
internal sealed class LoadRun(int clients, TimeSpan duration, int[] ports, bool echo, int[] pids, TimeSpan? killAfter = null)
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
        var racers = Enumerable.Range(0, clients).Select(i => new Racer(PortOf(i), $"LOAD{Environment.ProcessId}#{i:D6}", echo)).ToList();
        var setup = Stopwatch.StartNew();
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
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var serversBefore = pids.Select(ProcessCpu).ToArray();
        var clock = Stopwatch.StartNew();
        using var stop = new CancellationTokenSource(duration);
        var failover = killAfter is { } after ? FailoverAsync(racers, after) : Task.FromResult("");
        await Task.WhenAll(racers.Select(r => r.RaceAsync(stop.Token)));
        var elapsed = clock.Elapsed;
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;
        string servers = string.Join("; ", pids.Select((pid, i) => !File.Exists($"/proc/{pid}/stat") ? $"server {pid}: killed"
            : string.Create(CultureInfo.InvariantCulture,
                $"server {pid}: CPU {(ProcessCpu(pid) - serversBefore[i]).TotalSeconds / elapsed.TotalSeconds:F2} cores, peak {PeakMemory(pid) / 1024} MiB")));
        string comebacks = await failover;
        long memory = Process.GetCurrentProcess().WorkingSet64;

        var latencies = racers.SelectMany(r => r.Latencies).Order().ToArray();
        long received = racers.Sum(r => r.Received);
        foreach (var racer in racers)
        {
            racer.Dispose();
        }

        if (server is not null)
        {
            await server.DisposeAsync();
            File.Delete(db);
        }

        echoServer?.Dispose();
        double Percentile(double p) => latencies.Length == 0 ? double.NaN : latencies[Math.Min(latencies.Length - 1, (int)(p * latencies.Length))];
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{(echo ? "echo" : "relay")}: {clients} clients, setup {setupTime.TotalSeconds:F1} s, {elapsed.TotalSeconds:F1} s of racing; " +
            $"{received / elapsed.TotalSeconds:F0} frames/s delivered; latency median {Percentile(0.5):F2} ms, p99 {Percentile(0.99):F2} ms; " +
            $"process CPU {cpu.TotalSeconds / elapsed.TotalSeconds * 100:F0}% of one core (clients included), working set {memory / (1024 * 1024)} MiB");
        return string.Join("\n", new[] { line, servers, comebacks }.Where(l => l.Length > 0));
    }

    // Kills the first server as a machine dies (SIGKILL, no goodbye), then brings each of its racers back on one of
    // the others, spread over them, and reports how long they took from the kill.
    private async Task<string> FailoverAsync(List<Racer> racers, TimeSpan after)
    {
        if (ports.Length < 2 || pids.Length < 1)
        {
            throw new InvalidOperationException("--kill-after needs --ports with two servers or more and --pids naming the first one");
        }

        await Task.Delay(after);
        using (var victim = Process.GetProcessById(pids[0]))
        {
            victim.Kill();
        }

        var since = Stopwatch.StartNew();
        var killed = DateTime.Now;
        var orphans = racers.Where(r => r.Port == ports[0]).ToList();
        var back = await Task.WhenAll(orphans.Select(async (racer, i) =>
        {
            await racer.Lost;
            return await racer.ComeBackAsync(ports[1 + i % (ports.Length - 1)], since);
        }));
        double Seconds(IEnumerable<TimeSpan> times, double p)
        {
            var sorted = times.Order().ToArray();
            return sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))].TotalSeconds;
        }

        return string.Create(CultureInfo.InvariantCulture,
            $"failover: server {pids[0]} killed at {killed:HH:mm:ss.fff}, {after.TotalSeconds:F0} s into the racing; its {back.Length} racers logged in again after " +
            $"median {Seconds(back.Select(b => b.LoggedIn), 0.5):F1} s, last {Seconds(back.Select(b => b.LoggedIn), 1):F1} s, " +
            $"and had a new room after median {Seconds(back.Select(b => b.Served), 0.5):F1} s, last {Seconds(back.Select(b => b.Served), 1):F1} s; " +
            $"on the way {back.Sum(b => b.Unanswered)} requests unanswered within 30 s, {back.Sum(b => b.Refused)} refused, {back.Sum(b => b.Dropped)} connections dropped");
    }

    // utime and stime of /proc/PID/stat, in clock ticks of 1/100 s; the fields after the command's closing bracket.
    private static TimeSpan ProcessCpu(int pid)
    {
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return TimeSpan.FromSeconds(ticks / 100.0);
    }

    // The peak resident set (VmHWM), in KiB.
    private static long PeakMemory(int pid) =>
        File.ReadLines($"/proc/{pid}/status").Where(l => l.StartsWith("VmHWM:", StringComparison.Ordinal))
            .Select(l => long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture)).FirstOrDefault();
}
