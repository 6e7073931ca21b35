/*
 * Measures how the game server serves 20 ordinary clients while one scenario at a time loads it,
 * and prints a Markdown table row for each. The same program plays two roles: with --attack it
 * runs only the connections of one scenario and exits, otherwise it walks through the scenarios
 * and starts itself again in that first role. A row comes from a fixed sequence: start the server,
 * log in the bystanders, start the load, measure, end the server, restart it on the same database
 * and compare totals. The disk-full scenario instead hosts the server in this process, where its
 * store can be switched to failing.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using QuizGame.HostileLoad;
using QuizGame.Server;

// Usage: HostileLoad [--attackers N] [--seconds S] [--only NAME]
//   Each scenario starts a fresh server as its own process on a free loopback port, logs in 20 bystanders, runs N
//   attacking connections (default 50) for S seconds (default 12) while the bystanders play, then kills the server
//   with SIGKILL, restarts it on the same database and checks that every total it acknowledged is still there.
int attackers = Math.Clamp(Arg("--attackers", 50), 1, 500);
int seconds = Math.Clamp(Arg("--seconds", 12), 3, 120);
// Takes the argument after the option; if the option is missing or comes last this is null, and
// the loop below runs all scenarios.
string? only = args.SkipWhile(a => a != "--only").Skip(1).FirstOrDefault();
string? attackOnly = args.SkipWhile(a => a != "--attack").Skip(1).FirstOrDefault();
const int BystanderCount = 20;

if (attackOnly is not null)
{
    // The attackers run as a process of their own, so that their work never delays the bystanders' timing.
    var (_, _, run) = Attacks.All.Single(a => a.Name == attackOnly);
    // Finishes before the deadline below is created, so the time it takes is not cut from the
    // seconds of load.
    Attacks.Prepare(attackOnly, attackers);
    int target = Arg("--port", 0);
    var names = Enumerable.Range(0, BystanderCount).Select(i => $"BY-{i}").ToList();
    using var halt = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
    var running = Enumerable.Range(0, attackers).Select(i => Task.Run(() => Guarded(run(target, i, names, halt.Token)))).ToList();
    // StartAttackers in the parent process blocks until it reads this exact line.
    Console.WriteLine("ready");
    // A run that ignores its token cannot keep the process alive: with --seconds 17 the wait gives
    // up after 27 seconds.
    await Task.WhenAny(Task.WhenAll(running), Task.Delay(TimeSpan.FromSeconds(seconds + 10)));
    return 0;
}

Console.WriteLine("| Attack | What the attackers do | Server peak memory | Bystanders' coin check, p99 | Checks answered | Acknowledged lost | Bystanders dropped | Server log |");
Console.WriteLine("|---|---|---|---|---|---|---|---|");
foreach (var (name, what, attack) in Attacks.All.Where(a => only is null || a.Name == only))
{
    string folder = Directory.CreateTempSubdirectory("hostile-").FullName;
    string database = Path.Combine(folder, "game.db");
    try
    {
        // The attack delegate goes unused for disk-full, which brings its own clients and switches
        // the store instead.
        var row = name == "disk-full"
            ? await DiskFullAsync(database)
            : await ScenarioAsync(database, attack, name);
        Console.WriteLine($"| {name} | {what} | {row}");
    }
    finally
    {
        // The scenario's servers have ended by now on the normal path, so nothing holds the
        // database when its folder goes.
        Directory.Delete(folder, recursive: true);
    }
}

return 0;

async Task<string> ScenarioAsync(string database, Attacks.Attack attack, string name)
{
    using var server = await ServerProcess.StartAsync(database);
    // The logins come before the load starts, so their cost stays out of the measured phase.
    var bystanders = await Bystanders.LoginAsync(server.Port, BystanderCount, "BY");
    using var attackers = StartAttackers(name, server.Port);
    await bystanders.RunAsync(TimeSpan.FromSeconds(seconds));
    // Has to be read while the server lives, because its /proc entry disappears with it.
    double peak = server.PeakMiB;
    attackers.Kill();
    attackers.WaitForExit();
    long log = server.LogBytes;
    // No orderly shutdown happens here, so a total that was acknowledged but not yet stored would
    // show up as lost after the restart.
    server.Kill();
    using var restarted = await ServerProcess.StartAsync(database, server.Port);
    int lost = await bystanders.LostAfterRestartAsync(restarted.Port);
    return Row(peak, bystanders, lost, $"{log / 1024.0:F0} KiB");
}

Process StartAttackers(string name, int port)
{
    var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true };
    // The child gets five seconds more than the bystanders play, for example 17 against 12, so the
    // load does not fade before the measuring ends. ScenarioAsync then kills it.
    foreach (var arg in new[] { typeof(Attacks).Assembly.Location, "--attack", name, "--port", port.ToString(CultureInfo.InvariantCulture),
        "--attackers", attackers.ToString(CultureInfo.InvariantCulture), "--seconds", (seconds + 5).ToString(CultureInfo.InvariantCulture) })
    {
        start.ArgumentList.Add(arg);
    }

    // The loop below also ends when the output closes, so a child that exits before "ready" does
    // not hang the run.
    var process = Process.Start(start)!;
    // The attack begins once its frames are built and its connections are starting.
    while (process.StandardOutput.ReadLine() is { } line && line != "ready")
    {
    }

    return process;
}

async Task<string> DiskFullAsync(string database)
{
    // The store must fail on demand, so this one server runs in this process: its memory includes the clients'.
    FlakyStore? store = null;
    // The callback captures the store when the server opens it; the field is null until then, so
    // the switch below relies on StartAsync having run.
    var options = new GameServerOptions { Port = 0, BindAddress = IPAddress.Loopback, DatabasePath = database, OpenStore = o => store = new FlakyStore(o.DatabasePath) };
    var server = new GameServer(options);
    await server.StartAsync();
    var bystanders = await Bystanders.LoginAsync(server.Port, BystanderCount, "BY");
    using var stop = new CancellationTokenSource();
    var sellers = Enumerable.Range(0, attackers).Select(i => Task.Run(() => Guarded(HonestSellerAsync(server.Port, i, stop.Token)))).ToList();
    var run = bystanders.RunAsync(TimeSpan.FromSeconds(seconds));
    // The run is cut into thirds while the bystanders keep playing: with 12 seconds, 4 healthy, 4
    // with the store failing and 4 to recover.
    await Task.Delay(TimeSpan.FromSeconds(seconds / 3.0));
    store!.Failing = true;
    await Task.Delay(TimeSpan.FromSeconds(seconds / 3.0));
    store.Failing = false;
    await run;
    await stop.CancelAsync();
    // Sellers may still sit in a 4.5 second pause that ignores the token, hence the longer limit
    // of 10 seconds.
    await Task.WhenAny(Task.WhenAll(sellers), Task.Delay(10_000));
    double peak = Process.GetCurrentProcess().PeakWorkingSet64 / 1024.0 / 1024.0;
    int port = server.Port;
    await server.StopAsync();
    // Without OpenStore this server uses its default store on the same database, so the check
    // reads what really reached the file.
    var again = new GameServer(new GameServerOptions { Port = port, BindAddress = IPAddress.Loopback, DatabasePath = database });
    await again.StartAsync();
    int lost = await bystanders.LostAfterRestartAsync(port);
    await again.StopAsync();
    return Row(peak, bystanders, lost, "in-process, clients' memory included");
}

static async Task HonestSellerAsync(int port, int index, CancellationToken stop)
{
    await using var peer = await Peer.ConnectAsync(port, $"SELL{index}");
    if (!await peer.LoginAsync(TimeSpan.FromSeconds(5)))
    {
        return;
    }

    await peer.SendAsync(序列化统一.TCP_opration.金币校验, "收获金币", "0");
    while (!stop.IsCancellationRequested && !peer.Closed)
    {
        // The pause does not take the token, so one last message can follow the stop by up to 4.5
        // seconds.
        await Task.Delay(4500, CancellationToken.None);
        await peer.SendAsync(序列化统一.TCP_opration.金币校验, "收获金币", "20");
    }
}

static string Row(double peak, Bystanders bystanders, int lost, string log) =>
    string.Create(CultureInfo.InvariantCulture,
        $"{peak:F0} MiB | {bystanders.Percentile(0.99):F1} ms | {bystanders.Replies} ({bystanders.Unanswered} unanswered) | {(lost == 0 ? "nothing" : $"{lost} players")} | {bystanders.Dropped} | {log} |");

// Swallows just the exceptions that a closed connection or a cancelled run brings; any other type
// still faults the task.
static async Task Guarded(Task attack)
{
    try
    {
        await attack;
    }
    catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
    {
        // An attacker the server threw out is done.
    }
}

int Arg(string name, int fallback)
{
    int at = Array.IndexOf(args, name);
    // An option that is missing or comes last yields the fallback, while a value that is not an
    // integer throws.
    return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
}
