using QuizGame.Client.voice;
using QuizGame.Client.match;
using QuizGame.Client.match.content;
using QuizGame.Client.match.cooperative;
using QuizGame.Engine.Host;
using QuizGame.Client.net;
using QuizGame.Engine.Audio;
using 序列化统一;

namespace QuizGame.Client.Tests.match.cooperative;

public sealed class CooperativeQuizTests
{
    [Fact]
    public void The_first_board_shows_one_second_after_the_start_with_one_head_per_player()
    {
        using var q = new QuizFixture();
        Assert.Equal("", q.TextOf("题目/Text"));

        q.Advance(1.0);
        Assert.Equal("题0", q.TextOf("题目/Text"));
        Assert.Equal("解释0", q.TextOf("答错啦/解释"));
        Assert.False(q.Board("选项D")!.ActiveSelf);
        var shown = new[] { "选项A", "选项B", "选项C" }.Select(o => q.TextOf(o + "/Text")).ToList();
        Assert.Single(shown, s => s == "对0");
        Assert.Equal(2, shown.Distinct().Count(s => s.StartsWith("错0-", StringComparison.Ordinal)));
        var heads = q.Quiz.房间里的玩家们!.Children.Where(c => c.ActiveSelf).ToList();
        Assert.Equal(["A", "B", "C"], heads.Select(h => h.Name));
        Assert.Equal([-265f, -12f, 241f], heads.Select(h => MathF.Round(h.LocalX)));
    }

    [Fact]
    public void A_right_press_is_sent_with_the_index_before_it_and_the_next_question_follows()
    {
        using var q = new QuizFixture();
        q.Advance(QuizFixture.FirstBoard);
        string right = q.RightButton();
        q.PressRight();

        var sent = q.Link.Receive();
        var press = JsonRecords.FromJson<序数和选项>(sent.操作名称!);
        Assert.Equal((TCP_opration.同步一个答题操作, "A", "A"), (sent.操作类型, sent.发出消息的ID, sent.接收消息的ID));
        Assert.Equal((0, right), (press.当前题目序数, press.选项名));
        Assert.Equal("A", JsonRecords.FromJson<公开信息>(sent.参数1!)._id);
        Assert.Equal(1, q.Quiz.当前题目序数);
        // The own head sits on the pressed button until it goes home a second later.
        Assert.Equal(q.Board(right)!.Position.Y, q.Quiz.房间里的玩家们!.Find("A")!.Position.Y, 1);

        q.Advance(0.55);
        Assert.Equal(1, q.Quiz.正确的题数);
        Assert.True(q.Board("题目/对勾")!.ActiveSelf);
        q.Advance(0.5);
        Assert.NotEqual(q.Board(right)!.Position.Y, q.Quiz.房间里的玩家们!.Find("A")!.Position.Y, 1);
        q.Advance(1.05);
        Assert.Equal("题1", q.TextOf("题目/Text"));
        Assert.Equal(0, q.Board("答错啦")!.LocalScale.X);
    }

    [Fact]
    public void A_wrong_answer_covers_the_board_and_counts_down_five_seconds_then_shows_the_next_question()
    {
        using var q = new QuizFixture();
        q.Advance(QuizFixture.FirstBoard);
        q.Synced("B", 0, q.WrongButton());
        Assert.Equal(1, q.Quiz.当前题目序数);

        q.Advance(0.5 + 0.15);
        Assert.Equal(1, q.Board("答错啦")!.LocalScale.X, 1);
        var seen = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            seen.Add(q.TextOf("答错啦/倒计时"));
            Assert.Throws<InvalidOperationException>(() => q.Runtime.Press(QuizFixture.BoardPath("选项A")));
            q.Advance(1.0);
        }
        Assert.Equal(["5", "4", "3", "2", "1"], seen);
        q.Advance(0.2);
        Assert.Equal(0, q.Board("答错啦")!.LocalScale.X, 3);
        Assert.Equal("题1", q.TextOf("题目/Text"));
        Assert.Equal(0, q.Quiz.正确的题数);
        q.Runtime.Press(QuizFixture.BoardPath("选项A"));
    }

    [Theory]
    [InlineData(3, "30")]
    [InlineData(4, "22")]
    public void Six_right_answers_by_any_mix_of_players_pass_the_quiz_and_report_the_share_of_every_player(int players, string coins)
    {
        using var q = new QuizFixture(players);
        q.Advance(QuizFixture.FirstBoard);
        for (int i = 0; i < 6; i++)
        {
            if (i % 2 == 0)
            {
                q.PressRight();
                Assert.Equal(TCP_opration.同步一个答题操作, q.Link.Receive().操作类型);
            }
            else
            {
                q.Synced(i % 4 == 1 ? "B" : "C", q.Quiz.当前题目序数, q.RightButton());
            }
            q.Advance(QuizFixture.NextBoard);
        }

        Assert.True(q.Quiz.已过关);
        var report = q.Link.Receive();
        Assert.Equal((TCP_opration.上传一个比赛结果, coins), (report.操作类型, report.操作名称));
        Assert.Equal(QuizFixture.Ids(players), report.参数2!);
        Assert.True(q.Board("胜利时特效")!.ChildCount > 4);
        var banner = q.Runtime.Scenes.ActiveScene.Roots.First(r => r.Name == "Canvas").Find(QuizBoardPaths.SuccessBanner)!;
        Assert.True(banner.ActiveSelf);
        Assert.Equal(("通关啦", "+" + coins + " 金币"), (banner.Find("标题")!.GetComponent<QuizGame.Engine.UI.Text>()!.Value,
            banner.Find("金币")!.GetComponent<QuizGame.Engine.UI.Text>()!.Value));
        // The fireworks go on until the lobby: new rounds keep coming.
        int fireworks = q.Board("胜利时特效")!.ChildCount;
        q.Advance(3.0);
        Assert.True(q.Board("胜利时特效")!.ChildCount > fireworks);
        Assert.Equal(NetClient.CooperativeScene, q.Runtime.Scenes.ActiveSceneName);
        q.Advance(5.0 + 0.6);
        Assert.Equal(NetClient.LobbyScene, q.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_quiz_passed_with_an_empty_roster_reports_no_coins_and_no_winners()
    {
        using var q = new QuizFixture(players: 0);
        q.Advance(QuizFixture.FirstBoard);
        for (int i = 0; i < 6; i++)
        {
            q.PressRight();
            Assert.Equal(TCP_opration.同步一个答题操作, q.Link.Receive().操作类型);
            q.Advance(QuizFixture.NextBoard);
        }

        var report = q.Link.Receive();
        Assert.Equal((TCP_opration.上传一个比赛结果, "0"), (report.操作类型, report.操作名称));
        Assert.Empty(report.参数2 ?? []);
    }

    [Fact]
    public void A_press_squashes_the_button_for_a_quarter_second_of_real_time()
    {
        using var q = new QuizFixture();
        q.Advance(QuizFixture.FirstBoard);
        var button = q.Board(q.RightButton())!;
        float resting = button.LocalScale.X;
        q.Runtime.Time.TimeScale = 0;
        q.PressRight();
        Assert.True(button.LocalScale.X < resting);
        q.Advance(0.3);
        Assert.Equal(resting, button.LocalScale.X, 3);
    }

    [Fact]
    public void The_fourth_button_and_the_shift_of_sixty_follow_the_number_of_wrong_options_once()
    {
        using var q = new QuizFixture(questions: [QuizQuestions.Question(0, 4), QuizQuestions.Question(1, 5), QuizQuestions.Question(2, 3)]);
        float rowA = q.Board("选项A")!.LocalY;
        q.Advance(QuizFixture.FirstBoard);
        Assert.True(q.Board("选项D")!.ActiveSelf);
        Assert.Equal(rowA + 60, q.Board("选项A")!.LocalY);

        q.Synced("B", 0, q.RightButton());
        q.Advance(QuizFixture.NextBoard);
        Assert.Equal("题1", q.TextOf("题目/Text"));
        Assert.Equal(rowA + 60, q.Board("选项A")!.LocalY);

        q.Synced("B", 1, q.RightButton());
        q.Advance(QuizFixture.NextBoard);
        Assert.Equal("题2", q.TextOf("题目/Text"));
        Assert.False(q.Board("选项D")!.ActiveSelf);
        Assert.Equal(rowA, q.Board("选项A")!.LocalY);
        Assert.Equal(3, QuizBoardPaths.Options.Count(o => q.Board(o)!.ActiveSelf));
    }

    [Fact]
    public void A_client_that_is_behind_jumps_past_the_senders_index_and_an_answered_index_is_ignored()
    {
        using var q = new QuizFixture();
        q.Advance(QuizFixture.FirstBoard);
        q.Synced("B", 5, "选项A");
        Assert.Equal(6, q.Quiz.当前题目序数);
        q.Synced("C", 2, "选项B");
        Assert.Equal(6, q.Quiz.当前题目序数);
        Assert.True(q.Logged("which has its answer"));
    }

    [Fact]
    public void One_answer_counts_per_question_whether_pressed_twice_or_after_a_synced_one()
    {
        using var q = new QuizFixture();
        q.Advance(QuizFixture.FirstBoard);
        string right = q.RightButton();
        q.PressRight();
        q.PressRight();
        q.Synced("B", 0, right);
        Assert.Equal(TCP_opration.同步一个答题操作, q.Link.Receive().操作类型);
        Assert.Equal(1, q.Quiz.当前题目序数);
        // The verdict sits on the pressed option while the question stays on the board.
        Assert.True(q.Board(right + "/" + QuizBoardPaths.VerdictRight)!.ActiveSelf);
        Assert.Equal("题0", q.TextOf("题目/Text"));

        q.Advance(QuizFixture.NextBoard);
        Assert.Equal((1, "题1"), (q.Quiz.正确的题数, q.TextOf("题目/Text")));
        Assert.Equal(0, q.Board("答错啦")!.LocalScale.X);
        Assert.False(q.Board(right + "/" + QuizBoardPaths.VerdictRight)!.ActiveSelf);

        // Another player's answer first: a tap that follows it on the same board changes nothing.
        string wrong = q.WrongButton();
        q.Synced("B", 1, q.RightButton());
        q.Runtime.Press(QuizFixture.BoardPath(wrong));
        q.Advance(QuizFixture.NextBoard);
        Assert.Equal((2, 2, "题2"), (q.Quiz.当前题目序数, q.Quiz.正确的题数, q.TextOf("题目/Text")));
        Assert.Equal(0, q.Board("答错啦")!.LocalScale.X);
        // The ignored taps sent nothing: the next message is the press on the third question.
        q.PressRight();
        Assert.Equal(2, JsonRecords.FromJson<序数和选项>(q.Link.Receive().操作名称!).当前题目序数);
    }

    [Fact]
    public void A_wrong_press_shows_a_cross_on_its_option_and_the_panel_leaves_the_question_readable()
    {
        string longQuestion = string.Concat(Enumerable.Repeat("小明有三个苹果，又买了两个，", 6)) + "一共有几个？";
        var question = QuizQuestions.Question(0);
        question.题目 = longQuestion;
        using var q = new QuizFixture(questions: [question, QuizQuestions.Question(1)]);
        q.Advance(QuizFixture.FirstBoard);
        string wrong = q.WrongButton();
        q.Runtime.Press(QuizFixture.BoardPath(wrong));
        Assert.True(q.Board(wrong + "/" + QuizBoardPaths.VerdictWrong)!.ActiveSelf);
        q.Advance(0.8);

        var panel = q.Board("答错啦")!;
        var questionBox = q.Board("题目")!;
        Assert.Equal(1, panel.LocalScale.X, 1);
        Assert.True(panel.LocalY + panel.Size.Y / 2 <= questionBox.LocalY - questionBox.Size.Y / 2, "the panel covers the question");
        var text = q.Board("题目/Text")!.GetComponent<QuizGame.Engine.UI.Text>()!;
        Assert.True(text.WrappedLines().Count * q.Runtime.TextMeasurer.LineHeight(text.FontSize, text.Bold) <= text.GameObject.Size.Y);
        // Heads that jump onto a button are drawn before the panel, so it covers them.
        Assert.Same(q.Board("房间里的玩家们"), q.Quiz.房间里的玩家们);
        Assert.True(q.Quiz.房间里的玩家们!.SiblingIndex < panel.SiblingIndex);
    }

    [Fact]
    public void The_leave_button_asks_first_saying_the_others_play_on_and_only_leaving_goes_to_the_lobby()
    {
        using var q = new QuizFixture();
        q.Advance(QuizFixture.FirstBoard);
        q.Runtime.Press("Canvas/" + LeaveMatch.Button);
        var question = q.Runtime.Scenes.ActiveScene.Roots.First(r => r.Name == "Canvas").Find(LeaveMatch.Confirm)!;
        Assert.True(question.ActiveSelf);
        Assert.Equal(LeaveMatchContent.TeamWarning, question.Find("卡片/说明")!.GetComponent<QuizGame.Engine.UI.Text>()!.Value);
        // The question covers the board, keys included, and the voice button.
        Assert.Throws<InvalidOperationException>(() => q.PressRight());
        Assert.Throws<InvalidOperationException>(() => q.Runtime.Press("Canvas/" + QuizBoardPaths.VoiceButton));
        q.Runtime.KeyDown(Key.D1);
        Assert.Equal(0, q.Quiz.当前题目序数);
        q.Advance(1.0);
        Assert.Equal(NetClient.CooperativeScene, q.Runtime.Scenes.ActiveSceneName);

        q.Runtime.Press("Canvas/" + LeaveMatch.Stay);
        Assert.False(question.ActiveSelf);
        q.PressRight();
        Assert.Equal(1, q.Quiz.当前题目序数);

        q.Runtime.Press("Canvas/" + LeaveMatch.Button);
        q.Runtime.Press("Canvas/" + LeaveMatch.Go);
        q.Advance(1.2);
        Assert.Equal(NetClient.LobbyScene, q.Runtime.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData("tap")]
    [InlineData("number key")]
    [InlineData("letter key")]
    public void A_fresh_board_ignores_presses_for_a_moment_and_then_takes_them(string how)
    {
        using var q = new QuizFixture();
        void Press()
        {
            int slot = Array.IndexOf(QuizBoardPaths.Options, q.RightButton());
            if (how == "tap") q.PressRight();
            else q.Runtime.KeyDown((how == "number key" ? Key.D1 : Key.A) + slot);
        }
        // The first board, then the one after a right answer: each ignores what arrives right after it appears.
        foreach (double appears in new[] { 1.0, 2.0 })
        {
            int index = q.Quiz.当前题目序数;
            q.Advance(appears + 1.0 / 60);
            Assert.Equal("题" + index, q.TextOf("题目/Text"));
            Press();
            Assert.Equal(index, q.Quiz.当前题目序数);
            q.Advance(FreshBoard.IgnoreSeconds);
            Press();
            Assert.Equal(index + 1, q.Quiz.当前题目序数);
            Assert.Equal(index, JsonRecords.FromJson<序数和选项>(q.Link.Receive().操作名称!).当前题目序数);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_verdict_shows_on_the_answered_question_until_the_next_question_replaces_it(bool right)
    {
        using var q = new QuizFixture();
        q.Advance(QuizFixture.FirstBoard);
        string pressed = right ? q.RightButton() : q.WrongButton();
        string mark = pressed + "/" + (right ? QuizBoardPaths.VerdictRight : QuizBoardPaths.VerdictWrong);
        q.Runtime.Press(QuizFixture.BoardPath(pressed));
        int frames = 0;
        for (; q.TextOf("题目/Text") == "题0" && frames < 60 * 10; frames++)
        {
            Assert.True(q.Board(mark)!.ActiveSelf, $"the verdict is gone {frames} frames after the press while the question shows");
            q.Advance(1.0 / 60);
        }
        Assert.Equal("题1", q.TextOf("题目/Text"));
        // It stays long enough to be seen, and the new question comes without the old verdict.
        Assert.True(frames >= 30, $"the next question came {frames} frames after the press");
        Assert.False(q.Board(mark)!.ActiveSelf);
    }

    [Fact]
    public void The_quiz_plays_its_own_music_chime_low_tone_ticks_and_fanfare_and_the_music_stops_for_the_fanfare()
    {
        using var q = new QuizFixture();
        var audio = (SilentAudioOutput)q.Runtime.Audio;
        List<string> Played() => [.. audio.Played.Select(p => p.Clip.Name)];
        q.Advance(2.1);
        var music = Assert.Single(audio.Played, p => p.Clip.Name == "合作背景0");
        Assert.True(music.Loop && music.IsPlaying);

        q.Synced("B", 0, q.WrongButton());
        q.Advance(0.6 + 5);
        Assert.Contains("合作答错", Played());
        Assert.Equal(5, Played().Count(n => n == "合作滴答"));
        Assert.DoesNotContain("合作答对", Played());
        for (int i = 0; i < Mul_control.过关题数; i++)
        {
            q.Advance(QuizFixture.NextBoard);
            q.Synced("B", q.Quiz.当前题目序数, q.RightButton());
        }
        q.Advance(0.6);
        Assert.True(q.Quiz.已过关);
        Assert.Equal(Mul_control.过关题数 - 1, Played().Count(n => n == "合作答对"));
        Assert.Contains("合作胜利", Played());
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void A_player_who_leaves_during_the_match_takes_its_head_out_of_the_row()
    {
        using var q = new QuizFixture();
        q.Advance(QuizFixture.FirstBoard);
        q.Link.Send(TCP_opration.离开房间回到大厅, "离开", JsonRecords.ToJson(new 公开信息("B") { 阵营 = "1" }), sender: "B");
        q.Link.PumpUntil(() => q.Quiz.房间里的玩家们!.Find("B") is null);

        Assert.Equal(["A", "C"], q.Quiz.房间里的玩家们!.Children.Where(c => c.ActiveSelf).Select(c => c.Name));
        Assert.False(q.Net.房间里的玩家们.ContainsKey("B"));
    }

    [Theory]
    [InlineData("{\"当前题目序数\":0,\"选项名\":\"选项E\"}")]
    [InlineData("{\"当前题目序数\":0,\"选项名\":\"选项D\"}")]
    [InlineData("{\"当前题目序数\":0,\"选项名\":\"题目/Text\"}")]
    [InlineData("{\"当前题目序数\":0,\"选项名\":null}")]
    [InlineData("{\"当前题目序数\":-3,\"选项名\":\"选项A\"}")]
    [InlineData("{\"当前题目序数\":2147483647,\"选项名\":\"选项A\"}")]
    [InlineData("选项A")]
    [InlineData(null)]
    public void A_synced_answer_the_board_cannot_take_is_logged_and_changes_nothing(string? name)
    {
        using var q = new QuizFixture();
        q.Advance(QuizFixture.FirstBoard);
        q.Quiz.同步一个答题操作(new 公开信息("B"), name);
        q.Advance(6.0);

        Assert.Equal((0, 0), (q.Quiz.当前题目序数, q.Quiz.正确的题数));
        Assert.Equal(0, q.Board("答错啦")!.LocalScale.X);
        Assert.True(q.Logged("synced answer from 'B'"));
    }

    [Fact]
    public void Without_questions_the_board_stays_empty_and_presses_are_ignored()
    {
        using var q = new QuizFixture(questions: []);
        q.Advance(QuizFixture.FirstBoard);
        q.Runtime.Press(QuizFixture.BoardPath("选项A"));
        q.Advance(6.0);

        Assert.Equal(0, q.Quiz.当前题目序数);
        Assert.True(q.Logged("no cooperative question can fill the board"));
        Assert.True(q.Logged("no question is on the board"));
    }

    [Fact]
    public void A_new_observer_gets_this_players_head_and_then_the_question_index()
    {
        using var q = new QuizFixture();
        q.Advance(QuizFixture.FirstBoard);
        q.PressRight();
        q.Link.Receive();
        q.Quiz.给观察者发送我的角色头像("W");
        q.Quiz.给观察者发送当前题目序数并启动观察者的观察进度("W");

        var head = q.Link.Receive();
        var index = q.Link.Receive();
        Assert.Equal((TCP_opration.同步本玩家TCP进度给观察者, "角色", "W", "A"),
            (head.操作类型, head.操作名称, head.接收消息的ID, JsonRecords.FromJson<公开信息>(head.参数1!)._id));
        Assert.Equal((TCP_opration.同步本玩家TCP进度给观察者, "题目序数", "W", "1"), (index.操作类型, index.操作名称, index.接收消息的ID, index.参数1));
    }

    [Fact]
    public void A_voice_message_plays_as_a_clip_on_the_camera_and_its_source_goes_away_after_the_recording()
    {
        using var q = new QuizFixture();
        q.Quiz.新增一条语音消息(new 公开信息("B"), "房间", "1", VoiceClips.Build([0.5f, 0f, -0.5f]), false);

        var source = q.Runtime.FindWithTag(VoicePaths.MainCameraTag)!.GetComponent<AudioSource>()!;
        Assert.Equal((VoiceClips.ClipName, 3, 1, 14700), (source.Clip!.Name, source.Clip.LengthSamples, source.Clip.Channels, source.Clip.Frequency));
        Assert.Equal([0.5f, 0f, -0.5f], source.Clip.Samples);
        q.Advance(QuizFixture.NextBoard);
        Assert.Null(q.Runtime.FindWithTag(VoicePaths.MainCameraTag)!.GetComponent<AudioSource>());
    }
}
