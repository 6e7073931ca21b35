using System.Diagnostics;
using System.Globalization;
using System.Net;

namespace QuizGame.Desktop.Tests.Classroom;

// Also linked into the classroom bench, which has no test framework: failures are exceptions.

/// <summary>
/// A classroom network made for one test: computers in network namespaces of their own, joined by a bridge in one
/// more namespace, with addresses of 198.18.0.0/24 (a range set aside for tests). Everything it made, and every
/// program it started, goes when it is disposed, also after a failure; the names are new for every run.
/// </summary>
public sealed class ClassroomNetwork : IDisposable
{
    private readonly string _tag = "qc" + Random.Shared.Next(100_000, 1_000_000).ToString(CultureInfo.InvariantCulture);
    private readonly List<string> _made = [];
    private readonly List<Process> _programs = [];

    /// <summary>Why a classroom network cannot be made here, or null.</summary>
    public static string? MissingTools(bool firewall = false) =>
        Environment.UserName != "root" ? "network namespaces need root"
        : !File.Exists("/usr/sbin/ip") && !File.Exists("/sbin/ip") && !File.Exists("/usr/bin/ip") ? "the ip tool is missing (apt-get install iproute2)"
        : firewall && !File.Exists("/usr/sbin/nft") && !File.Exists("/sbin/nft") ? "nft is missing (apt-get install nftables, or scripts/setup-machine.sh --window-tests)"
        : null;

    /// <summary>A network of <paramref name="computers"/> computers, numbered from 1.</summary>
    public ClassroomNetwork(int computers)
    {
        try
        {
            Add(Switch);
            Ip("-n", Switch, "link", "add", "br0", "type", "bridge");
            Ip("-n", Switch, "link", "set", "br0", "up");
            for (int i = 1; i <= computers; i++)
            {
                string ns = Computer(i);
                Add(ns);
                Ip("-n", Switch, "link", "add", "p" + i, "type", "veth", "peer", "name", "eth0", "netns", ns);
                Ip("-n", Switch, "link", "set", "p" + i, "master", "br0", "up");
                Ip("-n", ns, "link", "set", "lo", "up");
                Ip("-n", ns, "link", "set", "eth0", "up");
                Ip("-n", ns, "addr", "add", Address(i) + "/24", "dev", "eth0");
                // Multicast leaves by the classroom's link, as on a computer whose default route is that network.
                Ip("-n", ns, "route", "add", "224.0.0.0/4", "dev", "eth0");
            }
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    private string Switch => _tag + "sw";

    /// <summary>The namespace of computer <paramref name="i"/>.</summary>
    public string Computer(int i) => _tag + "c" + i.ToString(CultureInfo.InvariantCulture);

    /// <summary>The address of computer <paramref name="i"/>.</summary>
    public static IPAddress Address(int i) => IPAddress.Parse("198.18.0." + i.ToString(CultureInfo.InvariantCulture));

    /// <summary>Drops every multicast datagram in and out of computer <paramref name="i"/>, as a strict school network does.</summary>
    public void DropMulticast(int i) => Firewall(i, "ip daddr 224.0.0.0/4 drop", "meta pkttype multicast drop");

    /// <summary>Drops everything to and from the multicast DNS port on computer <paramref name="i"/>: no way to find a class is left.</summary>
    public void DropServiceDiscovery(int i) => Firewall(i, "udp dport 5353 drop", "udp sport 5353 drop");

    private void Firewall(int i, string output, string input)
    {
        string rules = $$"""
            table inet classroomtest {
              chain out { type filter hook output priority 0; policy accept; {{output}}; }
              chain in { type filter hook input priority 0; policy accept; {{input}}; }
            }
            """;
        var start = new ProcessStartInfo("ip") { RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[] { "netns", "exec", Computer(i), "nft", "-f", "-" }) start.ArgumentList.Add(arg);
        using var nft = Process.Start(start)!;
        nft.StandardInput.Write(rules);
        nft.StandardInput.Close();
        string error = nft.StandardError.ReadToEnd();
        nft.WaitForExit();
        if (nft.ExitCode != 0) throw new InvalidOperationException("nft: " + error);
    }

    /// <summary>Starts <c>dotnet ASSEMBLY ARGS</c> on computer <paramref name="i"/> (the assembly beside this one); it is ended with the network.</summary>
    public Program Start(int i, string assembly, params string[] args)
    {
        var start = new ProcessStartInfo("ip")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        foreach (string arg in new[] { "netns", "exec", Computer(i), "dotnet", Path.Combine(AppContext.BaseDirectory, assembly) }.Concat(args))
            start.ArgumentList.Add(arg);
        // Sound goes nowhere: the machine may have no audio device.
        string audio = Path.Combine(Path.GetTempPath(), _tag + "-alsoft.conf");
        File.WriteAllText(audio, "[general]\ndrivers=null\n");
        start.Environment["ALSOFT_CONF"] = audio;
        var process = Process.Start(start)!;
        lock (_programs) _programs.Add(process);
        return new Program(process);
    }

    private void Add(string ns)
    {
        Ip("netns", "add", ns);
        _made.Add(ns);
    }

    private static void Ip(params string[] args)
    {
        var start = new ProcessStartInfo("ip") { RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args) start.ArgumentList.Add(arg);
        using var ip = Process.Start(start)!;
        string error = ip.StandardError.ReadToEnd();
        ip.WaitForExit();
        if (ip.ExitCode != 0) throw new InvalidOperationException($"ip {string.Join(' ', args)}: {error}");
    }

    public void Dispose()
    {
        lock (_programs)
        {
            foreach (var program in _programs)
            {
                try
                {
                    if (!program.HasExited) program.Kill(entireProcessTree: true);
                    program.WaitForExit(10_000);
                }
                catch (InvalidOperationException)
                {
                }
                program.Dispose();
            }
            _programs.Clear();
        }
        // The computers first: their links go with them, and the bridge's namespace is last.
        foreach (string ns in Enumerable.Reverse(_made))
        {
            try
            {
                Ip("netns", "del", ns);
            }
            catch (InvalidOperationException)
            {
            }
        }
        _made.Clear();
        File.Delete(Path.Combine(Path.GetTempPath(), _tag + "-alsoft.conf"));
    }

    /// <summary>A program started on one computer: its output read line by line, commands written to its input.</summary>
    public sealed class Program
    {
        private readonly Process _process;
        private readonly List<string> _lines = [];

        internal Program(Process process)
        {
            _process = process;
            _process.OutputDataReceived += (_, e) => { if (e.Data is { } line) lock (_lines) _lines.Add(line); };
            _process.ErrorDataReceived += (_, e) => { if (e.Data is { } line) lock (_lines) _lines.Add("stderr: " + line); };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        /// <summary>The program's process ID (the program itself: the namespace's entry runs it in its own place).</summary>
        public int Id => _process.Id;

        /// <summary>Every line so far.</summary>
        public IReadOnlyList<string> Lines
        {
            get
            {
                lock (_lines) return [.. _lines];
            }
        }

        /// <summary>Everything printed so far, for a failure's message.</summary>
        public string Output => string.Join('\n', Lines);

        /// <summary>Waits, polling, for the first line <paramref name="match"/> takes; fails naming <paramref name="what"/> after <paramref name="seconds"/>.</summary>
        public string WaitFor(Func<string, bool> match, string what, double seconds = 90)
        {
            var deadline = DateTime.UtcNow.AddSeconds(seconds);
            while (true)
            {
                if (Lines.FirstOrDefault(match) is { } line) return line;
                if (DateTime.UtcNow > deadline || _process.HasExited && Lines.FirstOrDefault(match) is null)
                    throw new TimeoutException($"waited for {what}; the program {(_process.HasExited ? "ended" : "printed")}:\n{Output}");
                Thread.Sleep(50);
            }
        }

        /// <summary>Waits, polling, until <paramref name="lines"/> of the output take <paramref name="match"/>.</summary>
        public void WaitForCount(Func<string, bool> match, int lines, string what, double seconds = 90)
        {
            var deadline = DateTime.UtcNow.AddSeconds(seconds);
            while (Lines.Count(match) < lines)
            {
                if (DateTime.UtcNow > deadline || _process.HasExited)
                    throw new TimeoutException($"waited for {what}; the program {(_process.HasExited ? "ended" : "printed")}:\n{Output}");
                Thread.Sleep(50);
            }
        }

        /// <summary>The first line starting with <paramref name="prefix"/>, waiting for it.</summary>
        public string WaitFor(string prefix, double seconds = 90) => WaitFor(l => l.StartsWith(prefix, StringComparison.Ordinal), "\"" + prefix + "\"", seconds);

        /// <summary>Writes one command line.</summary>
        public void Send(string command)
        {
            _process.StandardInput.WriteLine(command);
            _process.StandardInput.Flush();
        }

        /// <summary>Waits for the program to end by itself; its exit code.</summary>
        public int WaitForExit(double seconds)
        {
            if (!_process.WaitForExit(TimeSpan.FromSeconds(seconds))) throw new TimeoutException("the program did not end in time:\n" + Output);
            _process.WaitForExit();
            return _process.ExitCode;
        }
    }
}
