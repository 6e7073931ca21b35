using QuizGame.Client.match.cooperative;
using QuizGame.Client.Tests.lobby;
using QuizGame.Client.Tests.match.cooperative;
using QuizGame.Client.voice;
using 序列化统一;

namespace QuizGame.Client.Tests.voice;

/// <summary>The record buttons of the lobby, its rooms and the cooperative match, and the targets they speak to.</summary>
public sealed class RecordButtonsTests
{
    [Fact]
    public void The_lobby_button_follows_the_menu_pages_and_speaks_to_the_room_once_one_is_entered()
    {
        using var lobby = new LobbyFixture(microphone: new SignalMicrophone());
        lobby.SkipEntryMessages();
        var voice = lobby.Lobby.语音输入按钮!.GetComponent<GetVoice>()!;
        var pager = lobby.At("滚动页").GetComponent<QuizGame.Engine.UI.HorizontalPager>()!;

        // The lobby chat page: the button speaks to the lobby.
        pager.GoTo(0, animate: false);
        lobby.Advance(0.6);
        Assert.Equal("大厅", voice.发送对象);
        var press = lobby.Link.Runtime.CanvasPositionOf(lobby.At("语音输入按钮/按钮"));
        lobby.Link.Runtime.PointerDown(press);
        lobby.Advance(0.3);
        lobby.Link.Runtime.PointerUp(press);
        lobby.Advance(1.0 / 60);
        var sent = lobby.Sent();
        Assert.Equal((TCP_opration.公开消息, "1", "大厅", 14700), (sent.操作类型, sent.操作名称, sent.接收消息的ID, sent.参数2!.Length));

        // Back on the main page it speaks to the team, and in a room to the room.
        pager.GoTo(1, animate: false);
        lobby.Advance(0.6);
        Assert.Equal("队伍", voice.发送对象);
        lobby.Link.Send(TCP_opration.创建合作房间, "成功", JsonRecords.ToJson(new 房间信息("h") { 房间名 = "h9" }));
        lobby.Advance(0.1);
        Assert.Equal("房间", voice.发送对象);
    }

    [Fact]
    public void The_match_button_speaks_to_the_room()
    {
        using var quiz = new QuizFixture();
        var button = quiz.Runtime.Find("Canvas/" + QuizBoardPaths.VoiceButton)!;
        Assert.Equal("房间", button.GetComponent<GetVoice>()!.发送对象);
        Assert.NotNull(button.Find("按钮")!.GetComponent<press_to_recordVoice>());
    }
}
