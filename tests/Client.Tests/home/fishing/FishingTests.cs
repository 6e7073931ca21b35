/*
 * Checks fishing from the cast to the sale. A cast saves the minute and starts the wait for a
 * bite; a hooked fish then fights through its stamina and the gauge until it is landed, gets away
 * or snaps the line, and a landed fish is sold by messages to the server. Most pond tests enter
 * midway, calling 上钩 or 抓到鱼 with a chosen level, so they need not wait for a random bite or draw.
 */
using Vector3 = System.Numerics.Vector3;
using QuizGame.Client.home.fishing;
using QuizGame.Engine;
using QuizGame.Engine.UI;
using 序列化统一;

namespace QuizGame.Client.Tests.home.fishing;

public class FishingTests
{
    [Theory]
    [InlineData(0, 0.1f)]
    [InlineData(119, 0.1f)]
    [InlineData(120, 1f)]
    [InlineData(600, 1f)]
    [InlineData(-30, 0.1f)] // the clock was set back after the cast
    public void A_bait_that_soaked_two_hours_bites_at_once_and_a_younger_one_at_a_tenth(int soakedMinutes, float expected)
    {
        // Both arguments are minutes, the present first and the cast second; only their difference
        // matters. The limit of 120 is inclusive, and a negative difference counts as a young
        // bait.
        Assert.Equal(expected, BaitClock.ReturnProbability(1_000_000 + soakedMinutes, 1_000_000));
    }

    [Fact]
    public void Casting_saves_the_minute_and_a_fresh_bait_bites_with_a_hundredth_a_second()
    {
        using var f = new PondFixture();
        f.Press(FishingPaths.Bait);
        Assert.Equal(BaitClock.MinutesSinceEpoch(f.Link.Runtime.Clock.Now), f.Link.Runtime.Store.GetInt(BaitClock.Key));
        Assert.True(f.Pond.BaitOut);
        Assert.Equal(0.01f, f.Pond.当前上钩概率);
        // Level 0 means nothing is hooked yet. At a hundredth a second, the chance of no bite in
        // 2000 seconds is 0.99 to the power 2000, about two in a billion.
        for (int s = 0; s < 2000 && f.Pond.上钩鱼等级 == 0; s++) f.Advance(1);
        Assert.True(f.At(FishingPaths.Hooked).ActiveSelf);
        Assert.InRange(f.Pond.上钩鱼等级, FishLadder.MinLevel, FishLadder.MaxLevel);
        Assert.True(f.Link.Logged(e => e.Condition == "check"));
    }

    [Fact]
    public void The_ladder_makes_level_ten_rare_and_gives_every_level()
    {
        var random = new GameRandom(7);
        // Eleven slots let the level serve as the index; slot 0 must stay empty because levels
        // start at 1.
        var counts = new int[11];
        for (int i = 0; i < 20000; i++) counts[FishLadder.Draw(random)]++;
        Assert.Equal(0, counts[0]);
        Assert.All(counts.Skip(1), c => Assert.True(c > 0));
        // One to three percent of 20000 draws is 200 to 600 fish of level ten.
        Assert.InRange(counts[10] / 20000.0, 0.01, 0.03);
        Assert.True(counts[1] > counts[9] && counts[9] > counts[10]);
    }

    /// <summary>
    /// Level 5 gives 5 * 10 + 25 = 75 stamina and level 10 gives 125.
    /// </summary>
    [Theory]
    [InlineData(5, 75)]
    [InlineData(10, 125)]
    public void A_fish_starts_with_ten_a_level_and_twenty_five_and_needs_a_struggle_for_every_seven(int level, int stamina)
    {
        using var f = new PondFixture();
        // Four fish in the same pond show that stamina is filled anew for the next one.
        for (int fish = 0; fish < 4; fish++)
        {
            f.Pond.上钩(level);
            f.Advance(2.05);
            Assert.Equal(stamina, f.Pond.体力);
            f.HoldUntilLanded();
            Assert.True(f.At(FishingPaths.Catch).ActiveSelf);
            // Integer division rounds down before the one is added: 75 needs at least 10 + 1 = 11
            // struggles, 125 at least 17 + 1 = 18.
            Assert.True(f.Pond.挣扎次数 >= (stamina / 7) + 1, $"landed after {f.Pond.挣扎次数} struggles");
            Assert.Equal(level, f.Pond.待出售鱼等级);
        }
    }

    [Fact]
    public void A_struggle_raises_the_gauge_by_ninety_five_to_the_level_s_strongest_tug()
    {
        using var f = new PondFixture();
        for (int i = 0; i < 30; i++)
        {
            f.Pond.上钩(10);
            f.Advance(2.0 + 0.25);
            // The tug varies, hence the thirty tries. Even the strongest at level ten, 294 from a
            // gauge at zero, stays below the 300 at which a fish gets away.
            Assert.InRange(f.Gauge.LocalY, 95, 294);
            // Ending the fish here lets the next try start with a new one and the gauge back at
            // zero.
            f.Pond.钓鱼失败(0);
        }
    }

    [Fact]
    public void Four_finished_pulls_snap_the_line_and_the_pond_is_idle_again()
    {
        using var f = new PondFixture();
        f.Press(FishingPaths.Bait);
        f.Pond.上钩(3);
        f.Advance(0.02);
        int pulls = 0;
        // Stops early once the line snaps, since the rod is of use only while a fish is hooked.
        // Four pulls take about a second, less than the two seconds the struggle test waits, so
        // pulls alone move the gauge.
        for (; pulls < 4 && f.At(FishingPaths.Hooked).ActiveSelf; pulls++)
        {
            f.Press(FishingPaths.Rod);
            f.Advance(0.25);
        }
        Assert.InRange(pulls, 2, 4);
        Assert.Equal(FishingPond.SnappedText, f.At(FishingPaths.FailureText).GetComponent<Text>()!.Value);
        Assert.True(f.At(FishingPaths.Failure).ActiveSelf);
        Assert.False(f.At(FishingPaths.Hooked).ActiveSelf);
        Assert.True(f.At(FishingPaths.Bait).ActiveSelf);
        Assert.Null(f.Pond.Fish);
        Assert.Equal(Vector3.Zero, f.Gauge.LocalPosition);
        // A pull still running after the failure would move the gauge off zero during this half
        // second.
        f.Advance(0.5);
        Assert.Equal(Vector3.Zero, f.Gauge.LocalPosition);

        f.Press(FishingPaths.FailureClose);
        Assert.False(f.At(FishingPaths.Failure).ActiveSelf);
    }

    /// <summary>
    /// The top limit lets the fish get away and the bottom one snaps the line, both inclusive. A
    /// null notice means that the fish is still hooked a frame later.
    /// </summary>
    [Theory]
    [InlineData(300f, FishingPond.GotAwayText)]
    [InlineData(-300f, FishingPond.SnappedText)]
    [InlineData(299.9f, null)]
    [InlineData(-299.9f, null)]
    public void The_gauge_at_a_limit_ends_the_fish(float height, string? notice)
    {
        using var f = new PondFixture();
        f.Pond.上钩(4);
        f.Gauge.LocalY = height;
        f.Advance(1.0 / 60);
        Assert.Equal(notice is not null, f.At(FishingPaths.Failure).ActiveSelf);
        Assert.Equal(notice is null, f.At(FishingPaths.Hooked).ActiveSelf);
        if (notice is not null) Assert.Equal(notice, f.At(FishingPaths.FailureText).GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// Levels 1 and 9 sell at 20 a level, while level 10 has a price of its own, 350 instead of
    /// 200, and is shown at full scale rather than half.
    /// </summary>
    [Theory]
    [InlineData(9, 180, 0.5f)]
    [InlineData(10, 350, 1f)]
    [InlineData(1, 20, 0.5f)]
    public void Selling_sends_the_price_then_the_coin_check_and_folds_the_catch_away(int level, int price, float scale)
    {
        using var f = new PondFixture();
        f.Press(FishingPaths.Bait);
        // Stops the bite check begun by the cast, so a random bite can't disturb the catch placed
        // by hand.
        f.Pond.StopCheck();
        f.Pond.抓到鱼(level);
        Assert.Equal(new Vector3(scale), f.At(FishingPaths.Catch).LocalScale);
        Assert.True(f.At(FishingPaths.Kinds + "/" + level).ActiveSelf);
        f.Advance(0.05);
        Assert.Contains(price.ToString(System.Globalization.CultureInfo.InvariantCulture), f.At(FishingPaths.Sell + "/Text").GetComponent<Text>()!.Value);

        f.Press(FishingPaths.Sell);
        // Messages are read in the order sent: the harvest with its price must come before the
        // coin check.
        var harvest = f.Link.Receive();
        Assert.Equal((TCP_opration.金币校验, "收获金币", JsonRecords.ToJson(price)), (harvest.操作类型, harvest.操作名称, harvest.参数1));
        var check = f.Link.Receive();
        Assert.Equal((TCP_opration.金币校验, "金币校验"), (check.操作类型, check.操作名称));
        Assert.False(f.At(FishingPaths.Kinds + "/" + level).ActiveSelf);
        Assert.False(f.At(FishingPaths.Catch).ActiveSelf);
        Assert.False(f.At(FishingPaths.Sell).ActiveSelf);
        Assert.True(f.At(FishingPaths.Bait).ActiveSelf);
    }
}
