using System.Diagnostics;

namespace QuizGame.ServerHost.Tests;

/// <summary>The server program as an operator starts it: a mistake gets one line that says what to fix, and the database is left alone.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quiz-serverhost-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private (int Code, string Errors) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _folder };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "QuizGame.ServerHost.dll"));
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        string errors = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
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
        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Theory]
    [InlineData("--port", "abc", "--port 'abc' is not a port number")]
    [InlineData("--port", "70000", "--port '70000' is not a port number")]
    [InlineData("--bind", "example.org", "--bind 'example.org' is not an IP address")]
    [InlineData("--cluster", "--postgres", "a cluster silo is started with its own program")]
    [InlineData("--game-options", "NoSuchSetting=1", "--game-options:")]
    [InlineData("--game-options", "BotPace=fast", "--game-options:")]
    [InlineData("--game-options", "Port=1", "--game-options: 'Port=1' is not NAME=VALUE of a game setting")]
    [InlineData("--announce", "3.2班", "--announce: a class name cannot hold dots")]
    [InlineData("--announce", "一二三四五六七八九十一二三四五六七", "--announce: a class name has at most 16 characters")]
    public void A_bad_option_is_named_and_nothing_starts(string option, string value, string message)
    {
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
    public void A_database_that_does_not_read_stops_the_start_with_one_line_and_is_left_as_it_was()
    {
        string database = Path.Combine(_folder, "game.db");
        byte[] damaged = new byte[4096];
        new Random(9).NextBytes(damaged);
        File.WriteAllBytes(database, damaged);

        var (code, errors) = Run("--db", database, "--port", "0");

        Assert.Equal(1, code);
        Assert.Contains("the server could not start", errors, StringComparison.Ordinal);
        Assert.Contains(database, errors, StringComparison.Ordinal);
        Assert.Equal(damaged, File.ReadAllBytes(database));
        Assert.Equal([database], Directory.GetFiles(_folder));
    }

    [Fact]
    public void An_unreachable_postgres_stops_the_start_with_one_line_that_keeps_the_password_out()
    {
        string socketFolder = Path.Combine(_folder, "no-server-here");
        var (code, errors) = Run("--postgres", $"Host={socketFolder};Username=quiz;Password=hunter2;Database=quiz;Timeout=3", "--port", "0");

        Assert.Equal(1, code);
        Assert.Contains("the server could not start", errors, StringComparison.Ordinal);
        Assert.Contains($"PostgreSQL {socketFolder}:5432/quiz", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("hunter2", errors, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(_folder, "quizgame.db")));
    }
}
