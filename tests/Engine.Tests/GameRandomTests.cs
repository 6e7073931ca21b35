/*
 * Pins down the ranges and the seeded shuffle of GameRandom. Fixed seeds make each run repeat the
 * same draws.
 */
namespace QuizGame.Engine.Tests;

public class GameRandomTests
{
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void Integer_range_returns_min_when_empty(int min, int max) =>
        Assert.Equal(min, new GameRandom(3).Range(min, max));

    [Fact]
    public void Integer_range_is_half_open_and_real_range_closed()
    {
        var r = new GameRandom(7);
        var ints = Enumerable.Range(0, 2000).Select(_ => r.Range(0, 3)).ToHashSet();
        Assert.Equal([0, 1, 2], ints.Order());
        Assert.All(Enumerable.Range(0, 2000), _ => Assert.InRange(r.Range(-1f, 1f), -1f, 1f));
        // Equal ends are valid and give that value.
        Assert.Equal(2f, r.Range(2f, 2f));
    }

    [Fact]
    public void Shuffle_is_in_place_seedable_and_keeps_the_elements()
    {
        var a = Enumerable.Range(0, 20).ToList();
        var b = Enumerable.Range(0, 20).ToList();
        new GameRandom(42).Shuffle(a);
        new GameRandom(42).Shuffle(b);
        Assert.Equal(a, b);
        // Guards against a shuffle that leaves the list untouched.
        Assert.NotEqual(Enumerable.Range(0, 20), a);
        Assert.Equal(Enumerable.Range(0, 20), a.Order());
    }
}
