using System.Net;
using QuizGame.Client.classroom;
using QuizGame.Client.content;
using QuizGame.Client.net;
using QuizGame.Client.startup;
using QuizGame.Engine;
using QuizGame.Engine.UI;

namespace QuizGame.Client.Tests.classroom;

/// <summary>The finder's scene on a headless game whose browser the test controls; a chosen class only changes the settings.</summary>
public sealed class FinderTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quiz-finder-").FullName;
    private readonly GameRuntime _runtime;
    private FakeBrowser _browser = new();

    public FinderTests()
    {
        _runtime = GameRuntime.CreateHeadless(_folder);
        NetClient.Of(_runtime).Settings = new ClientSettings { DataFolder = _folder, UdpPort = 0, FindClassroom = true };
        // Whatever the finder joins, the game's link stays in memory.
        NetClient.Of(_runtime).ConnectionFactory = _ => new MemoryConnection();
        GameScenes.RegisterAll(_runtime);
        ClassroomFinding.Of(_runtime).NewBrowser = _ => _browser;
    }

    public void Dispose()
    {
        _runtime.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private ClassroomFinder Open(FakeBrowser browser, string? joinCode = null)
    {
        _browser = browser;
        if (joinCode is not null) Settings = Settings with { JoinCode = joinCode };
        _runtime.Scenes.LoadScene(ClassroomPaths.SceneName);
        _runtime.Advance(0.1);
        return _runtime.FindObjectsOfType<ClassroomFinder>().Single();
    }

    private ClientSettings Settings
    {
        get => NetClient.Of(_runtime).Settings;
        set => NetClient.Of(_runtime).Settings = value;
    }

    private string Status => _runtime.Find("Canvas/" + ClassroomPaths.Status)!.GetComponent<Text>()!.Value;

    private void Listen() => _runtime.Advance(ClassroomFinding.Of(_runtime).BrowseSeconds + 0.1);

    private void AssertJoined(FoundClass expected)
    {
        Assert.Equal([expected.Server], Settings.Servers);
        Assert.Equal(expected.Name, Settings.Classroom);
        AssertFirstSceneAgain();
    }

    private void AssertFirstSceneAgain()
    {
        for (int i = 0; i < 120 && _runtime.Scenes.ActiveSceneName != pre_loading.SceneName; i++) _runtime.Advance(1.0 / 60);
        Assert.Equal(pre_loading.SceneName, _runtime.Scenes.ActiveSceneName);
        // The first scene goes straight on: no classroom button after a class was just chosen.
        Assert.Null(_runtime.Find("Canvas/" + ClassroomPaths.FirstSceneButton));
    }

    [Fact]
    public void The_only_class_heard_is_joined_after_the_listening_and_remembered_for_the_next_start()
    {
        var only = FakeBrowser.Class("三年二班", "4821", 1);
        var finder = Open(new FakeBrowser(only));
        Assert.Equal(FinderState.Searching, finder.State);
        Assert.Equal("正在寻找班级…", Status);
        _runtime.Advance(1.05);
        Assert.True(_browser.Started);
        Assert.True(_browser.Asked >= 1, "the question is asked again while listening");

        Listen();
        AssertJoined(only);
        var next = ClientSettings.Load(["--data-folder", _folder]);
        Assert.Equal([only.Server], next.ServerEndPoints);
        Assert.Equal("三年二班", next.Classroom);
        Assert.False(next.FindClassroom);
        Assert.True(_browser.Disposed, "the finder stops listening when its scene goes");
    }

    [Fact]
    public void Several_classes_are_offered_by_name_and_the_one_tapped_is_joined()
    {
        var (a, b) = (FakeBrowser.Class("三年二班", "4821", 1), FakeBrowser.Class("四年一班", "0930", 2));
        var finder = Open(new FakeBrowser(a, b));
        Listen();
        Assert.Equal(FinderState.Picking, finder.State);
        var picker = _runtime.Find("Canvas/" + ClassroomPaths.Picker)!;
        Assert.Equal(["三年二班", "四年一班"], picker.Children.Where(c => c.ActiveSelf && c.Name.StartsWith("班级", StringComparison.Ordinal))
            .Select(c => c.Find("Text")!.GetComponent<Text>()!.Value));
        _runtime.Press($"Canvas/{ClassroomPaths.Picker}/{ClassroomPaths.PickerButton(1)}");
        AssertJoined(b);
    }

    [Theory]
    [InlineData(null, "附近没有找到班级")]
    [InlineData(MdnsClassroomBrowser.NoNetwork, MdnsClassroomBrowser.NoNetwork + "，所以找不到班级")]
    public void Nothing_heard_asks_for_the_join_code_and_says_why(string? problem, string reason)
    {
        var finder = Open(new FakeBrowser { Problem = problem });
        Listen();
        Assert.Equal(FinderState.EnteringCode, finder.State);
        Assert.NotNull(_runtime.Find("Canvas/" + ClassroomPaths.CodeCard));
        Assert.StartsWith(reason, Status, StringComparison.Ordinal);
        Assert.NotNull(_runtime.Find("Canvas/" + ClassroomPaths.TypeAddress));
        Assert.NotNull(_runtime.Find("Canvas/" + ClassroomPaths.PlayAlone));
    }

    private void Type(string card, string keys)
    {
        foreach (char key in keys)
            _runtime.Press($"Canvas/{card}/{ClassroomPaths.Keypad}/{ClassroomPaths.Key(key.ToString())}");
    }

    [Fact]
    public void A_code_typed_on_the_keypad_joins_the_class_heard_with_it_and_the_delete_key_takes_a_digit_back()
    {
        var (a, b) = (FakeBrowser.Class("三年二班", "4821", 1), FakeBrowser.Class("四年一班", "0930", 2));
        var browser = new FakeBrowser();
        Open(browser);
        Listen();
        // The classes answer only now, as for a teacher who opened the class late.
        browser.Hear(a, b);
        Type(ClassroomPaths.CodeCard, "093");
        _runtime.Press($"Canvas/{ClassroomPaths.CodeCard}/{ClassroomPaths.Keypad}/{ClassroomPaths.Key(ClassroomPaths.DeleteKey)}");
        Assert.Equal("09", _runtime.FindObjectsOfType<JoinCodeEntry>().Single().Typed);
        Assert.Equal("9", DigitShown(1));
        Assert.Equal("", DigitShown(2));
        Type(ClassroomPaths.CodeCard, "30");
        Assert.Equal(0, browser.Broadcasts);
        AssertJoined(b);
    }

    private string DigitShown(int i) => _runtime.Find($"Canvas/{ClassroomPaths.CodeCard}/{ClassroomPaths.CodeDigit(i)}/Text")!.GetComponent<Text>()!.Value;

    [Fact]
    public void A_code_matching_one_of_several_classes_heard_joins_it_without_the_picker()
    {
        var (a, b) = (FakeBrowser.Class("三年二班", "4821", 1), FakeBrowser.Class("四年一班", "0930", 2));
        Open(new FakeBrowser(a, b), joinCode: "0930");
        Listen();
        AssertJoined(b);
    }

    [Fact]
    public void A_code_nobody_announced_by_multicast_is_asked_for_by_broadcast_and_joins_the_class_that_answers()
    {
        var late = FakeBrowser.Class("三年二班", "4821", 1);
        var browser = new FakeBrowser(FakeBrowser.Class("四年一班", "0930", 2));
        browser.AnswerBroadcast.Add(late);
        var finder = Open(browser, joinCode: "4821");
        Listen();
        Assert.Equal(1, browser.Broadcasts);
        Assert.Equal(FinderState.Joining, finder.State);
        Assert.Equal("正在加入「三年二班」…", Status);
        AssertJoined(late);
    }

    [Theory]
    [InlineData(false, "没有找到加入码是 4821 的班级：这台电脑收不到任何班级的消息")]
    [InlineData(true, "没有找到加入码是 4821 的班级：找到的 1 个班级都不是这个加入码")]
    public void A_code_that_nothing_answers_even_by_broadcast_says_why_and_asks_again(bool anotherClassHeard, string why)
    {
        var browser = anotherClassHeard ? new FakeBrowser(FakeBrowser.Class("四年一班", "0930", 2)) : new FakeBrowser();
        var finder = Open(browser, joinCode: "4821");
        Listen();
        Assert.Equal(FinderState.Searching, finder.State);
        _runtime.Advance(ClassroomFinding.Of(_runtime).FallbackSeconds + 0.1);
        Assert.Equal(1, browser.Broadcasts);
        Assert.Equal(FinderState.EnteringCode, finder.State);
        Assert.StartsWith(why, Status, StringComparison.Ordinal);
        Assert.Empty(Settings.Servers);
        Assert.Equal("", _runtime.FindObjectsOfType<JoinCodeEntry>().Single().Typed);
    }

    [Fact]
    public void An_address_typed_joins_that_server_and_text_that_is_no_address_is_refused_with_a_hint()
    {
        var finder = Open(new FakeBrowser());
        Listen();
        _runtime.Press("Canvas/" + ClassroomPaths.TypeAddress);
        Assert.Equal(FinderState.EnteringAddress, finder.State);
        Type(ClassroomPaths.AddressCard, "198.18.");
        _runtime.Press($"Canvas/{ClassroomPaths.AddressCard}/{ClassroomPaths.Connect}");
        Assert.Equal(AddressEntry.NotAnAddress, _runtime.Find($"Canvas/{ClassroomPaths.AddressCard}/{ClassroomPaths.CodeHint}")!.GetComponent<Text>()!.Value);
        Assert.Equal(FinderState.EnteringAddress, finder.State);

        Type(ClassroomPaths.AddressCard, "0.7:40123");
        Assert.Equal("198.18.0.7:40123", _runtime.Find($"Canvas/{ClassroomPaths.AddressCard}/{ClassroomPaths.AddressBox}/Text")!.GetComponent<Text>()!.Value);
        _runtime.Press($"Canvas/{ClassroomPaths.AddressCard}/{ClassroomPaths.Connect}");
        Assert.Equal([new IPEndPoint(IPAddress.Parse("198.18.0.7"), 40123)], Settings.Servers);
        Assert.Null(Settings.Classroom);
        AssertFirstSceneAgain();
    }

    [Fact]
    public void Playing_alone_goes_to_the_first_scene_with_the_settings_as_they_were()
    {
        Open(new FakeBrowser());
        Listen();
        _runtime.Press("Canvas/" + ClassroomPaths.PlayAlone);
        AssertFirstSceneAgain();
        Assert.Null(Settings.Server);
        Assert.False(File.Exists(Path.Combine(_folder, ClassroomJoin.SettingsFile)));
    }
}
