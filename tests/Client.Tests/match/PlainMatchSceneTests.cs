/*
 * Checks a scene that has no game of its own: loaded under either of two names it shows the same
 * title, lists the room's players with their heads, and its back button leads to the lobby. One
 * theory method covers this on a headless runtime, which needs the scenes registered before one is
 * loaded.
 */
using QuizGame.Client.match;
using QuizGame.Client.match.content;
using QuizGame.Client.net;
using QuizGame.Client.social;
using QuizGame.Engine;
using 序列化统一;

namespace QuizGame.Client.Tests.match;

public sealed class PlainMatchSceneTests
{
    [Theory]
    [InlineData("combat", "王国争霸赛")]
    [InlineData("王国争霸赛", "王国争霸赛")]
    public void A_scene_without_a_game_shows_its_title_and_the_room_and_leads_back_to_the_lobby(string scene, string title)
    {
        string folder = Directory.CreateTempSubdirectory("quiz-plain-").FullName;
        using var runtime = GameRuntime.CreateHeadless(folder);
        MatchScenes.Register(runtime);
        runtime.Scenes.Register(NetClient.LobbyScene, s => s.CreateRoot("大厅"));
        foreach (var id in new[] { "A", "B", "C" }) NetClient.Of(runtime).房间里的玩家们[id] = new 公开信息(id) { 头像链接 = "7", 昵称 = "小" + id };

        runtime.Scenes.LoadScene(scene);
        runtime.Advance(0.5);
        Assert.Equal(title, runtime.Find("Canvas/标题牌/标题")!.GetComponent<QuizGame.Engine.UI.Text>()!.Value);
        var heads = runtime.Find("Canvas/玩家们")!.Children.Where(c => c.ActiveSelf).ToList();
        Assert.Equal(["A", "B", "C"], heads.Select(h => h.Name));
        Assert.All(heads, h => Assert.Equal("7", h.GetComponent<show_HeadImage>()!.url));

        runtime.Press("Canvas/" + PlainMatchScene.BackButton);
        runtime.Advance(1.2);
        Assert.Equal(NetClient.LobbyScene, runtime.Scenes.ActiveSceneName);
        // The runtime is still open here, because its using declaration ends with the method, so
        // an IOException over a file in use is tolerated.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
