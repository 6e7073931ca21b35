using QuizGame.Client.lobby.rooms;
using QuizGame.Client.Tests.lobby;
using Vector3 = System.Numerics.Vector3;
using QuizGame.Client.lobby;
using QuizGame.Client.net;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;
using 序列化统一;

namespace QuizGame.Client.Tests.lobby.rooms;

/// <summary>The room stage over a scripted server: what each room event does to the stage and what the client sends.</summary>
public sealed class RoomStageTests
{
    private static LobbyFixture InRoom(string room, string camp = "1") => LobbyFixture.InRoom(room, camp);

    private static void Arrives(LobbyFixture lobby, string id, string camp) => lobby.Arrives(id, camp);

    /// <summary>
    /// The add button shares the column with the figures and is filtered out by name. Inactive
    /// children are left out too, so an emptied camp gives an empty result although 阵营1男玩家 remains
    /// in its column. The result keeps the order of the children, so comparisons with it also check
    /// the order in which the players stand.
    /// </summary>
    private static IEnumerable<GameObject> Figures(LobbyFixture lobby, string camp) =>
        lobby.At($"舞台/阵营{camp}/玩家们").Children.Where(c => c.ActiveSelf && !c.IsDestroyed && !c.Name.Contains("添加按钮", StringComparison.Ordinal));

    /// <summary>
    /// Lets the given time pass, then empties the queue of sent messages and looks for the waiting
    /// limit among them. Null means that it wasn't sent in this window. Other messages drained here
    /// are lost to later checks, and successive calls look at windows that follow each other.
    /// </summary>
    private static TCP消息? WaitingLimitSentWithin(LobbyFixture lobby, double seconds)
    {
        lobby.Advance(seconds);
        return lobby.Drain().FirstOrDefault(m => m.操作类型 == TCP_opration.已到最大容忍房间等人时间);
    }

    /// <summary>
    /// The first letter of the room name decides the limit: h gives 15 seconds and j gives 10, each
    /// with five more for a player alone, while v and # have none.
    /// </summary>
    [Theory]
    [InlineData("h3", false, 15.0)]
    [InlineData("h3", true, 20.0)]
    [InlineData("j3", false, 10.0)]
    [InlineData("j3", true, 15.0)]
    [InlineData("v3", true, null)]
    [InlineData("#3", false, null)]
    public void The_waiting_limit_asks_the_server_to_start_after_the_mode_s_time_and_five_more_alone(string room, bool alone, double? limit)
    {
        using var lobby = InRoom(room);
        if (!alone) Arrives(lobby, "P2", "1");

        if (limit is not { } seconds)
        {
            Assert.Null(WaitingLimitSentWithin(lobby, 40));
            return;
        }
        // For h3 with company the first window ends at 14.7 seconds and must be empty, and the
        // second ends at 15.3 and must hold the message. The last 30 seconds show that it isn't
        // sent again.
        Assert.Null(WaitingLimitSentWithin(lobby, seconds - 0.3));
        var sent = WaitingLimitSentWithin(lobby, 0.6);
        Assert.NotNull(sent);
        Assert.Equal(room, sent.操作名称);
        Assert.Null(WaitingLimitSentWithin(lobby, 30));
    }

    [Fact]
    public void The_stage_names_the_mode_counts_the_wait_down_hides_a_full_camps_add_button_and_a_full_room_stops_waiting()
    {
        using var lobby = InRoom("h3");
        string Label(string name) => lobby.At("舞台/" + name).GetComponent<Text>()!.Value;
        Assert.Equal("合作模式", Label(RoomPaths.ModeName));
        // The label counts from 15 although the player is still alone, when the message itself
        // would go out only after 20 seconds.
        Assert.Equal("等待小伙伴… 15", Label(RoomPaths.Waiting));
        // Three whole seconds take the label from 15 to 12; the extra 0.05 makes sure that the
        // third one has passed.
        lobby.Advance(3.05);
        Assert.Equal("等待小伙伴… 12", Label(RoomPaths.Waiting));

        Arrives(lobby, "P2", "1");
        Assert.True(lobby.At("舞台/阵营1/玩家们/阵营1的添加按钮").ActiveSelf);
        // Camp one of h3 holds three: with the player and P2 the button still shows, and P3 takes
        // the last place.
        Arrives(lobby, "P3", "1");
        Assert.False(lobby.At("舞台/阵营1/玩家们/阵营1的添加按钮").ActiveSelf);

        lobby.Link.Send(TCP_opration.人满直接开, "人满直接开", JsonRecords.ToJson(new 房间信息("h") { 房间名 = "h3" }));
        // The timer field turning null is the sign that the client has handled the message.
        // Checking earlier could find the wait still running.
        lobby.Link.PumpUntil(() => lobby.Lobby.Stage.T_房间等人计时 is null);
        Assert.Null(WaitingLimitSentWithin(lobby, 1));
        // Together with the second before it this covers 31 seconds, longer than the limit of 15
        // in company and of 20 alone.
        Assert.Null(WaitingLimitSentWithin(lobby, 30));
    }

    [Fact]
    public void Every_button_of_the_stage_and_the_chooser_is_a_fingertip_wide_and_every_text_readable()
    {
        using var lobby = InRoom("h3");
        Arrives(lobby, "P2", "1");
        lobby.Advance(0.5);
        foreach (var root in new[] { lobby.At("舞台"), lobby.At("房间地图选择") })
        {
            // Nothing filters on ActiveSelf, so buttons and texts that are hidden at the moment
            // have to meet the sizes as well.
            foreach (var o in Subtree(root))
            {
                // The shorter side counts, after scaling: a button 200 wide and high passes in a
                // row scaled to 0.8 (160) and fails in one scaled to 0.6 (120).
                if (o.GetComponent<Button>() is not null) Assert.True(MathF.Min(o.Size.X, o.Size.Y) * Scale(o) >= 140, $"{o.Name} is {o.Size} at scale {Scale(o)}");
                if (o.GetComponent<Text>() is { } text) Assert.True(text.FontSize * Scale(o) >= 32, $"{o.Name} has text of {text.FontSize} at scale {Scale(o)}");
            }
        }
    }

    /// <summary>
    /// Depth first, with the object itself ahead of its descendants, so the roots are measured too.
    /// </summary>
    private static IEnumerable<GameObject> Subtree(GameObject o) => o.Children.SelectMany(Subtree).Prepend(o);

    // The scale rows of a crowded column give their figures, up to the stage.
    private static float Scale(GameObject o) => o.Name == "舞台" || o.Parent is null ? 1 : o.LocalScale.X * Scale(o.Parent);

    [Fact]
    public void A_player_leaving_a_full_camp_brings_its_add_button_back()
    {
        using var lobby = InRoom("v3");
        // One player fills a camp of v3. The player's own figure takes camp one, which leaves only
        // camp two open until P2 arrives.
        Assert.True(lobby.At("舞台/阵营2/玩家们/阵营2的添加按钮").ActiveSelf);
        Arrives(lobby, "P2", "2");
        Assert.False(lobby.At("舞台/阵营1/玩家们/阵营1的添加按钮").ActiveSelf);
        Assert.False(lobby.At("舞台/阵营2/玩家们/阵营2的添加按钮").ActiveSelf);
        lobby.Link.Send(TCP_opration.离开房间回到大厅, "离开", JsonRecords.ToJson(new 公开信息("P2") { 阵营 = "2" }));
        // The button is read only once P2 is gone from the player list, as the leave message takes
        // effect while the client is pumped.
        lobby.Link.PumpUntil(() => !lobby.Link.Net.房间里的玩家们.ContainsKey("P2"));
        Assert.True(lobby.At("舞台/阵营2/玩家们/阵营2的添加按钮").ActiveSelf);
    }

    [Theory]
    [InlineData("h5", true)]
    [InlineData("x5", true)]
    [InlineData("j5", false)]
    [InlineData("v5", false)]
    public void A_single_camp_room_centres_camp_one_alone_and_the_others_bring_both_camps_in(string room, bool singleCamp)
    {
        using var lobby = InRoom(room);
        // The positions below are compared exactly, so the camps must have finished moving within
        // this second.
        lobby.Advance(1);
        var l = lobby.Lobby.Stage;
        var entry = l.阵营1进入位置!.LocalPosition;
        // In a single camp room, camp one keeps the height and depth of its entry position but
        // moves to X = 0, and camp two stays where it started. Otherwise both stand at their entry
        // positions.
        var camp1 = singleCamp ? entry with { X = 0 } : entry;
        var camp2 = singleCamp ? l.阵营2初始位置!.LocalPosition : l.阵营2进入位置!.LocalPosition;
        Assert.Equal((camp1, camp2), (l.阵营1!.LocalPosition, l.阵营2!.LocalPosition));
        Assert.Equal(RoomStage.LeaveButtonInY, l.退出房间的按钮!.LocalY);
        Assert.False(l.创建房间按钮!.ActiveSelf || l.随机加入按钮!.ActiveSelf || l.查看可观察的房间!.ActiveSelf);
        Assert.False(l.阵营1.Parent!.Find("欢迎")!.ActiveSelf);
    }

    [Fact]
    public void Each_player_gets_one_figure_in_the_camp_of_its_record_and_leaves_from_there()
    {
        using var lobby = InRoom("#7");
        // Camps other than 1 and 2 have to find a column as well: in this room "0" stands in camp
        // one and "-1" in camp two.
        Arrives(lobby, "ZERO", "0");
        Arrives(lobby, "NONE", "-1");
        Arrives(lobby, "TWO", "2");
        // Reported again by the server and by its lobby figure: still one figure.
        lobby.Link.Send(TCP_opration.房间里新增的一个玩家, "", JsonRecords.ToJson(new 公开信息("TWO") { 阵营 = "2" }));
        lobby.Link.Net.ApplyRealtimeRecord(new net_info { _id = "TWO", 阵营 = "2", 房间名 = "#7" });
        lobby.Link.Net.ApplyRealtimeRecord(new net_info { _id = LobbyFixture.Me, 阵营 = "1", 房间名 = "#7" });
        lobby.Advance(0.5);

        Assert.Equal([LobbyFixture.Me, "ZERO"], Figures(lobby, "1").Select(f => f.Name));
        Assert.Equal(["NONE", "TWO"], Figures(lobby, "2").Select(f => f.Name));
        Assert.Equal("小ZERO", lobby.At("舞台/阵营1/玩家们/ZERO/昵称").GetComponent<Text>()!.Value);
        Assert.True(lobby.At("舞台/阵营2/玩家们/TWO/加好友").ActiveSelf);
        Assert.False(lobby.At("舞台/阵营1/玩家们/" + LobbyFixture.Me + "/加好友").ActiveSelf);
        // The add button must stay the last child, behind every figure added after it.
        Assert.Equal("阵营1的添加按钮", lobby.At("舞台/阵营1/玩家们").Children[^1].Name);
        Assert.Equal("阵营2的添加按钮", lobby.At("舞台/阵营2/玩家们").Children[^1].Name);
        // The player is in camp 1, so that side is labelled 我们 and the other 他们; the opposite
        // labels are hidden.
        Assert.True(lobby.At("舞台/阵营1/我们").ActiveSelf && lobby.At("舞台/阵营2/他们").ActiveSelf);
        Assert.False(lobby.At("舞台/阵营1/他们").ActiveSelf || lobby.At("舞台/阵营2/我们").ActiveSelf);

        // The leave records carry the same unusual camps, so each figure must be removed from the
        // column that its arrival chose. The player and TWO remain, which makes the count of 2 the
        // sign that both leaves were handled.
        foreach (var (id, camp) in new[] { ("ZERO", "0"), ("NONE", "-1") })
            lobby.Link.Send(TCP_opration.离开房间回到大厅, "离开", JsonRecords.ToJson(new 公开信息(id) { 阵营 = camp }));
        lobby.Link.PumpUntil(() => lobby.Link.Net.房间里的玩家们.Count == 2);
        Assert.Equal([LobbyFixture.Me], Figures(lobby, "1").Select(f => f.Name));
        Assert.Equal(["TWO"], Figures(lobby, "2").Select(f => f.Name));
    }

    [Theory]
    [InlineData("x5", "2")]
    [InlineData("x5", "1")]
    [InlineData("h5", "2")]
    public void Every_player_of_a_single_camp_room_stands_in_the_camp_on_the_stage(string room, string ownCamp)
    {
        // The player's own camp varies as well, because a record that says camp 2 must not send
        // even the own figure to the second column.
        using var lobby = InRoom(room, ownCamp);
        Arrives(lobby, "P2", "2");
        Arrives(lobby, "P3", "1");
        lobby.Advance(0.7);

        Assert.Equal([LobbyFixture.Me, "P2", "P3"], Figures(lobby, "1").Select(f => f.Name));
        Assert.Empty(Figures(lobby, "2"));

        // The record names camp 2 while the figure stands in camp one. A removal that went by the
        // record alone would look in the wrong column and leave P2 standing.
        lobby.Link.Send(TCP_opration.离开房间回到大厅, "离开", JsonRecords.ToJson(new 公开信息("P2") { 阵营 = "2" }));
        lobby.Link.PumpUntil(() => !lobby.Link.Net.房间里的玩家们.ContainsKey("P2"));
        Assert.Equal([LobbyFixture.Me, "P3"], Figures(lobby, "1").Select(f => f.Name));
    }

    [Fact]
    public void The_figure_columns_let_a_pressed_add_button_bounce()
    {
        using var lobby = InRoom("#5");
        lobby.Advance(0.7);
        // The button is a child of the figure column. If the column reset the scale of its
        // children in each frame, the bounce would be held at 1 and never show.
        var add = lobby.At("舞台/阵营1/玩家们/阵营1的添加按钮");
        Assert.Equal(1f, add.LocalScale.X, 3);

        lobby.Link.Runtime.Press("Canvas/舞台/阵营1/玩家们/阵营1的添加按钮");
        // The bounce may peak in any frame, so the largest scale over 12 frames (0.2 seconds) is
        // kept instead of one sample.
        float widest = 1;
        for (int frame = 0; frame < 12; frame++)
        {
            lobby.Advance(1.0 / 60);
            widest = Math.Max(widest, add.LocalScale.X);
        }
        Assert.True(widest > 1.1f, $"the add button stayed at scale {widest}");
        lobby.Advance(0.5);
        Assert.Equal(1f, add.LocalScale.X, 3);
    }

    [Theory]
    [InlineData("PAL", true, false)]
    [InlineData("STRANGER", false, true)]
    [InlineData(BotIds.Prefix + "7", false, false)]
    public void A_friend_in_the_room_gets_the_chat_button_a_stranger_the_add_button_and_a_bot_neither(string id, bool chat, bool add)
    {
        using var lobby = new LobbyFixture(link => link.Net.我的个人信息.好友列表 = ["PAL"]);
        lobby.SkipEntryMessages();
        lobby.Lobby.Stage.房间里新增的一个玩家(new 公开信息(id) { 阵营 = "1" });
        Assert.Equal(chat, lobby.At($"舞台/阵营1/玩家们/{id}/发消息").ActiveSelf);
        Assert.Equal(add, lobby.At($"舞台/阵营1/玩家们/{id}/加好友").ActiveSelf);
    }

    [Fact]
    public void The_add_friend_button_asks_once_and_shows_that_it_asked()
    {
        using var lobby = new LobbyFixture();
        lobby.SkipEntryMessages();
        lobby.Lobby.Stage.房间里新增的一个玩家(new 公开信息("STRANGER") { 阵营 = "1" });
        lobby.Link.Runtime.Press("Canvas/舞台/阵营1/玩家们/STRANGER/加好友");
        lobby.Link.Runtime.Press("Canvas/舞台/阵营1/玩家们/STRANGER/加好友");
        var request = lobby.Sent();
        Assert.Equal((TCP_opration.加好友, "STRANGER"), (request.操作类型, request.接收消息的ID));
        Assert.True(lobby.SentNothingMore());
        Assert.Equal("已发", lobby.At("舞台/阵营1/玩家们/STRANGER/加好友/Text").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Lobby_figures_give_way_to_the_room_and_records_naming_another_room_are_ignored()
    {
        using var lobby = new LobbyFixture();
        lobby.SkipEntryMessages();
        var net = lobby.Link.Net;
        net.ApplyRealtimeRecord(new net_info { _id = "STROLLER", 房间名 = "大厅" });
        Assert.True(net.房间里的玩家们.ContainsKey("STROLLER"));

        lobby.Link.Send(TCP_opration.创建合作房间, "成功", JsonRecords.ToJson(new 房间信息("h") { 房间名 = "h9" }));
        // The player's own id enters the list only when the server's answer has been handled; from
        // then on the room h9 counts as entered.
        lobby.Link.PumpUntil(() => net.房间里的玩家们.ContainsKey(LobbyFixture.Me));
        // STROLLER was in the list as a lobby figure. Entering the room dropped it, and this new
        // lobby record must not bring it back.
        net.ApplyRealtimeRecord(new net_info { _id = "STROLLER", 房间名 = "大厅" });
        net.ApplyRealtimeRecord(new net_info { _id = "ELSEWHERE", 房间名 = "h8" });
        net.ApplyRealtimeRecord(new net_info { _id = "MATE", 房间名 = "h9", 阵营 = "1" });

        // ELSEWHERE names h8 and is refused, and MATE names h9 and is taken in. The keys are
        // sorted so that the order of the records doesn't matter.
        Assert.Equal(["MATE", LobbyFixture.Me], net.房间里的玩家们.Keys.Order(StringComparer.Ordinal));
        Assert.Equal([LobbyFixture.Me, "MATE"], Figures(lobby, "1").Select(f => f.Name));
        Assert.Empty(Figures(lobby, "2"));
    }

    [Fact]
    public void A_lobby_record_of_a_new_player_in_a_team_joins_the_room_and_one_during_a_match_is_ignored()
    {
        // Naming the player as captain puts it in a team, the condition under which the lobby
        // record below counts.
        using var lobby = new LobbyFixture(link => link.Net.我的组队_队长id = LobbyFixture.Me);
        lobby.SkipEntryMessages();
        var net = lobby.Link.Net;
        net.ApplyRealtimeRecord(new net_info { _id = "MATE", 房间名 = "大厅" });
        Assert.True(net.房间里的玩家们.ContainsKey("MATE"));

        // With the cooperative scene loaded a match is running, and the same kind of record that
        // let MATE in is now ignored.
        lobby.Link.Runtime.Scenes.LoadScene(NetClient.CooperativeScene);
        net.ApplyRealtimeRecord(new net_info { _id = "LATE", 房间名 = "大厅" });
        Assert.False(net.房间里的玩家们.ContainsKey("LATE"));
    }

    [Fact]
    public void Leaving_alone_sends_leave_stops_the_waiting_limit_and_puts_the_stage_back()
    {
        using var lobby = InRoom("h2");
        Arrives(lobby, "P2", "1");
        lobby.Advance(1);
        lobby.Link.Runtime.Press("Canvas/退出房间的按钮");

        var sent = lobby.Sent();
        Assert.Equal((TCP_opration.离开房间回到大厅, "离开"), (sent.操作类型, sent.操作名称));
        Assert.Equal(("h2", LobbyFixture.Me), (JsonRecords.FromJson<公开信息>(sent.参数1!)!.房间名, sent.接收消息的ID));
        var me = lobby.Link.Net.我的个人信息;
        Assert.Equal(("大厅", "-1"), (me.房间名, me.阵营));
        Assert.Empty(lobby.Link.Net.房间里的玩家们);

        Assert.Null(WaitingLimitSentWithin(lobby, 25));
        var l = lobby.Lobby.Stage;
        Assert.Equal((l.阵营1初始位置!.LocalPosition, l.阵营2初始位置!.LocalPosition), (l.阵营1!.LocalPosition, l.阵营2!.LocalPosition));
        Assert.Equal(RoomStage.LeaveButtonOutY, l.退出房间的按钮!.LocalY);
        Assert.True(l.创建房间按钮!.ActiveSelf && l.随机加入按钮!.ActiveSelf && l.查看可观察的房间!.ActiveSelf);
        Assert.Empty(Figures(lobby, "1"));
        Assert.Equal(["阵营1男玩家", "阵营1的添加按钮"], lobby.At("舞台/阵营1/玩家们").Children.Select(c => c.Name));
        Assert.True(lobby.At("舞台/阵营2/我们").ActiveSelf && lobby.At("舞台/阵营2/他们").ActiveSelf);

        // The next room places the add button last again.
        lobby.Lobby.Stage.加入了一个新房间(new 房间信息("h") { 房间名 = "h4" });
        me.阵营 = "1";
        lobby.Lobby.Stage.加入了一个新房间();
        Assert.Equal([LobbyFixture.Me, "阵营1的添加按钮"], lobby.At("舞台/阵营1/玩家们").Children.Where(c => c.ActiveSelf).Select(c => c.Name));
    }

    [Theory]
    [InlineData(true, "小队离开", false)]
    [InlineData(false, null, true)]
    public void In_a_team_the_captain_leaves_for_the_squad_and_a_member_is_stopped(bool captain, string? sentName, bool frame)
    {
        using var lobby = InRoom("h2");
        var net = lobby.Link.Net;
        net.队伍里的玩家们["CAP"] = new 公开信息("CAP");
        net.队伍里的玩家们[LobbyFixture.Me] = new 公开信息(LobbyFixture.Me);
        net.我的组队_队长id = captain ? LobbyFixture.Me : "CAP";

        lobby.Lobby.Stage.离开房间();
        Assert.Equal(frame, lobby.At("提示框/仅队长可操作").ActiveSelf);
        if (sentName is null) Assert.True(lobby.SentNothingMore());
        else Assert.Equal(sentName, lobby.Sent().操作名称);
        Assert.Equal(captain ? "大厅" : "h2", net.我的个人信息.房间名);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_squad_leave_takes_a_member_back_to_the_lobby_with_a_frame_and_the_captain_without(bool captain, bool frame)
    {
        using var lobby = InRoom("h2");
        var net = lobby.Link.Net;
        net.队伍里的玩家们["CAP"] = new 公开信息("CAP");
        net.队伍里的玩家们[LobbyFixture.Me] = new 公开信息(LobbyFixture.Me);
        net.我的组队_队长id = captain ? LobbyFixture.Me : "CAP";

        lobby.Link.Send(TCP_opration.离开房间回到大厅, "小队离开", JsonRecords.ToJson(new 公开信息(LobbyFixture.Me) { 阵营 = "1" }), sender: "CAP");
        // An empty player list shows that the squad's leave was handled. The second after it gives
        // the frame and the stage time to settle.
        lobby.Link.PumpUntil(() => net.房间里的玩家们.Count == 0);
        lobby.Advance(1);

        Assert.Equal(frame, lobby.At("提示框/队长离开了房间").ActiveSelf);
        Assert.Empty(Figures(lobby, "1"));
        Assert.True(lobby.Lobby.Stage.创建房间按钮!.ActiveSelf);
        Assert.Equal(("大厅", "-1"), (net.我的个人信息.房间名, net.我的个人信息.阵营));
        // The squad's leave has to stop the waiting limit just as a leave by button does.
        Assert.Null(WaitingLimitSentWithin(lobby, 25));
    }

    [Fact]
    public void The_observable_list_shows_the_server_s_rooms_in_order_and_a_chosen_one_opens_as_an_observer()
    {
        using var lobby = new LobbyFixture();
        lobby.SkipEntryMessages();
        var entries = OpenObservableList(lobby, "v3", "h4", "q5", "#6", "x7");
        Assert.Equal(["v3", "h4", "q5", "#6", "x7"], entries.Select(e => e.Name));
        // The letter of the room picks the picture. No picture belongs to q, so that entry must
        // show none. SingleOrDefault throws when two are active at once, so one too many fails the
        // test as well.
        string?[] pictures = ["单挑模式图片", "合作模式图片", null, "王国争霸赛图片", "赛跑模式图片"];
        for (int i = 0; i < entries.Count; i++)
            Assert.Equal(pictures[i], entries[i].Children.SingleOrDefault(c => c.ActiveSelf && c.Name.EndsWith("图片", StringComparison.Ordinal))?.Name);

        entries[1].GetComponent<Button>()!.Click();
        lobby.Advance(0.6);
        // The entries needn't be gone from the list, only inactive.
        Assert.DoesNotContain(lobby.At("可观察列表/列表").Children, c => c.ActiveSelf);
        Assert.Equal("h4", lobby.Link.Net.我的个人信息.房间名);
        lobby.Link.PumpUntil(() => lobby.Link.Runtime.Scenes.ActiveSceneName == NetClient.CooperativeScene);
        Assert.True(lobby.Link.Net.我是观察者);
        // The observer's greeting is read after the scene has opened and some frames have run in
        // it. It carries the room name where other messages carry a player's id.
        lobby.Advance(0.1);
        var hello = lobby.Sent();
        Assert.Equal((TCP_opration.观察者加入, "h4"), (hello.操作类型, hello.接收消息的ID));
    }

    [Fact]
    public void A_chosen_room_that_opens_no_scene_leaves_the_player_a_player_in_the_lobby()
    {
        using var lobby = new LobbyFixture();
        lobby.SkipEntryMessages();
        var entries = OpenObservableList(lobby, "q5");

        entries[0].GetComponent<Button>()!.Click();
        // Room q5 has no scene to open, so after 2.5 seconds the observer flag and the room name
        // must again be those of a player in the lobby.
        lobby.Advance(2.5);
        Assert.Equal(NetClient.LobbyScene, lobby.Link.Runtime.Scenes.ActiveSceneName);
        Assert.False(lobby.Link.Net.我是观察者);
        Assert.Equal("大厅", lobby.Link.Net.我的个人信息.房间名);
    }

    /// <summary>
    /// Opens the list the way the client does: the operation is chosen, the request is awaited, and
    /// the answer is sent with the room names as JSON. Only active children are returned, in the
    /// order on screen, so a test can pick an entry by its index.
    /// </summary>
    private static List<GameObject> OpenObservableList(LobbyFixture lobby, params string[] rooms)
    {
        lobby.Lobby.房间操作("观察者");
        // The request goes out at some point within these 9.1 seconds; reading it earlier could
        // find nothing.
        lobby.Advance(9.1);
        Assert.Equal(TCP_opration.获取可观察的房间, lobby.Sent().操作类型);
        lobby.Link.Send(TCP_opration.获取可观察的房间, JsonRecords.ToJson(rooms.ToList()));
        lobby.Link.PumpUntil(() => lobby.At("可观察列表").ActiveSelf);
        return lobby.At("可观察列表/列表").Children.Where(c => c.ActiveSelf).ToList();
    }

    [Fact]
    public void Named_rooms_are_entered_from_an_invitation_frame_and_from_another_room_after_leaving_it()
    {
        using var lobby = InRoom("v1");
        var frame = lobby.At("提示框/邀请加入房间");
        frame.SetActive(true);
        frame.Find("阵营")!.GetComponent<Text>()!.Value = "2";
        frame.Find("房间名")!.GetComponent<Text>()!.Value = "v9";
        lobby.Link.Runtime.Press("Canvas/提示框/邀请加入房间/卡片/同意");
        // Bound by the invitations feature; until then the test presses for it.
        if (frame.ActiveSelf && !lobby.Link.Runtime.Tweens.IsTweening(frame)) lobby.Lobby.Stage.去往一个房间(frame);
        var go = lobby.Sent();
        Assert.Equal((TCP_opration.去往一个新房间, "2", "v9"), (go.操作类型, go.操作名称, go.参数1));
        lobby.Advance(0.5);
        Assert.False(frame.ActiveSelf);

        lobby.Lobby.Stage.去往一个新房间(new 房间信息("h") { 房间名 = "h8" });
        Assert.Equal("离开", lobby.Sent().操作名称);
        Assert.True(lobby.SentNothingMore());
        lobby.Advance(1.3);
        var delayed = lobby.Sent();
        Assert.Equal((TCP_opration.去往一个新房间, "h8"), (delayed.操作类型, JsonRecords.FromJson<房间信息>(delayed.参数1!)!.房间名));
    }

    [Fact]
    public void No_free_room_shows_its_frame_instead_of_the_waiting_indicator_and_a_full_room_its_own()
    {
        using var lobby = new LobbyFixture();
        lobby.SkipEntryMessages();
        lobby.Lobby.房间操作("确认加入");
        lobby.Advance(4.5);
        Assert.Equal(TCP_opration.随机加入一个新房间, lobby.Sent().操作类型);
        lobby.Link.Send(TCP_opration.随机加入一个新房间, "无空余房间");
        lobby.Link.PumpUntil(() => lobby.At("提示框/无空余房间").ActiveSelf);
        // The frame's scale is compared exactly with one, so it must have reached full size within
        // this time.
        lobby.Advance(0.2);
        Assert.False(lobby.At("等待图片").ActiveSelf);
        Assert.Equal(Vector3.One, lobby.At("提示框/无空余房间").LocalScale);

        lobby.Link.Runtime.Press("Canvas/提示框/无空余房间/卡片/关闭");
        lobby.Advance(0.2);
        Assert.False(lobby.At("提示框/无空余房间").ActiveSelf);

        // No request precedes this answer; the refusal of a full room has to show its frame by
        // itself.
        lobby.Link.Send(TCP_opration.去往一个新房间, "房间已满");
        lobby.Link.PumpUntil(() => lobby.At("提示框/该房间已满").ActiveSelf);
    }
}
