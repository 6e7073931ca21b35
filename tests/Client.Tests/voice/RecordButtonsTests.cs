using QuizGame.Client.match;
using QuizGame.Client.Tests.lobby;
using QuizGame.Client.Tests.match;
using QuizGame.Client.voice;
using 序列化统一;

namespace QuizGame.Client.Tests.voice;

/// <summary>The record buttons of the lobby, its rooms and the cooperative match, and the targets they speak to.</summary>
public sealed class RecordButtonsTests
{
    [Fact]
    public void The_lobby_button_speaks_to_the_lobby_and_to_the_room_once_one_is_entered()
    {
        using var lobby = new LobbyFixture(microphone: new SignalMicrophone());
        lobby.SkipEntryMessages();
        var voice = lobby.Lobby.语音输入按钮!.GetComponent<GetVoice>()!;
        Assert.Equal("大厅", voice.发送对象);

        lobby.Link.Runtime.PointerDown(lobby.Link.Runtime.CanvasPositionOf(lobby.At("语音输入按钮/按钮")));
        lobby.Advance(0.3);
        lobby.Link.Runtime.PointerUp(lobby.Link.Runtime.CanvasPositionOf(lobby.At("语音输入按钮/按钮")));
        lobby.Advance(1.0 / 60);
        var sent = lobby.Sent();
        Assert.Equal((TCP_opration.公开消息, "1", "大厅", 14700), (sent.操作类型, sent.操作名称, sent.接收消息的ID, sent.参数2!.Length));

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
