using QuizGame.Client.lobby;
using QuizGame.Client.lobby.chat;
using QuizGame.Client.lobby.friends;
using QuizGame.Client.lobby.invitations;
using QuizGame.Client.lobby.rooms;
using QuizGame.Client.lobby.teams;
using QuizGame.Client.Tests.net;
using QuizGame.Engine.UI;
using 序列化统一;

namespace QuizGame.Client.Tests.lobby;

public sealed class LobbyEntryTests
{
    /// <summary>
    /// The reward is ten coins for each hour away, held between 0 and 1000: 3 hours give 30, 200
    /// hours would give 2000 but stop at 1000, and -5 hours, a last entry in the future, give 0.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(3, "30")]
    [InlineData(200, "1000")]
    [InlineData(-5, "0")]
    public void Entering_the_lobby_harvests_ten_coins_an_hour_away_up_to_a_thousand(int hoursAway, string reward)
    {
        int now = OfflineReward.HoursSinceEpoch(LobbyFixture.Now);
        using var lobby = new LobbyFixture(link => link.Runtime.Store.SetInt(OfflineReward.LastEntryKey, now - hoursAway));

        // The harvest must come before the balance check. Sent takes messages in order, so
        // swapping these reads would fail.
        var harvest = lobby.Sent();
        Assert.Equal((TCP_opration.金币校验, "收获金币", reward), (harvest.操作类型, harvest.操作名称, harvest.参数1));
        var check = lobby.Sent();
        Assert.Equal((TCP_opration.金币校验, "金币校验", ""), (check.操作类型, check.操作名称, check.参数1));
        // The entry time is stored again on entering, so the same hours are not paid twice.
        Assert.Equal(now, lobby.Link.Runtime.Store.GetInt(OfflineReward.LastEntryKey));
    }

    [Fact]
    public void A_first_start_without_a_last_entry_earns_nothing()
    {
        using var lobby = new LobbyFixture();
        Assert.Equal("0", lobby.Sent().参数1);
    }

    /// <summary>
    /// Half hours go to the even neighbour: 0:30 is 0.5 and gives 0, while 1:30 is 1.5 and gives 2.
    /// Midnight a day later gives exactly 24.
    /// </summary>
    [Theory]
    [InlineData(2021, 1, 1, 0, 29, 0)]
    [InlineData(2021, 1, 1, 0, 30, 0)]
    [InlineData(2021, 1, 1, 1, 30, 2)]
    [InlineData(2021, 1, 2, 0, 0, 24)]
    public void Hours_are_counted_from_the_start_of_2021_with_halves_to_even(int y, int mo, int d, int h, int mi, int hours) =>
        Assert.Equal(hours, OfflineReward.HoursSinceEpoch(new DateTime(y, mo, d, h, mi, 0, DateTimeKind.Local)));

    [Fact]
    public void The_lobby_resets_the_room_state_and_the_coin_reply_shows_on_the_counter()
    {
        // Leaves the state of a finished room behind before the lobby loads, so the asserts show
        // that entering clears it.
        using var lobby = new LobbyFixture(link =>
        {
            link.Net.房间里的玩家们["P2"] = new 公开信息("P2");
            link.Net.我的个人信息.房间名 = "h房间1";
            link.Net.我的个人信息.阵营 = "1";
            link.Net.我是观察者 = true;
        });
        var net = lobby.Link.Net;
        Assert.Empty(net.房间里的玩家们);
        Assert.Equal(("大厅", "-1", true, false), (net.我的个人信息.房间名, net.我的个人信息.阵营, net.我的个人信息.空闲, net.我是观察者));
        Assert.Same(lobby.Lobby.GameObject, net.Lobby_net_object);

        // Takes the two entry messages off the link first, then answers as the server would. The
        // counter changes only once the reply has been pumped through.
        lobby.SkipEntryMessages();
        lobby.Link.Send(TCP_opration.金币校验, "金币校验", "1234");
        lobby.Link.PumpUntil(() => lobby.At("金币/数目").GetComponent<Text>()!.Value == "1234");
        Assert.True(lobby.At("金币/数目").GetComponent<Text>()!.Bold);
    }

    [Fact]
    public void Each_part_of_the_lobby_answers_its_own_incoming_events_and_no_other_component_does()
    {
        using var lobby = new LobbyFixture();
        (Type Events, Type Part)[] parts =
        [
            (typeof(ILobbyEvents), typeof(Lobby_net)), (typeof(IRoomEvents), typeof(RoomStage)), (typeof(ITeamEvents), typeof(TeamOperations)),
            (typeof(IFriendEvents), typeof(FriendList)), (typeof(IInvitationEvents), typeof(Invitations)), (typeof(ILobbyChatEvents), typeof(ChatPages)),
        ];
        var components = lobby.Lobby.GameObject.Components;
        foreach (var (events, part) in parts)
            Assert.Equal([part], components.Where(events.IsInstanceOfType).Select(c => c.GetType()));
    }

    [Fact]
    public void The_own_avatar_shows_and_the_room_buttons_bounce_in_one_after_another()
    {
        using var lobby = new LobbyFixture(link => link.Net.我的个人信息.头像链接 = "88");
        Assert.Same(QuizGame.Client.social.AvatarPictures.All[44], lobby.At("玩家头像图片").GetComponent<Image>()!.Sprite);

        var order = new List<string>();
        var buttons = new[] { "创建房间按钮", "随机加入按钮", "查看可观察的房间" };
        for (int frame = 0; frame < 70; frame++)
        {
            lobby.Advance(1.0 / 60);
            foreach (var b in buttons)
                if (!order.Contains(b) && lobby.At(b + "/按钮").LocalScale.X > 1.01f) order.Add(b);
        }
        Assert.Equal(["随机加入按钮", "查看可观察的房间", "创建房间按钮"], order);
        lobby.Advance(0.5);
        Assert.All(buttons, b => Assert.Equal(1f, lobby.At(b + "/按钮").LocalScale.X, 3));
    }

    [Fact]
    public void The_lobby_figure_goes_out_every_half_second_of_real_time_even_with_the_game_clock_stopped()
    {
        using var lobby = new LobbyFixture();
        lobby.SkipEntryMessages();
        lobby.Link.Runtime.Time.TimeScale = 0;
        // 66 frames are 1.1 seconds, which hold two half-second periods. With the time scale at 0,
        // an upload timed by the game clock would not go out at all.
        for (int frame = 0; frame < 66; frame++) lobby.Advance(1.0 / 60);

        Assert.Equal(2, lobby.Drain().Count(m => m.操作类型 == TCP_opration.TCPCUDP));
    }

    [Fact]
    public void Show_now_and_hide_later_are_two_waits_started_together()
    {
        using var lobby = new LobbyFixture();
        var waiting = lobby.At("等待图片");
        // A wait of 0 shows the picture as the coroutine starts, before any frame runs. The second
        // coroutine counts its 1.3 seconds alongside, so the picture is still there at 1.25 and
        // gone at 1.35.
        lobby.Lobby.StartCoroutine(lobby.Lobby.显示等待(0, true));
        lobby.Lobby.StartCoroutine(lobby.Lobby.显示等待(1.3f, false));
        Assert.True(waiting.ActiveSelf);
        Assert.True(waiting.Find("1")!.ActiveSelf);
        Assert.False(waiting.Find("2")!.ActiveSelf);

        lobby.Advance(1.25);
        Assert.True(waiting.ActiveSelf);
        lobby.Advance(0.1);
        Assert.False(waiting.ActiveSelf);
    }

    [Fact]
    public void A_login_reply_with_three_friends_stores_entries_only_for_the_two_without()
    {
        using var link = new LinkFixture();
        QuizGame.Client.content.GameScenes.RegisterAll(link.Runtime);
        var store = link.Runtime.Store;
        // B already has a record and four unread messages. The login must leave both alone and
        // create entries for A and C only.
        store.SetJson("B公开信息", new 公开信息("B") { 昵称 = "老朋友" });
        store.SetInt("B新消息", 4);

        link.Send(TCP_opration.登录, "登录", JsonRecords.ToJson(new 全部信息 { _id = "ME", 好友列表 = ["A", "B", "C"] }));
        link.PumpUntil(() => link.Runtime.Scenes.ActiveSceneName == Lobby_net.SceneName);

        Assert.Equal("老朋友", store.GetJson<公开信息>("B公开信息")!.昵称);
        Assert.Equal(4, store.GetInt("B新消息"));
        foreach (var id in new[] { "A", "C" })
        {
            var stored = store.GetJson<公开信息>(id + "公开信息")!;
            Assert.Equal((id, null), (stored._id, stored.昵称));
            // The fallback of -1 tells a stored 0 from a missing key.
            Assert.Equal(0, store.GetInt(id + "新消息", -1));
        }
        Assert.Equal("ME", link.Net.我的个人信息._id);
    }
}
