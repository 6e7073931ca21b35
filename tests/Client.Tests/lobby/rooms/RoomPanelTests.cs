/*
 * Exercises Map_chose and Create_room on a headless runtime, with bare objects built by hand in
 * place of the lobby's own scene. The tests call the button handlers directly and read the scale
 * or active state back from the objects. xUnit makes a new instance for each test case, so every
 * case has its own runtime over its own temporary folder, and Dispose clears both away.
 */
using QuizGame.Client.lobby.rooms;
using QuizGame.Client.Tests.lobby;
using QuizGame.Client.lobby;
using QuizGame.Engine;
using QuizGame.Engine.Scenes;

namespace QuizGame.Client.Tests.lobby.rooms;

public sealed class RoomPanelTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quiz-panels-").FullName;
    private readonly GameRuntime _runtime;

    public RoomPanelTests() => _runtime = GameRuntime.CreateHeadless(_folder);

    [Theory]
    [InlineData(0, 1f, 1f, 1f)]
    [InlineData(1, 1.3f, 1f, 1f)]
    [InlineData(2, 1f, 1.3f, 1f)]
    [InlineData(3, 1f, 1f, 1.3f)]
    [InlineData(4, 1.3f, 1f, 1f)]
    [InlineData(5, 1f, 1.3f, 1f)]
    public void Each_press_moves_the_larger_picture_to_the_next_map_and_round_again(int presses, float forest, float desert, float snow)
    {
        // At rest no picture is larger. The first press enlarges 树林, the second 沙漠, the third 雪地,
        // and the fourth is 树林 again (4 mod 3 = 1).
        var maps = new[] { "树林", "沙漠", "雪地" }.Select(name => _runtime.CreateObject(name).AddComponent<Map_chose>()).ToList();
        for (int i = 0; i < presses; i++)
        {
            foreach (var map in maps) map.更换一个地图();
            _runtime.Advance(1.0 / 60);
        }
        _runtime.Advance(1.0 / 60);
        Assert.Equal([forest, desert, snow], maps.Select(m => m.GameObject.LocalScale.X));
    }

    [Fact]
    public void The_custom_options_and_the_join_buttons_take_turns_and_the_team_ticket_page_replaces_the_map()
    {
        var panel = _runtime.CreateObject("panel").AddComponent<Create_room>();
        GameObject Part(string name) => _runtime.CreateObject(name);
        (panel.地图, panel.观察选项, panel.分类标签, panel.观察者按钮, panel.随机加入按钮, panel.拉好友进组) =
            (Part("地图"), Part("观察选项"), Part("分类标签"), Part("观察者按钮"), Part("随机加入按钮"), Part("拉好友进组"));

        panel.显示定制房间选项();
        Assert.Equal((false, true), (panel.观察选项.ActiveSelf, panel.随机加入按钮.ActiveSelf));
        // The same method works as a toggle, so this second call has to undo the first.
        panel.显示定制房间选项();
        Assert.Equal((true, false), (panel.地图.ActiveSelf, panel.观察者按钮.ActiveSelf));

        panel.使用组队券();
        Assert.Equal((false, true), (panel.地图.ActiveSelf, panel.拉好友进组.ActiveSelf));
        panel.返回地图定制();
        Assert.Equal((true, false), (panel.分类标签.ActiveSelf, panel.拉好友进组.ActiveSelf));
    }

    public void Dispose()
    {
        // The runtime was created over the folder, so it goes first. A folder that can't be
        // deleted is left behind without failing the test.
        _runtime.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
