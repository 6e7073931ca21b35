using QuizGame.Client.lobby.friends;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;
using 序列化统一;

namespace QuizGame.Client.Tests.lobby.friends;

public sealed class FriendListTests
{
    /// <summary>
    /// The parent of the sheets. Within a sheet, friends are listed under 一排 and opponents under
    /// GameObject.
    /// </summary>
    private const string Sheets = "好友列表信封整体/内容/纸张/纸堆";

    /// <summary>
    /// Gives the player friends F0, F1 and so on through the fixture's link callback, then skips
    /// the messages sent on entering, so that the next Sent returns something the test itself
    /// caused.
    /// </summary>
    private static LobbyFixture WithFriends(int count)
    {
        var lobby = new LobbyFixture(link => link.Net.我的个人信息.好友列表 = [.. Enumerable.Range(0, count).Select(i => "F" + i)]);
        lobby.SkipEntryMessages();
        return lobby;
    }

    private static void ListAll(LobbyFixture lobby, Func<int, 公开信息>? record = null)
    {
        var ids = lobby.Link.Net.我的个人信息.好友列表!;
        for (int i = 0; i < ids.Count; i++)
            lobby.Lobby.Friends.显示列表(record?.Invoke(i) ?? new 公开信息(ids[i]!) { 在线 = true, 空闲 = true, 昵称 = "小" + i }, "好友");
    }

    /// <summary>
    /// Counts the friends on each sheet, for example [7, 6]. Inactive and destroyed objects may
    /// still be among the children, so they are filtered out; otherwise a closed envelope would
    /// seem to hold entries.
    /// </summary>
    private static List<int> EntriesPerSheet(LobbyFixture lobby) =>
        [.. lobby.At(Sheets).Children.Where(s => !s.IsDestroyed)
            .Select(s => s.Find("一排")!.Children.Count(e => e.ActiveSelf && !e.IsDestroyed))];

    [Fact]
    public void Thirteen_friends_fill_two_sheets_seven_and_six_again_after_closing_and_opening()
    {
        using var lobby = WithFriends(13);
        for (int opening = 0; opening < 2; opening++)
        {
            lobby.Lobby.Friends.打开可用玩家列表("好友");
            var sent = lobby.Sent();
            Assert.Equal((TCP_opration.玩家列表情况, "好友"), (sent.操作类型, sent.操作名称));
            lobby.Advance(0.3);
            Assert.True(lobby.Lobby.Friends.已打开好友窗口);
            ListAll(lobby);
            lobby.Advance(0.1);
            Assert.Equal([7, 6], EntriesPerSheet(lobby));
            Assert.Equal(2, lobby.At("好友列表按钮").GetComponent<get_freind_info>()!.paper.Count);

            lobby.Lobby.Friends.打开可用玩家列表("好友");
            lobby.Advance(0.3);
            Assert.False(lobby.Lobby.Friends.已打开好友窗口);
            Assert.Equal([0], EntriesPerSheet(lobby));
        }
    }

    [Fact]
    public void A_friend_shows_invite_when_idle_busy_when_playing_and_offline_with_the_stored_name_and_unread_marks_run()
    {
        using var lobby = WithFriends(3);
        lobby.Link.Runtime.Store.SetJson("F2公开信息", new 公开信息("F2") { 昵称 = "小兔子" });
        lobby.Link.Runtime.Store.SetInt("F0新消息", 3);
        lobby.Lobby.Friends.打开可用玩家列表("好友");
        lobby.Advance(0.3);
        ListAll(lobby, i => new 公开信息("F" + i) { 在线 = i < 2, 空闲 = i == 0, 昵称 = "在线" + i });
        lobby.Advance(0.1);

        GameObject Entry(string id) => lobby.At(Sheets + "/paper/一排/" + id);
        Assert.Equal((true, false, false), (Entry("F0").Find("邀请")!.ActiveSelf, Entry("F0").Find("在忙")!.ActiveSelf, Entry("F0").Find("离线")!.ActiveSelf));
        Assert.Equal((false, true, false), (Entry("F1").Find("邀请")!.ActiveSelf, Entry("F1").Find("在忙")!.ActiveSelf, Entry("F1").Find("离线")!.ActiveSelf));
        Assert.Equal((false, false, true), (Entry("F2").Find("邀请")!.ActiveSelf, Entry("F2").Find("在忙")!.ActiveSelf, Entry("F2").Find("离线")!.ActiveSelf));
        Assert.Equal("小兔子", Entry("F2").Find("名字")!.GetComponent<Text>()!.Value);
        Assert.True(Entry("F0").Find("打开")!.GetComponent<Animator>()!.Enabled);
        Assert.False(Entry("F1").Find("打开")!.GetComponent<Animator>()!.Enabled);
        // An online listing stores the record an offline listing reads later.
        Assert.Equal("在线1", lobby.Link.Runtime.Store.GetJson<公开信息>("F1公开信息")!.昵称);
    }

    [Fact]
    public void The_envelopes_tab_lists_the_opponents_afresh_on_the_first_sheet_and_turns_back_to_the_friends()
    {
        using var lobby = WithFriends(2);
        lobby.Lobby.Friends.打开可用玩家列表("好友");
        lobby.Sent();
        lobby.Advance(0.3);
        ListAll(lobby);
        for (int look = 0; look < 2; look++)
        {
            lobby.Link.Runtime.Press("Canvas/好友列表信封整体/内容/切换");
            var sent = lobby.Sent();
            Assert.Equal((TCP_opration.玩家列表情况, "对手"), (sent.操作类型, sent.操作名称));
            lobby.Lobby.Friends.显示列表(new 公开信息("RIVAL") { 昵称 = "对手小熊", 在线 = true, 空闲 = false }, "对手");
            lobby.Advance(0.1);
            var rivals = lobby.At(Sheets + "/paper/GameObject").Children.Where(c => c.ActiveSelf && !c.IsDestroyed).ToList();
            Assert.Equal(["RIVAL"], rivals.Select(r => r.Name));
            Assert.True(rivals[0].Find("在忙")!.ActiveSelf);
            Assert.False(lobby.At(Sheets + "/paper/一排").ActiveSelf);

            lobby.Link.Runtime.Press("Canvas/好友列表信封整体/内容/切换");
            lobby.Advance(0.1);
            Assert.True(lobby.At(Sheets + "/paper/一排").ActiveSelf);
            Assert.True(lobby.SentNothingMore());
        }
    }

    [Fact]
    public void Two_requests_answered_in_turn_each_answer_their_own_requester_and_an_accepted_one_shows_offline_with_an_empty_name()
    {
        using var lobby = WithFriends(0);
        lobby.Lobby.Friends.显示加好友框(new 公开信息("P1") { 昵称 = "小猫" });
        lobby.Advance(0.3);
        Assert.Equal("小猫-想与你成为好友", lobby.At("提示框/添加好友/内容").GetComponent<Text>()!.Value);
        lobby.Link.Runtime.Press("Canvas/提示框/添加好友/拒绝");
        var first = lobby.Sent();
        Assert.Equal((TCP_opration.拒绝加好友, "P1"), (first.操作类型, first.接收消息的ID));
        lobby.Advance(0.6);
        Assert.False(lobby.At("提示框/添加好友").ActiveSelf);

        lobby.Lobby.Friends.显示加好友框(new 公开信息("P2") { 昵称 = "小狗" });
        lobby.Advance(0.3);
        lobby.Link.Runtime.Press("Canvas/提示框/添加好友/同意");
        var second = lobby.Sent();
        Assert.Equal((TCP_opration.同意加好友, "P2"), (second.操作类型, second.接收消息的ID));
        Assert.True(lobby.SentNothingMore());
        Assert.Equal(["P2"], lobby.Link.Net.我的个人信息.好友列表!);
        Assert.Equal(0, lobby.Link.Runtime.Store.GetInt("P2新消息", -1));

        lobby.Lobby.Friends.打开可用玩家列表("好友");
        lobby.Advance(0.3);
        lobby.Lobby.Friends.显示列表(new 公开信息("P2") { 在线 = false }, "好友");
        var entry = lobby.At(Sheets + "/paper/一排/P2");
        Assert.True(entry.Find("离线")!.ActiveSelf);
        Assert.Equal("", entry.Find("名字")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_recently_played_list_holds_each_player_once_however_often_it_opens_and_keeps_only_the_latest_players()
    {
        using var lobby = WithFriends(0);
        var played = lobby.Link.Net.一起玩过的玩家;
        for (int i = 0; i < RecentlyPlayed.Limit + 5; i++) RecentlyPlayed.Remember(played, "R" + i, new 公开信息("R" + i) { 昵称 = "玩家" + i });
        RecentlyPlayed.Remember(played, "R10", new 公开信息("R10") { 昵称 = "又见面了" });
        Assert.Equal(RecentlyPlayed.Limit, played.Count);
        Assert.Equal("R10", played.Keys.Last());
        Assert.DoesNotContain("R0", played.Keys);

        lobby.Lobby.Friends.打开最近玩过的玩家表("2");
        lobby.Lobby.Friends.打开最近玩过的玩家表("2");
        lobby.Advance(0.3);
        var names = lobby.At("最近玩过的玩家表/视窗/列表").Children.Where(c => c.ActiveSelf && !c.IsDestroyed).Select(c => c.Name).ToList();
        Assert.Equal(played.Keys.ToList(), names);
        Assert.Equal("2", lobby.Lobby.Friends.邀请加入的阵营);
    }

    [Fact]
    public void The_options_on_a_friend_have_no_add_button_and_go_after_two_seconds_and_those_on_another_player_ask_and_block()
    {
        using var lobby = WithFriends(1);
        var figure = new GameObject("F0", lobby.At("模板"));
        lobby.Lobby.Friends.大厅界面中展示详细选项(figure);
        lobby.Advance(0.3);
        var options = lobby.At("大厅中对某玩家的详细选项").Parent!.Children.Single(c => c.Name == "F0" && !c.IsDestroyed);
        Assert.False(options.Find("加为好友")!.ActiveSelf);
        lobby.Advance(1.8);
        Assert.True(options.IsDestroyed);

        lobby.Lobby.Friends.大厅界面中展示详细选项(new GameObject("BAD", lobby.At("模板")));
        lobby.Advance(0.3);
        lobby.Link.Runtime.Press("Canvas/BAD/加为好友");
        var request = lobby.Sent();
        Assert.Equal((TCP_opration.加好友, "BAD"), (request.操作类型, request.接收消息的ID));
        lobby.Link.Runtime.Press("Canvas/BAD/屏蔽");
        var sent = lobby.Sent();
        Assert.Equal((TCP_opration.玩家消息交互, "屏蔽", "BAD"), (sent.操作类型, sent.操作名称, sent.接收消息的ID));
        Assert.Contains("BAD", lobby.Link.Net.屏蔽列表);
    }
}
