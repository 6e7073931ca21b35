using System.Diagnostics;
using QuizGame.Tests.Support;

namespace QuizGame.ServerHost.Tests;

/// <summary>The server program as an operator starts it: a mistake gets one line that says what to fix, and the database is left alone.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// Also the child's working directory, so a file it creates under a relative path shows up in
    /// the checks.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("quiz-serverhost-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private (int Code, string Errors) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _folder };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "QuizGame.ServerHost.dll"));
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both pipes are drained at once: a child blocked on a full output pipe would never close
        // its error stream, and the read below would not end.
        var output = process.StandardOutput.ReadToEndAsync();
        string errors = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            // No test expects -1, so a timeout fails at the exit code check.
            return (-1, "timed out");
        }
        _ = output.Result;
        return (process.ExitCode, errors);
    }

    [Fact]
    public void Help_prints_the_usage_and_starts_nothing()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, WorkingDirectory = _folder };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "QuizGame.ServerHost.dll"));
        start.ArgumentList.Add("--help");
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)));

        Assert.Equal(0, process.ExitCode);
        Assert.Contains("--port PORT", output, StringComparison.Ordinal);
        // An empty working directory shows that no database was created on the way to the usage
        // text.
        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Theory]
    [InlineData("--port", "abc", "--port 'abc' is not a port number")]
    [InlineData("--port", "70000", "--port '70000' is not a port number")]
    [InlineData("--bind", "example.org", "--bind 'example.org' is not an IP address")]
    [InlineData("--metrics-port", "http", "--metrics-port 'http' is not a port number")]
    [InlineData("--cluster", "--postgres", "a cluster silo is started with its own program")]
    [InlineData("--game-options", "NoSuchSetting=1", "--game-options:")]
    [InlineData("--game-options", "BotPace=fast", "--game-options:")]
    [InlineData("--game-options", "Port=1", "--game-options: 'Port=1' is not NAME=VALUE of a game setting")]
    [InlineData("--announce", "3.2班", "--announce: a class name cannot hold dots")]
    [InlineData("--announce", "一二三四五六七八九十一二三四五六七", "--announce: a class name has at most 16 characters")]
    [InlineData("--prot", "1", "--prot is not an option")]
    [InlineData("--data-folder", "/tmp", "--data-folder is not an option")]
    [InlineData("stray", "word", "'stray' is not an option")]
    public void A_bad_option_is_named_and_nothing_starts(string option, string value, string message)
    {
        // The valid database path comes after the bad option, so the missing file below shows that
        // the start ended before a store was created there.
        var (code, errors) = Run(option, value, "--db", Path.Combine(_folder, "game.db"));

        Assert.Equal(2, code);
        Assert.Contains(message, errors, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(_folder, "game.db")));
    }

    [Fact]
    public void A_class_is_not_announced_for_a_server_only_this_computer_reaches()
    {
        var (code, errors) = Run("--announce", "三年二班", "--bind", "127.0.0.1", "--db", Path.Combine(_folder, "game.db"));

        Assert.Equal(2, code);
        Assert.Contains("--announce: a server bound to 127.0.0.1 serves this computer only", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_every_option_the_parser_takes_and_every_one_the_readme_and_the_deploy_files_name()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, WorkingDirectory = _folder };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "QuizGame.ServerHost.dll"));
        start.ArgumentList.Add("--help");
        using var process = Process.Start(start)!;
        string usage = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Equal(0, process.ExitCode);

        var listed = RepositoryFiles.OptionsListed(usage);
        Assert.Equal(ServerCommandLine.Options.Select(o => o.Name), listed);
        string settings = RepositoryFiles.ReadmeSection("## Settings");
        string serverParagraph = settings.Split('\n').Single(l => l.StartsWith("Server (", StringComparison.Ordinal));
        var named = RepositoryFiles.OptionsIn(serverParagraph + "\n" + RepositoryFiles.ReadmeSection("## Operating a server", subsections: false));
        Assert.Contains("--postgres", named);
        Assert.Empty(named.Except(listed));

        // What the deploy files run must start: every word an option the server takes or its value.
        List<string>[] commands = [RepositoryFiles.ContainerCommand(), RepositoryFiles.ServiceCommand(), ["server", .. RepositoryFiles.ComposeServerCommand()]];
        foreach (var command in commands)
        {
            ServerCommandLine.Check(command[1..]);
            Assert.Contains("--port", command);
        }
    }

    [Theory]
    [InlineData("--port", "1", "--db", "x.db", null)]
    [InlineData("--realtime=udp", "--postgres", "Host=db", null)]
    [InlineData("--help", null)]
    [InlineData("--bind", "--bind needs a value")]
    [InlineData("--Port", "1", "--Port is not an option")]
    [InlineData("-p", "1", "'-p' is not an option")]
    [InlineData("--db", "x.db", "extra", "'extra' is not an option")]
    public void The_parser_takes_the_listed_options_only_each_with_its_value(params string?[] argsThenError)
    {
        string?[] args = argsThenError[..^1];
        string? error = argsThenError[^1];
        var check = () => ServerCommandLine.Check([.. args.Select(a => a!)]);
        if (error is null)
            check();
        else
            Assert.Equal(error, Assert.Throws<FormatException>(check).Message);
    }

    [Fact]
    public async Task The_program_serves_its_figures_and_health_on_the_metrics_port()
    {
        int[] ports = QuizGame.Server.Tests.Support.LoopbackPorts.Free(2);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _folder };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "QuizGame.ServerHost.dll"));
        foreach (string arg in new[] { "--bind", "127.0.0.1", "--port", ports[0].ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--metrics-port", ports[1].ToString(System.Globalization.CultureInfo.InvariantCulture), "--db", Path.Combine(_folder, "game.db") })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            string figures = "";
            System.Net.HttpStatusCode health = 0;
            while (DateTime.UtcNow < deadline && !(figures.Contains("quizgame_players_online", StringComparison.Ordinal) && health == System.Net.HttpStatusCode.OK))
            {
                try
                {
                    figures = await http.GetStringAsync($"http://127.0.0.1:{ports[1]}/metrics");
                    using var answer = await http.GetAsync($"http://127.0.0.1:{ports[1]}/healthz");
                    health = answer.StatusCode;
                }
                catch (HttpRequestException)
                {
                    await Task.Delay(200);
                }
            }

            Assert.Matches(@"(?m)^quizgame_players_online\{[^}]*\} 0$", figures);
            Assert.Contains("service_name=\"quizgame-server\"", figures, StringComparison.Ordinal);
            Assert.Equal(System.Net.HttpStatusCode.OK, health);
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
    }

    [Fact]
    public void A_database_that_does_not_read_stops_the_start_with_one_line_and_is_left_as_it_was()
    {
        string database = Path.Combine(_folder, "game.db");
        byte[] damaged = new byte[4096];
        // The fixed seed gives the same damage on each run.
        new Random(9).NextBytes(damaged);
        File.WriteAllBytes(database, damaged);

        // Port 0 lets the system choose, so a port already in use cannot be the cause of the
        // failure.
        var (code, errors) = Run("--db", database, "--port", "0");

        Assert.Equal(1, code);
        Assert.Contains("the server could not start", errors, StringComparison.Ordinal);
        Assert.Contains(database, errors, StringComparison.Ordinal);
        Assert.Equal(damaged, File.ReadAllBytes(database));
        // The damaged file must be the only one left, which rules out journals and backup copies
        // beside it.
        Assert.Equal([database], Directory.GetFiles(_folder));
    }

    [Fact]
    public void An_unreachable_postgres_stops_the_start_with_one_line_that_keeps_the_password_out()
    {
        // Npgsql takes a host that is an absolute path as the folder of a Unix socket. This one is
        // never created, so connecting fails without any network.
        string socketFolder = Path.Combine(_folder, "no-server-here");
        var (code, errors) = Run("--postgres", $"Host={socketFolder};Username=quiz;Password=hunter2;Database=quiz;Timeout=3", "--port", "0");

        Assert.Equal(1, code);
        Assert.Contains("the server could not start", errors, StringComparison.Ordinal);
        // The connection string names no port; 5432 is the default. The message must still say
        // which server and database were meant.
        Assert.Contains($"PostgreSQL {socketFolder}:5432/quiz", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("hunter2", errors, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(_folder, "quizgame.db")));
    }
}
