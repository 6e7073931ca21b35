using QuizGame.Client.match;
using QuizGame.Client.match.cooperative;
using QuizGame.Client.net;
using 序列化统一;

namespace QuizGame.Client.Tests.match.cooperative;

public sealed class ObserverTests
{
    [Fact]
    public void An_observer_announces_itself_to_the_watched_room_and_cannot_press()
    {
        using var q = new QuizFixture(observer: true);
        var hello = q.Link.Receive();
        Assert.Equal((TCP_opration.观察者加入, "A", QuizFixture.Room), (hello.操作类型, hello.发出消息的ID, hello.接收消息的ID));

        q.Advance(1.0);
        q.Runtime.Press(QuizFixture.BoardPath(q.RightButton()));
        Assert.Equal(0, q.Quiz.当前题目序数);
    }

    [Fact]
    public void An_observer_starts_once_with_each_sent_head_once_and_the_rooms_right_answers()
    {
        using var q = new QuizFixture(observer: true);
        q.Quiz.作为一个观察者生成一个观察到的玩家的头像(new 公开信息("B"));
        q.Quiz.作为一个观察者生成一个观察到的玩家的头像(new 公开信息("C"));
        q.Quiz.作为一个观察者生成一个观察到的玩家的头像(new 公开信息("B"));
        Assert.Equal((-265 + 2 * 253, 0.5f), (q.Quiz.position_advance, q.Quiz.delay_advance));

        for (int i = 1; i <= 3; i++) q.Quiz.观察者界面启动("4");
        q.Quiz.观察者正确题数("2");
        Assert.Equal(["B", "C"], q.Quiz.房间里的玩家们!.Children.Where(c => c.ActiveSelf).Select(c => c.Name));
        Assert.True(q.Quiz.可开始正常观察);
        Assert.False(q.Quiz.语音输入按钮!.ActiveSelf);
        Assert.True(q.Quiz.退出房间按钮!.ActiveSelf);
        q.Advance(1.0);
        Assert.Equal("题4", q.TextOf("题目/Text"));
        Assert.Equal(2, q.Quiz.正确的题数);

        // The observed answers drive the board as they do a player's.
        q.Synced("B", 4, q.RightButton());
        q.Advance(2.1);
        Assert.Equal((5, 3, "题5"), (q.Quiz.当前题目序数, q.Quiz.正确的题数, q.TextOf("题目/Text")));
    }

    [Fact]
    public void A_watcher_goes_back_to_the_lobby_once_every_watched_player_has_left()
    {
        using var q = new QuizFixture(observer: true);
        // A bot's seat goes with the room, unannounced.
        foreach (var id in new[] { "B", "C", BotIds.Prefix + "1" }) q.Quiz.作为一个观察者生成一个观察到的玩家的头像(new 公开信息(id));
        q.Quiz.观察者界面启动("0");
        q.Quiz.某个玩家离开了比赛(new 公开信息("B"));
        q.Advance(3);
        Assert.Equal(NetClient.CooperativeScene, q.Runtime.Scenes.ActiveSceneName);
        q.Quiz.某个玩家离开了比赛(new 公开信息("C"));
        q.Advance(IMatchDepartures.WatcherLeavesAfter + 0.7);
        Assert.Equal(NetClient.LobbyScene, q.Runtime.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData("-1")]
    [InlineData("abc")]
    [InlineData("9999999999")]
    [InlineData(null)]
    public void A_question_index_that_does_not_read_leaves_the_observer_waiting(string? index)
    {
        using var q = new QuizFixture(observer: true);
        q.Quiz.观察者界面启动(index);
        Assert.False(q.Quiz.可开始正常观察);
        Assert.True(q.Logged("does not read"));
    }

    [Fact]
    public void The_question_index_reaches_the_observer_through_the_dispatcher()
    {
        using var q = new QuizFixture(observer: true);
        q.Link.Send(TCP_opration.同步本玩家TCP进度给观察者, "角色", JsonRecords.ToJson(new 公开信息("B")), sender: "B");
        q.Link.Send(TCP_opration.同步本玩家TCP进度给观察者, "题目序数", JsonRecords.ToJson(2), sender: "B");
        q.Link.PumpUntil(() => q.Quiz.可开始正常观察);

        Assert.Equal(2, q.Quiz.当前题目序数);
        Assert.NotNull(q.Quiz.房间里的玩家们!.Find("B"));
    }

    [Fact]
    public void A_player_answers_an_arriving_observer_through_the_dispatcher()
    {
        using var q = new QuizFixture();
        q.Link.Send(TCP_opration.观察者加入, "", JsonRecords.ToJson(new 公开信息("W")), sender: "W");
        q.Link.PumpUntil(() => q.Link.Server.Available > 0);
        q.Runtime.Advance(0.1);
        var head = q.Link.Receive();
        var index = q.Link.Receive();
        Assert.Equal(("角色", "W"), (head.操作名称, head.接收消息的ID));
        Assert.Equal(("题目序数", "W", "0"), (index.操作名称, index.接收消息的ID, index.参数1));
    }
}
