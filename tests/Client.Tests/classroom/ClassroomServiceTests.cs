using System.Net;
using QuizGame.Client.classroom;
using 序列化统一;

namespace QuizGame.Client.Tests.classroom;

public sealed class ClassroomServiceTests
{
    [Theory]
    [InlineData("0000", true)]
    [InlineData("4821", true)]
    [InlineData("482", false)]
    [InlineData("48210", false)]
    [InlineData("48 1", false)]
    [InlineData("４８２１", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_join_code_is_four_ascii_digits(string? code, bool ok) => Assert.Equal(ok, ClassroomService.IsJoinCode(code));

    [Fact]
    public void New_join_codes_are_four_digits_with_their_leading_zeros()
    {
        var random = new Random(3);
        var codes = Enumerable.Range(0, 2000).Select(_ => ClassroomService.NewJoinCode(random)).ToList();
        Assert.All(codes, c => Assert.True(ClassroomService.IsJoinCode(c), c));
        Assert.Contains(codes, c => c[0] == '0');
    }

    [Theory]
    [InlineData("三年二班", null)]
    [InlineData("Class 3B", null)]
    [InlineData("一二三四五六七八九十一二三四五六", null)]
    [InlineData("一二三四五六七八九十一二三四五六七", "at most 16 characters")]
    [InlineData("3.2班", "dots")]
    [InlineData("三年\u0000二班", "invisible")]
    [InlineData(" 三年二班", "space")]
    [InlineData("", "empty")]
    public void Class_names_fit_one_label_and_the_screens(string name, string? problem)
    {
        string? found = ClassroomService.NameProblem(name);
        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found, StringComparison.Ordinal);
    }

    [Fact]
    public void A_chosen_server_is_written_into_settings_json_beside_what_it_held_and_read_back_on_the_next_start()
    {
        string folder = Directory.CreateTempSubdirectory("quiz-remember-").FullName;
        try
        {
            // An old lower-case key would be a duplicate of the new one, which the settings reader refuses.
            File.WriteAllText(Path.Combine(folder, ClassroomJoin.SettingsFile), """{ "server": "198.18.0.9", "UdpPort": 7010, "classroom": "旧班" }""");
            ClassroomJoin.Remember(folder, new IPEndPoint(IPAddress.Parse("198.18.0.1"), 40123), "三年二班");
            var settings = QuizGame.Client.net.ClientSettings.Load(["--data-folder", folder]);
            Assert.Null(settings.SettingsFileProblem);
            Assert.Equal([new IPEndPoint(IPAddress.Parse("198.18.0.1"), 40123)], settings.ServerEndPoints);
            Assert.Equal(7010, settings.UdpPort);
            Assert.Equal("三年二班", settings.Classroom);

            File.WriteAllText(Path.Combine(folder, ClassroomJoin.SettingsFile), "{ not json");
            ClassroomJoin.Remember(folder, new IPEndPoint(IPAddress.Parse("198.18.0.2"), 40000), null);
            var again = QuizGame.Client.net.ClientSettings.Load(["--data-folder", folder]);
            Assert.Null(again.SettingsFileProblem);
            Assert.Equal(IPAddress.Parse("198.18.0.2"), again.Server);
            Assert.Null(again.Classroom);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
