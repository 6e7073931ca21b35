using QuizGame.Client.match.tugofwar;
using QuizGame.Client.social;
using 序列化统一;

namespace QuizGame.Client.Tests.match.tugofwar;

public sealed class TugOfWarObserverTests
{
    private static string Json<T>(T value) => JsonRecords.ToJson(value);

    /// <summary>
    /// The sender matters as much as the content, since the observer follows one player and drops
    /// what others send.
    /// </summary>
    private static void Feed(TugOfWarFixture t, string from, string name, string 参数1) =>
        t.Link.Send(TCP_opration.同步本玩家TCP进度给观察者, name, 参数1, sender: from);

    [Fact]
    public void A_question_index_before_the_countdown_ends_shows_the_board_at_once()
    {
        using var t = new TugOfWarFixture(observer: true);
        // Reads the observer's own join message first. It must name the room, so that the server
        // knows what is to be watched.
        var hello = t.Link.Receive();
        Assert.Equal((TCP_opration.观察者加入, TugOfWarFixture.Room), (hello.操作类型, hello.接收消息的ID));
        Feed(t, "B", "主位", Json(new 公开信息("B") { 头像链接 = "12" }));
        Feed(t, "B", "拔河图位置", Json(new Vector3(60, 700, 0)));
        Feed(t, "B", "题目序数", Json(7));
        // The index is sent last, so a board on screen means the seat and the place before it were
        // handled too.
        t.Link.PumpUntil(() => t.Game.当前题板 is not null);

        Assert.True(t.Game.正在倒计时 is false);
        Assert.True(t.Canvas(TugOfWarPaths.Board)!.ActiveSelf);
        Assert.True(t.Canvas(TugOfWarPaths.LeaveRoomButton)!.ActiveSelf);
        Assert.Equal("题7", t.QuestionShown);
        Assert.Equal(60, t.PictureX, 2);
        Assert.Equal("12", t.Canvas($"{TugOfWarPaths.Picture}/{TugOfWarPaths.Avatar}")!.GetComponent<show_HeadImage>()!.url);
        // The countdown reaching its mark later changes nothing.
        t.Advance(t.CountdownLeft + 0.6);
        Assert.Equal("题7", t.QuestionShown);
        Assert.False(t.Canvas(TugOfWarPaths.Countdown)!.ActiveSelf);
    }

    [Fact]
    public void A_watcher_goes_back_to_the_lobby_when_the_watched_player_leaves_and_not_for_the_other()
    {
        using var t = new TugOfWarFixture(observer: true);
        Feed(t, "B", "主位", Json(new 公开信息("B")));
        t.Link.PumpUntil(() => t.Canvas(TugOfWarPaths.Board)!.ActiveSelf);
        // The other player leaves; a later message of the watched one shows that the departure was handled.
        t.Link.Send(TCP_opration.离开房间回到大厅, "离开", Json(new 公开信息("C")), sender: "C");
        Feed(t, "B", "题目序数", Json(7));
        t.Link.PumpUntil(() => t.QuestionShown == "题7");
        // Runs past the delay after which a watcher leaves. Had C's departure started that delay,
        // the lobby would be open by now.
        t.Advance(QuizGame.Client.match.IMatchDepartures.WatcherLeavesAfter + 0.7);
        Assert.Equal(QuizGame.Client.net.NetClient.SingleChallengeScene, t.Runtime.Scenes.ActiveSceneName);

        t.Link.Send(TCP_opration.离开房间回到大厅, "离开", Json(new 公开信息("B")), sender: "B");
        t.Link.PumpUntil(() => t.Runtime.Scenes.ActiveSceneName == QuizGame.Client.net.NetClient.LobbyScene);
    }

    [Fact]
    public void A_watcher_follows_every_answer_of_the_watched_player_and_ignores_the_other()
    {
        using var t = new TugOfWarFixture(observer: true);
        Feed(t, "B", "主位", Json(new 公开信息("B")));
        Feed(t, "B", "拔河图位置", Json(new Vector3(0, 700, 0)));
        Feed(t, "B", "题目序数", Json(0));
        // The other player answers the same arrival; its seat, place and index are not taken.
        Feed(t, "C", "主位", Json(new 公开信息("C")));
        Feed(t, "C", "拔河图位置", Json(new Vector3(-120, 700, 0)));
        Feed(t, "C", "题目序数", Json(9));
        t.Link.PumpUntil(() => t.Logged("is not taken"));
        t.Advance(0.1);
        Assert.Equal(("B", 0, "题0"), (t.Game.主位._id, t.Game.当前题目序数, t.QuestionShown));
        Assert.Equal(0, t.PictureX, 2);

        t.Game.观看到玩家的一个TCP操作(t.RightOption(), new 公开信息("B"));
        t.Game.观看到玩家的一个TCP操作(t.RightOption(), new 公开信息("C"));
        t.Advance(0.4);
        // The watcher sees the verdict on the answered question first, as the player does.
        Assert.Equal((1, "题0", 20f), (t.Game.当前题目序数, t.QuestionShown, MathF.Round(t.PictureX)));
        t.Advance(0.3);
        Assert.Equal("题1", t.QuestionShown);

        t.Game.观看到玩家的一个TCP操作(t.WrongOption(), new 公开信息("B"));
        Assert.Equal((2, "题1", true), (t.Game.当前题目序数, t.QuestionShown, t.Game.答错));
        // The watched player's next press may come before this board has changed: it is judged on its own question.
        t.Game.观看到玩家的一个TCP操作(t.RightOption(), new 公开信息("B"));
        Assert.Equal((3, "题2"), (t.Game.当前题目序数, t.QuestionShown));
        t.Advance(4.2);
        Assert.False(t.Game.答错);
        t.Game.观看到玩家的一个TCP操作("D", new 公开信息("B"));
        Assert.Equal(3, t.Game.当前题目序数);

        // The opponent's pull arrives as the watched player's new picture place.
        Feed(t, "B", "拔河图位置", Json(new Vector3(0, 700, 0)));
        t.Link.PumpUntil(() => MathF.Abs(t.Game.拔河图目标) < 0.01f);
        t.Advance(0.4);
        Assert.Equal(0, t.PictureX, 2);

        // The watcher leaves by its own button; the players' way out, which asks first, is not its.
        Assert.False(t.Canvas(QuizGame.Client.match.LeaveMatch.Button)!.ActiveSelf);

        // Nothing of the watcher's goes to the server, and its presses only show the notice.
        t.Press(t.RightOption());
        Assert.True(t.Message(TugOfWarPaths.PlayersOnly).ActiveSelf);
        Assert.Equal(3, t.Game.当前题目序数);
        Assert.DoesNotContain(t.Sent(), m => m.操作类型 is TCP_opration.技能 or TCP_opration.上传一个比赛结果);
    }

    /// <summary>
    /// The three inputs fail in different ways: a value that is not a number, a finite number far
    /// outside the picture's range, and text that cannot be parsed. All must leave the picture at 0
    /// and be logged.
    /// </summary>
    [Theory]
    [InlineData("{\"x\":\"NaN\",\"y\":0,\"z\":0}")]
    [InlineData("{\"x\":1e30,\"y\":0,\"z\":0}")]
    [InlineData("not json")]
    public void A_picture_place_that_does_not_read_or_lies_far_away_is_ignored(string place)
    {
        using var t = new TugOfWarFixture(observer: true);
        // The seat is set first, because the place belongs to a watched player.
        t.Game.观察者开始观察(new 公开信息("B"));
        t.Game.观察者拔河图位置初始化(place);
        Assert.Equal(0, t.PictureX);
        Assert.True(t.Logged("does not read"));
    }

    [Fact]
    public void The_watched_players_lead_of_ten_shows_its_ending_on_the_watchers_screen_without_a_report()
    {
        using var t = new TugOfWarFixture(observer: true);
        t.Game.观察者开始观察(new 公开信息("B"));
        t.Game.观察者题目序数初始化("0");
        // One right answer pulls 20, so 180 is a lead of nine. The game must still be open here,
        // and the next right answer reaches 200, the lead of ten.
        t.Game.观察者拔河图位置初始化(Json(new Vector3(180, 700, 0)));
        Assert.False(t.Game.已结束);
        t.Game.观看到玩家的一个TCP操作(t.RightOption(), new 公开信息("B"));
        Assert.True(t.Game.已结束);
        Assert.True(t.Message(TugOfWarPaths.Victory).ActiveSelf);
        // The watcher sees the victory but no coins, as it won nothing itself.
        Assert.False(t.Message(TugOfWarPaths.VictoryCoins).ActiveSelf);
        Assert.DoesNotContain(t.Sent(), m => m.操作类型 == TCP_opration.上传一个比赛结果);
    }

    [Fact]
    public void A_player_answers_an_arriving_observer_and_then_replays_each_press_and_each_pull_to_it()
    {
        using var t = new TugOfWarFixture();
        t.PastCountdown();
        t.Press(t.RightOption());
        Assert.Equal("答对", Assert.Single(t.Sent()).操作名称);
        t.Link.Send(TCP_opration.观察者加入, "", Json(new 公开信息("W")), sender: "W");
        t.Link.PumpUntil(() => t.Link.Server.Available > 0);
        t.Advance(0.1);
        var answered = t.Sent().Where(m => m.操作类型 == TCP_opration.同步本玩家TCP进度给观察者).ToList();
        Assert.Equal(["发送题目", "主位", "拔河图位置", "题目序数"], answered.Select(m => m.操作名称));
        Assert.All(answered, m => Assert.Equal("W", m.接收消息的ID));
        Assert.Equal(60, JsonRecords.FromJson<List<题目类型>>(answered[0].参数1!).Count);
        Assert.Equal(TugOfWarFixture.Me, JsonRecords.FromJson<公开信息>(answered[1].参数1!)._id);
        Assert.Equal(20, JsonRecords.FromJson<Vector3>(answered[2].参数1!).x, 2);
        Assert.Equal("1", answered[3].参数1);

        t.Advance(TugOfWarFixture.NextBoardCounts);
        string wrong = t.WrongOption();
        t.Press(wrong);
        t.Game.技能("答对");
        var replayed = t.Sent().Where(m => m.操作类型 == TCP_opration.同步本玩家TCP进度给观察者).ToList();
        Assert.Equal([wrong, "拔河图位置"], replayed.Select(m => m.操作名称));
        Assert.Equal(TugOfWarFixture.Me, JsonRecords.FromJson<公开信息>(replayed[0].参数1!)._id);
        Assert.Equal(0, JsonRecords.FromJson<Vector3>(replayed[1].参数1!).x, 2);

        // A flood of arrivals feeds only the latest few.
        for (int i = 0; i < 30; i++) t.Link.Send(TCP_opration.观察者加入, "", Json(new 公开信息("F" + i)), sender: "F" + i);
        t.Link.PumpUntil(() => t.Sent().Any(m => m.接收消息的ID == "F29"));
        t.Sent();
        // Past the pause the wrong answer opened, whose panel covers the buttons.
        t.Advance(4.5);
        t.Press(t.RightOption());
        var fed = t.Sent().Where(m => m.操作类型 == TCP_opration.同步本玩家TCP进度给观察者).Select(m => m.接收消息的ID).ToList();
        Assert.Equal(singlegamecontrol.MaxObservers, fed.Count);
        Assert.Contains("F29", fed);
        Assert.DoesNotContain("W", fed);
    }
}
