using System.Diagnostics;
using System.Globalization;
using System.Net;
using Microsoft.Extensions.Logging.Abstractions;
using QuizGame.Server;

namespace QuizGame.ServerLoad;

/// <summary>One bounded load run: N racers in pairs, each sending its position ten times a second.</summary>
internal sealed class LoadRun(int clients, TimeSpan duration, int[] ports, bool echo)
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
            server = new GameServer(new GameServerOptions { Port = 0, BindAddress = IPAddress.Loopback, DatabasePath = db, BotFillDelay = TimeSpan.FromHours(1) }, NullLoggerFactory.Instance);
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
        var clock = Stopwatch.StartNew();
        using var stop = new CancellationTokenSource(duration);
        await Task.WhenAll(racers.Select(r => r.RaceAsync(stop.Token)));
        var elapsed = clock.Elapsed;
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;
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
        return string.Create(CultureInfo.InvariantCulture,
            $"{(echo ? "echo" : "relay")}: {clients} clients, setup {setupTime.TotalSeconds:F1} s, {elapsed.TotalSeconds:F1} s of racing; " +
            $"{received / elapsed.TotalSeconds:F0} frames/s delivered; latency median {Percentile(0.5):F2} ms, p99 {Percentile(0.99):F2} ms; " +
            $"process CPU {cpu.TotalSeconds / elapsed.TotalSeconds * 100:F0}% of one core (clients included), working set {memory / (1024 * 1024)} MiB");
    }
}
