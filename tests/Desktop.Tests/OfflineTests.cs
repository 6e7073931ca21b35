using System.Diagnostics;
using System.Globalization;

namespace QuizGame.Desktop.Tests;

/// <summary>A window inside a network namespace needs a display, root and the ip tool; elsewhere the test is skipped, and in CI it fails instead.</summary>
public sealed class NamespaceFactAttribute : FactAttribute
{
    public NamespaceFactAttribute()
    {
        if (OfflineTests.MissingTools() is { } why && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            Skip = why;
    }
}

public sealed class OfflineTests
{
    /// <summary>Why a namespace cannot be made here, or null.</summary>
    public static string? MissingTools() =>
        !WindowFactAttribute.HasDisplay ? "no display (run under xvfb-run)"
        : Environment.UserName != "root" ? "network namespaces need root"
        : !File.Exists("/usr/sbin/ip") && !File.Exists("/sbin/ip") && !File.Exists("/usr/bin/ip") ? "the ip tool is missing (apt-get install iproute2)"
        : null;

    // A computer whose only network is loopback plays on its embedded server: the lobby opens and stays open, and the
    // network-lost dialog never shows. The game runs in a window, in real time: a headless run's frames outrun the login.
    [NamespaceFact]
    public void The_game_plays_on_its_embedded_server_in_a_namespace_with_only_loopback_up()
    {
        WindowFactAttribute.AssertDisplay();
        Assert.Null(MissingTools());
        string ns = "quizoff" + Random.Shared.Next(100_000, 1_000_000).ToString(CultureInfo.InvariantCulture);
        string folder = Directory.CreateTempSubdirectory("quiz-offline-").FullName;
        Ip("netns", "add", ns);
        try
        {
            Ip("-n", ns, "link", "set", "lo", "up");
            var start = new ProcessStartInfo("ip") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string arg in new[]
            {
                "netns", "exec", ns, "dotnet", Path.Combine(AppContext.BaseDirectory, "QuizGame.Desktop.dll"), "--after", "22",
                "--data-folder", folder, "--server-port", "40000",
            })
                start.ArgumentList.Add(arg);
            using var game = Process.Start(start)!;
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            if (!game.WaitForExit(TimeSpan.FromSeconds(120)))
            {
                game.Kill(entireProcessTree: true);
                Assert.Fail("the game did not end its headless run\n" + output.Result + errors.Result);
            }
            Assert.True(game.ExitCode == 0, output.Result + errors.Result);

            string log = File.ReadAllText(Path.Combine(folder, "logs", "game.log"));
            Assert.Contains("scene Lobby_Mobile", log, StringComparison.Ordinal);
            Assert.DoesNotContain("network-lost dialog", log, StringComparison.Ordinal);
        }
        finally
        {
            Ip("netns", "del", ns);
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Ip(params string[] args)
    {
        var start = new ProcessStartInfo("ip") { RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args) start.ArgumentList.Add(arg);
        using var ip = Process.Start(start)!;
        string error = ip.StandardError.ReadToEnd();
        ip.WaitForExit();
        Assert.True(ip.ExitCode == 0, $"ip {string.Join(' ', args)}: {error}");
    }
}
