using QuizGame.Client.lobby.rooms;
using QuizGame.Client.Tests.lobby;
using QuizGame.Client.lobby;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;
using 序列化统一;

namespace QuizGame.Client.Tests.lobby.rooms;

public sealed class RoomOperationTests
{
    /// <summary>
    /// Puts the player into a team led by someone else, without any messages. Tests that need the
    /// captain's role call this first and then set 我的组队_队长id to the player. CAPTAIN is added first,
    /// and the team is expected in that order when it is sent.
    /// </summary>
    private static void JoinTeamAsMember(LobbyFixture lobby)
    {
        var net = lobby.Link.Net;
        net.队伍里的玩家们["CAPTAIN"] = new 公开信息("CAPTAIN");
        net.队伍里的玩家们[LobbyFixture.Me] = new 公开信息(LobbyFixture.Me);
        net.我的组队_队长id = "CAPTAIN";
    }

    [Theory]
    [InlineData("创建房间")]
    [InlineData("随机加入")]
    [InlineData("确认创建")]
    [InlineData("确认加入")]
    [InlineData("快速匹配")]
    [InlineData("观察者")]
    public void A_team_member_who_is_not_the_captain_is_stopped_and_nothing_is_sent(string operation)
    {
        using var lobby = new LobbyFixture();
        lobby.SkipEntryMessages();
        JoinTeamAsMember(lobby);

        lobby.Lobby.房间操作(operation);
        // Well past the delay of a confirmed request, so that a message merely held back would
        // have been sent by now.
        lobby.Advance(10);

        Assert.True(lobby.At("提示框/仅队长可操作").ActiveSelf);
        // The other frame is for a captain who tries to watch; a plain member must get the
        // captain-only one.
        Assert.False(lobby.At("提示框/组队时不可操作").ActiveSelf);
        Assert.False(lobby.At("房间地图选择").ActiveSelf);
        Assert.False(lobby.At("等待图片").ActiveSelf);
        Assert.True(lobby.SentNothingMore());
    }

    [Fact]
    public void The_captain_creates_for_the_whole_team()
    {
        using var lobby = new LobbyFixture();
        lobby.SkipEntryMessages();
        JoinTeamAsMember(lobby);
        lobby.Link.Net.我的组队_队长id = LobbyFixture.Me;

        lobby.Lobby.房间操作("确认创建");
        lobby.Advance(4.3);

        var sent = lobby.Sent();
        Assert.Equal((TCP_opration.组排创建, "v"), (sent.操作类型, sent.操作名称));
        // The whole team goes along with the request, the captain's own id included.
        Assert.Equal(new string?[] { "CAPTAIN", LobbyFixture.Me }, sent.参数2);
    }

    [Fact]
    public void Pressing_create_opens_the_chooser_whose_second_scroller_panel_makes_the_next_room_cooperative()
    {
        using var lobby = new LobbyFixture();
        lobby.SkipEntryMessages();
        lobby.Advance(1.5);
        lobby.Link.Runtime.Press("Canvas/创建房间按钮/按钮");
        lobby.Advance(0.1);
        Assert.False(lobby.At("房间地图选择").ActiveSelf);
        lobby.Advance(0.1);
        Assert.True(lobby.At("房间地图选择/创建房间").ActiveSelf);
        Assert.False(lobby.At("房间地图选择/随机加入").ActiveSelf);

        lobby.Advance(0.5);
        lobby.Link.Runtime.Press("Canvas/房间地图选择/下一个");
        lobby.Advance(0.4);
        lobby.Link.Runtime.Press("Canvas/房间地图选择/下一个");
        lobby.Advance(0.4);
        Assert.Equal("h", lobby.Lobby.Requests.房间信息选项.地图类型);

        lobby.Link.Runtime.Press("Canvas/房间地图选择/创建房间/确认创建");
        lobby.Advance(0.25);
        Assert.True(lobby.At("等待图片").ActiveSelf);
        Assert.False(lobby.At("房间地图选择").ActiveSelf);
        lobby.Advance(4.1);
        var sent = lobby.Sent();
        Assert.Equal((TCP_opration.创建合作房间, "h", LobbyFixture.Me), (sent.操作类型, sent.操作名称, sent.发出消息的ID));
    }

    /// <summary>
    /// The last value says whether the tip line must show: some answers come with a tip, others
    /// only take the indicator away.
    /// </summary>
    [Theory]
    [InlineData(TCP_opration.组排创建, "房间名重名", true)]
    [InlineData(TCP_opration.组排加入, "别的原因", true)]
    [InlineData(TCP_opration.去往一个新房间, "已在房间中", true)]
    [InlineData(TCP_opration.去往一个新房间, "房间已满", false)]
    [InlineData(TCP_opration.已到最大容忍房间等人时间, "不是等待中的房间", false)]
    public void Every_answer_to_a_room_request_takes_the_waiting_indicator_away(TCP_opration code, string name, bool tip)
    {
        using var lobby = new LobbyFixture();
        lobby.SkipEntryMessages();
        ShowCard(lobby, 2);
        lobby.Lobby.房间操作("确认加入");
        lobby.Advance(0.3);
        Assert.True(lobby.At("等待图片").ActiveSelf);

        // The answer arrives 0.3 seconds after confirming, while the request is still held back.
        lobby.Link.Send(code, name);
        lobby.Link.PumpUntil(() => !lobby.At("等待图片").ActiveSelf);
        Assert.Equal(tip, lobby.At(LobbyPaths.Tip).ActiveSelf);
        // Runs past the moment the delayed request is due, because that step must not bring the
        // indicator back.
        lobby.Advance(4.5);
        Assert.False(lobby.At("等待图片").ActiveSelf);
    }

    [Fact]
    public void The_chooser_shows_a_picture_per_mode_keeps_its_cards_inside_and_dims_the_lobby_while_it_shows()
    {
        using var lobby = new LobbyFixture();
        lobby.SkipEntryMessages();
        var cards = lobby.At("房间地图选择/切换齿轮/Content").Children.ToList();
        Assert.Equal(RoomModes.Panels.Count, cards.Count);
        Assert.All(cards, card => Assert.NotNull(card.Find("图片/玩法")!.GetComponent<Image>()!.Sprite));
        var letters = RoomModes.Panels.Select(p => p.Letter).ToHashSet();
        // The letters are internal names for the modes, so no text on a card may consist of one.
        Assert.DoesNotContain(cards.SelectMany(Texts), t => letters.Contains(t));
        Assert.NotNull(lobby.At("房间地图选择/切换齿轮").GetComponent<RectClip>());

        var dim = lobby.At("房间地图选择遮罩");
        Assert.False(dim.ActiveSelf);
        lobby.Lobby.房间操作("创建房间");
        lobby.Advance(0.5);
        Assert.True(dim.ActiveSelf);
        var canvas = lobby.At("房间地图选择").Parent!;
        // The dimming layer has to come directly before the chooser and after everything else, so
        // that it covers the lobby but not the chooser.
        Assert.Equal(["房间地图选择遮罩", "房间地图选择"], canvas.Children.TakeLast(2).Select(c => c.Name));
        // The button is still active but lies under the dimming layer, so a press cannot reach it.
        Assert.Throws<InvalidOperationException>(() => lobby.Link.Runtime.Press("Canvas/创建房间按钮/按钮"));
        lobby.Lobby.房间操作("退出");
        lobby.Advance(0.1);
        Assert.False(dim.ActiveSelf);
    }

    /// <summary>
    /// Collects the object's own text, if it has one, followed by those of its descendants at any
    /// depth.
    /// </summary>
    private static IEnumerable<string> Texts(GameObject o) =>
        (o.GetComponent<Text>() is { } t ? [t.Value] : Enumerable.Empty<string>()).Concat(o.Children.SelectMany(Texts));

    // The chooser in view with the card of the mode at <paramref name="panel"/>.
    private static void ShowCard(LobbyFixture lobby, int panel)
    {
        // Shown first, then moved without animation, so that the panel is current at once and the
        // mode can be read without advancing.
        lobby.At("房间地图选择").SetActive(true);
        lobby.At("房间地图选择/切换齿轮").GetComponent<HorizontalPager>()!.GoTo(panel, animate: false);
    }

    [Fact]
    public void On_the_five_player_card_the_create_button_says_it_joins_and_joins_a_five_player_room()
    {
        using var lobby = new LobbyFixture();
        lobby.SkipEntryMessages();
        ShowCard(lobby, 3);
        lobby.Advance(0.1);
        Assert.Equal("随机加入", lobby.At("房间地图选择/创建房间/确认创建/Text").GetComponent<Text>()!.Value);
        lobby.Lobby.房间操作("确认创建");
        lobby.Advance(4.5);
        var sent = lobby.Sent();
        Assert.Equal((TCP_opration.随机加入一个新房间, "x"), (sent.操作类型, sent.操作名称));
        ShowCard(lobby, 0);
        lobby.Advance(0.1);
        Assert.Equal("确认创建", lobby.At("房间地图选择/创建房间/确认创建/Text").GetComponent<Text>()!.Value);
        Assert.Equal("快速匹配 · 赛跑", lobby.At("房间地图选择/随机加入/快速匹配/Text").GetComponent<Text>()!.Value);
    }

    [Theory]
    [InlineData("the server refuses the room")]
    [InlineData("watching is not possible in a team")]
    public void A_request_that_goes_nowhere_takes_the_waiting_indicator_away_and_says_why(string why)
    {
        using var lobby = new LobbyFixture();
        lobby.SkipEntryMessages();
        switch (why)
        {
            case "the server refuses the room":
                ShowCard(lobby, 2);
                lobby.Lobby.房间操作("确认创建");
                lobby.Advance(4.3);
                Assert.Equal(TCP_opration.创建合作房间, lobby.Sent().操作类型);
                lobby.Link.Send(TCP_opration.创建合作房间, "房间名重名");
                lobby.Advance(0.5);
                break;
            case "watching is not possible in a team":
                JoinTeamAsMember(lobby);
                lobby.Link.Net.我的组队_队长id = LobbyFixture.Me;
                lobby.Lobby.房间操作("观察者");
                lobby.Advance(1);
                break;
        }

        Assert.False(lobby.At("等待图片").ActiveSelf);
        bool framed = lobby.At("提示框/组队时不可操作").ActiveSelf;
        var tip = lobby.At(LobbyPaths.Tip);
        Assert.True(framed || (tip.ActiveSelf && tip.GetComponent<Text>()!.Value.Length > 0), "the player is not told why");
        Assert.True(lobby.SentNothingMore());
    }

    /// <summary>
    /// Panels 0 to 3 have a letter; -1 and anything from 4 up must give null and not throw.
    /// </summary>
    [Theory]
    [InlineData(0, "v")]
    [InlineData(1, "j")]
    [InlineData(2, "h")]
    [InlineData(3, "x")]
    [InlineData(4, null)]
    [InlineData(5, null)]
    [InlineData(-1, null)]
    public void Scroller_panels_name_the_mode_letters(int panel, string? letter) =>
        Assert.Equal(letter, RoomModes.LetterOfPanel(panel));

    [Fact]
    public void Quick_match_always_joins_a_race_whatever_the_scroller_shows()
    {
        using var lobby = new LobbyFixture();
        lobby.SkipEntryMessages();
        lobby.At("房间地图选择").SetActive(true);
        lobby.At("房间地图选择/切换齿轮").GetComponent<HorizontalPager>()!.GoTo(2, animate: false);
        Assert.Equal("h", lobby.Lobby.Requests.房间信息选项.地图类型);

        lobby.Lobby.房间操作("快速匹配");
        lobby.Lobby.房间操作("快速匹配");
        lobby.Advance(4.3);

        var sent = lobby.Sent();
        Assert.Equal((TCP_opration.随机加入一个新房间, "j", ""), (sent.操作类型, sent.操作名称, sent.接收消息的ID));
        var room = JsonRecords.FromJson<房间信息>(sent.参数1!);
        Assert.Equal(("j", 2, (string?)null), (room!.地图类型, room.最大人数, room.房间名));
        Assert.True(lobby.SentNothingMore());
        Assert.False(lobby.Lobby.Requests.房间操作cdlock);
    }

    [Theory]
    [InlineData("确认创建", TCP_opration.创建单挑房间)]
    [InlineData("确认加入", TCP_opration.随机加入一个新房间)]
    public void After_a_quick_match_the_card_in_view_decides_the_mode_of_the_next_room(string confirm, TCP_opration code)
    {
        using var lobby = new LobbyFixture();
        lobby.SkipEntryMessages();
        lobby.At("房间地图选择").SetActive(true);
        Assert.Equal(0, lobby.At("房间地图选择/切换齿轮").GetComponent<HorizontalPager>()!.CurrentPanel);
        lobby.Lobby.房间操作("快速匹配");
        lobby.Advance(4.3);
        // The quick match used j while panel 0 was in view, and that must not stick to the next
        // room.
        Assert.Equal("j", lobby.Sent().操作名称);

        lobby.At("房间地图选择").SetActive(true);
        lobby.Lobby.房间操作(confirm);
        lobby.Advance(4.3);
        var sent = lobby.Sent();
        // Back to v, the letter of panel 0, although nobody has turned a card since the quick
        // match.
        Assert.Equal((code, "v"), (sent.操作类型, sent.操作名称));
    }

    [Fact]
    public void Watching_while_in_a_team_as_captain_is_refused_with_its_own_frame()
    {
        using var lobby = new LobbyFixture();
        lobby.SkipEntryMessages();
        JoinTeamAsMember(lobby);
        lobby.Link.Net.我的组队_队长id = LobbyFixture.Me;

        lobby.Lobby.房间操作("观察者");
        // The same long wait as for plain members, so that a delayed request would show up.
        lobby.Advance(10);
        Assert.True(lobby.At("提示框/组队时不可操作").ActiveSelf);
        Assert.True(lobby.SentNothingMore());
    }

    [Fact]
    public void Every_frame_and_panel_later_features_drive_is_in_the_scene()
    {
        using var lobby = new LobbyFixture();
        string[] paths =
        [
            "提示框/仅队长可操作", "提示框/组队时不可操作", "提示框/无空余房间", "提示框/该房间已满", "提示框/队长离开了房间",
            "提示框/队长解散了队伍", "提示框/添加好友/内容", "提示框/添加好友/头像", "提示框/添加好友/同意", "提示框/添加好友/拒绝",
            "提示框/拒绝添加/内容", "提示框/该玩家正忙", "提示框/邀请加入/发出消息的玩家名", "提示框/邀请加入房间/头像",
            "提示框/邀请加入房间/房间名", "提示框/邀请加入房间/阵营", "提示框/邀请加入挑战/房间名", "提示框/拒绝邀请", "提示框/发起挑战",
            "提示框/拒绝挑战", "队伍面板/队长", "队伍面板/ScrollView/Content", "舞台/阵营1/我们", "舞台/阵营2/他们",
            "舞台/阵营1/玩家们/阵营1的添加按钮", "舞台/阵营2/玩家们/阵营2男玩家/发消息", "舞台/阵营1/玩家们/阵营1男玩家/加好友",
            "好友列表信封整体/内容/纸张/纸堆/paper/一排/一个好友/底板/7", "好友列表信封整体/内容/纸张/纸堆/paper/GameObject/一个好友", "好友列表信封整体/内容/纸张/纸堆/paper/小装饰",
            "私聊列表/好友私聊/返回上个页面", "可观察列表/列表/一个可观察的房间/赛跑模式图片", "最近玩过的玩家表/视窗/列表/一个玩过的玩家/加好友",
            "房间地图选择/切换齿轮", "队伍页面/创建队伍", "队伍页面/离开队伍",
        ];
        Assert.All(paths, p => lobby.At(p));
        // The frames must start hidden, since the other tests take a visible frame as the answer
        // to an operation.
        Assert.All(lobby.At("提示框").Children, frame => Assert.False(frame.ActiveSelf));
        var lobbyNet = lobby.Lobby;
        object[] parts = [lobbyNet, lobbyNet.Stage, lobbyNet.Watching];
        // Goes through the public writable GameObject properties of the three parts by reflection,
        // so a property added later without an object in the scene fails here under its own name.
        Assert.All(parts.SelectMany(part => part.GetType().GetProperties()
                .Where(p => p.PropertyType == typeof(QuizGame.Engine.Scenes.GameObject) && p.CanWrite).Select(p => (part, p))),
            x => Assert.True(x.p.GetValue(x.part) is not null, x.p.Name + " is not set by the scene"));
    }
}
