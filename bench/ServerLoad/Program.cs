using System.Diagnostics;
using System.Globalization;
using QuizGame.ServerLoad;

// Usage: ServerLoad [--clients N] [--seconds S] [--port P | --ports P1,P2,...] [--pids PID1,PID2,...] [--kill-after S] [--echo]
//   without --port an in-process server on a loopback ephemeral port is used; --ports spreads the racers over
//   several servers (the silos of a cluster), each pair's two racers on two different ones;
//   --pids names the server processes whose CPU over the racing and peak memory the result reports (Linux);
//   --kill-after S kills the first of --pids (the server of the first port) S seconds into the racing and times how long
//   its racers take to log in again and open a new room on the others;
//   --echo measures a bare loopback frame echo instead of the game server.
int clients = Math.Clamp(Arg("--clients", 1000), 2, 4000) & ~1;
int seconds = Math.Clamp(Arg("--seconds", 20), 3, 120);
int port = Arg("--port", 0);
bool echo = args.Contains("--echo");
int at = Array.IndexOf(args, "--ports");
int[] ports = at >= 0 && at + 1 < args.Length
    ? [.. args[at + 1].Split(',').Select(p => int.Parse(p, CultureInfo.InvariantCulture))]
    : [port];
int pidsAt = Array.IndexOf(args, "--pids");
int[] pids = pidsAt >= 0 && pidsAt + 1 < args.Length
    ? [.. args[pidsAt + 1].Split(',').Select(p => int.Parse(p, CultureInfo.InvariantCulture))]
    : [];

int killAfter = Arg("--kill-after", -1);
var run = new LoadRun(clients, TimeSpan.FromSeconds(seconds), ports, echo, pids, killAfter >= 0 ? TimeSpan.FromSeconds(killAfter) : null);
var result = await run.ExecuteAsync();
Console.WriteLine(result);
return 0;

int Arg(string name, int fallback)
{
    int at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
}
