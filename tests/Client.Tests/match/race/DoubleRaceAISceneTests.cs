using System.Numerics;
using QuizGame.Client.match.race;
using 序列化统一;
using Vector3 = System.Numerics.Vector3;

namespace QuizGame.Client.Tests.match.race;

public sealed class DoubleRaceAISceneTests
{
    private static DoubleRaceAIScene Ai(RaceFixture r) => (DoubleRaceAIScene)r.Race;

    // Waits for the next question, puts a known one on the board and answers it right after the given time.
    private static void AnswerAfter(RaceFixture r, double seconds)
    {
        // The wait lets the board move on from the previous answer before Ask replaces the sum.
        // Health goes back to 100 just before the key, so hits taken while waiting do not add up
        // over many rounds and end the match early. The key 7 answers 3 + 4.
        r.Advance(0.55);
        r.Ask(3, "+", 4);
        r.Advance(seconds);
        r.MyHealth.生命值 = 100;
        r.Key("7");
    }

    [Fact]
    public void Missing_keys_keep_the_initial_strength_and_saved_keys_replace_it_at_init()
    {
        using (var r = new RaceFixture(RacePaths.AiScene))
        {
            r.Advance(1.6);
            Assert.Equal((8.5f, 500f), (Ai(r).AI答题耗时最大值, Ai(r).AI躲闪能力中位数));
        }
        using var saved = new RaceFixture(RacePaths.AiScene, runtime =>
        {
            runtime.Store.SetFloat(DoubleRaceAIScene.AnswerTimeKey, 6);
            runtime.Store.SetFloat(DoubleRaceAIScene.DodgeKey, 700);
        });
        // At 1.4 seconds the strength is still the built-in 500 and at 1.6 seconds it is the
        // stored 700, so the saved keys take effect between the two.
        saved.Advance(1.4);
        Assert.Equal(500f, Ai(saved).AI躲闪能力中位数);
        saved.Advance(0.2);
        Assert.Equal((6f, 700f), (Ai(saved).AI答题耗时最大值, Ai(saved).AI躲闪能力中位数));
    }

    [Fact]
    public void Three_defeats_leave_395_and_10_15_and_a_later_victory_430_and_9_6()
    {
        using var r = new RaceFixture(RacePaths.AiScene);
        // The store outlives a scene load, so the defeats add up: 500 - 3 × 35 = 395 and 8.5 + 3 ×
        // 0.55 = 10.15. The later victory takes back one such step, to 430 and 9.6.
        for (int match = 0; match < 3; match++)
        {
            if (match > 0)
            {
                r.Runtime.Scenes.LoadScene(RacePaths.AiScene);
                r.Advance(1.0 / 60);
            }
            r.ToFirstQuestion();
            r.Ask(2, "+", 2);
            r.Key("5");
            Assert.True(r.Race.已结束);
        }
        var store = r.Runtime.Store;
        Assert.Equal(395f, store.GetFloat(DoubleRaceAIScene.DodgeKey), 3);
        Assert.Equal(10.15f, store.GetFloat(DoubleRaceAIScene.AnswerTimeKey), 3);

        r.Runtime.Scenes.LoadScene(RacePaths.AiScene);
        r.Advance(1.0 / 60);
        r.ToFirstQuestion();
        // The victory is started directly, because winning through answers depends on chance.
        Ai(r).胜利流程延时();
        Assert.Equal(430f, store.GetFloat(DoubleRaceAIScene.DodgeKey), 3);
        Assert.Equal(9.6f, store.GetFloat(DoubleRaceAIScene.AnswerTimeKey), 3);
        Assert.True(r.Race.已胜利);
        Assert.Single(r.Hit(RacePaths.BombName));
        Assert.Empty(r.Sent());
    }

    [Theory]
    [InlineData(-25f, 0.1f, 150f, 3f)]
    [InlineData(1e9f, 99f, 1000f, 15f)]
    [InlineData(float.NaN, float.PositiveInfinity, 500f, 8.5f)]
    public void A_saved_strength_out_of_its_bounds_is_brought_back_inside_at_init(float dodge, float answerTime, float dodgeSeen, float answerTimeSeen)
    {
        using var r = new RaceFixture(RacePaths.AiScene, runtime =>
        {
            runtime.Store.SetFloat(DoubleRaceAIScene.AnswerTimeKey, answerTime);
            runtime.Store.SetFloat(DoubleRaceAIScene.DodgeKey, dodge);
        });
        r.Advance(1.6);
        Assert.Equal((answerTimeSeen, dodgeSeen), (Ai(r).AI答题耗时最大值, Ai(r).AI躲闪能力中位数));
    }

    [Fact]
    public void Defeats_in_a_row_stop_at_the_easiest_strength_where_a_quick_answer_can_still_win_and_a_victory_moves_it_back_up()
    {
        using var r = new RaceFixture(RacePaths.AiScene, runtime =>
        {
            runtime.Store.SetFloat(DoubleRaceAIScene.AnswerTimeKey, 14.8f);
            runtime.Store.SetFloat(DoubleRaceAIScene.DodgeKey, 160);
        });
        var store = r.Runtime.Store;
        for (int match = 0; match < 3; match++)
        {
            if (match > 0)
            {
                r.Runtime.Scenes.LoadScene(RacePaths.AiScene);
                r.Advance(1.0 / 60);
            }
            r.ToFirstQuestion();
            r.Ask(2, "+", 2);
            r.Key("5");
            Assert.True(r.Race.已结束);
            Assert.Equal((15f, 150f), (store.GetFloat(DoubleRaceAIScene.AnswerTimeKey), store.GetFloat(DoubleRaceAIScene.DodgeKey)));
        }

        r.Runtime.Scenes.LoadScene(RacePaths.AiScene);
        r.Advance(1.0 / 60);
        r.ToFirstQuestion();
        AnswerAfter(r, 0.5);
        Assert.True(Ai(r).LastKnockOutChance > 0);
        Ai(r).胜利流程延时();
        Assert.Equal(185f, store.GetFloat(DoubleRaceAIScene.DodgeKey), 3);
        Assert.Equal(14.45f, store.GetFloat(DoubleRaceAIScene.AnswerTimeKey), 3);
    }

    [Theory]
    [InlineData(2.0, 0.058f)]
    [InlineData(0.5, 0.238f)]
    public void The_knock_out_chance_grows_with_the_speed_of_the_answer_and_is_logged(double seconds, float most)
    {
        using var r = new RaceFixture(RacePaths.AiScene);
        r.ToFirstQuestion();
        var chances = new List<float>();
        for (int i = 0; i < 40 && !r.Race.已胜利; i++)
        {
            AnswerAfter(r, seconds);
            chances.Add(Ai(r).LastKnockOutChance);
        }
        Assert.All(chances, p => Assert.InRange(p, 0f, most));
        Assert.Contains(r.Link.Entries, e => e.Condition == chances[0].ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Only the half-second case can pass 0.1, since answers after two seconds are capped at
        // 0.058.
        if (seconds < 1) Assert.Contains(chances, p => p > 0.1f);
        Assert.Empty(r.Sent());
    }

    [Fact]
    public void A_pending_knock_out_blocks_a_defeat_and_questions_go_on_until_the_victory()
    {
        using var r = new RaceFixture(RacePaths.AiScene);
        r.ToFirstQuestion();
        // Each answer has only a chance to knock the opponent out, so up to 400 quick ones are
        // tried.
        for (int i = 0; i < 400 && !r.Race.已胜利; i++)
        {
            AnswerAfter(r, 0.3);
        }
        Assert.True(r.Race.已胜利);
        Assert.Contains(r.Link.Entries, e => e.Condition == "进入第二阶段判断");
        r.Advance(0.55);
        r.Ask(3, "+", 4);
        // 8 is wrong for 3 + 4, yet the match stays open because the win is already decided; it
        // closes within the next second.
        r.Key("8");
        Assert.False(r.Race.已结束);
        r.Advance(1.0);
        Assert.True(r.Race.已结束);
        Assert.DoesNotContain(r.Sent(), m => m.操作类型 == TCP_opration.技能 || m.操作类型 == TCP_opration.上传一个比赛结果);
    }

    [Fact]
    public void The_opponent_drops_bombs_on_me_and_wanders_to_new_spots_along_a_planned_path_without_a_message_sent()
    {
        using var r = new RaceFixture(RacePaths.AiScene);
        r.MyHealth.生命值 = 1_000_000;
        r.Advance(1.6);
        var agent = Ai(r).Agent!;
        var spots = new List<Vector3>();
        var start = r.Theirs.LocalPosition;
        int bombs = 0;
        var known = new HashSet<QuizGame.Engine.Scenes.GameObject>();
        for (int i = 0; i < 600; i++)
        {
            r.Advance(1.0 / 60);
            var spot = r.Canvas.Find(RacePaths.AiSpot)!.LocalPosition;
            if (spots.Count == 0 || spots[^1] != spot) spots.Add(spot);
            foreach (var bomb in r.Falling().Where(o => o.Name == RacePaths.BombName && known.Add(o)))
            {
                bombs++;
                Assert.Equal(463, bomb.LocalPosition.Y, 0);
            }
        }
        Assert.InRange(spots.Count, 10, 13);
        var (lo, hi) = QuizGame.Client.match.race.DoubleRace.SteeringArea;
        Assert.All(spots, spot => Assert.InRange(spot.Y, lo.Y, hi.Y));
        Assert.True(bombs >= 1);
        Assert.NotEqual(start, r.Theirs.LocalPosition);
        var (min, max) = QuizGame.Client.match.race.DoubleRace.SteeringArea;
        Assert.InRange(r.Theirs.LocalPosition.X, min.X - 1, max.X + 1);
        Assert.InRange(r.Theirs.LocalPosition.Y, min.Y - 1, max.Y + 1);
        Assert.NotNull(agent.Grid);
        Assert.Empty(r.Sent());
    }

    [Fact]
    public void Fruit_falls_faster_and_more_often_than_in_the_two_player_race()
    {
        var ai = new DoubleRaceAIScene();
        Assert.Equal(0.1 * 0.023 + 0.058, ai.FruitSpeed(0.1), 4);
        Assert.Equal(2.4, ai.NextFruitDelay(0.1 + 3.5 / 60), 1);
        Assert.Equal(0.54, ai.NextFruitDelay(1.1), 2);
        Assert.Equal(0.39, ai.NextFruitDelay(2.1), 2);
    }
}
