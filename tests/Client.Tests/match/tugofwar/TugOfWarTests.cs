using QuizGame.Client.match;
using QuizGame.Client.match.tugofwar;
using QuizGame.Client.match.tugofwar.content;
using QuizGame.Client.net;
using QuizGame.Engine.Host;
using QuizGame.Engine.UI;
using 序列化统一;

namespace QuizGame.Client.Tests.match.tugofwar;

public sealed class TugOfWarTests
{
    [Fact]
    public void The_countdown_clip_starts_at_63_percent_and_the_board_appears_at_the_15_second_mark()
    {
        using var t = new TugOfWarFixture();
        // The clip must reach the end mark, and its starting point must not lie beyond it.
        // Dividing the mark by the start fraction gives the longest length allowed: 15 / 0.63 is
        // about 23.8 seconds.
        Assert.InRange(t.VideoLength, singlegamecontrol.倒计时终点, singlegamecontrol.倒计时终点 / singlegamecontrol.倒计时起点);
        var video = t.Canvas(TugOfWarPaths.Countdown)!.GetComponent<VideoPlayer>()!;
        Assert.True(t.Game.正在倒计时);
        Assert.True(video.IsPlaying);
        Assert.InRange(video.Position, 0.63 * t.VideoLength - 0.05, 0.63 * t.VideoLength + 0.05);
        Assert.False(t.Canvas(TugOfWarPaths.Board)!.ActiveSelf);
        Assert.False(t.Canvas(TugOfWarPaths.InitialText)!.ActiveSelf);
        Assert.Equal(3, TugOfWarClips.NumberAt(video.Position));

        // Stops 0.1 seconds short of the mark, then steps 0.15, which lands 0.05 past it. The two
        // checks thus pin the moment the board appears from both sides.
        t.Advance(t.CountdownLeft - 0.1);
        Assert.False(t.Canvas(TugOfWarPaths.Board)!.ActiveSelf);
        t.Advance(0.15);
        Assert.False(t.Game.正在倒计时);
        Assert.True(t.Canvas(TugOfWarPaths.Board)!.ActiveSelf);
        Assert.True(t.Canvas(TugOfWarPaths.Background)!.ActiveSelf);
        Assert.Equal("题0", t.QuestionShown);
        // The order of the options is left open; what counts is one right text and two different
        // wrong ones.
        var shown = TugOfWarPaths.Options.Select(t.OptionText).ToList();
        Assert.Single(shown, s => s == "对0");
        Assert.Equal(2, shown.Distinct().Count(s => s.StartsWith("错0-", StringComparison.Ordinal)));
        Assert.Equal("5", t.Canvas($"{TugOfWarPaths.Picture}/{TugOfWarPaths.Avatar}")!.GetComponent<QuizGame.Client.social.show_HeadImage>()!.url);
        t.Advance(0.6);
        Assert.False(t.Canvas(TugOfWarPaths.Countdown)!.ActiveSelf);
    }

    [Fact]
    public void Ten_right_answers_in_a_row_pull_the_picture_200_and_win_with_one_report_of_35_for_the_winner_alone()
    {
        using var t = new TugOfWarFixture();
        t.PastCountdown();
        float home = t.PictureX;
        for (int i = 0; i < 10; i++)
        {
            Assert.False(t.Game.已结束);
            Assert.Equal("题" + i, t.QuestionShown);
            t.Press(t.RightOption());
            t.Advance(TugOfWarFixture.NextBoardCounts);
        }
        t.Advance(0.4);
        Assert.Equal(home + 200, t.PictureX, 2);
        Assert.Equal("领先 10 题", t.TextOf(TugOfWarPaths.ScoreText));
        Assert.True(t.Game.已结束);
        // Presses after the win count for nothing.
        t.Game.按下选项(t.Canvas(TugOfWarPaths.Board + "/A")!);
        t.Advance(0.1);

        var sent = t.Sent();
        Assert.Equal(Enumerable.Repeat("答对", 10).Append("结束"), sent.Where(m => m.操作类型 == TCP_opration.技能).Select(m => m.操作名称));
        var report = Assert.Single(sent, m => m.操作类型 == TCP_opration.上传一个比赛结果);
        Assert.Equal("35", report.操作名称);
        Assert.Equal(new[] { TugOfWarFixture.Me }, report.参数2!.Select(id => id ?? ""));
        Assert.True(sent.IndexOf(report) > sent.FindIndex(m => m.操作名称 == "结束"));

        var victory = t.Message(TugOfWarPaths.Victory);
        Assert.True(victory.ActiveSelf);
        t.Advance(1.6);
        Assert.Equal(0, victory.LocalY, 1);
        var video = t.Message(TugOfWarPaths.VictoryVideo).GetComponent<VideoPlayer>()!;
        Assert.True(video.IsPlaying);
        Assert.Equal(NetClient.SingleChallengeScene, t.Runtime.Scenes.ActiveSceneName);
        t.Advance(video.Length + 0.7);
        Assert.Equal(NetClient.LobbyScene, t.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_verdict_shows_on_the_answered_question_before_the_next_one_and_early_presses_count_for_nothing()
    {
        using var t = new TugOfWarFixture();
        t.PastCountdown();
        string right = t.RightOption();
        t.Press(right);
        // A double tap and a key already on its way land while the answered question shows its tick.
        t.Press(right);
        t.Advance(1.0 / 60);
        Assert.Equal("题0", t.QuestionShown);
        Assert.Equal("对0", t.OptionText(right));
        Assert.True(t.Canvas($"{TugOfWarPaths.Board}/{right}/{TugOfWarPaths.OptionTick}")!.ActiveSelf);
        t.Press(t.WrongOption());

        t.Advance(FreshBoard.VerdictSeconds);
        Assert.Equal("题1", t.QuestionShown);
        Assert.All(TugOfWarPaths.Options, o => Assert.False(t.Canvas($"{TugOfWarPaths.Board}/{o}/{TugOfWarPaths.OptionTick}")!.ActiveSelf));
        // The new board ignores a press for a moment, then counts the next one.
        t.Press(t.WrongOption());
        Assert.Equal((1, 1), (t.Game.我答对的题数, t.Game.当前题目序数));
        t.Advance(FreshBoard.IgnoreSeconds);
        t.Press(t.RightOption());
        Assert.Equal((2, 2), (t.Game.我答对的题数, t.Game.当前题目序数));
        Assert.Equal(["答对", "答对"], t.Sent().Where(m => m.操作类型 == TCP_opration.技能).Select(m => m.操作名称));
    }

    [Fact]
    public void The_duel_plays_its_own_music_chime_low_tone_ticks_and_fanfare_and_the_music_stops_at_the_end()
    {
        using var t = new TugOfWarFixture();
        var audio = (SilentAudioOutput)t.Runtime.Audio;
        List<string> Played() => [.. audio.Played.Select(p => p.Clip.Name)];
        t.PastCountdown();
        var music = Assert.Single(audio.Played, p => p.Clip.Name == "拔河背景0");
        Assert.True(music.Loop && music.IsPlaying);

        t.Press(t.WrongOption());
        t.Advance(DuelRules.WrongAnswerPauseSeconds + 0.5);
        Assert.Equal((1, DuelRules.WrongAnswerPauseSeconds), (Played().Count(n => n == "拔河答错"), Played().Count(n => n == "拔河滴答")));
        for (int i = 0; i < DuelRules.WinningLead; i++)
        {
            t.Press(t.RightOption());
            t.Advance(TugOfWarFixture.NextBoardCounts);
        }
        t.Advance(2.0);
        Assert.True(t.Game.已结束);
        Assert.Equal(DuelRules.WinningLead, Played().Count(n => n == "拔河答对"));
        Assert.Contains("拔河胜利", Played());
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void A_double_tap_on_a_wrong_option_still_pauses_the_board_and_leaves_no_button_tilted()
    {
        using var t = new TugOfWarFixture();
        t.PastCountdown();
        string wrong = t.WrongOption();
        t.Press(wrong);
        t.Advance(0.08);
        t.Press(wrong);
        t.Advance(FreshBoard.VerdictSeconds + 0.3);
        Assert.Equal(1, t.Message(TugOfWarPaths.WrongPanel).LocalScale.X, 2);
        t.Advance(DuelRules.WrongAnswerPauseSeconds);
        Assert.Equal(0, t.Message(TugOfWarPaths.WrongPanel).LocalScale.X, 3);
        Assert.All(TugOfWarPaths.Options, o => Assert.Equal(0, t.Canvas($"{TugOfWarPaths.Board}/{o}")!.LocalEulerAngles.Z, 2));
    }

    [Fact]
    public void Wrong_answers_of_either_player_never_change_the_lead_and_a_wrong_press_pauses_the_board_four_seconds()
    {
        using var t = new TugOfWarFixture();
        t.PastCountdown();
        float home = t.PictureX;
        t.Press(t.RightOption());
        t.Advance(TugOfWarFixture.NextBoardCounts);
        t.Game.技能("答错");
        Assert.True(t.Canvas($"{TugOfWarPaths.Picture}/{TugOfWarPaths.OpponentWasWrong}")!.ActiveSelf);
        t.Game.技能("恢复");
        Assert.False(t.Canvas($"{TugOfWarPaths.Picture}/{TugOfWarPaths.OpponentWasWrong}")!.ActiveSelf);
        t.Game.技能("放大招");

        string wrong = t.WrongOption();
        t.Press(wrong);
        Assert.True(t.Game.答错);
        Assert.True(t.Canvas($"{TugOfWarPaths.Picture}/{TugOfWarPaths.IWasWrong}")!.ActiveSelf);
        // The cross shows on the answered question; then the next question comes under the panel, which covers the buttons while it counts.
        t.Advance(1.0 / 60);
        Assert.Equal("题1", t.QuestionShown);
        Assert.True(t.Canvas($"{TugOfWarPaths.Board}/{wrong}/{TugOfWarPaths.OptionCross}")!.ActiveSelf);
        t.Advance(0.8 - 1.0 / 60);
        Assert.Equal("题2", t.QuestionShown);
        Assert.False(t.Canvas($"{TugOfWarPaths.Board}/{wrong}/{TugOfWarPaths.OptionCross}")!.ActiveSelf);
        var countdowns = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            countdowns.Add(t.TextOf($"{TugOfWarPaths.Messages}/{TugOfWarPaths.WrongCountdown}"));
            Assert.Throws<InvalidOperationException>(() => t.Press("B"));
            t.Advance(1.0);
        }
        Assert.Equal(["4", "3", "2", "1"], countdowns);
        Assert.False(t.Game.答错);
        Assert.Equal(0, t.Message(TugOfWarPaths.WrongPanel).LocalScale.X, 3);

        Assert.Equal((1, 0, 2), (t.Game.我答对的题数, t.Game.对方答对的题数, t.Game.当前题目序数));
        Assert.Equal(home + 20, t.PictureX, 2);
        t.Game.技能("答对");
        t.Advance(0.4);
        Assert.Equal(home, t.PictureX, 2);
        Assert.Equal("平手", t.TextOf(TugOfWarPaths.ScoreText));
        Assert.Equal(["答对", "答错", "恢复"], t.Sent().Where(m => m.操作类型 == TCP_opration.技能).Select(m => m.操作名称));
    }

    [Fact]
    public void The_leave_button_asks_first_and_leaving_goes_back_to_the_lobby_while_staying_plays_on()
    {
        using var t = new TugOfWarFixture();
        t.PastCountdown();
        t.Runtime.Press("Canvas/" + LeaveMatch.Button);
        Assert.True(t.Canvas(LeaveMatch.Confirm)!.ActiveSelf);
        // The question covers the board.
        Assert.Throws<InvalidOperationException>(() => t.Press(t.RightOption()));
        t.Runtime.Press("Canvas/" + LeaveMatch.Stay);
        Assert.False(t.Canvas(LeaveMatch.Confirm)!.ActiveSelf);
        t.Press(t.RightOption());
        Assert.Equal(1, t.Game.我答对的题数);

        t.Runtime.Press("Canvas/" + LeaveMatch.Button);
        t.Runtime.Press("Canvas/" + LeaveMatch.Go);
        t.Advance(1.2);
        Assert.Equal(NetClient.LobbyScene, t.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void An_opponent_who_leaves_the_undecided_duel_leaves_the_win_and_its_35_coins_to_the_player()
    {
        using var t = new TugOfWarFixture();
        t.PastCountdown();
        t.Link.Send(TCP_opration.离开房间回到大厅, "离开", JsonRecords.ToJson(new 公开信息(TugOfWarFixture.Opponent)), sender: TugOfWarFixture.Opponent);
        t.Link.PumpUntil(() => t.Game.已结束);
        t.Advance(0.1);
        Assert.True(t.Message(TugOfWarPaths.Victory).ActiveSelf);
        Assert.False(t.Canvas(LeaveMatch.Button)!.ActiveSelf);
        var report = Assert.Single(t.Sent(), m => m.操作类型 == TCP_opration.上传一个比赛结果);
        Assert.Equal(("35", TugOfWarFixture.Me), (report.操作名称, report.参数2!.Single()));
    }

    [Fact]
    public void The_losers_defeat_stays_until_its_control_is_used_and_reports_nothing()
    {
        using var t = new TugOfWarFixture();
        t.PastCountdown();
        // The opponent's skills reach the controller through the object registered for the opponent.
        Assert.Same(t.Game.GameObject, t.Net.房间里的角色们[TugOfWarFixture.Opponent]);
        Assert.Same(t.Game.我的角色, t.Net.房间里的角色们[TugOfWarFixture.Me]);
        for (int i = 0; i < 10; i++) t.Link.Send(TCP_opration.技能, "答对", sender: TugOfWarFixture.Opponent);
        t.Link.Send(TCP_opration.技能, "结束", sender: TugOfWarFixture.Opponent);
        t.Link.PumpUntil(() => t.Game.已结束);
        t.Advance(0.4);
        // The place is given as an absolute number here, so the picture is also expected to start
        // at 0.
        Assert.Equal(-200, t.PictureX, 2);

        var defeat = t.Message(TugOfWarPaths.Defeat);
        t.Advance(1.6);
        Assert.Equal(0, defeat.LocalY, 1);
        Assert.True(t.Game.开始失败变灰白);
        // A full minute without input shows that defeat, unlike victory, does not leave the scene
        // by itself.
        t.Advance(60);
        Assert.Equal(NetClient.SingleChallengeScene, t.Runtime.Scenes.ActiveSceneName);
        Assert.DoesNotContain(t.Sent(), m => m.操作类型 == TCP_opration.上传一个比赛结果);

        t.Runtime.Press($"Canvas/{TugOfWarPaths.Messages}/{TugOfWarPaths.DefeatBack}");
        t.Advance(1.2);
        Assert.Equal(NetClient.LobbyScene, t.Runtime.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// The rows lie on both sides of each limit. The rope plays at 9 but not at 10, and the crowd
    /// at 89 but not at 90. The heart plays at 4 with index 31, but not at 5, nor at 1 with index
    /// 30.
    /// </summary>
    [Theory]
    [InlineData(9, 50, 1, 30, true, true, false)]
    [InlineData(10, 89, 4, 31, false, true, true)]
    [InlineData(1, 90, 5, 99, true, false, false)]
    [InlineData(50, 99, 1, 0, false, false, false)]
    public void One_ambience_round_follows_its_draws_and_the_tension_only_past_question_30(int rope, int crowd, int heart, int index,
        bool ropePlays, bool crowdPlays, bool heartPlays) =>
        Assert.Equal(new AmbienceDraws(ropePlays, crowdPlays, heartPlays), AmbienceDraws.For(rope, crowd, heart, index));

    [Theory]
    [InlineData(30, false)]
    [InlineData(31, true)]
    public void Heartbeat_and_panting_play_only_after_question_31(int index, bool heard)
    {
        using var t = new TugOfWarFixture(questions: 40);
        t.PastCountdown();
        // Jumps straight to the index under test; the 40 questions keep 31 inside the list.
        t.Game.当前题目序数 = index;
        // Fifteen minutes in quarter-second steps make 3600 steps, enough ambience rounds for the
        // less likely sounds to turn up too.
        t.Runtime.Advance(15 * 60, 0.25);
        var played = ((SilentAudioOutput)t.Runtime.Audio).Played.Select(s => s.Clip.Name).ToList();
        Assert.Contains(played, n => n.StartsWith("人群", StringComparison.Ordinal));
        Assert.Contains(played, n => n.StartsWith("绳子", StringComparison.Ordinal));
        Assert.Equal(heard, played.Contains("心跳"));
        Assert.Equal(heard, played.Any(n => n.StartsWith("喘气", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_match_longer_than_the_question_list_goes_round_it_again()
    {
        using var t = new TugOfWarFixture(questions: 3);
        t.PastCountdown();
        for (int i = 0; i < 4; i++)
        {
            t.Press(t.WrongOption());
            // Outlasts the four-second pause, without which the next Press would throw.
            t.Advance(4.3);
        }
        // The index keeps counting past the list while the question wraps: 4 modulo 3 is 1, hence
        // 题1.
        Assert.Equal((4, "题1"), (t.Game.当前题目序数, t.QuestionShown));
    }
}
