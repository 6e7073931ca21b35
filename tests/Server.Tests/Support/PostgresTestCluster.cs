using System.Diagnostics;
using System.Globalization;
using Npgsql;

namespace QuizGame.Server.Tests.Support;

/// <summary>
/// One throw-away PostgreSQL cluster per test process, in a temporary folder, listening only on a socket in
/// that folder and run as an unprivileged user; each test gets its own database in it.
/// </summary>
internal static class PostgresTestCluster
{
    /// <summary>What to install when the PostgreSQL programs are not found.</summary>
    public const string Missing =
        "PostgreSQL is not installed: these tests need its server programs (initdb, pg_ctl). "
        + "On Debian run scripts/setup-machine.sh as root or apt-get install postgresql; elsewhere install PostgreSQL 13 or newer "
        + "with initdb and pg_ctl on the PATH.";

    private static readonly Lazy<Cluster> Running = new(Cluster.Start, LazyThreadSafetyMode.ExecutionAndPublication);
    private static int databases;

    /// <summary>The folder that holds initdb and pg_ctl, or null when PostgreSQL is not installed.</summary>
    public static string? Binaries { get; } = FindBinaries();

    /// <summary>Why tests that need PostgreSQL skip here, or null when they run. In CI (variable CI set) they always run, and fail when it is missing.</summary>
    public static string? SkipReason =>
        Binaries is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")) ? Missing : null;

    /// <summary>A connection string to a new, empty database of the cluster, started on first use.</summary>
    public static string NewDatabase()
    {
        if (Binaries is null)
        {
            throw new InvalidOperationException(Missing);
        }

        var cluster = Running.Value;
        string name = "quiz_" + Interlocked.Increment(ref databases).ToString(CultureInfo.InvariantCulture);
        using (var admin = new NpgsqlConnection(cluster.ConnectionString("postgres")))
        {
            admin.Open();
            using var create = admin.CreateCommand();
            // The name is our own counter, never outside input.
            create.CommandText = $"CREATE DATABASE {name};";
            create.ExecuteNonQuery();
        }

        return cluster.ConnectionString(name);
    }

    private static string? FindBinaries()
    {
        var versions = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql")
                .Select(d => Path.Combine(d, "bin"))
                .Where(d => File.Exists(Path.Combine(d, "pg_ctl")))
                .OrderByDescending(d => int.TryParse(Path.GetFileName(Path.GetDirectoryName(d)), out int v) ? v : 0)
            : Enumerable.Empty<string>();
        var onPath = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Where(d => File.Exists(Path.Combine(d, "pg_ctl")) && File.Exists(Path.Combine(d, "initdb")));
        return versions.Concat(onPath).FirstOrDefault();
    }

    private sealed class Cluster
    {
        private readonly string folder;

        private Cluster(string folder) => this.folder = folder;

        private string Data => Path.Combine(folder, "data");

        public static Cluster Start()
        {
            RemoveLeftovers();
            string folder = Directory.CreateTempSubdirectory("quizgame-pg-").FullName;
            var cluster = new Cluster(folder);
            if (Environment.IsPrivilegedProcess && !OperatingSystem.IsWindows())
            {
                // PostgreSQL refuses to run as root; the folder is handed to the unprivileged user that runs it.
                File.SetUnixFileMode(folder, (UnixFileMode)0x1FF);
            }

            cluster.Run("initdb", "-D", cluster.Data, "-U", "postgres", "-A", "trust", "-E", "UTF8", "--no-locale", "--no-sync");
            cluster.Run("pg_ctl", "-D", cluster.Data, "-l", Path.Combine(folder, "server.log"), "-w", "-t", "60",
                "-o", $"-k {folder} -c listen_addresses='' -c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_connections=400",
                "start");
            AppDomain.CurrentDomain.ProcessExit += (_, _) => cluster.Stop();
            return cluster;
        }

        public string ConnectionString(string database) => new NpgsqlConnectionStringBuilder
        {
            Host = folder,
            Username = "postgres",
            Database = database,
            MaxPoolSize = 10,
        }.ConnectionString;

        private void Stop()
        {
            // The test host may be ended moments after this runs, too soon for pg_ctl's orderly stop: the
            // postmaster is killed outright (its children follow it) and the folder removed with it.
            try
            {
                string pidLine = File.ReadLines(Path.Combine(Data, "postmaster.pid")).First();
                using var postmaster = Process.GetProcessById(int.Parse(pidLine, CultureInfo.InvariantCulture));
                postmaster.Kill();
                postmaster.WaitForExit(2000);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or FormatException
                or System.ComponentModel.Win32Exception)
            {
                // Already gone, or not ours to stop.
            }

            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left in the temporary folder.
            }
        }

        // A test host may be ended before its folder is gone; folders of earlier runs whose server is dead go now.
        private static void RemoveLeftovers()
        {
            foreach (string old in Directory.GetDirectories(Path.GetTempPath(), "quizgame-pg-*"))
            {
                try
                {
                    // A young folder may be another test process's cluster being made: initdb's own short-lived
                    // backends leave a lock file whose process is already gone, so only age tells it from a leftover.
                    if (PostmasterAlive(old) || Directory.GetLastWriteTimeUtc(old) > DateTime.UtcNow.AddMinutes(-10))
                    {
                        continue;
                    }

                    Directory.Delete(old, recursive: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
            }
        }

        private static bool PostmasterAlive(string folder)
        {
            string pidFile = Path.Combine(folder, "data", "postmaster.pid");
            return File.Exists(pidFile)
                && int.TryParse(File.ReadLines(pidFile).FirstOrDefault(), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)
                && Directory.Exists($"/proc/{pid}");
        }

        private void Run(string program, params string[] arguments)
        {
            string path = Path.Combine(Binaries!, program);
            var start = Environment.IsPrivilegedProcess
                ? new ProcessStartInfo("runuser") { ArgumentList = { "-u", "nobody", "--", path } }
                : new ProcessStartInfo(path);
            foreach (string argument in arguments)
            {
                start.ArgumentList.Add(argument);
            }

            start.RedirectStandardOutput = true;
            start.RedirectStandardError = true;
            start.WorkingDirectory = folder;
            using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
            var output = process.StandardOutput.ReadToEndAsync();
            string errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                throw new InvalidOperationException($"{program} failed ({process.ExitCode}): {errors} {output.Result}");
            }
        }
    }
}
