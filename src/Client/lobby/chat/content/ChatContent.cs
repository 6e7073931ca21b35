using System.Globalization;
using System.Numerics;
using QuizGame.Client.content;
using QuizGame.Client.lobby;
using QuizGame.Client.voice;
using QuizGame.Client.voice.content;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.lobby.chat.content;

/// <summary>
/// The lobby's public chat box on the home screen's chat page, the private chat page template, the voice bubble templates, the public
/// record button.
/// </summary>
internal static class ChatContent
{
    /// <summary>Where the lobby's record button stands: right of the leave-room button.</summary>
    private static readonly Vector2 RecordAt = new(218, -1525);

    public static void Build(GameObject canvas, Lobby_net lobby, ChatPages chat, GameObject chatPage)
    {
        var templates = LookKit.Child(canvas, VoicePaths.Templates, Vector2.Zero, new Vector2(10, 10));
        chat.一条语音消息 = Bubble(templates, VoicePaths.Incoming, incoming: true);
        chat.我的语音消息 = Bubble(templates, VoicePaths.Own, incoming: false);

        // The lobby's public messages fill the home screen's chat page; its card of instructions shows until the first clip comes.
        // Between the page's dots and the record button.
        var box = LookKit.Panel(chatPage, ChatPaths.ChatBox, new Vector2(0, -190), new Vector2(960, 1180)).GameObject;
        var publicList = MessageList(box, new Vector2(0, 20), new Vector2(920, 1060));
        if (chatPage.Find(ChatPaths.Instructions) is { } instructions)
        {
            box.SiblingIndex = instructions.SiblingIndex;
            box.AddComponent<EmptyListHint>().Set(publicList.GetComponent<ScrollList>()!.Content, instructions);
        }
        chat.聊天框 = box;

        // The public record button, right of the leave-room button and left of the team button (a team brings it up into
        // that row): its own clips show in the chat box, and go to the lobby until a room or team takes them.
        var voice = VoiceContent.RecordButton(canvas, VoicePaths.RecordButton, "说话", RecordAt, Palette.Right, "大厅", publicList, chat.我的语音消息);
        lobby.语音输入按钮 = voice.GameObject;

        var pages = LookKit.Child(canvas, ChatPaths.PrivatePages, Vector2.Zero, new Vector2(1080, 2340));
        chat.私聊的聊天框 = PrivatePage(pages, chat.我的语音消息);
        chat.私聊列表 = pages;
    }

    /// <summary>The page template "好友私聊": backgrounds, the message list, the record button with its decorations, the background changer and the back button.</summary>
    private static GameObject PrivatePage(GameObject pages, GameObject own)
    {
        var page = LookKit.Child(pages, ChatPaths.PrivatePage, new Vector2(0, 100), new Vector2(1000, 1700));
        // The lobby behind the page is dimmed; the backgrounds below are the page's card.
        Dim(page, Vector2.Zero);
        page.AddComponent<AudioSource>().Clip = ToneSynth.Tone("翻页", 698, 0.15f, 880);
        page.AddComponent<AudioSource>().Clip = ToneSynth.Tone("收起", 880, 0.15f, 587);
        (Rgba top, Rgba bottom)[] looks =
        [
            (Rgba.Hex("#FFE3EC"), Rgba.Hex("#FFF6E5")),
            (Rgba.Hex("#E3F2FF"), Rgba.Hex("#F1E9FF")),
            (Rgba.Hex("#E6FFE9"), Rgba.Hex("#FFFBE0")),
        ];
        for (int b = 0; b < looks.Length; b++)
        {
            var look = LookKit.Panel(page, (b + 3).ToString(CultureInfo.InvariantCulture), Vector2.Zero, page.Size, looks[b].top);
            look.Gradient = GradientKind.Vertical;
            look.Color2 = looks[b].bottom;
            look.RaycastTarget = false;
        }
        LookKit.Label(page, ChatPaths.Title, "悄悄话", new Vector2(90, 740), new Vector2(600, 100), 72, bold: true, Palette.Violet);
        var list = MessageList(page, new Vector2(0, 20), new Vector2(940, 1150));

        var record = LookKit.Button(page, GetVoice.Decorations, "", new Vector2(0, -700), Palette.Pink, new Vector2(220, 220));
        record.GameObject.Find("Text")?.SetParent(null);
        record.GetComponent<Image>()!.Corners = Radii.All(110);
        for (int i = 0; i < 11; i++) Decoration(record.GameObject, i);
        record.GameObject.AddComponent<press_to_recordVoice>();
        var hint = LookKit.Label(page, "按住说话", "按住说话", new Vector2(0, -700), new Vector2(220, 80), 44, bold: true, Rgba.White);
        hint.RaycastTarget = false;

        var changer = LookKit.RoundButton(page, GetVoice.BackgroundChanger, "换图", new Vector2(380, -700), Palette.Orange, 150);
        var background = changer.GameObject.AddComponent<change_background>();
        changer.OnClick.AddListener(background.选择图片);
        LookKit.Button(page, ChatPaths.Back, "返回", new Vector2(-330, 740), Palette.Violet, new Vector2(260, 140));

        var voice = page.AddComponent<GetVoice>();
        voice.发送对象 = GetVoice.PrivateTarget;
        voice.私聊的聊天框 = list;
        voice.我的语音消息 = own;
        page.SetActive(false);
        return list;
    }

    /// <summary>A shade over the whole canvas under <paramref name="parent"/>, placed at <paramref name="at"/> so that it covers the canvas from its centre.</summary>
    private static Image Dim(GameObject parent, Vector2 at)
    {
        var dim = LookKit.Panel(parent, ChatPaths.Dim, at, new Vector2(1080, 2340), new Rgba(0, 0, 0, 110));
        (dim.Corners, dim.BottomEdge, dim.ShadowBlur) = (default, 0, 0);
        return dim;
    }

    /// <summary>One of the record button's decorations: a ring of dots, one colour and count each, that spins while recording.</summary>
    private static void Decoration(GameObject button, int index)
    {
        Rgba[] colours = [Palette.Orange, Palette.Violet, Palette.Right, Palette.Warning, Palette.Camp2, Palette.Pink, Palette.Camp1, Palette.Orange, Palette.Violet, Palette.Right, Palette.Warning];
        var ring = LookKit.Child(button, index.ToString(CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(220, 220));
        ring.LocalScale = new Vector3(1.7f, 1.7f, 1);
        int dots = 5 + index % 4;
        for (int d = 0; d < dots; d++)
        {
            float angle = MathF.Tau * d / dots;
            var dot = LookKit.Child(ring, "点" + d.ToString(CultureInfo.InvariantCulture), new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 75, new Vector2(22, 22)).AddComponent<Image>();
            dot.Round = true;
            dot.Color = colours[index];
            dot.RaycastTarget = false;
        }
    }

    /// <summary>A clipped, scrolling message list "消息列表" with its stacked content and the row of markers under it.</summary>
    private static GameObject MessageList(GameObject parent, Vector2 position, Vector2 size)
    {
        var list = LookKit.Child(parent, ChatPaths.Messages, position, size);
        list.AddComponent<RectClip>();
        var content = LookKit.Child(list, ChatPaths.Content, Vector2.Zero, new Vector2(size.X, 0));
        var stack = content.AddComponent<StackLayout>();
        stack.Spacing = 24;
        stack.Padding = 12;
        var scroll = list.AddComponent<ScrollList>();
        scroll.Content = content;
        list.AddComponent<scroll_for_message>();
        var control = list.AddComponent<scroll_for_message_control>();
        var markers = LookKit.Child(parent, ChatPaths.Markers, position - new Vector2(size.X / 2 - 20, size.Y / 2 + 30), new Vector2(size.X, 30));
        var marker = LookKit.Child(markers, ChatPaths.Marker, Vector2.Zero, new Vector2(28, 20)).AddComponent<Image>();
        marker.Round = true;
        marker.Color = Palette.Violet.Faded(0.45f);
        marker.RaycastTarget = false;
        marker.GameObject.SetActive(false);
        control.分页 = markers;
        control.分页标记 = marker.GameObject;
        return list;
    }

    private static GameObject Bubble(GameObject parent, string name, bool incoming)
    {
        var bubble = LookKit.Child(parent, name, Vector2.Zero, new Vector2(860, 160));
        bubble.AddComponent<AudioSource>().Clip = ToneSynth.Tone("新消息", 880, 0.2f, 1175);
        float side = incoming ? -1 : 1;
        LookKit.AvatarSlot(bubble, VoicePaths.Avatar, new Vector2(side * 360, 0), 120);
        var play = LookKit.Button(bubble, VoicePaths.Play, "", new Vector2(side * 80, 0), incoming ? Palette.Panel : Palette.Right, new Vector2(400, 130));
        play.GameObject.Find("Text")!.GetComponent<Text>()!.Color = incoming ? Palette.Ink : Rgba.White;
        if (incoming) LookKit.RoundButton(bubble, VoicePaths.AddToTeam, "+队", new Vector2(250, 0), Palette.Orange, 140).GameObject.SetActive(false);
        bubble.SetActive(false);
        return bubble;
    }
}
