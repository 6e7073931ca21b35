using QuizGame.Client.lobby;
using QuizGame.Client.lobby.teams;
using QuizGame.Client.voice;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.UI;
using 序列化统一;

namespace QuizGame.Client.Tests.lobby.teams;

public sealed class TeamTests
{
    /// <summary>
    /// Writes captain and roster straight to the net object instead of going through the lobby's
    /// join methods. The roster is filled by key, so a repeated id overwrites its entry; with
    /// "CAPTAIN" and no others it gains two entries, the captain and this player.
    /// </summary>
    private static void BeMemberOf(LobbyFixture lobby, string captain, params string[] others)
    {
        var net = lobby.Link.Net;
        net.我的组队_队长id = captain;
        foreach (var id in others.Append(captain).Append(LobbyFixture.Me)) net.队伍里的玩家们[id] = new 公开信息(id);
    }

    /// <summary>
    /// Falls back to "大厅" both when the button has no GetVoice and when its target is null, so only
    /// "队伍" proves that a target was set.
    /// </summary>
    private static string VoiceTarget(LobbyFixture lobby) => lobby.At("语音输入按钮").GetComponent<GetVoice>()?.发送对象 ?? "大厅";

    [Fact]
    public void Opening_a_team_with_no_ticket_left_sends_37_shows_minus_one_and_points_the_voice_at_the_team()
    {
        using var lobby = new LobbyFixture();
        lobby.SkipEntryMessages();
        lobby.Link.Net.我的个人信息.队长券 = 0;

        lobby.Lobby.Team.使用一个邀请券_开启一个新队伍();
        lobby.Lobby.Team.使用一个邀请券_开启一个新队伍();
        lobby.Advance(0.6);

        var sent = lobby.Sent();
        Assert.Equal((TCP_opration.使用一个队长券, "", LobbyFixture.Me), (sent.操作类型, sent.操作名称, sent.接收消息的ID));
        Assert.True(lobby.SentNothingMore());
        Assert.Equal(-1, lobby.Link.Net.我的个人信息.队长券);
        Assert.Equal(LobbyFixture.Me, lobby.Link.Net.我的组队_队长id);
        Assert.Equal(-925, lobby.At("语音输入按钮").LocalPosition.Y, 0.5);
        Assert.Equal("队伍", VoiceTarget(lobby));
        Assert.True(lobby.At("队伍面板/队长").ActiveSelf);
    }

    [Fact]
    public void Only_the_captain_invites_and_a_member_meets_the_captain_rule_on_every_team_and_room_action()
    {
        using var lobby = new LobbyFixture();
        lobby.SkipEntryMessages();
        var friend = new QuizGame.Engine.Scenes.GameObject("FRIEND", lobby.At("模板"));

        // Outside a team: the friend entry's invite does nothing visible, the player's invite shows the rule.
        lobby.Lobby.Team.邀请一个好友加入队伍(friend);
        Assert.False(lobby.At("提示框/仅队长可操作").ActiveSelf);
        lobby.Lobby.Team.邀请一个玩家加入队伍(friend);
        Assert.True(lobby.At("提示框/仅队长可操作").ActiveSelf);
        lobby.At("提示框/仅队长可操作").SetActive(false);

        BeMemberOf(lobby, "CAPTAIN");
        foreach (Action act in new Action[]
        {
            () => lobby.Lobby.Team.邀请一个好友加入队伍(friend),
            () => lobby.Lobby.Team.邀请一个玩家加入队伍(friend),
            () => lobby.Lobby.房间操作("创建房间"),
            () => lobby.Lobby.Stage.离开房间(),
        })
        {
            act();
            Assert.True(lobby.At("提示框/仅队长可操作").ActiveSelf);
            lobby.At("提示框/仅队长可操作").SetActive(false);
        }
        Assert.True(lobby.SentNothingMore());

        lobby.Link.Net.我的组队_队长id = LobbyFixture.Me;
        lobby.Lobby.Team.邀请一个好友加入队伍(friend);
        var sent = lobby.Sent();
        Assert.Equal((TCP_opration.邀请加入, "FRIEND", LobbyFixture.Me), (sent.操作类型, sent.接收消息的ID, sent.发出消息的ID));
        Assert.False(lobby.At("提示框/仅队长可操作").ActiveSelf);
    }

    [Fact]
    public void Closing_the_chooser_is_allowed_to_a_member_who_joined_a_team_while_it_was_open()
    {
        using var lobby = new LobbyFixture();
        lobby.SkipEntryMessages();
        lobby.Lobby.房间操作("创建房间");
        lobby.Advance(0.5);
        Assert.True(lobby.At("房间地图选择").ActiveSelf);

        // Joining while the chooser is open takes the right to room actions away, yet the exit
        // button must still close it, or the member would be stuck behind it.
        BeMemberOf(lobby, "CAPTAIN");
        lobby.Link.Runtime.Press("Canvas/房间地图选择/退出");
        lobby.Advance(0.2);

        Assert.False(lobby.At("房间地图选择").ActiveSelf);
        Assert.False(lobby.At("提示框/仅队长可操作").ActiveSelf);
    }

    [Fact]
    public void A_member_loses_only_the_slot_of_a_member_who_leaves_and_sees_the_team_dissolved_when_the_captain_leaves()
    {
        using var lobby = new LobbyFixture();
        lobby.SkipEntryMessages();
        lobby.Link.Net.我的组队_队长id = "CAPTAIN";
        foreach (var id in new[] { "CAPTAIN", "OTHER", LobbyFixture.Me }) lobby.Lobby.Team.某玩家加入了队伍(new 公开信息(id));
        lobby.Lobby.Team.某玩家加入了队伍(new 公开信息("OTHER"));
        lobby.Advance(0.1);
        Assert.True(lobby.At("队伍面板/队长").ActiveSelf);
        Assert.Equal(["OTHER", LobbyFixture.Me], lobby.At("队伍面板/ScrollView/Content").Children.Where(c => !c.IsDestroyed).Select(c => c.Name));

        lobby.Lobby.Team.某玩家离开了队伍("OTHER");
        lobby.Lobby.Team.某玩家离开了队伍(LobbyFixture.Me);
        lobby.Advance(0.1);
        Assert.Equal([LobbyFixture.Me], lobby.At("队伍面板/ScrollView/Content").Children.Where(c => !c.IsDestroyed).Select(c => c.Name));
        Assert.Equal(2, lobby.Link.Net.队伍里的玩家们.Count);
        Assert.False(lobby.At("提示框/队长解散了队伍").ActiveSelf);

        lobby.Lobby.Team.某玩家离开了队伍("CAPTAIN");
        lobby.Advance(0.6);
        Assert.True(lobby.At("提示框/队长解散了队伍").ActiveSelf);
        Assert.Empty(lobby.Link.Net.队伍里的玩家们);
        Assert.Equal("", lobby.Link.Net.我的组队_队长id);
        Assert.DoesNotContain(lobby.At("队伍面板/ScrollView/Content").Children, c => !c.IsDestroyed);
        Assert.Equal(-1525, lobby.At("语音输入按钮").LocalPosition.Y, 0.5);
        Assert.Equal("大厅", VoiceTarget(lobby));
    }

    [Fact]
    public void A_lobby_players_real_time_record_puts_the_player_on_the_stage_but_not_in_the_team()
    {
        using var lobby = new LobbyFixture();
        lobby.SkipEntryMessages();
        lobby.Lobby.Team.使用一个邀请券_开启一个新队伍();
        lobby.Link.Net.ApplyRealtimeRecord(new net_info { _id = "STRANGER", 房间名 = "大厅", 阵营 = "-1", 昵称 = "路过的小猫" });
        lobby.Advance(0.1);

        Assert.True(lobby.Link.Net.房间里的玩家们.ContainsKey("STRANGER"));
        Assert.Equal([LobbyFixture.Me], lobby.Link.Net.队伍里的玩家们.Keys);
        Assert.Null(lobby.At("队伍面板/ScrollView/Content").Find("STRANGER"));
    }

    [Fact]
    public void A_captain_leaving_sends_44_named_by_its_own_id()
    {
        using var lobby = new LobbyFixture();
        lobby.SkipEntryMessages();
        lobby.Lobby.Team.使用一个邀请券_开启一个新队伍();
        lobby.Sent();
        lobby.Lobby.Team.离开队伍();
        var sent = lobby.Sent();
        Assert.Equal((TCP_opration.离开队伍, LobbyFixture.Me), (sent.操作类型, sent.操作名称));
        Assert.Equal(LobbyFixture.Me, JsonRecords.FromJson<公开信息>(sent.参数1!)!._id);
        Assert.Empty(lobby.Link.Net.队伍里的玩家们);
    }

    [Fact]
    public void The_create_button_rounds_its_corners_from_16_by_one_a_physics_step_flies_and_turns_into_the_team_row_after_095_s()
    {
        using var lobby = new LobbyFixture();
        lobby.SkipEntryMessages();
        var button = lobby.At("队伍页面/创建队伍");
        var flight = button.GetComponent<Create_Team>()!;
        float startY = button.LocalPosition.Y;
        lobby.Link.Runtime.Press("Canvas/组队按钮");
        lobby.Advance(0.2);
        lobby.Link.Runtime.Press("Canvas/队伍页面/创建队伍");

        var radii = new List<float>();
        // Each pass is one physics step of 0.02 s. The first step still shows 16 and each later
        // one adds 1, so five steps end at 20.
        for (int step = 0; step < 5; step++)
        {
            lobby.Link.Runtime.Advance(1.0 / 50);
            radii.Add(button.GetComponent<Image>()!.Corners.TopLeft);
        }
        Assert.Equal([16f, 17f, 18f, 19f, 20f], radii);
        // The field is the running value, not a fixed start: it has grown along with the drawn
        // radius.
        Assert.Equal(20, flight.初始圆角);
        // 0.1 s of steps plus 0.3 s is 0.4 s into the flight, before the change at 0.95 s; the 0.6
        // s further down brings it to 1.0 s, just past it.
        lobby.Advance(0.3);
        Assert.True(button.LocalPosition.Y > startY);
        Assert.True(button.ActiveSelf);
        Assert.False(lobby.At("队伍面板").ActiveSelf);

        lobby.Advance(0.6);
        Assert.False(button.ActiveSelf);
        Assert.True(lobby.At("队伍面板").ActiveSelf);
        Assert.True(lobby.At("队伍页面/离开队伍").ActiveSelf);
    }

    [Fact]
    public void The_unit_board_buys_at_80_with_100_coins_and_refuses_a_100_unit_once_the_80_is_booked()
    {
        using var lobby = new LobbyFixture();
        lobby.SkipEntryMessages();
        lobby.Link.Net.我的个人信息.金币 = 100;
        lobby.Lobby.Team.使用一个邀请券_开启一个新队伍();
        lobby.Sent();
        lobby.Advance(0.1);
        var board = lobby.At("队伍页面/team_board").GetComponent<team_board>()!;
        Assert.Equal(100, board.Gold);

        board.购买一个人物("普通步兵");
        var sent = lobby.Sent();
        Assert.Equal((TCP_opration.给某玩家生成一个角色, "普通步兵"), (sent.操作类型, sent.操作名称));
        Assert.False(lobby.At("队伍页面/team_board/Canvas").ActiveSelf);
        board.购买时共有金币减少("普通步兵");
        Assert.Equal(20, board.Gold);

        board.购买一个人物("法师");
        Assert.True(lobby.SentNothingMore());
        Assert.True(lobby.At("提示框/金币不足").ActiveSelf);
        lock (lobby.Link.Entries) Assert.Contains(lobby.Link.Entries, e => e.Condition == "金币不足");
    }

    [Fact]
    public void A_purchase_the_server_refuses_shows_the_coins_frame_and_brings_the_board_back()
    {
        using var lobby = new LobbyFixture();
        lobby.SkipEntryMessages();
        lobby.Link.Net.我的个人信息.金币 = 100;
        lobby.Lobby.Team.使用一个邀请券_开启一个新队伍();
        lobby.Sent();
        lobby.Advance(0.1);
        var board = lobby.At("队伍页面/team_board").GetComponent<team_board>()!;
        board.购买一个人物("法师");
        lobby.Sent();
        lobby.Link.Send(TCP_opration.给某玩家生成一个角色, "金币不足", "");
        lobby.Link.PumpUntil(() => lobby.At("提示框/金币不足").ActiveSelf);
        lobby.Advance(0.5);
        Assert.True(lobby.At("提示框/金币不足").ActiveSelf);
        Assert.True(lobby.At("队伍页面/team_board/Canvas").ActiveSelf);
        Assert.Equal(100, board.Gold);
    }
}
