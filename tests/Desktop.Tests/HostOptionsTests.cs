using QuizGame.Client.net;
using QuizGame.Desktop.Host;
using QuizGame.Tests.Support;

namespace QuizGame.Desktop.Tests;

public sealed class HostOptionsTests
{
    [Fact]
    public void Help_prints_every_option_on_a_line_of_its_own_and_exits_with_success()
    {
        string folder = Directory.CreateTempSubdirectory("help-").FullName;
        try
        {
            var (code, log) = ProgramRunner.Run(folder, "--help");
            Assert.Equal(0, code);
            var starts = log.Split('\n').Select(l => l.TrimStart().Split(' ')[0]).Where(w => w.StartsWith("--", StringComparison.Ordinal)).ToList();
            string[] options = ["--scene", "--screenshot", "--after", "--headless", "--frames-report", "--startup-report", "--export-quads", "--font", "--size", "--settings", "--host-classroom", "--help",
                "--server", "--server-port", "--udp-port", "--realtime-source", "--data-folder", "--max-frame-bytes", "--send-timeout",
                "--find-classroom", "--join-code"];
            Assert.Equal(options, starts);
            Assert.DoesNotContain("needs a value", log, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Help_lists_every_option_the_parsers_take_and_every_one_the_readme_names_for_the_game()
    {
        string folder = Directory.CreateTempSubdirectory("help-").FullName;
        try
        {
            var (code, log) = ProgramRunner.Run(folder, "--help");

            Assert.Equal(0, code);
            var listed = RepositoryFiles.OptionsListed(log);
            Assert.Equal(HostOptions.OptionNames.Concat(ClientSettings.CommandLineFlags).Order(), listed.Order());
            string settings = RepositoryFiles.ReadmeSection("## Settings");
            string client = settings[..settings.IndexOf("\nServer (", StringComparison.Ordinal)];
            // How a family installs and plays, without the paragraph on how a developer makes the releases.
            string installing = string.Join('\n', RepositoryFiles.ReadmeSection("## Installing").Split('\n')
                .Where(l => !l.StartsWith("Making the releases", StringComparison.Ordinal)));
            var named = RepositoryFiles.OptionsIn(client + "\n" + installing);
            Assert.Contains("--server", named);
            // The old spelling the README warns of is refused by name.
            Assert.Equal(["--data"], named.Except(listed));
            Assert.Contains("--data-folder", Assert.Throws<ArgumentException>(() => HostOptions.Parse(["--data", "/tmp/d"])).Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Command_line_sets_every_option()
    {
        var options = HostOptions.Parse(["--scene", "bench", "--screenshot", "/tmp/a.png", "--after", "2.5", "--frames-report",
            "--startup-report", "--font", "/f.ttc#2", "--size", "540x1170"]);

        Assert.Equal(new HostOptions
        {
            Scene = "bench", ScreenshotPath = "/tmp/a.png", AfterSeconds = 2.5, FramesReport = true, StartupReport = true,
            FontPath = "/f.ttc#2", WindowSize = (540, 1170),
        }, options);
        Assert.Equal(new HostOptions { Headless = true, ExportQuadsPath = "/tmp/q" }, HostOptions.Parse(["--headless", "--export-quads", "/tmp/q"]));
    }

    /// <summary>
    /// An empty command line selects the "pre_loading" scene and leaves the other options at their
    /// defaults.
    /// </summary>
    [Fact]
    public void Without_arguments_the_gallery_opens_in_a_window() =>
        Assert.Equal(new HostOptions { Scene = "pre_loading" }, HostOptions.Parse([]));

    [Theory]
    [InlineData("--bogus", "x")]
    [InlineData("--after", "soon")]
    [InlineData("--after", "-1")]
    [InlineData("--size", "540")]
    [InlineData("--size", "10x10")]
    [InlineData("--scene")]
    [InlineData("--headless", "--screenshot", "/tmp/a.png")]
    [InlineData("--export-quads", "/tmp/q")] // the export is of a headless run
    [InlineData("stray")]
    [InlineData("--host-classroom", "3.2班")]
    [InlineData("--host-classroom", "一二三四五六七八九十一二三四五六七")]
    public void Malformed_command_lines_are_refused_with_a_reason(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => HostOptions.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public void The_old_data_spelling_stops_the_program_and_names_the_kept_one()
    {
        var e = Assert.Throws<ArgumentException>(() => HostOptions.Parse(["--data", "/tmp/d"]));
        Assert.Contains("--data-folder", e.Message, StringComparison.Ordinal);
        // Split separates the two audiences: the data folder pair goes to the client's list and
        // the rest to the host's, which HostOptions can then parse.
        var (client, host) = CommandLine.Split(["--data-folder", "/tmp/d", "--scene", "bench"]);
        Assert.Equal(["--data-folder", "/tmp/d"], client);
        Assert.Equal(new HostOptions { Scene = "bench" }, HostOptions.Parse(host));
    }

    /// <summary>
    /// Keys in the file are the option names without dashes. Scene is given in both places and
    /// "gallery" from the command line wins, while font, headless and after keep the file's values.
    /// </summary>
    [Fact]
    public void A_settings_file_is_read_and_the_command_line_wins()
    {
        string path = Path.Combine(Path.GetTempPath(), $"desktop-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, """{ "scene": "bench", "font": "/f.ttf", "headless": true, "after": 3 }""");
        try
        {
            var options = HostOptions.Parse(["--settings", path, "--scene", "gallery"]);

            Assert.Equal(new HostOptions { Scene = "gallery", FontPath = "/f.ttf", Headless = true, AfterSeconds = 3 }, options);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// A root that is not an object, a value that is not a plain one, an unknown key and a
    /// truncated text.
    /// </summary>
    [Theory]
    [InlineData("""[1, 2]""")]
    [InlineData("""{ "scene": { "name": "x" } }""")]
    [InlineData("""{ "unknown": "x" }""")]
    [InlineData("""{ "scene": """)]
    public void A_malformed_settings_file_is_refused(string json)
    {
        string path = Path.Combine(Path.GetTempPath(), $"desktop-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        try
        {
            Assert.Throws<ArgumentException>(() => HostOptions.Parse(["--settings", path]));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData(new[] { "--find-classroom", "--scene", "bench" }, true, null)]
    [InlineData(new[] { "--scene", "bench", "--find-classroom" }, true, null)]
    [InlineData(new[] { "--find-classroom", "false", "--scene", "bench" }, false, null)]
    [InlineData(new[] { "--join-code", "0482", "--scene", "bench" }, true, "0482")]
    public void The_classroom_flags_go_to_the_game_a_lone_flag_taking_no_value_from_the_next_option(string[] args, bool find, string? code)
    {
        var (client, host) = CommandLine.Split(args);
        Assert.Equal(new HostOptions { Scene = "bench" }, HostOptions.Parse(host));
        var settings = QuizGame.Client.net.ClientSettings.Load([.. client, "--data-folder", Path.GetTempPath()]);
        Assert.Equal((find, code), (settings.FindClassroom, settings.JoinCode));
    }

    [Fact]
    public void A_class_to_host_is_a_host_option_and_a_join_code_that_is_not_four_digits_stops_the_program()
    {
        Assert.Equal("三年二班", HostOptions.Parse(["--host-classroom", "三年二班"]).HostClassroom);
        var e = Assert.Throws<FormatException>(() => QuizGame.Client.net.ClientSettings.Load(["--join-code", "482", "--data-folder", Path.GetTempPath()]));
        Assert.Contains("JoinCode", e.Message, StringComparison.Ordinal);
    }
}
