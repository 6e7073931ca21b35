using QuizGame.Client.classroom;
using QuizGame.Client.Tests.Harness;
using QuizGame.Engine.UI;

namespace QuizGame.Client.Tests.classroom;

public sealed class TeacherPanelTests
{
    private static string TextAt(HeadlessClient client, string path) =>
        client.Find($"Canvas/{ClassroomPaths.TeacherPanel}/{path}")!.GetComponent<Text>()!.Value;

    [Fact]
    public async Task The_teachers_lobby_shows_the_class_its_code_and_the_children_logged_in_without_the_teacher()
    {
        await using var game = await GameHarness.StartAsync();
        var teacher = game.AddClient();
        ClassroomHosting.Host(teacher.Runtime, new HostedClass("三年二班", "0482", ["198.18.0.1"], () => game.Server!.OnlinePlayersAsync()));
        teacher.Start();
        game.PumpUntil(() => teacher.InLobby, "the teacher's lobby");
        game.PumpUntil(() => teacher.Find($"Canvas/{ClassroomPaths.TeacherPanel}/卡片/{ClassroomPaths.Empty}") is not null, "the empty list says so");
        Assert.Equal("三年二班", TextAt(teacher, "卡片/" + ClassroomPaths.ClassName));
        Assert.Equal("0 4 8 2", TextAt(teacher, "卡片/" + ClassroomPaths.JoinCode));
        Assert.Equal("地址 198.18.0.1", TextAt(teacher, "卡片/" + ClassroomPaths.Address));
        Assert.Equal("还没有小朋友加入", TextAt(teacher, "卡片/" + ClassroomPaths.Count));

        var (a, b) = (game.StartClient(), game.StartClient());
        game.PumpUntil(() => a.InLobby && b.InLobby, "two children's lobbies");
        var panel = teacher.Runtime.FindObjectsOfType<TeacherPanel>().Single();
        game.PumpUntil(() => panel.Shown.Count == 2, "both children on the panel", 30);
        Assert.Equal([a.Net.OwnId, b.Net.OwnId], panel.Shown.Select(m => m.Id));
        Assert.Equal([a.Net.我的个人信息.昵称, b.Net.我的个人信息.昵称], panel.Shown.Select(m => m.Nickname));
        Assert.Equal("已加入 2 个小朋友", TextAt(teacher, "卡片/" + ClassroomPaths.Count));
        Assert.Null(teacher.Find($"Canvas/{ClassroomPaths.TeacherPanel}/卡片/{ClassroomPaths.Empty}"));
        var shownNames = teacher.Runtime.Find($"Canvas/{ClassroomPaths.TeacherPanel}/卡片/{ClassroomPaths.Roster}")!
            .GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        Assert.Contains(a.Net.我的个人信息.昵称, shownNames);
        Assert.DoesNotContain(teacher.Net.我的个人信息.昵称, shownNames);

        // Closed, the class button takes its place and says the code; pressed, the panel is back.
        teacher.Runtime.Press($"Canvas/{ClassroomPaths.TeacherPanel}/卡片/{ClassroomPaths.Close}");
        Assert.False(panel.IsOpen);
        Assert.Equal("班级 0482", TextAt(teacher, ClassroomPaths.ReopenButton + "/Text"));
        teacher.Runtime.Press($"Canvas/{ClassroomPaths.TeacherPanel}/{ClassroomPaths.ReopenButton}");
        Assert.True(panel.IsOpen);
        Assert.Null(teacher.Find($"Canvas/{ClassroomPaths.TeacherPanel}/{ClassroomPaths.ReopenButton}"));

        // A lobby dialog built before the panel, shown now, draws over it: the panel steps back under the dialog.
        var canvas = teacher.Find("Canvas")!;
        var dialog = QuizGame.Client.content.LookKit.Frame(canvas, "测试提示框", "有人邀请你一起玩");
        dialog.SetAsFirstSibling();
        dialog.SetActive(true);
        game.PumpUntil(() => teacher.Find("Canvas/" + ClassroomPaths.TeacherPanel)!.SiblingIndex < dialog.SiblingIndex, "the panel goes under the dialog");

        b.Dispose();
        game.PumpUntil(() => panel.Shown.Count == 1, "the child who left goes off the panel", 30);
        Assert.Null(a.Find($"Canvas/{ClassroomPaths.TeacherPanel}"));
    }
}
