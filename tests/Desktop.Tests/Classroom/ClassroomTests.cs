using System.Globalization;
using System.Text.RegularExpressions;

namespace QuizGame.Desktop.Tests.Classroom;

/// <summary>A test on a classroom network of its own: skipped with what to install where one cannot be made, failing in CI.</summary>
public sealed class ClassroomFactAttribute : FactAttribute
{
    public ClassroomFactAttribute(bool firewall = false, bool window = false)
    {
        string? missing = window && !WindowFactAttribute.HasDisplay ? "no display (run under xvfb-run)" : ClassroomNetwork.MissingTools(firewall);
        if (missing is not null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            Skip = missing;
    }
}

/// <summary>
/// Children's games on their own computers find a class on the network with no address typed. The computers are
/// network namespaces; a child's game is a headless game of its own process (the classroom peer), a teacher's is the
/// desktop program in a window or the server program.
/// </summary>
public sealed partial class ClassroomTests : IDisposable
{
    private const string Peer = "QuizGame.ClassroomPeer.dll";
    private readonly string _folder = Directory.CreateTempSubdirectory("quiz-classroom-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Folder(string name) => Directory.CreateDirectory(Path.Combine(_folder, name)).FullName;

    [GeneratedRegex(@"join code (\d{4})")]
    private static partial Regex JoinCode();

    /// <summary>The server program announcing <paramref name="name"/> on computer <paramref name="computer"/>; its join code.</summary>
    private string Announce(ClassroomNetwork network, int computer, string name, int port)
    {
        var server = network.Start(computer, "QuizGame.ServerHost.dll", "--announce", name, "--port", port.ToString(CultureInfo.InvariantCulture),
            "--db", Path.Combine(Folder("server" + computer), "quiz.db"));
        return JoinCode().Match(server.WaitFor(l => JoinCode().IsMatch(l), $"the announcement of {name}")).Groups[1].Value;
    }

    private static ClassroomNetwork.Program Children(ClassroomNetwork network, int computer, string folder, string? code = null, int count = 1) =>
        network.Start(computer, Peer, ["children", count.ToString(CultureInfo.InvariantCulture), folder, computer.ToString(CultureInfo.InvariantCulture),
            .. code is null ? Array.Empty<string>() : ["--join-code", code]]);

    [ClassroomFact(window: true)]
    public void A_teachers_game_hosts_the_class_and_two_children_on_other_computers_find_it_and_meet_in_a_cooperative_room()
    {
        WindowFactAttribute.AssertDisplay();
        Assert.Null(ClassroomNetwork.MissingTools());
        using var network = new ClassroomNetwork(3);
        string teacherData = Folder("teacher");
        var teacher = network.Start(1, "QuizGame.Desktop.dll", "--host-classroom", "三年二班", "--data-folder", teacherData,
            "--udp-port", "0", "--after", "150", "--size", "432x936");
        teacher.WaitFor(l => l.Contains("Classroom 三年二班 announced", StringComparison.Ordinal), "the teacher's announcement", 120);

        var a = Children(network, 2, Folder("a"));
        var b = Children(network, 3, Folder("b"));
        foreach (var child in new[] { a, b })
        {
            Assert.Equal("found 0 三年二班 198.18.0.1:40000", child.WaitFor("found 0"));
            child.WaitFor("lobby 0");
        }
        a.Send("create 0");
        a.WaitFor("room 0 1 h");
        b.Send("join 0");
        foreach (var child in new[] { a, b }) child.WaitFor("room 0 2 h");

        // The teacher's panel lists both children (the teacher's own player is not one of them).
        string log = Path.Combine(teacherData, "logs", "game.log");
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!(File.Exists(log) && File.ReadAllText(log).Contains("teacher's panel: 2 children joined", StringComparison.Ordinal)))
        {
            Assert.True(DateTime.UtcNow < deadline, "the teacher's panel never listed two children:\n" + (File.Exists(log) ? File.ReadAllText(log) : teacher.Output));
            Thread.Sleep(200);
        }
        // Each child's game remembers the class for its next start.
        foreach (string child in new[] { "a", "b" })
        {
            using var remembered = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(_folder, child, "child0", "settings.json")));
            Assert.Equal("198.18.0.1:40000", remembered.RootElement.GetProperty("Server").GetString());
            Assert.Equal("三年二班", remembered.RootElement.GetProperty("Classroom").GetString());
        }
    }

    [ClassroomFact]
    public void Of_two_classes_on_one_network_a_child_given_the_second_ones_code_joins_the_second()
    {
        Assert.Null(ClassroomNetwork.MissingTools());
        using var network = new ClassroomNetwork(3);
        string first = Announce(network, 1, "三年二班", 40000);
        string second = Announce(network, 2, "四年一班", 40100);
        var child = Children(network, 3, Folder("child"), second);
        if (first == second)
        {
            // Two classes drew one code (one run in ten thousand): the child picks among the two by name.
            Assert.Equal("三年二班,四年一班", string.Join(',', child.WaitFor("pick 0").Split(' ', 3)[2].Split(',').Order()));
            return;
        }
        Assert.Equal("found 0 四年一班 198.18.0.2:40100", child.WaitFor("found 0"));
        child.WaitFor("lobby 0");
    }

    [ClassroomFact(firewall: true)]
    public void A_child_whose_network_drops_multicast_joins_by_the_join_code_and_without_any_way_says_why()
    {
        Assert.Null(ClassroomNetwork.MissingTools(firewall: true));
        using var network = new ClassroomNetwork(3);
        string code = Announce(network, 1, "三年二班", 40000);
        network.DropMulticast(2);
        network.DropServiceDiscovery(3);

        var lost = Children(network, 2, Folder("lost"));
        Assert.Contains("网络", lost.WaitFor("why 0"), StringComparison.Ordinal);
        Assert.DoesNotContain(lost.Lines, l => l.StartsWith("found", StringComparison.Ordinal));

        var coded = Children(network, 2, Folder("coded"), code);
        Assert.Equal("found 0 三年二班 198.18.0.1:40000", coded.WaitFor("found 0"));
        coded.WaitFor("lobby 0");

        var cutOff = Children(network, 3, Folder("cut"), code);
        Assert.StartsWith($"why 0 没有找到加入码是 {code} 的班级：这台电脑收不到任何班级的消息", cutOff.WaitFor("why 0"), StringComparison.Ordinal);
    }

    [ClassroomFact]
    public void Lying_announcements_are_each_logged_once_and_offered_to_nobody()
    {
        Assert.Null(ClassroomNetwork.MissingTools());
        using var network = new ClassroomNetwork(2);
        var liar = network.Start(1, Peer, "liar", "120");
        liar.WaitFor("lying");

        var child = Children(network, 2, Folder("child"));
        Assert.StartsWith("why 0 附近没有找到班级", child.WaitFor("why 0"), StringComparison.Ordinal);
        var ignored = child.Lines.Where(l => l.Contains("ignored an announcement from 198.18.0.1", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, ignored.Count);
        Assert.Contains(ignored, l => l.Contains("is not the service's port", StringComparison.Ordinal));
        Assert.Contains(ignored, l => l.Contains("at most 16 characters", StringComparison.Ordinal));
        Assert.Contains(ignored, l => l.Contains("not four digits", StringComparison.Ordinal));
        Assert.DoesNotContain(child.Lines, l => l.StartsWith("found", StringComparison.Ordinal));
    }
}
