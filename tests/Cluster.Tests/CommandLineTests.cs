using System.Diagnostics;
using QuizGame.Tests.Support;

namespace QuizGame.Cluster.Tests;

/// <summary>A silo's command line: its usage names every option it takes, and it takes no other.</summary>
public sealed class CommandLineTests
{
    private static (int Code, string Output, string Errors) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "QuizGame.Cluster.dll"));
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        string errors = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "", "timed out");
        }
        return (process.ExitCode, output.Result, errors);
    }

    [Fact]
    public void Help_exits_with_success_listing_every_option_the_parser_takes_and_every_one_the_readme_names()
    {
        var (code, usage, errors) = Run("--help");

        Assert.Equal((0, ""), (code, errors));
        var listed = RepositoryFiles.OptionsListed(usage);
        Assert.Equal(ClusterCommandLine.Options.Select(o => o.Name), listed);
        var named = RepositoryFiles.OptionsIn(RepositoryFiles.ReadmeSection("## Running a cluster"));
        Assert.Contains("--silo-port", named);
        // The section also tells operators which option the clients take for the silos' addresses.
        Assert.Empty(named.Except([.. listed, "--server"]));
    }

    [Theory]
    [InlineData(new[] { "--cluster", "--postgres", "Host=db", "--port", "0" }, null)]
    [InlineData(new[] { "--cluster", "--prot", "1" }, "--prot is not an option")]
    [InlineData(new[] { "--cluster", "--port" }, "--port needs a value")]
    [InlineData(new[] { "cluster" }, "'cluster' is not an option")]
    public void The_parser_takes_the_listed_options_only(string[] args, string? error)
    {
        var parse = () => ClusterCommandLine.Parse(args);
        if (error is null)
            Assert.Equal(new Dictionary<string, string> { ["cluster"] = "", ["postgres"] = "Host=db", ["port"] = "0" }, parse());
        else
            Assert.Equal(error, Assert.Throws<FormatException>(parse).Message);
    }

    [Fact]
    public void An_unknown_option_stops_the_silo_before_it_reaches_a_database()
    {
        var (code, _, errors) = Run("--cluster", "--postgres", "Host=/nowhere;Timeout=1", "--silo-prot", "11111");

        Assert.Equal(2, code);
        Assert.Contains("--silo-prot is not an option", errors, StringComparison.Ordinal);
    }
}
