using QuizGame.Client.lobby.rooms;
using QuizGame.Client.voice;
using QuizGame.Engine.UI;
using 序列化统一;

namespace QuizGame.Client.Tests.lobby.invitations;

public sealed class InvitationTests
{
    [Theory]
    [InlineData("2", "2", "邀请加入房间", "邀请加入挑战")]
    [InlineData("2", "1", "邀请加入挑战", "邀请加入房间")]
    public void A_room_invitation_for_the_inviters_camp_invites_into_the_room_and_for_the_other_camp_to_a_challenge(string camp, string inviterCamp, string shown, string hidden)
    {
        using var lobby = new LobbyFixture();
        lobby.Lobby.Invites.显示邀请进入房间框(camp, new 公开信息("INVITER") { 阵营 = inviterCamp, 房间名 = "v7" });
        lobby.Advance(0.3);
        Assert.True(lobby.At("提示框/" + shown).ActiveSelf);
        Assert.False(lobby.At("提示框/" + hidden).ActiveSelf);
        Assert.Equal("v7", lobby.At($"提示框/{shown}/房间名").GetComponent<Text>()!.Value);
        Assert.Equal(camp, lobby.At($"提示框/{shown}/阵营").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_second_challenge_overwrites_the_first_and_accepting_enters_the_newest_room()
    {
        using var lobby = new LobbyFixture();
        lobby.SkipEntryMessages();
        lobby.Lobby.Invites.显示挑战框(new 公开信息("FIRST") { 昵称 = "小猫", 房间名 = "v1" });
        lobby.Lobby.Invites.显示挑战框(new 公开信息("SECOND") { 昵称 = "小狗", 房间名 = "v2" });
        lobby.Advance(0.3);
        Assert.Equal("小狗", lobby.At("提示框/发起挑战/昵称").GetComponent<Text>()!.Value);
        Assert.Equal("v2", lobby.Lobby.Requests.被拉去的房间名);
        lobby.Link.Runtime.Press("Canvas/提示框/发起挑战/卡片/接受");
        var sent = lobby.Sent();
        Assert.Equal(TCP_opration.去往一个新房间, sent.操作类型);
        Assert.Equal("v2", JsonRecords.FromJson<房间信息>(sent.参数1!)!.房间名);
    }

    [Fact]
    public void Accepting_a_team_invitation_sends_39_to_the_captain_and_makes_the_player_a_member_talking_to_the_team()
    {
        using var lobby = new LobbyFixture();
        lobby.SkipEntryMessages();
        lobby.Lobby.Invites.显示邀请框(new 公开信息("CAPTAIN"));
        lobby.Advance(0.3);
        Assert.Equal("CAPTAIN", lobby.At("提示框/邀请加入/发出消息的玩家名").GetComponent<Text>()!.Value);
        lobby.Link.Runtime.Press("Canvas/提示框/邀请加入/卡片/同意");

        var sent = lobby.Sent();
        Assert.Equal((TCP_opration.接受邀请, "CAPTAIN", ""), (sent.操作类型, sent.操作名称, sent.接收消息的ID));
        Assert.Equal("CAPTAIN", lobby.Link.Net.我的组队_队长id);
        Assert.True(lobby.Link.Net.队伍里的玩家们.ContainsKey(LobbyFixture.Me));
        Assert.Equal("队伍", lobby.At("语音输入按钮").GetComponent<GetVoice>()!.发送对象);
        Assert.NotNull(lobby.At("队伍面板/ScrollView/Content/" + LobbyFixture.Me));
    }

    [Fact]
    public void Accepting_a_team_invitation_while_in_a_team_is_refused_with_a_tip_and_leaves_the_team_as_it_was()
    {
        using var lobby = new LobbyFixture();
        lobby.SkipEntryMessages();
        lobby.Lobby.Team.使用一个邀请券_开启一个新队伍();
        lobby.Sent();
        lobby.Lobby.Invites.显示邀请框(new 公开信息("OTHER_CAPTAIN"));
        lobby.Advance(0.3);
        lobby.Link.Runtime.Press("Canvas/提示框/邀请加入/卡片/同意");
        lobby.Advance(0.3);

        Assert.True(lobby.At("提示框/已在队伍中").ActiveSelf);
        Assert.True(lobby.SentNothingMore());
        Assert.Equal(LobbyFixture.Me, lobby.Link.Net.我的组队_队长id);
        Assert.Equal([LobbyFixture.Me], lobby.Link.Net.队伍里的玩家们.Keys);
    }

    [Fact]
    public void Inviting_a_recently_played_player_closes_the_list_before_56_leaves_for_the_chosen_camp()
    {
        using var lobby = new LobbyFixture();
        lobby.SkipEntryMessages();
        lobby.Link.Net.一起玩过的玩家["PAL"] = new 公开信息("PAL") { 昵称 = "伙伴" };
        lobby.Lobby.Friends.打开最近玩过的玩家表("1");
        lobby.Advance(0.3);
        lobby.Link.Runtime.Press("Canvas/最近玩过的玩家表/视窗/列表/PAL/邀请");
        var sent = lobby.Sent();
        Assert.Equal((TCP_opration.邀请进入房间, "1", "PAL"), (sent.操作类型, sent.操作名称, sent.接收消息的ID));
        lobby.Advance(0.3);
        Assert.Equal(0, lobby.At("最近玩过的玩家表").LocalScale.X, 0.01);
    }
}
