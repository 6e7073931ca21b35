using System.Numerics;
using QuizGame.Client.match.race;
using QuizGame.Engine;
using QuizGame.Engine.Host;
using 序列化统一;
using Vector3 = System.Numerics.Vector3;

namespace QuizGame.Client.Tests.match.race;

public sealed class DoubleRaceTests
{
    [Fact]
    public void The_race_turns_landscape_shows_the_characters_after_one_and_a_half_seconds_and_asks_at_three_and_a_half()
    {
        using var r = new RaceFixture();
        Assert.Equal(ScreenOrientation.Landscape, r.Runtime.Screen.Orientation);
        Assert.False(r.Mine.ActiveSelf);
        r.Advance(1.5);
        Assert.True(r.Mine.ActiveSelf && r.Theirs.ActiveSelf);
        Assert.False(r.Canvas.Find(RacePaths.InitialWaiting)!.ActiveSelf);
        Assert.Same(r.Mine, r.Net.房间里的角色们[RaceFixture.Me]);
        Assert.Same(r.Theirs, r.Net.房间里的角色们[RaceFixture.Opponent]);
        Assert.Equal("", r.Text(RacePaths.Question));
        // The extra frame carries the clock past the 3.5 second mark, where the first question and
        // the first fruit appear together.
        r.Advance(2.0 + 1.0 / 60);
        Assert.Matches(@"^\d+ [+-] \d+$", r.Text(RacePaths.Question));
        var fruit = Assert.Single(r.Falling());
        Assert.Equal(RacePaths.FruitName, fruit.Name);
        var thrown = r.Sent().Single(m => m.操作名称 == "指令");
        var message = JsonRecords.FromJson<球球赛>(thrown.参数1!);
        Assert.Equal(球球赛枚举.生成一个水果, message.类型);
        // The speed grows with the match minutes plus 0.1: (0.0583 + 0.1) × 0.02 + 0.052 is about
        // 0.0552. The message also carries the x at which the fruit falls here, so both screens
        // can show it in the same column.
        Assert.Equal((3.5f / 60 + 0.1f) * 0.02f + 0.052f, message.波数, 4);
        Assert.Equal(message.x, fruit.LocalPosition.X, 2);
    }

    [Fact]
    public void The_board_is_drawn_opaque_in_the_colour_its_see_through_white_takes_over_the_day_or_the_night_sky()
    {
        using var r = new RaceFixture();
        var board = r.Canvas.Find(RacePaths.Board)!.GetComponent<QuizGame.Engine.UI.Image>()!;
        var night = r.Canvas.Find(RacePaths.NightBackground)!;
        var day = r.Canvas.Find(RacePaths.DayBackground)!;
        foreach (bool dark in new[] { false, true, false })
        {
            night.SetActive(dark);
            day.SetActive(!dark);
            r.Advance(1.0 / 60);
            var sky = (dark ? night : day).GetComponent<QuizGame.Engine.UI.Image>()!;
            // The board stands from 20 to 1060 of the sky's 1080 rows.
            var top = QuizGame.Client.match.race.content.SkyCard.Mix(sky.Color, sky.Color2, 20f / 1080);
            Assert.Equal(QuizGame.Client.match.race.content.SkyCard.Over(QuizGame.Client.content.Palette.Panel, top), board.Color);
            Assert.Equal(255, board.Color.A);
            Assert.Equal(255, board.Color2.A);
        }
        // 92 % white over the day sky's top, #8FD3FF: (143, 211, 255) → 92 % of the way to white.
        Assert.Equal(new QuizGame.Engine.Rendering.Rgba(246, 252, 255), QuizGame.Client.match.race.content.SkyCard.Over(QuizGame.Client.content.Palette.Panel, QuizGame.Engine.Rendering.Rgba.Hex("#8FD3FF")));
    }

    /// <summary>
    /// Health starts at 100: two fruits leave 100 - 70 = 30, three leave -5, a fruit and a bomb
    /// leave 10, and two bombs leave -10. The cause sent on a defeat names the kind of object that
    /// struck last.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 30, false, "")]
    [InlineData(3, 0, -5, true, "水果")]
    [InlineData(1, 1, 10, false, "")]
    [InlineData(0, 2, -10, true, "炸弹")]
    public void Hits_take_35_for_a_fruit_and_55_for_a_bomb_warn_at_35_and_lose_at_nothing(int fruits, int bombs, int health, bool lost, string cause)
    {
        using var r = new RaceFixture();
        r.ToFirstQuestion();
        // Fruit already in the air is removed so that only the hits placed below count, and the
        // Sent call after it drops the messages of the opening.
        foreach (var o in r.Falling()) r.Runtime.Destroy(o);
        r.Sent();
        for (int i = 0; i < fruits + bombs; i++)
        {
            var o = i < fruits ? r.Race.生成一个水果(0, 0.001f)! : DropOn(r);
            // Each object is put 10 units beside my character with almost no speed, so one frame
            // registers the hit before the next object is made.
            o.LocalPosition = r.Mine.LocalPosition + new Vector3(10, 0, 0);
            r.Advance(1.0 / 60);
        }
        Assert.Equal(health, r.MyHealth.生命值);
        Assert.Equal(lost, r.Race.已结束);
        var sent = r.Sent();
        if (lost)
        {
            Assert.Contains(sent, m => m.操作类型 == TCP_opration.技能 && m.操作名称 == cause);
            Assert.Equal(0.3, r.Runtime.Time.TimeScale, 3);
        }
        else
        {
            Assert.Equal(health <= 35, r.Race.心跳!.IsPlaying);
            r.Advance(0.5);
            Assert.Equal(health <= 35, r.Runtime.Scenes.ActiveScene.Post.VignetteIntensity > 0.03f);
        }
    }

    /// <summary>
    /// Makes a bomb fall on me the way the match does, by handling the opponent's message about a
    /// right answer. The tiny speed keeps it from falling away, and Last allows for earlier bombs
    /// still in the list.
    /// </summary>
    private static QuizGame.Engine.Scenes.GameObject DropOn(RaceFixture r)
    {
        r.OpponentControl.指令(JsonRecords.ToJson(new 球球赛 { 类型 = 球球赛枚举.答出一道题, 对方玩家公开信息 = new 公开信息("B"), 速度 = 0.001f }));
        return r.Falling().Last(o => o.Name == RacePaths.BombName);
    }

    [Fact]
    public void The_red_pulse_rises_to_about_0_22_and_falls_to_about_0_135_and_rests_after_fifteen_seconds()
    {
        using var r = new RaceFixture();
        r.ToFirstQuestion();
        var post = r.Runtime.Scenes.ActiveScene.Post;
        // One fruit takes 40 down to 5, low enough for the warning but above zero, so the race
        // goes on while the pulse is sampled for four seconds.
        r.MyHealth.生命值 = 40;
        r.Race.生成一个水果(0, 0.001f)!.LocalPosition = r.Mine.LocalPosition;
        var seen = new List<float>();
        for (int i = 0; i < 80; i++)
        {
            r.Advance(0.05);
            seen.Add(post.VignetteIntensity);
        }
        Assert.InRange(seen.Max(), 0.215f, 0.23f);
        // The first 40 samples, two seconds, are skipped; otherwise the minimum would be the dark
        // edge's starting value and not the low point between two pulses.
        Assert.InRange(seen.Skip(40).Min(), 0.125f, 0.14f);
        Assert.Equal(new QuizGame.Engine.Rendering.Rgba(255, 128, 128), post.VignetteColor);
        r.Advance(15);
        Assert.Equal(0.085f, post.VignetteIntensity, 3);
        Assert.False(r.Race.心跳!.IsPlaying);
    }

    [Theory]
    [InlineData(RacePaths.Scene, true)]
    [InlineData(RacePaths.AiScene, false)]
    public void The_leave_button_asks_first_where_leaving_loses_and_leads_back_to_the_lobby(string scene, bool asks)
    {
        using var r = new RaceFixture(scene);
        r.ToFirstQuestion();
        r.Runtime.Press("Canvas/" + QuizGame.Client.match.LeaveMatch.Button);
        Assert.Equal(asks, r.Canvas.Find(QuizGame.Client.match.LeaveMatch.Confirm)?.ActiveSelf == true);
        if (asks)
        {
            r.Runtime.Press("Canvas/" + QuizGame.Client.match.LeaveMatch.Stay);
            Assert.False(r.Race.已结束);
            r.Runtime.Press("Canvas/" + QuizGame.Client.match.LeaveMatch.Button);
            r.Runtime.Press("Canvas/" + QuizGame.Client.match.LeaveMatch.Go);
        }
        r.Advance(1.2);
        Assert.Equal("Lobby_Mobile", r.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Keys_typed_before_the_next_sum_has_been_up_a_moment_answer_nothing()
    {
        using var r = new RaceFixture();
        r.ToFirstQuestion();
        r.Ask(3, "+", 4);
        r.Sent();
        // A double tap of the right answer drops one bomb, and a wrong key while the next sum is on its way loses nothing.
        r.Key("7");
        r.Key("7");
        r.Key("1");
        r.Advance(0.5 + 1.0 / 60);
        Assert.False(r.Race.KeysCount);
        r.Key("9");
        Assert.False(r.Race.已结束);
        r.Advance(RaceFixture.Reading);
        Assert.True(r.Race.KeysCount);
        Assert.Single(r.Sent(), m => m.操作名称 == "指令");
    }

    /// <summary>
    /// The number of digits in the answer decides when the keypad judges. For 15, the keys 0, 1, 5
    /// still count as 15 because a leading zero takes no place, the delete key clears the first 1
    /// so that 1, 5 can follow, and 5, 1 reads as 51 and loses.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { "7" }, true)]
    [InlineData(0, new[] { "0" }, true)]
    [InlineData(15, new[] { "1", "5" }, true)]
    [InlineData(15, new[] { "0", "1", "5" }, true)]
    [InlineData(15, new[] { "1", "删除", "1", "5" }, true)]
    [InlineData(15, new[] { "5", "1" }, false)]
    [InlineData(7, new[] { "1" }, false)]
    public void The_keypad_judges_after_one_key_up_to_9_and_after_two_from_10(int answer, string[] keys, bool right)
    {
        using var r = new RaceFixture();
        r.ToFirstQuestion();
        r.Sent();
        // Adding 0 makes the sum equal to the answer under test, so a row can ask for any value
        // directly.
        r.Ask(answer, "+", 0);
        // No key before the last may end the race; this catches a judgement that comes one digit
        // too early.
        foreach (var key in keys[..^1])
        {
            r.Key(key);
            Assert.False(r.Race.已结束);
        }
        r.Key(keys[^1]);
        var sent = r.Sent();
        Assert.Equal(right, sent.Exists(m => m.操作名称 == "指令" && JsonRecords.FromJson<球球赛>(m.参数1!).类型 == 球球赛枚举.答出一道题));
        Assert.Equal(!right, sent.Exists(m => m.操作名称 == "错误"));
        Assert.Equal(!right, r.Canvas.Find(RacePaths.Wrong)!.ActiveSelf);
        if (right)
        {
            r.Advance(0.55);
            Assert.Equal("", r.Text(RacePaths.Typed));
        }
    }

    [Fact]
    public void The_race_ticks_the_seconds_before_the_first_sum_chimes_a_right_answer_and_ends_in_a_fanfare()
    {
        using var r = new RaceFixture();
        var audio = (SilentAudioOutput)r.Runtime.Audio;
        List<string> Played() => [.. audio.Played.Select(p => p.Clip.Name)];
        r.ToFirstQuestion();
        Assert.Equal(3, Played().Count(n => n == "赛跑滴答"));
        Assert.Contains(audio.Played, p => p.Loop && p.IsPlaying && p.Clip.Name.StartsWith("赛跑背景", StringComparison.Ordinal));
        r.Ask(3, "+", 4);
        r.Key("7");
        Assert.Equal(["赛跑答对"], Played().Where(n => n.EndsWith("答对", StringComparison.Ordinal) || n.EndsWith("答错", StringComparison.Ordinal)));

        r.OpponentControl.技能("错误");
        r.Advance(DoubleRace.TieWindowSeconds + 1.5 + 1.6);
        Assert.Contains("赛跑胜利", Played());
        Assert.DoesNotContain(audio.Played, p => p.Loop && p.IsPlaying && p.Clip.Name.StartsWith("赛跑背景", StringComparison.Ordinal));
    }

    [Fact]
    public void The_keyboard_types_digits_and_backspace_clears()
    {
        using var r = new RaceFixture();
        r.ToFirstQuestion();
        // The sum is 23, so a lone 2 is not judged yet and there is time to clear it. Clearing
        // leaves "0" and not an empty text, and the next digit replaces that zero: the field then
        // reads 23, not 023.
        r.Ask(20, "+", 3);
        r.Runtime.KeyDown(Key.D2);
        Assert.Equal("2", r.Text(RacePaths.Typed));
        r.Runtime.KeyDown(Key.Backspace);
        Assert.Equal("0", r.Text(RacePaths.Typed));
        r.Runtime.KeyDown(Key.D2);
        r.Runtime.KeyDown(Key.D3);
        Assert.Equal("23", r.Text(RacePaths.Typed));
        Assert.False(r.Race.已结束);
    }

    [Fact]
    public void Sums_stay_in_range_and_a_subtraction_from_1_is_1_minus_1()
    {
        var random = new GameRandom(5);
        var seen = Enumerable.Range(0, 5000).Select(_ => RaceQuestion.Next(random)).ToList();
        Assert.All(seen, q => Assert.InRange(q.A, 1, 29));
        Assert.All(seen.Where(q => q.Choice == "+"), q => Assert.InRange(q.B, 1, 29));
        // A subtraction takes B from 1 to A - 1, which keeps the result above zero. For A = 1 that
        // range is empty, so this case is left out here and checked below as 1 - 1 = 0.
        Assert.All(seen.Where(q => q.Choice == "-" && q.A > 1), q => Assert.InRange(q.B, 1, q.A - 1));
        var one = seen.First(q => q.Choice == "-" && q.A == 1);
        Assert.Equal(("1 - 1", 0), (one.Text, one.Answer));
    }

    [Fact]
    public void An_answer_in_two_seconds_drops_a_bomb_at_0_3042_and_the_opponent_sees_it_fall_from_its_avatar_above_me()
    {
        using var r = new RaceFixture();
        r.ToFirstQuestion();
        r.Ask(12, "+", 7);
        r.Sent();
        r.Advance(2 - RaceFixture.Reading);
        r.Type(19);
        var bomb = JsonRecords.FromJson<球球赛>(r.Sent().Single(m => m.操作名称 == "指令").参数1!);
        Assert.Equal(球球赛枚举.答出一道题, bomb.类型);
        Assert.Equal(0.3042f, bomb.速度, 4);
        Assert.Equal(RaceFixture.Me, bomb.对方玩家公开信息!._id);

        r.OpponentControl.指令(JsonRecords.ToJson(bomb));
        var falling = r.Falling().Single(o => o.Name == RacePaths.BombName);
        Assert.Equal(new Vector2(r.Mine.LocalPosition.X, 463), new Vector2(falling.LocalPosition.X, falling.LocalPosition.Y));
        r.Advance(0.35);
        Assert.Equal(1.5f, r.Canvas.Find(RacePaths.OpponentAvatar)!.LocalScale.X, 1);
        r.Advance(1.3);
        Assert.Equal(0f, r.Canvas.Find(RacePaths.OpponentAvatar)!.LocalScale.X, 2);
    }

    [Fact]
    public void Race_messages_with_numbers_out_of_range_are_dropped_with_a_warning()
    {
        using var r = new RaceFixture();
        r.ToFirstQuestion();
        int before = r.Falling().Count;
        // Three messages are refused, with one warning each: an infinite speed, a negative 波数, and
        // a 类型 given as the text 炸弹. No time passes between the two counts, so the match's own
        // fruit cannot disturb the comparison.
        r.OpponentControl.指令(JsonRecords.ToJson(new 球球赛 { 类型 = 球球赛枚举.答出一道题, 速度 = float.PositiveInfinity }));
        r.OpponentControl.指令(JsonRecords.ToJson(new 球球赛 { 类型 = 球球赛枚举.生成一个水果, x = 10, 波数 = -1 }));
        r.OpponentControl.指令("{\"类型\":\"炸弹\"}");
        Assert.Equal(before, r.Falling().Count);
        Assert.Equal(3, r.Link.Entries.Count(e => e.Kind == QuizGame.Engine.Logging.LogKind.Warning && e.Condition.Contains("ignored", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("水果")]
    [InlineData("炸弹")]
    [InlineData("错误")]
    public void The_winner_sees_the_final_blow_of_each_cause_reports_39_and_returns_to_the_portrait_lobby_after_the_clip(string cause)
    {
        using var r = new RaceFixture();
        r.ToFirstQuestion();
        foreach (var o in r.Falling()) r.Runtime.Destroy(o);
        r.Theirs.LocalPosition = new Vector3(600, 0, 0);
        r.OpponentControl.对方玩家同步位置 = r.Theirs.LocalPosition;
        var near = r.Race.生成一个水果(0, 0.0001f)!;
        near.LocalPosition = new Vector3(650, 40, 0);
        var far = r.Race.生成一个水果(0, 0.0001f)!;
        far.LocalPosition = new Vector3(300, 0, 0);
        r.Sent();

        r.OpponentControl.技能(cause);
        Assert.True(r.Race.已胜利);
        Assert.Equal(cause == "水果", near.GetComponent<object_rain>()!.已击中);
        Assert.False(far.GetComponent<object_rain>()!.已击中);
        Assert.Equal(cause == "炸弹" ? 1 : 0, r.Hit(RacePaths.BombName).Count);
        // The report waits the moment in which a fall of this player would make it a draw.
        Assert.DoesNotContain(r.Sent(), m => m.操作类型 == TCP_opration.上传一个比赛结果);
        r.Advance(DoubleRace.TieWindowSeconds + 1.0 / 60);
        var report = r.Sent().Single(m => m.操作类型 == TCP_opration.上传一个比赛结果);
        Assert.Equal("39", report.操作名称);
        Assert.Equal("A", Assert.Single(report.参数2!));

        // A defeat after that moment sends nothing.
        r.Race.失败流程("错误");
        Assert.False(r.Race.平局);
        r.Advance(1.6);
        Assert.Equal(1, r.Runtime.Time.TimeScale, 3);
        Assert.Empty(r.Falling());
        // The panel slides in already showing the clip's first picture; the clip plays once the panel is in place.
        var clip = r.Canvas.Find(RacePaths.VictoryClip)!;
        Assert.True(clip.ActiveSelf);
        Assert.False(clip.GetComponent<QuizGame.Engine.UI.VideoPlayer>()!.IsPlaying);
        Assert.DoesNotContain(r.Sent(), m => m.操作类型 == TCP_opration.技能);
        r.Advance(1.6);
        Assert.Equal(0, r.Canvas.Find(RacePaths.Victory)!.LocalY, 1);
        Assert.True(r.Canvas.Find(RacePaths.VictoryClip)!.ActiveSelf);
        Assert.Equal(0f, r.Mine.LocalScale.X, 2);
        r.Advance(4.1 + 0.6);
        Assert.Equal("Lobby_Mobile", r.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_fall_just_after_the_opponents_is_a_draw_on_both_screens_with_no_report()
    {
        // The winner-to-be falls a moment after the opponent's fall reached it.
        using (var r = new RaceFixture())
        {
            r.ToFirstQuestion();
            r.Sent();
            r.OpponentControl.技能("水果");
            Assert.True(r.Race.已胜利);
            r.Advance(0.2);
            r.Race.失败流程("炸弹");
            Assert.Equal((true, false, true), (r.Race.平局, r.Race.已胜利, r.Race.已结束));
            r.Advance(3.2);
            Assert.Equal(0, r.Canvas.Find(RacePaths.Tie)!.LocalY, 1);
            Assert.False(r.Canvas.Find(RacePaths.Victory)!.ActiveSelf);
            var sent = r.Sent();
            Assert.DoesNotContain(sent, m => m.操作类型 == TCP_opration.上传一个比赛结果);
            // The opponent hears of this fall, so its screen shows the draw too.
            Assert.Single(sent, m => m.操作类型 == TCP_opration.技能 && m.操作名称 == "炸弹");
            r.Runtime.Press("Canvas/" + RacePaths.TieBack);
            r.Advance(1.2);
            Assert.Equal("Lobby_Mobile", r.Runtime.Scenes.ActiveSceneName);
        }

        // The one who fell first hears of the other's fall afterwards.
        using (var r = new RaceFixture())
        {
            r.ToFirstQuestion();
            r.Race.失败流程("水果");
            r.Advance(0.3);
            r.OpponentControl.技能("炸弹");
            Assert.True(r.Race.平局);
            r.Advance(3.2);
            Assert.Equal(0, r.Canvas.Find(RacePaths.Tie)!.LocalY, 1);
            Assert.False(r.Canvas.Find(RacePaths.Defeat)!.ActiveSelf);
            Assert.DoesNotContain(r.Sent(), m => m.操作类型 == TCP_opration.上传一个比赛结果);
        }
    }

    [Fact]
    public void An_opponent_who_leaves_mid_race_is_beaten_so_the_player_left_alone_wins_and_reports_39()
    {
        using var r = new RaceFixture();
        r.ToFirstQuestion();
        r.Sent();
        r.Link.Send(TCP_opration.离开房间回到大厅, "离开", JsonRecords.ToJson(new 公开信息(RaceFixture.Opponent)), sender: RaceFixture.Opponent);
        // The leave message travels over the link, so the test pumps frames until it has been
        // handled instead of expecting the win at once.
        r.Link.PumpUntil(() => r.Race.已胜利);
        var report = r.Sent().Single(m => m.操作类型 == TCP_opration.上传一个比赛结果);
        Assert.Equal(("39", "A"), (report.操作名称, Assert.Single(report.参数2!)));
        // Leaving shows no final blow; the victory plays out and the lobby comes back.
        Assert.Empty(r.Hit(RacePaths.BombName));
        // The waits are the same as after an ordinary win, 7.9 seconds in all.
        r.Advance(1.6 + 1.6 + 4.1 + 0.6);
        Assert.Equal("Lobby_Mobile", r.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_wrong_answer_loses_slows_the_game_then_the_defeat_panel_slides_in_and_the_picture_fades_to_grey()
    {
        using var r = new RaceFixture();
        r.ToFirstQuestion();
        r.Ask(3, "+", 4);
        r.Sent();
        r.Key("8");
        Assert.Single(r.Sent(), m => m.操作类型 == TCP_opration.技能 && m.操作名称 == "错误");
        Assert.Equal(0.3, r.Runtime.Time.TimeScale, 3);
        // 7 is the right answer to 3 + 4, but the race is already lost, so the key must send
        // nothing.
        r.Key("7");
        Assert.Empty(r.Sent());
        r.Advance(1.5 + 1.0 / 60);
        Assert.Equal(1, r.Runtime.Time.TimeScale, 3);
        Assert.True(r.Canvas.Find(RacePaths.Defeat)!.ActiveSelf);
        r.Advance(1.6);
        Assert.Equal(0, r.Canvas.Find(RacePaths.Defeat)!.LocalY, 1);
        r.Advance(2);
        Assert.Equal(-61, r.Runtime.Scenes.ActiveScene.Post.Saturation, 0);
        r.Runtime.Press("Canvas/" + RacePaths.BackButton);
        r.Advance(0.6);
        Assert.Equal("Lobby_Mobile", r.Runtime.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData(0.0, 9.4)]
    [InlineData(1.0, 2.1)]
    [InlineData(2.0, 1.5)]
    public void Fruit_follows_fruit_at_a_rate_that_grows_with_the_match(double minutes, double pause)
    {
        using var r = new RaceFixture();
        // The huge health keeps my character alive through minutes of fruit that nobody dodges.
        r.MyHealth.生命值 = 1_000_000;
        var firstSeen = new List<double>();
        var known = new HashSet<QuizGame.Engine.Scenes.GameObject>();
        // The 25 seconds after the measured moment leave room for the next fruit even at the
        // longest pause, 9.4 seconds.
        double until = minutes * 60 + 3.5 + 25;
        for (double t = 0; t < until; t += 1.0 / 30)
        {
            r.Runtime.Advance(1.0 / 30, 1.0 / 30);
            foreach (var o in r.Falling().Where(o => o.Name == RacePaths.FruitName && known.Add(o))) firstSeen.Add(t);
        }
        Assert.InRange(firstSeen[0], 3.4, 3.6);
        // Takes the first fruit seen after the given minutes and measures the gap to the one after
        // it. With one minute that is the first fruit from 63.4 seconds on, and the next should
        // follow about 2.1 seconds later. The steps of 1/30 second fit well inside the tolerance
        // of 0.15.
        int i = firstSeen.FindIndex(t => t >= minutes * 60 + 3.4);
        Assert.InRange(firstSeen[i + 1] - firstSeen[i], pause - 0.15, pause + 0.15);
    }

    [Fact]
    public void One_touch_inside_the_steering_rectangle_puts_my_character_under_it_and_outside_it_stays()
    {
        using var r = new RaceFixture();
        r.Advance(1.6);
        // The layout's pixel (1270, 490) counted from the lower left is the canvas point (1270, 590).
        r.Runtime.PointerDown(new Vector2(1270, 1080 - 490));
        r.Advance(1.0 / 60);
        Assert.Equal(new Vector2(100, 50), new Vector2(r.Mine.LocalPosition.X, r.Mine.LocalPosition.Y));
        // The pointer is still held when it leaves the steering area; the character keeps its last
        // place and is not pulled to the edge.
        r.Runtime.PointerMove(new Vector2(500, 500));
        r.Advance(1.0 / 60);
        Assert.Equal(new Vector2(100, 50), new Vector2(r.Mine.LocalPosition.X, r.Mine.LocalPosition.Y));
        r.Runtime.PointerUp(new Vector2(500, 500));
        r.Runtime.KeyDown(Key.Right);
        r.Advance(0.5);
        r.Runtime.KeyUp(Key.Right);
        // Half a second of the key moves the character from 100 to between 500 and 560. The same
        // range half a second after the release shows that it does not glide on.
        Assert.InRange(r.Mine.LocalPosition.X, 500, 560);
        r.Advance(0.5);
        Assert.InRange(r.Mine.LocalPosition.X, 500, 560);
    }

    [Fact]
    public void A_push_shoves_my_soft_body_left_and_up_the_right_push_mirrors_it_and_a_press_in_the_cool_down_is_ignored()
    {
        using var r = new RaceFixture();
        r.Advance(1.6);
        var start = r.Mine.LocalPosition;
        r.Runtime.Press("Canvas/" + RacePaths.PushLeft);
        // The second press comes in the same frame, inside the cool-down. Were it accepted, it
        // would work against the first push, and the shift of more than 100 to the left below
        // would not be reached.
        r.Runtime.Press("Canvas/" + RacePaths.PushRight);
        Assert.True(r.Race.CDlock);
        r.Advance(0.4);
        var left = r.Mine.LocalPosition - start;
        Assert.True(left.X < -100 && left.Y > 40, $"moved {left}");
        Assert.NotEqual(1f, r.Mine.GetComponent<SoftBody>()!.Squash, 2);
        // The lock opens between 0.4 and 0.55 seconds after a push. The right push is then
        // measured from where the left one ended, not from the start.
        r.Advance(0.15);
        Assert.False(r.Race.CDlock);
        var before = r.Mine.LocalPosition;
        r.Runtime.Press("Canvas/" + RacePaths.PushRight);
        r.Advance(0.4);
        var right = r.Mine.LocalPosition - before;
        Assert.True(right.X > 100 && right.Y > 20, $"moved {right}");
        r.Advance(3);
        Assert.Equal(1f, r.Mine.GetComponent<SoftBody>()!.Squash, 1);
    }

    [Fact]
    public void The_opponent_eases_a_tenth_of_the_way_to_its_synced_position_and_mine_is_published_every_tenth_of_a_second()
    {
        using var r = new RaceFixture();
        r.Advance(1.6);
        r.Theirs.LocalPosition = Vector3.Zero;
        r.Net.ApplyRealtimeRecord(new net_info { 是角色同步 = true, _id = RaceFixture.Opponent, position = new 序列化统一.Vector3(100, 0, 0) });
        r.Advance(1.0 / 60);
        // One frame covers a tenth of the remaining distance, so from 0 towards 100 the character
        // stands at 10.
        Assert.Equal(10, r.Theirs.LocalPosition.X, 1);
        r.Advance(1);
        // One second at ten uploads a second gives about ten log entries; nine are accepted
        // because the timer need not line up with the start of the wait.
        Assert.True(r.Link.Entries.Count(e => e.Condition == "上传人物的udp") >= 9);
    }
}
