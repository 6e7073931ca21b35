using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
namespace QuizGame.Server.Tests.Support;

/// <summary>Silos of one cluster as separate processes on loopback, over a new PostgreSQL database.</summary>
internal sealed class SiloProcesses : IAsyncDisposable
{
    private static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(90);
    private readonly List<Silo> silos = [];
    private readonly List<Silo> retired = [];
    private readonly List<TestClient> players = [];
    private readonly string[] options;
    private readonly IReadOnlyDictionary<string, string> environment;

    private SiloProcesses(string database, string[] options, IReadOnlyDictionary<string, string> environment)
    {
        Database = database;
        this.options = options;
        this.environment = environment;
    }

    /// <summary>The shared database.</summary>
    public string Database { get; }

    /// <summary>The silos in start order.</summary>
    public IReadOnlyList<Silo> Silos => silos;

    /// <summary>The silos a restart replaced, then those running now.</summary>
    public IEnumerable<Silo> Ever => retired.Concat(silos);

    /// <summary>Every line logged so far by the silos running now and by those a restart replaced.</summary>
    public IEnumerable<string> Log => Ever.SelectMany(s => s.Log);

    /// <summary>Starts <paramref name="count"/> silos, each with the extra command-line <paramref name="options"/>, and waits until every one has its game port open.</summary>
    public static Task<SiloProcesses> StartAsync(int count, params string[] options) => StartAsync(count, new Dictionary<string, string>(), options);

    /// <summary>Starts silos as <see cref="StartAsync(int, string[])"/> does, each with the variables of <paramref name="environment"/> set.</summary>
    public static async Task<SiloProcesses> StartAsync(int count, IReadOnlyDictionary<string, string> environment, params string[] options)
    {
        var cluster = new SiloProcesses(PostgresTestCluster.NewDatabase(), options, environment);
        try
        {
            await cluster.StartSilosAsync(count);
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }

        return cluster;
    }

    /// <summary>
    /// Kills every silo, as a power cut would, and starts as many new ones over the same database. The new silos form a
    /// cluster of a new name, so they need not wait for the dead ones to be declared dead.
    /// </summary>
    public async Task RestartAsync()
    {
        int count = silos.Count;
        foreach (var silo in silos)
        {
            silo.Kill();
        }

        retired.AddRange(silos);
        silos.Clear();
        await StartSilosAsync(count);
    }

    private async Task StartSilosAsync(int count)
    {
        string[] named = ["--cluster-id", "quiz-" + Guid.NewGuid().ToString("N")[..12], .. options];
        for (int i = 0; i < count; i++)
        {
            silos.Add(Silo.Start(Database, named, environment));
        }

        for (int i = 0; i < count; i++)
        {
            // A port found free can be taken by someone else before the silo binds it: such a silo starts again on others.
            for (int attempt = 1; ; attempt++)
            {
                try
                {
                    await silos[i].Ready.WaitAsync(StartPatience);
                    break;
                }
                catch (InvalidOperationException) when (attempt < 3 && silos[i].Log.Any(l => l.Contains("Address already in use", StringComparison.Ordinal)))
                {
                    await silos[i].DisposeAsync();
                    silos[i] = Silo.Start(Database, named, environment);
                }
            }
        }

        // Players come once every silo sees the whole cluster, so no grain is placed while the silos still join.
        string whole = $"{count} silos active";
        var deadline = DateTime.UtcNow + StartPatience;
        while (!silos.TrueForAll(s => s.Log.Any(l => l.Contains(whole, StringComparison.Ordinal))))
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("the silos did not all see each other: " + string.Join('\n', silos.SelectMany(s => s.Log).TakeLast(20)));
            }

            await Task.Delay(100);
        }
    }

    /// <summary>
    /// Waits, when the lobby hour is about to turn, until just after it has. The silos reckon the offline reward by the
    /// real clock in lobby hours that turn at every half hour, ten coins an hour: a player who comes back to the lobby
    /// across a turn is paid ten coins more. A test whose players come back calls this first, so that none of its
    /// visits is more than a few minutes from the one before.
    /// </summary>
    public static async Task ClearOfTheLobbyHourTurnAsync()
    {
        var now = DateTimeOffset.Now;
        var turn = new DateTimeOffset(now.Year, now.Month, now.Day, now.Hour, 30, 0, now.Offset);
        if (turn <= now)
        {
            turn = turn.AddHours(1);
        }

        if (turn - now < TimeSpan.FromMinutes(3))
        {
            await Task.Delay(turn - now + TimeSpan.FromSeconds(2));
        }
    }

    /// <summary>
    /// Waits until any silo has logged a line that matches: a silo's output reaches this process on a thread of its own,
    /// often after what the silo sent its players at the same moment.
    /// </summary>
    public Task LoggedAsync(Func<string, bool> match) => WaitForLineAsync(silos, match);

    private static async Task WaitForLineAsync(IReadOnlyList<Silo> among, Func<string, bool> match)
    {
        var deadline = DateTime.UtcNow + TestClient.Patience;
        while (!among.Any(s => s.Log.Any(match)))
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("no silo logged the line; the last lines:\n" + string.Join('\n', among.SelectMany(s => s.Log.TakeLast(10))));
            }

            await Task.Delay(50);
        }
    }

    /// <summary>Logs <paramref name="id"/> in on silo number <paramref name="silo"/>; the client is closed before the silos are.</summary>
    public async Task<TestClient> PlayerAsync(string id, int silo)
    {
        var (client, _) = await TestClient.LoginAsync(silos[silo].Port, id);
        players.Add(client);
        return client;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var player in players)
        {
            await player.DisposeAsync();
        }

        foreach (var silo in silos.Concat(retired))
        {
            await silo.DisposeAsync();
        }
    }

    /// <summary>One silo process and what it has logged.</summary>
    internal sealed class Silo : IAsyncDisposable
    {
        private readonly Process process;
        private readonly TaskCompletionSource ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly ConcurrentQueue<string> log = new();

        private Silo(Process process) => this.process = process;

        /// <summary>The game's TCP port on loopback, known once <see cref="Ready"/> completes.</summary>
        public int Port { get; private set; }

        /// <summary>Completes once the front end listens.</summary>
        public Task Ready => ready.Task;

        /// <summary>Every line logged so far.</summary>
        public IReadOnlyCollection<string> Log => log;

        /// <summary>Waits until the silo has logged a line that matches (see <see cref="SiloProcesses.LoggedAsync"/>).</summary>
        public Task LoggedAsync(Func<string, bool> match) => WaitForLineAsync([this], match);

        public static Silo Start(string database, string[] options, IReadOnlyDictionary<string, string> environment)
        {
            int[] ports = LoopbackPorts.Free(2);
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = AppContext.BaseDirectory,
            };
            foreach (var (name, value) in environment)
            {
                start.Environment[name] = value;
            }

            foreach (string argument in new[]
            {
                Path.Combine(AppContext.BaseDirectory, "QuizGame.Cluster.dll"), "--cluster", "--postgres", database,
                "--port", "0", "--silo-port", Text(ports[0]), "--gateway-port", Text(ports[1]),
                "--bind", "127.0.0.1", "--status-seconds", "1", "--parent-pid", Text(Environment.ProcessId),
            }.Concat(options))
            {
                start.ArgumentList.Add(argument);
            }

            var process = new Process { StartInfo = start };
            var silo = new Silo(process);
            process.OutputDataReceived += (_, e) => silo.Logged(e.Data);
            process.ErrorDataReceived += (_, e) => silo.Logged(e.Data);
            process.Exited += (_, _) => silo.ready.TrySetException(new InvalidOperationException("the silo exited: " + string.Join('\n', silo.log)));
            process.EnableRaisingEvents = true;
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return silo;
        }

        /// <summary>Ends the process at once, as a machine that dies: no goodbye to the cluster.</summary>
        public void Kill()
        {
            if (!process.HasExited)
            {
                process.Kill();
            }

            process.WaitForExit();
        }

        public async ValueTask DisposeAsync()
        {
            if (!process.HasExited)
            {
                process.Kill();
                await process.WaitForExitAsync();
            }

            process.Dispose();
        }

        private static string Text(int port) => port.ToString(CultureInfo.InvariantCulture);

        private void Logged(string? line)
        {
            if (line is null)
            {
                return;
            }

            log.Enqueue(line);
            var listening = System.Text.RegularExpressions.Regex.Match(line, @"game front end listening on [0-9.]+:(\d+)");
            if (listening.Success)
            {
                Port = int.Parse(listening.Groups[1].Value, CultureInfo.InvariantCulture);
                ready.TrySetResult();
            }
        }
    }
}

/// <summary>Runs the test when PostgreSQL is there (always in CI, where a missing one fails the test with what to install).</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ClusterFactAttribute : FactAttribute
{
    public ClusterFactAttribute()
    {
        Skip = PostgresTestCluster.SkipReason!;
    }
}

/// <summary>A theory that runs when PostgreSQL is there, as <see cref="ClusterFactAttribute"/>.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ClusterTheoryAttribute : TheoryAttribute
{
    public ClusterTheoryAttribute()
    {
        Skip = PostgresTestCluster.SkipReason!;
    }
}
