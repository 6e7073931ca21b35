using System.Numerics;
using QuizGame.Client.lobby.chat;
using QuizGame.Client.lobby.friends;
using QuizGame.Client.Tests.Harness;
using QuizGame.Client.voice;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Host;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;
using 序列化统一;

namespace QuizGame.Client.Tests.lobby.chat;

/// <summary>Friend pages with their history and new clips, the unread counts, lobby clips, and a page's chosen background.</summary>
public sealed class ChatPagesTests : IDisposable
{
    /// <summary>
    /// Serves as the page key, as the name of the envelope entry and as the prefix of the unread
    /// key, so the three have to stay the same string.
    /// </summary>
    private const string Friend = "FRIEND#00000002";
    private readonly LobbyFixture _lobby = new();

    public void Dispose() => _lobby.Dispose();

    private ChatPages Chat => _lobby.Lobby.Chat;
    private Engine.Storage.SaveStore Store => _lobby.Link.Runtime.Store;
    /// <summary>
    /// One step of a sixtieth of a second, for changes that need a frame but no running animation;
    /// tests advance longer where something has to move or settle.
    /// </summary>
    private void Frame() => _lobby.Link.Runtime.Advance(1.0 / 60);

    /// <summary>Frames until the history being read has its bubbles.</summary>
    private void Loaded() => _lobby.Link.PumpUntil(() => !Chat.Loading);

    /// <summary>Stores a message with the friend whose first sample is <paramref name="mark"/> and whose length is <paramref name="seconds"/>.</summary>
    private void Stored(float mark, bool mine, int seconds = 1) =>
        _lobby.Link.Net.保存至本地聊天记录(Friend, [mark, 0.25f], mine ? "1" : "7", "小机灵", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), mine);

    /// <summary>
    /// Builds an envelope entry with just what the opening uses: the object's name is the friend's
    /// id, and its child 打开 has a running Animator so that a test can see the opening stop it.
    /// </summary>
    private GameObject Entry(string id = Friend)
    {
        var entry = new GameObject(id, _lobby.At("好友列表信封整体"));
        new GameObject("打开", entry).AddComponent<Animator>().Enabled = true;
        return entry;
    }

    /// <summary>
    /// The bubbles in child order, index 0 being the newest. The list is a snapshot, so fetch it
    /// again after a message arrives.
    /// </summary>
    private static List<GameObject> Bubbles(GameObject page) => [.. page.Find("消息列表/Content")!.Children];
    /// <summary>
    /// Reads back the mark that Stored put into sample 0, which tells the messages apart without
    /// relying on bubble names.
    /// </summary>
    private static float FirstSample(GameObject bubble) => bubble.Find("Button")!.GetComponent<AudioSource>()!.Clip!.Samples[0];

    [Fact]
    public void A_first_opening_shows_the_whole_history_newest_first_and_a_reopening_adds_only_the_unread()
    {
        for (int i = 1; i <= 5; i++) Stored(i / 10f, mine: i % 2 == 0, seconds: i == 5 ? 7 : 1);
        Store.SetInt(Friend + "新消息", 3);
        var entry = Entry();

        _lobby.Lobby.Chat.打开好友私聊页面(entry);
        Loaded();
        _lobby.Link.Runtime.Advance(0.5);

        var page = Chat.PageOf(Friend)!;
        Assert.Equal(Friend, _lobby.Link.Net.目前打开的聊天对象);
        Assert.False(entry.Find("打开")!.GetComponent<Animator>()!.Enabled);
        Assert.Equal(0, Store.GetInt(Friend + "新消息", -1));
        Assert.Equal(1f, page.LocalScale.X, 2);
        var bubbles = Bubbles(page);
        Assert.Equal([0.5f, 0.4f, 0.3f, 0.2f, 0.1f], bubbles.Select(FirstSample));
        // Own messages use the own template, received ones the incoming one; the length reads "7 '".
        Assert.Equal(["一条语音消息", "我的语音消息", "一条语音消息", "我的语音消息", "一条语音消息"], bubbles.Select(b => b.Name[..6]));
        Assert.Equal("7 '", bubbles[0].Find("Button/Text")!.GetComponent<Text>()!.Value);
        Assert.Equal(5, page.Find("分页")!.Children.Count(m => m.ActiveSelf));

        // Folded, then two messages arrive while the lobby was not shown: reopening adds exactly those two.
        page.Find("返回上个页面")!.GetComponent<Button>()!.OnClick.Invoke(_lobby.Link.Runtime.Log);
        _lobby.Link.Runtime.Advance(0.5);
        Assert.Equal("无", _lobby.Link.Net.目前打开的聊天对象);
        Stored(0.6f, mine: false);
        Stored(0.7f, mine: false);
        Store.SetInt(Friend + "新消息", 2);
        _lobby.Lobby.Chat.打开好友私聊页面(entry);
        Loaded();
        Assert.Same(page, Chat.PageOf(Friend));
        Assert.Equal([0.7f, 0.6f, 0.5f], Bubbles(page).Take(3).Select(FirstSample));
        Assert.Equal(7, Bubbles(page).Count);
    }

    [Fact]
    public void An_entry_that_does_not_read_is_skipped_with_a_warning_and_the_others_are_shown()
    {
        for (int i = 1; i <= 3; i++) Stored(i / 10f, mine: false);
        Store.WriteFile(Client.net.NetClient.ChatEntryName(Friend, 2), [0, 1, 2, 3]);

        _lobby.Lobby.Chat.打开好友私聊页面(Entry());
        Loaded();

        Assert.Equal([0.3f, 0.1f], Bubbles(Chat.PageOf(Friend)!).Select(FirstSample));
        Assert.Contains(_lobby.Link.Entries, e => e.Condition.StartsWith("chat entry 2 with " + Friend + " is unreadable", StringComparison.Ordinal));
    }

    [Fact]
    public void A_private_message_lands_on_an_existing_page_and_only_counts_for_a_friend_without_one()
    {
        _lobby.Lobby.Chat.打开好友私聊页面(Entry());
        Frame();
        var page = Chat.PageOf(Friend)!;
        Assert.Empty(Bubbles(page));

        foreach (string from in new[] { Friend, "OTHER#00000003" })
            _lobby.Link.Send(new TCP消息
            {
                操作类型 = TCP_opration.私聊消息, 操作名称 = "1", 发出消息的ID = from, 接收消息的ID = LobbyFixture.Me,
                参数1 = JsonRecords.ToJson(new 公开信息(from) { 头像链接 = "3" }),
                参数2 = VoicePayload.ToStrings([.. Enumerable.Repeat(0.5f, VoicePayload.SamplesPerSecond)]),
            });
        _lobby.Link.PumpUntil(() => Store.GetInt("OTHER#00000003新消息", 0) == 1 && Bubbles(page).Count == 1);

        Assert.Equal(0, Store.GetInt(Friend + "新消息", -1));
        Assert.Null(Chat.PageOf("OTHER#00000003"));
        Assert.Equal(0.5f, FirstSample(Assert.Single(Bubbles(page))));
    }

    [Fact]
    public void Lobby_clips_become_bubbles_named_for_their_sender_and_a_blocked_player_is_neither_shown_nor_heard()
    {
        var list = _lobby.Lobby.Chat.聊天框!.Find("消息列表/Content")!;
        var clip = VoiceClips.Build([0.5f, 0.5f]);
        var instructions = _lobby.Lobby.Chat.聊天框!.Parent!.Find("说明")!;
        Assert.True(instructions.ActiveSelf);
        _lobby.Lobby.Chat.新增一条语音消息(new 公开信息(LobbyFixture.Me) { 头像链接 = "4" }, "大厅", "7", clip, false);
        Frame();
        Assert.False(instructions.ActiveSelf);
        var bubble = Assert.Single(list.Children);
        Assert.True(bubble.Find(LobbyFixture.Me)!.ActiveSelf);
        Assert.Equal("7 '", bubble.Find("Button/Text")!.GetComponent<Text>()!.Value);

        _lobby.Link.Net.屏蔽列表.Add("RUDE#00000009");
        int sources = _lobby.Link.Runtime.AllObjects().Sum(o => o.GetComponents<AudioSource>().Count);
        foreach (string channel in new[] { "大厅", "队伍" })
            _lobby.Lobby.Chat.新增一条语音消息(new 公开信息("RUDE#00000009"), channel, "1", clip, false);
        Assert.Single(list.Children);
        Assert.Equal(sources, _lobby.Link.Runtime.AllObjects().Sum(o => o.GetComponents<AudioSource>().Count));
    }

    [Fact]
    public void A_message_added_while_an_older_one_is_read_keeps_that_one_in_view()
    {
        var template = _lobby.Lobby.Chat.一条语音消息!;
        var control = _lobby.Lobby.Chat.聊天框!.Find("消息列表")!.GetComponent<scroll_for_message_control>()!;
        var scroll = control.GetComponent<ScrollList>()!;
        var first = control.生成一条消息(template);
        Frame();
        Assert.Equal(0, scroll.Offset);
        for (int i = 0; i < 9; i++) control.生成一条消息(template);
        Frame();
        // At the top, a new message shows at the top.
        Assert.Equal(0, scroll.Offset);

        scroll.ScrollTo(3 * (160 + 24));
        Frame();
        var read = _lobby.Link.Runtime.CanvasPositionOf(first.Parent!.GetChild(3));
        control.生成一条消息(template);
        Frame();
        Assert.Equal(read, _lobby.Link.Runtime.CanvasPositionOf(first.Parent!.GetChild(4)));
        Assert.Equal(11, control.MarkerCount);
    }

    [Fact]
    public void A_one_unit_swipe_turns_a_sheet_the_ends_say_so_and_a_friend_entry_opens_its_page()
    {
        // Eight friends: two sheets in the envelope.
        _lobby.Link.Net.我的个人信息.好友列表 = [Friend, .. Enumerable.Range(0, 7).Select(i => "F" + i)];
        _lobby.Lobby.Friends.打开可用玩家列表("好友");
        _lobby.Link.Runtime.Advance(0.3);
        var sheets = _lobby.Lobby.Friends.好友列表按钮!.GetComponent<get_freind_info>()!;
        Assert.Equal(2, sheets.paper.Count);
        var at = _lobby.Link.Runtime.CanvasPositionOf(sheets.paper[0]) + new Vector2(0, 500);

        void Swipe(float dx)
        {
            _lobby.Link.Runtime.PointerDown(at);
            Frame();
            _lobby.Link.Runtime.PointerMove(at + new Vector2(dx, 0));
            Frame();
            _lobby.Link.Runtime.PointerUp(at + new Vector2(dx, 0));
            _lobby.Link.Runtime.Advance(0.5);
        }

        Swipe(60);
        Assert.Contains(_lobby.Link.Entries, e => e.Condition == "已经是第一页了");
        Assert.Equal((0, 0), (sheets.当前页码, sheets.Pager!.CurrentPanel));

        Swipe(-1);
        Assert.Equal((1, 1), (sheets.当前页码, sheets.Pager!.CurrentPanel));

        Swipe(-200);
        Assert.Contains(_lobby.Link.Entries, e => e.Condition == "已经是最后一页了");
        Assert.Equal(1, sheets.当前页码);

        Swipe(1);
        Assert.Equal(0, sheets.当前页码);

        // A tap during a swipe only marks the friend read and open.
        Store.SetInt(Friend + "新消息", 4);
        _lobby.Link.Runtime.PointerDown(at);
        Frame();
        _lobby.Link.Runtime.PointerMove(at + new Vector2(-5, 0));
        Frame();
        sheets.打开好友私聊页面(Entry());
        Assert.Equal((0, Friend), (Store.GetInt(Friend + "新消息", -1), _lobby.Link.Net.目前打开的聊天对象));
        Assert.Null(Chat.PageOf(Friend));
        _lobby.Link.Runtime.PointerUp(at + new Vector2(5, 0));
        _lobby.Link.Runtime.Advance(0.5);

        // A tap on a listed friend opens the friend's private page.
        _lobby.Lobby.Friends.显示列表(new 公开信息(Friend) { 在线 = true, 空闲 = true, 昵称 = "小机灵" }, "好友");
        Frame();
        var entry = sheets.paper[0].Find("一排/" + Friend)!;
        var tap = _lobby.Link.Runtime.CanvasPositionOf(entry) + new Vector2(-40, 0);
        _lobby.Link.Runtime.PointerDown(tap);
        _lobby.Link.Runtime.PointerUp(tap);
        Frame();
        Assert.NotNull(Chat.PageOf(Friend));
    }

    /// <summary>
    /// Each row holds a description, the file the picker returns (null when the player cancels) and
    /// whether a new background must appear.
    /// </summary>
    public static TheoryData<string, string?, bool> Pictures => new()
    {
        { "cancelled", null, false },
        { "not a picture", "not.png", false },
        { "over the side limit", "huge.bmp", false },
        { "endless", "/dev/zero", false },
        { "a picture", "fine.bmp", true },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public async Task A_chosen_picture_replaces_the_page_background_and_anything_else_changes_nothing(string what, string? file, bool shown)
    {
        _lobby.Lobby.Chat.打开好友私聊页面(Entry());
        Frame();
        var page = Chat.PageOf(Friend)!;
        var voice = page.GetComponent<GetVoice>()!;
        var background = page.Find(voice.p.ToString(System.Globalization.CultureInfo.InvariantCulture))!;
        string folder = Directory.CreateTempSubdirectory("quiz-picture-").FullName;
        File.WriteAllText(Path.Combine(folder, "not.png"), "hello");
        File.WriteAllBytes(Path.Combine(folder, "huge.bmp"), Bitmaps.Bmp(20000, 20000, headerOnly: true));
        File.WriteAllBytes(Path.Combine(folder, "fine.bmp"), Bitmaps.Bmp(300, 200));
        string? path = file is null ? null : Path.Combine(folder, file);
        ((HeadlessPlatform)_lobby.Link.Runtime.Platform).NextPicture = path;

        var changer = page.Find("更换背景")!.GetComponent<change_background>()!;
        changer.选择图片();
        await changer.Pending!;
        Frame();

        Assert.Contains(_lobby.Link.Entries, e => e.Condition == "Image path: " + path);
        var chosen = background.Find(change_background.Chosen)?.GetComponent<RawImage>()?.Texture;
        Assert.Equal(shown, chosen is not null);
        if (chosen is not null)
        {
            // Cut from the middle to the page's shape: a light-blue picture stays light blue.
            Assert.Equal(background.Size.X / background.Size.Y, (float)chosen.Width / chosen.Height, 1);
            Assert.Equal([120, 200, 255, 255], chosen.Pixels[..4]);
        }
        if (file is not null && !shown)
        {
            Assert.Contains(_lobby.Link.Entries, e => e.Condition == "Couldn't load texture from " + path);
            Assert.Equal(what is "not a picture" ? change_background.NotAPicture : change_background.TooBig, _lobby.Lobby.TipLine!.GetComponent<Text>()?.Value);
        }
    }
}
