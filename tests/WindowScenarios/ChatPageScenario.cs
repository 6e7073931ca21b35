using Microsoft.Extensions.Logging.Abstractions;
using QuizGame.Client.lobby;
using QuizGame.Client.lobby.chat;
using QuizGame.Client.Tests.Harness;
using QuizGame.Desktop.Host;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.WindowScenarios;

/// <summary>
/// A friend's private page on the first client's screen: three stored clips, two of the player's and one of the
/// friend's, and a background picture the player chose. Marks: an own and the friend's play button, and the picture.
/// </summary>
internal static class ChatPageScenario
{
    public static async Task<int> RunAsync(string png)
    {
        await using var game = await GameHarness.StartAsync();
        var (a, b) = (game.StartClient(), game.StartClient());
        game.PumpUntil(() => a.InLobby && b.InLobby, "both reach the lobby");
        string friend = b.Net.OwnId!;
        a.Runtime.Store.SetJson(friend + "公开信息", b.Net.OwnPublicRecord());
        float[] clip = [.. Enumerable.Range(0, 14700).Select(i => 0.3f * MathF.Sin(i * 0.05f))];
        var me = a.Net.我的个人信息;
        var them = b.Net.我的个人信息;
        a.Net.保存至本地聊天记录(friend, clip, me.头像链接, me.头衔, "2", true);
        a.Net.保存至本地聊天记录(friend, clip, them.头像链接, them.头衔, "5", false);
        a.Net.保存至本地聊天记录(friend, clip, me.头像链接, me.头衔, "3", true);
        string picture = Path.Combine(a.DataFolder, "背景.bmp");
        File.WriteAllBytes(picture, Bitmaps.Bmp(600, 900));
        a.Platform.NextPicture = picture;

        var lobby = a.Runtime.FindWithTag("control")!.GetComponent<Lobby_net>()!;
        lobby.Chat.打开好友私聊页面(new GameObject(friend, a.Find("Canvas")!));
        game.PumpUntil(() => !lobby.Chat.Loading, "the history is read");
        Scenario.Frames(game, 0.6);
        var page = lobby.Chat.PageOf(friend)!;
        var changer = page.Find("更换背景")!.GetComponent<change_background>()!;
        changer.选择图片();
        await changer.Pending!;
        Scenario.Frames(game, 0.4);

        var bubbles = page.Find("消息列表/Content")!.Children;
        var marks = new List<string>();
        foreach (var (bubble, name) in new[] { (bubbles[0], "own"), (bubbles[1], "theirs") })
        {
            var play = bubble.Find("Button")!;
            var colour = play.GetComponent<Image>()!.Color;
            marks.Add(Scenario.Mark(name, a.Runtime.CanvasPositionOf(play) + new System.Numerics.Vector2(-150, 0), (colour.R, colour.G, colour.B)));
        }
        var shown = page.Find(page.GetComponent<QuizGame.Client.voice.GetVoice>()!.p + "/" + change_background.Chosen)!;
        marks.Add(Scenario.Mark("picture", a.Runtime.CanvasPositionOf(shown) + new System.Numerics.Vector2(380, -620), (120, 200, 255)));

        var options = new HostOptions { ScreenshotPath = png, AfterSeconds = 0.3, DataFolder = Path.GetTempPath() };
        int code = DesktopHost.Run(options, _ => new BorrowedRuntime(a.Runtime), NullLoggerFactory.Instance, TextWriter.Null);
        foreach (string mark in marks) Console.WriteLine(mark);
        return code;
    }
}
