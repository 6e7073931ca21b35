/*
 * Puts client A into the five-player race scene with scripted racers B and C, who exist only as
 * room entries registered before the scene loads. Network traffic from B and C is imitated by
 * calling their character components directly, while A acts through the keypad. The tests then
 * read bomb positions, the standing list and the messages A sent.
 */
using QuizGame.Client.match.race;
using 序列化统一;

namespace QuizGame.Client.Tests.match.race;

public sealed class FiveRaceTests
{
    private static RaceFixture Race() => new(RacePaths.FiveScene, runtime =>
    {
        var net = QuizGame.Client.net.NetClient.Of(runtime);
        net.房间里的玩家们["B"] = new 公开信息("B") { 昵称 = "小松鼠" };
        net.房间里的玩家们["C"] = new 公开信息("C") { 昵称 = "小海豚" };
    });

    private static void Answers(RaceFixture r, string id) =>
        ((FiveRace)r.Race).Racers[id].GetComponent<ball_control>()!.指令(JsonRecords.ToJson(
            new 球球赛 { 类型 = 球球赛枚举.答出一道题, 对方玩家公开信息 = new 公开信息(id), 速度 = 0.001f }));

    /// <summary>
    /// Takes the last bomb in the field, because bombs from earlier answers may still be falling.
    /// </summary>
    private static float BombX(RaceFixture r) => r.Falling().Last(o => o.Name == RacePaths.BombName).LocalPosition.X;

    [Fact]
    public void A_bomb_falls_on_the_leader_among_the_others_and_the_last_one_standing_wins()
    {
        using var r = Race();
        r.ToFirstQuestion();
        var five = (FiveRace)r.Race;
        Assert.Equal(["A", "B", "C"], five.Standing);
        Assert.NotEqual(five.Racers["B"].LocalPosition, r.Mine.LocalPosition);

        Answers(r, "B");
        Assert.Equal(r.Mine.LocalPosition.X, BombX(r), 1);
        // C's rivals are A and B. B has already answered once and so leads A, which makes B the
        // target this time.
        Answers(r, "C");
        Assert.Equal(five.Racers["B"].LocalPosition.X, BombX(r), 1);

        five.Racers["B"].GetComponent<ball_control>()!.技能("水果");
        Assert.Equal(["A", "C"], five.Standing);
        Assert.False(five.已胜利);
        Answers(r, "C");
        Assert.Equal(r.Mine.LocalPosition.X, BombX(r), 1);

        // Empties the stream, so the result found below must come from the win itself.
        r.Sent();
        five.Racers["C"].GetComponent<ball_control>()!.技能("错误");
        Assert.True(five.已胜利);
        Assert.Contains(r.Sent(), m => m.操作类型 == TCP_opration.上传一个比赛结果);
    }

    [Fact]
    public void Only_the_lowest_id_standing_throws_the_fruit_and_a_racer_out_watches_on()
    {
        using var r = Race();
        r.ToFirstQuestion();
        Assert.Contains(r.Sent(), m => m.操作名称 == "指令");
        var five = (FiveRace)r.Race;
        // 2 + 2 is 4, so pressing 5 puts A out.
        r.Ask(2, "+", 2);
        r.Key("5");
        Assert.True(five.Watching);
        Assert.Equal(["B", "C"], five.Standing);
        r.Advance(3.2);
        int before = r.Falling().Count;
        five.Racers["B"].GetComponent<ball_control>()!.指令(JsonRecords.ToJson(new 球球赛 { 类型 = 球球赛枚举.生成一个水果, x = 100, 波数 = 0.05f }));
        Assert.Equal(before + 1, r.Falling().Count);
        // The earlier read emptied the stream, so this covers the wrong answer and the 3.2 seconds
        // of watching.
        Assert.DoesNotContain(r.Sent(), m => m.操作名称 == "指令");
    }
}
