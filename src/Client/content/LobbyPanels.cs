/*
 * Builds lobby interface objects under one canvas and hands Lobby_net the ones it needs by setting
 * its fields. Other children are told apart by their object names, so a rename here can break a
 * lookup elsewhere. Build runs five builders in turn, and none reads a field that another has set.
 * Alternatives that share one position, such as the create and leave buttons, are built together,
 * and their active state decides which one shows.
 */
using System.Numerics;
using QuizGame.Client.lobby;
using QuizGame.Client.scenes;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.content;

/// <summary>
/// The lobby's panels and templates: team, friends, chat, the recently-played and observable lists and the waiting
/// indicator. Most are hidden until their feature shows them.
/// </summary>
internal static class LobbyPanels
{
    /// <summary>
    /// Nothing checks for an earlier run: a second call would build another set under the canvas
    /// and point the lobby's fields at the new objects.
    /// </summary>
    public static void Build(GameObject canvas, Lobby_net lobby)
    {
        Team(canvas, lobby);
        Friends(canvas, lobby);
        Chat(canvas, lobby);
        Lists(canvas, lobby);
        Waiting(canvas, lobby);
    }

    /// <summary>
    /// The team panel stays active with its captain slot hidden, while the room row is hidden as a
    /// whole with its slot left active. Both stand at (0, -880) with the same size, so showing them
    /// together would overlap them.
    /// </summary>
    private static void Team(GameObject canvas, Lobby_net lobby)
    {
        var panel = LookKit.Child(canvas, "队伍面板", new Vector2(0, -880), new Vector2(520, 170));
        ContentKit.AvatarSlot(panel, "队长", new Vector2(-190, 0), 130).GameObject.SetActive(false);
        var content = LookKit.Child(panel, "ScrollView", new Vector2(70, 0), new Vector2(380, 150));
        LookKit.Child(content, "Content", Vector2.Zero, new Vector2(380, 150));
        lobby.队伍面板 = panel;

        // Found by name among the active objects and copied into the panel: kept active, far off the canvas.
        var templates = LookKit.Child(canvas, "模板", new Vector2(0, 5000), new Vector2(10, 10));
        ContentKit.AvatarSlot(templates, "队伍里的玩家", Vector2.Zero, 110);

        var page = LookKit.Child(canvas, "队伍页面", new Vector2(400, -900), new Vector2(180, 180));
        // Two sources sit on one object, the 组队 tone first and the 离队 tone second; keep that
        // order, as only it and the clips tell them apart.
        page.AddComponent<AudioSource>().Clip = ToneSynth.Tone("组队", 587, 0.2f, 880);
        page.AddComponent<AudioSource>().Clip = ToneSynth.Tone("离队", 587, 0.2f, 392);
        ContentKit.RoundButton(page, "创建队伍", "组队", Vector2.Zero, Palette.Orange);
        ContentKit.RoundButton(page, "离开队伍", "离队", Vector2.Zero, Palette.Wrong).GameObject.SetActive(false);

        var row = LookKit.Panel(canvas, "房间里的玩家", new Vector2(0, -880), new Vector2(520, 170)).GameObject;
        ContentKit.AvatarSlot(row, "队长", new Vector2(-190, 0), 130);
        row.SetActive(false);

        var voice = ContentKit.RoundButton(canvas, "语音输入按钮", "说话", new Vector2(0, -1525), Palette.Right);
        lobby.语音输入按钮 = voice.GameObject;
    }

    private static void Friends(GameObject canvas, Lobby_net lobby)
    {
        lobby.好友列表按钮 = ContentKit.RoundButton(canvas, "好友列表按钮", "好友", new Vector2(-400, -900), Palette.Right).GameObject;

        var envelope = LookKit.Panel(canvas, "好友列表信封整体", new Vector2(0, 100), new Vector2(1000, 1500), Rgba.Hex("#FFF4DE")).GameObject;
        envelope.AddComponent<AudioSource>().Clip = ToneSynth.Tone("信封", 659, 0.18f, 988);
        LookKit.Label(envelope, "标题", "我的好友", new Vector2(0, 660), new Vector2(700, 100), 72, bold: true, Palette.Orange);
        var paper = LookKit.Panel(envelope, "paper", new Vector2(0, -40), new Vector2(920, 1260)).GameObject;
        var rowOfFriends = LookKit.Child(paper, "一排", new Vector2(0, 480), new Vector2(880, 170));
        var friend = FriendEntry(rowOfFriends, "一个好友");
        // This row gets an entry with the same name as the first, but the return value is dropped:
        // the lobby's template field refers to the entry in 一排, and this one is reached through
        // its parent.
        var opponents = LookKit.Child(paper, "GameObject", new Vector2(0, 280), new Vector2(880, 170));
        FriendEntry(opponents, "一个好友");
        LookKit.Label(paper, "小装饰", "★", new Vector2(400, 580), new Vector2(80, 80), 56, colour: Palette.Warning);
        envelope.SetActive(false);
        lobby.好友列表信封整体 = envelope;
        lobby.paper = paper;
        lobby.一个好友模板 = friend;
    }

    /// <summary>
    /// Returns the entry inactive, with an empty name and with 邀请, 在忙 and 离线 hidden, so showing it
    /// takes activating the entry as well as the parts that fit. 邀请 and 在忙 share x = 330 and are
    /// alternatives.
    /// </summary>
    private static GameObject FriendEntry(GameObject parent, string name)
    {
        var entry = LookKit.Panel(parent, name, Vector2.Zero, new Vector2(860, 160)).GameObject;
        var backing = LookKit.Child(entry, "底板", Vector2.Zero, new Vector2(860, 160));
        Rgba[] colours = [Palette.Orange, Palette.Pink, Palette.Violet, Palette.Right, Palette.Camp1, Palette.Camp2, Palette.Warning];
        // The backings are named from the index plus one, so i = 0 gives the orange "1" and i = 6
        // the last, "7". They are stacked and hidden; reordering the colours changes which colour
        // a number means.
        for (int i = 0; i < colours.Length; i++)
        {
            var b = LookKit.Panel(backing, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(860, 160), colours[i].Faded(0.35f));
            b.BottomEdge = 0;
            b.GameObject.SetActive(false);
        }
        ContentKit.AvatarSlot(entry, "头像", new Vector2(-340, 0), 120);
        LookKit.Label(entry, "名字", "", new Vector2(-60, 0), new Vector2(400, 80), 48, bold: true);
        ContentKit.RoundButton(entry, "邀请", "邀请", new Vector2(330, 0), Palette.Orange, 140).GameObject.SetActive(false);
        LookKit.Label(entry, "在忙", "在忙", new Vector2(330, 0), new Vector2(140, 70), 40, colour: Palette.Wrong).GameObject.SetActive(false);
        LookKit.Label(entry, "离线", "离线", new Vector2(200, 0), new Vector2(140, 70), 40, colour: Palette.Ink.Faded(0.5f)).GameObject.SetActive(false);
        var marker = LookKit.Child(entry, "打开", new Vector2(-280, 50), new Vector2(40, 40));
        var dot = marker.AddComponent<Image>();
        dot.Round = true;
        dot.Color = Palette.Wrong;
        dot.RaycastTarget = false;
        marker.AddComponent<Animator>().Enabled = false;
        entry.SetActive(false);
        return entry;
    }

    /// <summary>
    /// The lobby gets the container of private pages and the message list inside the page, not the
    /// page itself. The container stays active and the page is hidden, so opening a private chat
    /// means activating the page.
    /// </summary>
    private static void Chat(GameObject canvas, Lobby_net lobby)
    {
        var box = LookKit.Panel(canvas, "聊天框", new Vector2(0, 100), new Vector2(960, 1100)).GameObject;
        LookKit.Label(box, "标题", "大厅聊天", new Vector2(0, 480), new Vector2(600, 90), 56, bold: true);
        LookKit.Child(box, "消息列表", new Vector2(0, -40), new Vector2(900, 900));
        box.SetActive(false);
        lobby.聊天框 = box;

        var pages = LookKit.Child(canvas, "私聊列表", Vector2.Zero, new Vector2(1080, 2340));
        var page = LookKit.Panel(pages, "好友私聊", new Vector2(0, 100), new Vector2(1000, 1600)).GameObject;
        page.AddComponent<AudioSource>().Clip = ToneSynth.Tone("翻页", 698, 0.15f, 880);
        var messages = LookKit.Child(page, "消息列表", new Vector2(0, -20), new Vector2(940, 1300));
        LookKit.Button(page, "返回上个页面", "返回", new Vector2(-330, 700), Palette.Violet, new Vector2(260, 140));
        page.SetActive(false);
        lobby.私聊列表 = pages;
        lobby.私聊的聊天框 = messages;

        var templates = LookKit.Child(canvas, "语音模板", Vector2.Zero, new Vector2(10, 10));
        lobby.一条语音消息 = Bubble(templates, "一条语音消息", incoming: true);
        lobby.我的语音消息 = Bubble(templates, "我的语音消息", incoming: false);
    }

    private static GameObject Bubble(GameObject parent, string name, bool incoming)
    {
        var bubble = LookKit.Child(parent, name, Vector2.Zero, new Vector2(860, 160));
        bubble.AddComponent<AudioSource>().Clip = ToneSynth.Tone("新消息", 880, 0.2f, 1175);
        // Mirrors the bubble about its centre: incoming puts the avatar at x = -360 and the button
        // at -80, outgoing at 360 and 80. The incoming button, 400 wide, ends at x = 120, which
        // leaves room for 加组按钮 at 250.
        float side = incoming ? -1 : 1;
        ContentKit.AvatarSlot(bubble, "头像", new Vector2(side * 360, 0), 120);
        var play = LookKit.Button(bubble, "Button", "", new Vector2(side * 80, 0), incoming ? Palette.Panel : Palette.Right, new Vector2(400, 130));
        // Relies on LookKit.Button making a child called Text with a Text component; without
        // either, this line throws a null reference. The text colour is chosen to go with the
        // button's colour above.
        play.GameObject.Find("Text")!.GetComponent<Text>()!.Color = incoming ? Palette.Ink : Rgba.White;
        if (incoming) ContentKit.RoundButton(bubble, "加组按钮", "+队", new Vector2(250, 0), Palette.Orange, 140).GameObject.SetActive(false);
        bubble.SetActive(false);
        return bubble;
    }

    private static void Lists(GameObject canvas, Lobby_net lobby)
    {
        var popup = LookKit.Panel(canvas, "大厅中对某玩家的详细选项", new Vector2(0, 300), new Vector2(360, 200)).GameObject;
        LookKit.Button(popup, "加为好友", "加为好友", Vector2.Zero, Palette.Pink, new Vector2(320, 140));
        popup.SetActive(false);
        lobby.大厅中对某玩家的详细选项 = popup;

        var recent = LookKit.Panel(canvas, "最近玩过的玩家表", new Vector2(0, 100), new Vector2(960, 1300)).GameObject;
        LookKit.Label(recent, "标题", "最近一起玩过", new Vector2(0, 560), new Vector2(700, 100), 64, bold: true);
        var recentList = LookKit.Child(recent, "列表", new Vector2(0, 300), new Vector2(900, 170));
        var entry = LookKit.Panel(recentList, "一个玩过的玩家", Vector2.Zero, new Vector2(880, 160)).GameObject;
        ContentKit.AvatarSlot(entry, "头像", new Vector2(-350, 0), 120);
        LookKit.Label(entry, "昵称", "", new Vector2(-80, 25), new Vector2(380, 60), 44, bold: true);
        LookKit.Label(entry, "头衔", "", new Vector2(-80, -35), new Vector2(380, 50), 36, colour: Palette.Violet);
        ContentKit.RoundButton(entry, "加好友", "+友", new Vector2(340, 0), Palette.Pink, 140);
        entry.SetActive(false);
        // This panel is hidden by a zero scale and stays active, unlike its neighbours, so showing
        // it means scaling it up; activating it changes nothing.
        recent.LocalScale = Vector3.Zero;
        lobby.最近玩过的玩家表_obj = recent;
        lobby.邀请列表中的一个实例 = entry;

        var watchable = LookKit.Panel(canvas, "可观察列表", new Vector2(0, 100), new Vector2(960, 1300)).GameObject;
        LookKit.Label(watchable, "标题", "正在进行的比赛", new Vector2(0, 560), new Vector2(700, 100), 64, bold: true);
        var close = ContentKit.RoundButton(watchable, "关闭", "×", new Vector2(400, 560), Palette.Wrong, 140);
        // Shrinks the panel for 0.3 seconds before deactivating it, because an object switched off
        // at once would show no shrinking. The lobby is told last. The scale ends at zero and is
        // not reset here, so showing the panel again takes a scale above zero as well as
        // activation.
        close.OnClick.AddListener(() => lobby.Runtime.Tweens.Scale(watchable, 0f, 0.3f).OnComplete(() =>
        {
            watchable.SetActive(false);
            lobby.关闭可观察房间列表();
        }));
        var rooms = LookKit.Child(watchable, "列表", new Vector2(0, -40), new Vector2(900, 1000));
        rooms.AddComponent(new FigureColumn { RowHeight = 180 });
        var room = LookKit.Button(rooms, "一个可观察的房间", "", Vector2.Zero, Palette.Camp2, new Vector2(860, 160)).GameObject;
        room.Find("Text")!.LocalX = 80;
        room.AddComponent<AudioSource>();
        room.AddComponent<AudioSource>().Clip = ToneSynth.Tone("选中", 784, 0.15f, 1047);
        (string Name, Rgba Colour, string Label)[] pictures =
            [("单挑模式图片", Palette.Violet, "单挑"), ("合作模式图片", Palette.Right, "合作"), ("王国争霸赛图片", Palette.Orange, "争霸"), ("赛跑模式图片", Palette.Camp1, "赛跑")];
        // The four pictures lie in one place and start hidden, so a room entry shows no mode until
        // one of them is activated.
        foreach (var (name, colour, label) in pictures)
        {
            var picture = LookKit.Panel(room, name, new Vector2(-200, 0), new Vector2(150, 120), colour);
            LookKit.Label(picture.GameObject, "Text", label, Vector2.Zero, new Vector2(140, 100), 40, bold: true, Rgba.White);
            picture.GameObject.SetActive(false);
        }
        room.SetActive(false);
        watchable.SetActive(false);
        lobby.可观察列表 = watchable;
        lobby.一个可观察的房间 = room;
    }

    private static void Waiting(GameObject canvas, Lobby_net lobby)
    {
        var waiting = LookKit.Panel(canvas, "等待图片", new Vector2(0, 150), new Vector2(300, 300)).GameObject;
        var spinner = LookKit.Child(waiting, "1", new Vector2(0, 30), new Vector2(160, 160));
        // Eight dots stand 45 degrees apart on a circle of radius 60: i = 0 lands at (0, 60) and i
        // = 2 at (60, 0).
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var dot = LookKit.Child(spinner, "点" + i, new Vector2(MathF.Sin(a) * 60, MathF.Cos(a) * 60), new Vector2(30, 30)).AddComponent<Image>();
            dot.Round = true;
            // Opacity climbs from 0.3 at i = 0 through 0.6 at i = 3 to 1 at i = 7. The product
            // with 0.7f comes first, so the division by 7 is not an integer one.
            dot.Color = Palette.Violet.Faded(0.3f + 0.7f * i / 7);
            dot.RaycastTarget = false;
        }
        // Spin starts its turn when enabled and kills it when disabled, so hiding the panel also
        // ends the tween.
        spinner.AddComponent<Spin>();
        LookKit.Label(waiting, "请稍等", "请稍等…", new Vector2(0, -100), new Vector2(280, 60), 40, bold: true);
        var hourglass = LookKit.Label(waiting, "2", "⌛", new Vector2(0, 30), new Vector2(160, 160), 96);
        hourglass.GameObject.SetActive(false);
        waiting.SetActive(false);
        lobby.等待图片 = waiting;
    }
}
