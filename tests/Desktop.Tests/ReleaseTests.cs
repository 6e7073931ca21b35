using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using QuizGame.Server.Tests.Support;
using QuizGame.Tests.Support;
using 序列化统一;

namespace QuizGame.Desktop.Tests;

/// <summary>
/// The releases as a family and an operator get them: published by the script into a temporary folder, run with no .NET
/// on the machine (its folder hidden in a private mount namespace where that can be made, the environment emptied always).
/// </summary>
public sealed class ReleaseTests : IClassFixture<PublishedReleases>
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);
    private readonly PublishedReleases releases;

    public ReleaseTests(PublishedReleases releases)
    {
        this.releases = releases;
        releases.AssertPublished();
    }

    public static TheoryData<string, string, string[]> Folders => new()
    {
        { "quizgame-game-linux-x64", "QuizGame.Desktop", ["libSDL2-2.0.so.0", "libopenal.so", "libe_sqlite3.so", "fonts/NotoSansCJK-Regular.ttc", "fonts/NotoSansCJK-Bold.ttc", "fonts/LICENSE-NotoSansCJK.txt"] },
        { "quizgame-game-win-x64", "QuizGame.Desktop.exe", ["SDL2.dll", "openal.dll", "e_sqlite3.dll", "fonts/NotoSansCJK-Regular.ttc", "fonts/NotoSansCJK-Bold.ttc", "fonts/LICENSE-NotoSansCJK.txt"] },
        { "quizgame-server-linux-x64", "QuizGame.ServerHost", ["libe_sqlite3.so", "quizgame-server.service"] },
    };

    [ReleaseTheory]
    [MemberData(nameof(Folders))]
    public void Each_folder_holds_its_program_the_native_libraries_beside_it_and_a_readme_of_its_own(string folder, string program, string[] beside)
    {
        string root = Path.Combine(releases.Folder, folder);
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).Order().ToList();

        Assert.Equal([.. beside.Append(program).Append("README.txt").Order()], files);
        byte[] head = File.ReadAllBytes(Path.Combine(root, program))[..4];
        bool windows = program.EndsWith(".exe", StringComparison.Ordinal);
        Assert.Equal(windows ? "MZ" : "\u007fELF", System.Text.Encoding.Latin1.GetString(head, 0, windows ? 2 : 4));
        // A release for one computer stands alone: no framework-dependent leftovers, no debug files.
        Assert.DoesNotContain(files, f => f.EndsWith(".dll", StringComparison.Ordinal) && !beside.Contains(f));
        string readme = File.ReadAllText(Path.Combine(root, "README.txt"));
        Assert.Contains(program, readme, StringComparison.Ordinal);
        Assert.Contains(folder.Contains("win", StringComparison.Ordinal) ? @"%LOCALAPPDATA%\QuizGame" : folder.Contains("server", StringComparison.Ordinal) ? "quizgame.db" : "~/.local/share/QuizGame", readme, StringComparison.Ordinal);
        if (folder.StartsWith("quizgame-game-", StringComparison.Ordinal))
            Assert.Contains("SIL OPEN FONT LICENSE Version 1.1", File.ReadAllText(Path.Combine(root, "fonts/LICENSE-NotoSansCJK.txt")), StringComparison.Ordinal);
    }

    [ReleaseFact]
    public void The_linux_game_plays_headless_on_its_embedded_server_with_no_dotnet_on_the_machine()
    {
        using var home = new TemporaryFolder();
        if (Isolation.CanHide)
        {
            // The hiding itself works: no dotnet answers inside.
            var (sdkCode, sdkLog) = Isolation.Run(home.Path, home.Path, Isolation.Sdk, "/bin/sh", "-c", "dotnet --info");
            Assert.True(sdkCode != 0, sdkLog);
        }

        string data = Path.Combine(home.Path, "player");
        var (code, log) = Isolation.Run(home.Path, home.Path, Isolation.Sdk, releases.Game,
            "--headless", "--after", "3", "--data-folder", data, "--server-port", ProgramRunner.FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture));

        Assert.True(code == 0, log);
        Assert.Contains("headless run ended", log, StringComparison.Ordinal);
        Assert.Contains("embedded game server on 127.0.0.1", log, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, "server.db")), log);
    }

    [ReleaseFact(NeedsHiding = true)]
    public void The_linux_game_draws_with_its_own_font_where_the_system_has_none_and_says_so_where_there_is_none_at_all()
    {
        using var home = new TemporaryFolder();
        string[] noSystemFonts = [.. Isolation.Sdk, "/usr/share/fonts"];
        string port = ProgramRunner.FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture);

        var (code, log) = Isolation.Run(home.Path, home.Path, noSystemFonts, releases.Game,
            "--headless", "--after", "1", "--data-folder", Path.Combine(home.Path, "a"), "--server-port", port);
        Assert.True(code == 0, log);
        Assert.Contains($"in {Path.GetDirectoryName(releases.Game)}/fonts/NotoSansCJK-Regular.ttc", log, StringComparison.Ordinal);

        (code, log) = Isolation.Run(home.Path, home.Path, [.. noSystemFonts, Path.Combine(Path.GetDirectoryName(releases.Game)!, "fonts")], releases.Game,
            "--after", "1", "--data-folder", Path.Combine(home.Path, "b"), "--server-port", port);
        Assert.True(code == Host.DesktopHost.NoFontExitCode, log);
        Assert.Contains(Fonts.FontNotFoundException.Advice, log, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", log, StringComparison.Ordinal);
    }

    [ReleaseFact]
    public async Task The_linux_server_run_as_its_container_and_its_unit_run_it_answers_a_login_and_keeps_it_over_a_sigterm()
    {
        using var data = new TemporaryFolder();
        int port = ProgramRunner.FreePort();

        全部信息 first;
        await using (var server = ServerRun.Start(releases, RepositoryFiles.ContainerCommand(), data.Path, port))
        {
            await server.Listening;
            var (client, record) = await TestClient.LoginAsync(port, "A");
            first = record;
            await client.DisposeAsync();
            Assert.Equal(0, await server.TerminateAsync());
            Assert.Contains("the store is flushed", server.Log, StringComparison.Ordinal);
        }

        port = ProgramRunner.FreePort();
        await using (var server = ServerRun.Start(releases, RepositoryFiles.ServiceCommand(), data.Path, port))
        {
            await server.Listening;
            await using var thief = await TestClient.ConnectAsync(port, "A");
            Assert.Equal("登录失败", (await thief.TryLoginAsync()).操作名称);
            var (owner, again) = await TestClient.LoginAsync(port, "A", first.重连令牌!);
            await owner.DisposeAsync();
            Assert.Equal((first.昵称, first.首出时间戳), (again.昵称, again.首出时间戳));
            Assert.Equal(0, await server.TerminateAsync());
        }
    }

    /// <summary>The published server started with a deploy file's command line, its paths and port moved into the test's.</summary>
    private sealed class ServerRun : IAsyncDisposable
    {
        private readonly Process process;
        private readonly ConcurrentQueue<string> lines = new();
        private readonly TaskCompletionSource listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

        private ServerRun(Process process)
        {
            this.process = process;
            process.OutputDataReceived += (_, e) => Take(e.Data);
            process.ErrorDataReceived += (_, e) => Take(e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public string Log => string.Join('\n', lines);

        /// <summary>Completes when the server says it listens; fails with its log when it exits or stays silent.</summary>
        public Task Listening => WaitListeningAsync();

        public static ServerRun Start(PublishedReleases releases, List<string> command, string data, int port)
        {
            var words = new List<string>();
            for (int i = 0; i < command.Count; i++)
            {
                string word = command[i].Replace("/opt/quizgame", Path.GetDirectoryName(releases.Server), StringComparison.Ordinal)
                    .Replace("/var/lib/quizgame", data, StringComparison.Ordinal);
                words.Add(i > 0 && command[i - 1] == "--port" ? port.ToString(System.Globalization.CultureInfo.InvariantCulture) : word);
            }
            Assert.Equal(releases.Server, words[0]);
            return new ServerRun(Isolation.Start(data, data, Isolation.Sdk, [.. words]));
        }

        /// <summary>Sends SIGTERM, as systemd and a container engine stop it, and waits for the exit code.</summary>
        public async Task<int> TerminateAsync()
        {
            using (var kill = Process.Start("/bin/kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!)
                await kill.WaitForExitAsync();
            using var patience = new CancellationTokenSource(Patience);
            await process.WaitForExitAsync(patience.Token);
            return process.ExitCode;
        }

        public async ValueTask DisposeAsync()
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            process.Dispose();
        }

        private async Task WaitListeningAsync()
        {
            var exited = process.WaitForExitAsync();
            var first = await Task.WhenAny(listening.Task, exited, Task.Delay(Patience));
            if (first != listening.Task)
                Assert.Fail($"the server did not start listening:\n{Log}");
        }

        private void Take(string? line)
        {
            if (line is null)
                return;
            lines.Enqueue(line);
            if (line.Contains("Game server listening on", StringComparison.Ordinal))
                listening.TrySetResult();
        }
    }

    private sealed class TemporaryFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("quiz-release-run-").FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}

/// <summary>The releases, published once per test run by the script a developer runs, into a temporary folder.</summary>
public sealed class PublishedReleases : IDisposable
{
    private readonly string? failure;

    public PublishedReleases()
    {
        if (ReleaseFactAttribute.Reason is not null && !ReleaseFactAttribute.Required)
            return;
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in (string[])[Path.Combine(RepositoryFiles.Root, "scripts", "publish.sh"), "--out", Folder, "--no-archives", "game-linux-x64", "game-win-x64", "server-linux-x64"])
            start.ArgumentList.Add(arg);
        // The test host's own MSBuild settings would steer the inner build; and no build server outlives the run.
        foreach (string name in start.Environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToList())
            start.Environment.Remove(name);
        start.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        start.Environment["DOTNET_CLI_USE_MSBUILD_SERVER"] = "0";
        start.Environment["UseSharedCompilation"] = "false";
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(20)))
        {
            process.Kill(entireProcessTree: true);
            failure = "publishing took over 20 minutes";
        }
        else if (process.ExitCode != 0)
        {
            failure = $"scripts/publish.sh exited with {process.ExitCode}:\n{output.Result}\n{errors.Result}";
        }
    }

    /// <summary>The folder the releases are in.</summary>
    public string Folder { get; } = Directory.CreateTempSubdirectory("quiz-releases-").FullName;

    /// <summary>The Linux game's program.</summary>
    public string Game => Path.Combine(Folder, "quizgame-game-linux-x64", "QuizGame.Desktop");

    /// <summary>The Linux server's program.</summary>
    public string Server => Path.Combine(Folder, "quizgame-server-linux-x64", "QuizGame.ServerHost");

    public void AssertPublished()
    {
        if (failure is not null)
            Assert.Fail(failure);
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

/// <summary>Runs a published program with an empty environment and, where it can, with folders hidden behind empty ones.</summary>
internal static class Isolation
{
    /// <summary>The .NET installation these tests run on, which the programs must not need.</summary>
    public static string[] Sdk { get; } = [Path.GetFullPath(Path.Combine(Path.GetDirectoryName(typeof(object).Assembly.Location)!, "..", "..", ".."))];

    /// <summary>Whether folders can be hidden: root, with unshare for a private mount namespace.</summary>
    public static bool CanHide { get; } = Environment.UserName == "root" && File.Exists("/usr/bin/unshare");

    /// <summary>Runs to the end, sound going nowhere; the exit code and everything printed.</summary>
    public static (int Code, string Log) Run(string home, string workingFolder, string[] hidden, params string[] command)
    {
        using var process = Start(home, workingFolder, hidden, command);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "timed out\n" + output.Result + errors.Result);
        }
        return (process.ExitCode, output.Result + errors.Result);
    }

    /// <summary>
    /// Starts <paramref name="command"/> with only PATH=/usr/bin:/bin and HOME set. With hiding, unshare, sh and env each
    /// replace themselves with the next, so the process started is the program itself (a signal reaches it).
    /// </summary>
    public static Process Start(string home, string workingFolder, string[] hidden, params string[] command)
    {
        string audio = Path.Combine(home, "alsoft.conf");
        File.WriteAllText(audio, "[general]\ndrivers=null\n");
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingFolder,
        };
        if (CanHide)
        {
            start.FileName = "/usr/bin/unshare";
            foreach (string arg in (string[])["--mount", "--propagation", "private", "/bin/sh", "-c",
                "h=$1; shift; while [ \"$1\" != -- ]; do mount -t tmpfs none \"$1\" || exit 97; shift; done; shift; exec /usr/bin/env -i PATH=/usr/bin:/bin HOME=\"$h\" \"$@\"",
                "sh", home, .. hidden.Where(Directory.Exists), "--"])
                start.ArgumentList.Add(arg);
        }
        else
        {
            start.FileName = "/usr/bin/env";
            foreach (string arg in (string[])["-i", "PATH=/usr/bin:/bin", $"HOME={home}"])
                start.ArgumentList.Add(arg);
        }
        start.ArgumentList.Add($"ALSOFT_CONF={audio}");
        foreach (string word in command)
            start.ArgumentList.Add(word);
        return Process.Start(start)!;
    }
}

/// <summary>
/// A release test: runs on linux-x64 with bash and the font the game ships (Debian's fonts-noto-cjk); skipped elsewhere
/// with the reason, except in CI (variable CI set), where it fails instead.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ReleaseFactAttribute : FactAttribute
{
    private bool needsHiding;

    public ReleaseFactAttribute() => Skip = SkipFor(false)!;

    /// <summary>The test also hides folders from the program (root and unshare).</summary>
    public bool NeedsHiding
    {
        get => needsHiding;
        set
        {
            needsHiding = value;
            Skip = SkipFor(value)!;
        }
    }

    /// <summary>Why releases cannot be published and run here, or null.</summary>
    public static string? Reason { get; } =
        !OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64 ? "the releases are run on linux-x64 only"
        : !File.Exists("/bin/bash") && !File.Exists("/usr/bin/bash") ? "publishing runs scripts/publish.sh, which needs bash"
        : !File.Exists("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc") || !File.Exists("/usr/share/doc/fonts-noto-cjk/copyright")
            ? "the game's release ships Noto Sans CJK from the build machine: install fonts-noto-cjk (scripts/setup-machine.sh as root)"
        : null;

    /// <summary>In CI a release test that cannot run fails.</summary>
    public static bool Required => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    internal static string? SkipFor(bool hiding) =>
        Required ? null
        : Reason ?? (hiding && !Isolation.CanHide ? "hiding the system's fonts from the game needs root and unshare (a private mount namespace)" : null);
}

/// <summary>A release theory, skipped or failing as <see cref="ReleaseFactAttribute"/>.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ReleaseTheoryAttribute : TheoryAttribute
{
    public ReleaseTheoryAttribute() => Skip = ReleaseFactAttribute.SkipFor(false)!;
}
