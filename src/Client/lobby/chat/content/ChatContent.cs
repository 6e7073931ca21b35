using System.Numerics;
using QuizGame.Client.content;
using QuizGame.Client.lobby;
using QuizGame.Client.scenes;
using QuizGame.Client.voice;
using QuizGame.Client.voice.content;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.lobby.chat.content;

/// <summary>The lobby's public chat box, the private chat pages, the voice bubble templates and the record button.</summary>
internal static class ChatContent
{
    public static void Build(GameObject canvas, Lobby_net lobby)
    {
        var box = LookKit.Panel(canvas, ChatPaths.ChatBox, new Vector2(0, 100), new Vector2(960, 1100)).GameObject;
        LookKit.Label(box, "标题", "大厅聊天", new Vector2(0, 480), new Vector2(600, 90), 56, bold: true);
        LookKit.Child(box, ChatPaths.Messages, new Vector2(0, -40), new Vector2(900, 900));
        box.SetActive(false);
        lobby.聊天框 = box;

        var pages = LookKit.Child(canvas, ChatPaths.PrivatePages, Vector2.Zero, new Vector2(1080, 2340));
        var page = LookKit.Panel(pages, ChatPaths.PrivatePage, new Vector2(0, 100), new Vector2(1000, 1600)).GameObject;
        page.AddComponent<AudioSource>().Clip = ToneSynth.Tone("翻页", 698, 0.15f, 880);
        var messages = LookKit.Child(page, ChatPaths.Messages, new Vector2(0, -20), new Vector2(940, 1300));
        LookKit.Button(page, ChatPaths.Back, "返回", new Vector2(-330, 700), Palette.Violet, new Vector2(260, 140));
        page.SetActive(false);
        lobby.私聊列表 = pages;
        lobby.私聊的聊天框 = messages;

        var templates = LookKit.Child(canvas, VoicePaths.Templates, Vector2.Zero, new Vector2(10, 10));
        lobby.一条语音消息 = Bubble(templates, VoicePaths.Incoming, incoming: true);
        lobby.我的语音消息 = Bubble(templates, VoicePaths.Own, incoming: false);

        // The public record button, right of the leave-room button and left of the team button (a team brings it up into
        // that row): its own clips show in the chat box, and go to the lobby until a room or team takes them.
        var voice = VoiceContent.RecordButton(canvas, VoicePaths.RecordButton, "说话", new Vector2(218, -1525), Palette.Right, "大厅",
            box.Find("消息列表"), lobby.我的语音消息);
        lobby.语音输入按钮 = voice.GameObject;
    }

    private static GameObject Bubble(GameObject parent, string name, bool incoming)
    {
        var bubble = LookKit.Child(parent, name, Vector2.Zero, new Vector2(860, 160));
        bubble.AddComponent<AudioSource>().Clip = ToneSynth.Tone("新消息", 880, 0.2f, 1175);
        float side = incoming ? -1 : 1;
        ContentKit.AvatarSlot(bubble, VoicePaths.Avatar, new Vector2(side * 360, 0), 120);
        var play = LookKit.Button(bubble, VoicePaths.Play, "", new Vector2(side * 80, 0), incoming ? Palette.Panel : Palette.Right, new Vector2(400, 130));
        play.GameObject.Find("Text")!.GetComponent<Text>()!.Color = incoming ? Palette.Ink : Rgba.White;
        if (incoming) ContentKit.RoundButton(bubble, VoicePaths.AddToTeam, "+队", new Vector2(250, 0), Palette.Orange, 140).GameObject.SetActive(false);
        bubble.SetActive(false);
        return bubble;
    }
}
