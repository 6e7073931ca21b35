using QuizGame.Client.lobby;
using QuizGame.Client.Tests.Harness;
using QuizGame.Client.voice;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.Tests.lobby.teams;

/// <summary>Three real clients and the real server: a team made through the lobby's own buttons, friend requests and a block.</summary>
public sealed class TeamsEndToEndTests
{
    private static Lobby_net LobbyOf(HeadlessClient c) => c.Runtime.FindWithTag("control")!.GetComponent<Lobby_net>()!;

    /// <summary>
    /// False both when the frame does not exist and when it is hidden, so it can be polled before
    /// the frame has been made.
    /// </summary>
    private static bool Shown(HeadlessClient c, string frame) => c.Find("Canvas/提示框/" + frame) is { ActiveSelf: true };

    [Fact]
    public async Task A_captain_gathers_two_members_who_see_the_team_dissolved_when_the_captain_leaves_and_a_blocked_players_request_never_arrives()
    {
        await using var game = await GameHarness.StartAsync();
        var (a, b, c) = (game.StartClient(), game.StartClient(), game.StartClient());
        game.PumpUntil(() => a.InLobby && b.InLobby && c.InLobby, "everyone reaches the lobby");

        a.Runtime.Press("Canvas/组队按钮");
        game.PumpUntil(() => a.Find("Canvas/队伍页面")!.LocalScale.X > 0.99f, "the team page opens");
        a.Runtime.Press("Canvas/队伍页面/创建队伍");
        game.PumpUntil(() => a.Find("Canvas/队伍面板") is { ActiveSelf: true }, "the create button turns into the team row");
        Assert.Equal(a.Net.OwnId, a.Net.我的组队_队长id);

        foreach (var invitee in new[] { b, c })
        {
            LobbyOf(a).Team.邀请一个玩家加入队伍(new GameObject(invitee.Net.OwnId!, a.Find("Canvas/模板")!));
            game.PumpUntil(() => Shown(invitee, "邀请加入"), "the invitation arrives");
            Assert.Equal(a.Net.我的个人信息.昵称, invitee.Find("Canvas/提示框/邀请加入/昵称")!.GetComponent<Text>()!.Value);
            invitee.Runtime.Press("Canvas/提示框/邀请加入/卡片/同意");
        }
        game.PumpUntil(() => new[] { a, b, c }.All(p => p.Net.队伍里的玩家们.Count == 3), "all three are in one team");
        Assert.Equal(2, a.Find("Canvas/队伍面板/ScrollView/Content")!.Children.Count(s => !s.IsDestroyed));
        Assert.Equal(a.Net.OwnId, c.Net.我的组队_队长id);
        Assert.Equal("队伍", c.Find("Canvas/语音输入按钮")!.GetComponent<GetVoice>()!.发送对象);

        // c blocks a; c's own request to b, sent after the block, shows the server has the block.
        LobbyOf(c).Friends.屏蔽该玩家(new GameObject(a.Net.OwnId!, c.Find("Canvas/模板")!));
        LobbyOf(c).Friends.添加好友(new GameObject(b.Net.OwnId!, c.Find("Canvas/模板")!));
        game.PumpUntil(() => Shown(b, "添加好友"), "c's request reaches b");
        string aName = a.Net.我的个人信息.昵称!;
        foreach (var target in new[] { b, c }) LobbyOf(a).Friends.添加好友(new GameObject(target.Net.OwnId!, a.Find("Canvas/模板")!));
        game.PumpUntil(() => b.Find("Canvas/提示框/添加好友/内容")!.GetComponent<Text>()!.Value.StartsWith(aName, StringComparison.Ordinal), "a's request reaches b");

        // Each invitation folded the envelope, which blinks the waiting picture for 1.3 s.
        game.PumpUntil(() => a.Find("Canvas/等待图片") is null, "the waiting picture goes");
        a.Runtime.Press("Canvas/队伍页面/离开队伍");
        game.PumpUntil(() => Shown(b, "队长解散了队伍") && Shown(c, "队长解散了队伍"), "the members see the team dissolved");
        foreach (var member in new[] { b, c })
        {
            Assert.Empty(member.Net.队伍里的玩家们);
            Assert.Equal("大厅", member.Find("Canvas/语音输入按钮")!.GetComponent<GetVoice>()!.发送对象);
        }
        Assert.False(Shown(c, "添加好友"));
        Assert.Empty(a.Net.队伍里的玩家们);
    }
}
