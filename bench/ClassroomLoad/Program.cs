using System.Diagnostics;
using System.Globalization;
using QuizGame.Desktop.Tests.Classroom;

// usage: QuizGame.ClassroomLoad [CHILDREN [PLAYERS [SECONDS]]]   (as root; defaults 30, 10, 60)
// One teacher's server (the server program announcing the class) on one computer of a namespace network, and a class
// of headless children on another, all finding the class by multicast DNS and reaching the lobby; then PLAYERS of them,
// three to a room, play cooperative quizzes at once for SECONDS. Reports the host's memory idle and with the class side by
// side, its processor time, and the relay of the quiz's presses from one child to its room-mate through the host.
int children = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 30;
int players = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10;
double seconds = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 60;
if (ClassroomNetwork.MissingTools() is { } missing)
{
    Console.Error.WriteLine("classroom load: " + missing);
    return 2;
}

string folder = Directory.CreateTempSubdirectory("quiz-classroom-load-").FullName;
try
{
    using var network = new ClassroomNetwork(2);
    var host = network.Start(1, "QuizGame.ServerHost.dll", "--announce", "三年二班", "--db", Path.Combine(folder, "quiz.db"));
    host.WaitFor(l => l.Contains("join code", StringComparison.Ordinal), "the announcement");
    Thread.Sleep(2000);
    var idle = Host.Read(host.Id);

    var clock = Stopwatch.StartNew();
    var peers = network.Start(2, "QuizGame.ClassroomPeer.dll", "children", children.ToString(CultureInfo.InvariantCulture), Path.Combine(folder, "class"), "2", "--measure");
    for (int i = 0; i < children; i++) peers.WaitFor($"lobby {i.ToString(CultureInfo.InvariantCulture)} ", 300);
    double allInLobby = clock.Elapsed.TotalSeconds;
    Thread.Sleep(3000);
    var lobby = Host.Read(host.Id);

    // Rounds until the time is up: a room for every three players is made, the others join at random while the rooms
    // wait (a room with a seat left starts with a bot when its waiting limit runs out), and every player presses the
    // right answer of each board until the quiz is passed; then back in the lobby for the next round.
    var creators = Enumerable.Range(0, players).Where(i => i % 3 == 0).ToList();
    var joiners = Enumerable.Range(0, players).Except(creators).ToList();
    string N(int i) => i.ToString(CultureInfo.InvariantCulture);
    for (int i = 0; i < players; i++) peers.Send("play " + N(i));
    var peak = lobby;
    Host playStart = default;
    var end = DateTime.MaxValue;
    int rounds = 0;
    while (DateTime.UtcNow < end)
    {
        foreach (int creator in creators)
        {
            peers.Send("create " + N(creator));
            peers.WaitForCount(l => l.StartsWith($"room {N(creator)} 1 h", StringComparison.Ordinal), rounds + 1, "a room of " + N(creator));
        }
        foreach (int joiner in joiners)
        {
            bool InRoom(string l) => l.StartsWith($"room {N(joiner)} ", StringComparison.Ordinal) && !l.StartsWith($"room {N(joiner)} 0", StringComparison.Ordinal);
            int before = peers.Lines.Count(InRoom);
            peers.Send("join " + N(joiner));
            peers.WaitForCount(InRoom, before + 1, N(joiner) + " in a room");
        }
        for (int i = 0; i < players; i++) peers.WaitForCount(l => l == "quiz " + N(i), rounds + 1, N(i) + "'s quiz", 120);
        if (rounds == 0)
        {
            playStart = Host.Read(host.Id);
            end = DateTime.UtcNow.AddSeconds(seconds);
        }
        for (int i = 0; i < players; i++)
        {
            peers.WaitForCount(l => l == "passed " + N(i), rounds + 1, N(i) + "'s pass", 120);
            var now = Host.Read(host.Id);
            if (now.RssKiB > peak.RssKiB) peak = now;
        }
        rounds++;
    }
    var played = Host.Read(host.Id);
    peers.Send("report");
    string relay = peers.WaitFor("relay");
    int passed = peers.Lines.Count(l => l.StartsWith("passed", StringComparison.Ordinal));
    double playedFor = (DateTime.UtcNow - end).TotalSeconds + seconds;

    Console.WriteLine($"children {children}, all in the lobby after {allInLobby:F1} s; {players} playing cooperative quizzes at once, {rounds} rounds in {playedFor:F0} s ({passed} quizzes passed)");
    Console.WriteLine($"host memory (resident): idle {idle.RssKiB / 1024.0:F1} MiB | class in the lobby {lobby.RssKiB / 1024.0:F1} MiB | peak while playing {peak.RssKiB / 1024.0:F1} MiB");
    Console.WriteLine($"host processor time while playing: {(played.CpuSeconds - playStart.CpuSeconds) / playedFor * 100:F1} % of one core");
    var r = relay.Split(' ');
    Console.WriteLine(r.Length >= 5
        ? $"relay of a press to the room-mate: {r[1]} presses, p50 {r[2]} ms, p99 {r[3]} ms, max {r[4]} ms"
        : "relay: no presses measured");
    peers.Send("quit");
    return 0;
}
finally
{
    Directory.Delete(folder, recursive: true);
}

/// <summary>What /proc says of the host's process: resident memory and processor time.</summary>
internal readonly record struct Host(long RssKiB, double CpuSeconds)
{
    public static Host Read(int pid)
    {
        long rss = File.ReadLines($"/proc/{pid}/status").Where(l => l.StartsWith("VmRSS:", StringComparison.Ordinal))
            .Select(l => long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture)).FirstOrDefault();
        // Fields 14 and 15 of stat, after the command's closing parenthesis: user and system time in clock ticks.
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        double ticks = double.Parse(fields[11], CultureInfo.InvariantCulture) + double.Parse(fields[12], CultureInfo.InvariantCulture);
        return new Host(rss, ticks / 100.0);
    }
}
