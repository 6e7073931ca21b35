using System.Net;
using QuizGame.Client.classroom;
using QuizGame.Client.content;
using QuizGame.Client.net;
using QuizGame.Client.startup;
using QuizGame.Engine;
using QuizGame.Engine.UI;
using 序列化统一;

namespace QuizGame.Client.Tests.startup;

/// <summary>The first scene's classroom button: who is offered it, how long the first scene waits, and where it leads.</summary>
public sealed class ClassroomEntryTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quiz-entry-").FullName;
    private readonly GameRuntime _runtime;
    private readonly MemoryConnection _link = new();

    public ClassroomEntryTests()
    {
        _runtime = GameRuntime.CreateHeadless(_folder);
        NetClient.Of(_runtime).ConnectionFactory = _ => _link;
        GameScenes.RegisterAll(_runtime);
        ClassroomFinding.Of(_runtime).NewBrowser = _ => new classroom.FakeBrowser();
    }

    public void Dispose()
    {
        _runtime.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private GameObjectLookup Start(ClientSettings settings)
    {
        NetClient.Of(_runtime).Settings = settings with { DataFolder = _folder, UdpPort = 0 };
        _runtime.Scenes.LoadScene(pre_loading.SceneName);
        _runtime.Advance(0.05);
        return new GameObjectLookup(_runtime);
    }

    private sealed record GameObjectLookup(GameRuntime Runtime)
    {
        public Button? Button => Runtime.Find("Canvas/" + ClassroomPaths.FirstSceneButton)?.GetComponent<Button>();
    }

    public static TheoryData<string, ClientSettings, string?, float> Cases => new()
    {
        { "the embedded server", new ClientSettings(), "加入班级", pre_loading.LoginDelay + ClassroomEntry.ExtraWait },
        { "a class chosen before", new ClientSettings { Server = IPAddress.Parse("198.18.0.1"), Classroom = "三年二班" }, "换个班级", pre_loading.LoginDelay + ClassroomEntry.ExtraWait },
        { "a server typed in the settings", new ClientSettings { Server = IPAddress.Parse("198.18.0.1") }, null, pre_loading.LoginDelay },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_button_shows_where_no_server_or_a_class_is_set_and_the_login_waits_for_a_child_to_reach_it(string _, ClientSettings settings, string? label, float loginAfter)
    {
        var scene = Start(settings);
        Assert.Equal(label, scene.Button?.GameObject.Find("Text")!.GetComponent<Text>()!.Value);
        _runtime.Advance(loginAfter - 0.15);
        Assert.Equal(pre_loading.SceneName, _runtime.Scenes.ActiveSceneName);
        _runtime.Advance(0.3);
        Assert.Equal(Login_net.SceneName, _runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_game_that_hosts_the_class_is_not_offered_the_button()
    {
        ClassroomHosting.Host(_runtime, new HostedClass("三年二班", "0482", [], () => Task.FromResult<IReadOnlyList<ClassMember>>([])));
        Assert.Null(Start(new ClientSettings()).Button);
    }

    [Fact]
    public void Pressing_it_closes_the_link_drops_the_network_object_and_opens_the_finder_before_any_login()
    {
        Start(new ClientSettings());
        Assert.True(_link.IsReceiving);
        _runtime.Press("Canvas/" + ClassroomPaths.FirstSceneButton);
        _runtime.Advance(ClassroomEntry.Fade + 0.2);
        Assert.Equal(ClassroomPaths.SceneName, _runtime.Scenes.ActiveSceneName);
        Assert.False(_link.IsReceiving);
        Assert.DoesNotContain(_runtime.Scenes.Persistent.Roots, r => r.Name == NetworkObject.Name && !r.IsDestroyed);
        _runtime.Advance(pre_loading.LoginDelay + ClassroomEntry.ExtraWait);
        Assert.Equal(ClassroomPaths.SceneName, _runtime.Scenes.ActiveSceneName);
        Assert.Equal(0, _link.SentCount);
    }
}
