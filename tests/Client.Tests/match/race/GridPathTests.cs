/*
 * Checks path finding on a small walled grid: the route through a gap, goals that cannot be stood
 * on, and a closed wall that a rescan opens. Paths hold cell centres and leave out the starting
 * cell, which the counts and the corner check depend on.
 */
using System.Numerics;
using QuizGame.Client.match.race;

namespace QuizGame.Client.Tests.match.race;

public sealed class GridPathTests
{
    // A 10 × 5 grid of unit cells with a wall at column 5, open only in the top row.
    private static GridPath Walled()
    {
        var grid = new GridPath(Vector2.Zero, 1, 10, 5);
        for (int row = 0; row < 4; row++) grid.SetBlocked(5, row, true);
        return grid;
    }

    [Fact]
    public void A_path_goes_round_a_wall_through_its_gap_without_cutting_a_corner()
    {
        var grid = Walled();
        var path = grid.FindPath(new Vector2(1.5f, 0.5f), new Vector2(8.5f, 0.5f));
        Assert.Equal(new Vector2(8.5f, 0.5f), path[^1]);
        Assert.Contains(new Vector2(5.5f, 4.5f), path);
        // The start is put back in front, so the first step is checked for walls and corners like
        // the others.
        var cells = new[] { new Vector2(1.5f, 0.5f) }.Concat(path).Select(grid.CellOf).ToList();
        Assert.All(cells, c => Assert.False(grid.IsBlocked(c.Column, c.Row)));
        for (int i = 1; i < cells.Count; i++)
        {
            var (a, b) = (cells[i - 1], cells[i]);
            Assert.True(Math.Abs(a.Column - b.Column) <= 1 && Math.Abs(a.Row - b.Row) <= 1);
            // A diagonal step changes both column and row. Both cells beside it must be open, or
            // the racer would clip the wall.
            if (a.Column != b.Column && a.Row != b.Row)
                Assert.False(grid.IsBlocked(b.Column, a.Row) || grid.IsBlocked(a.Column, b.Row), $"cut the corner from {a} to {b}");
        }
        // The shortest way: 4 cells up the wall and back down, not more.
        Assert.InRange(path.Count, 10, 12);
    }

    [Fact]
    public void A_goal_outside_the_grid_or_on_a_blocked_cell_is_taken_to_the_nearest_walkable_cell()
    {
        var grid = Walled();
        Assert.Equal(new Vector2(9.5f, 4.5f), grid.FindPath(new Vector2(8.5f, 0.5f), new Vector2(40, 90))[^1]);
        // Columns 4 and 6 are equally near to the wall cell, so either is accepted.
        var onWall = grid.FindPath(new Vector2(1.5f, 1.5f), new Vector2(5.5f, 1.5f))[^1];
        Assert.Equal(1, Math.Abs(grid.CellOf(onWall).Column - 5));
    }

    [Fact]
    public void Walled_in_there_is_no_path_and_a_rescan_frees_the_cells()
    {
        var grid = Walled();
        // Closes the gap in the top row, which makes the wall complete.
        grid.SetBlocked(5, 4, true);
        Assert.Empty(grid.FindPath(new Vector2(1.5f, 0.5f), new Vector2(8.5f, 0.5f)));
        grid.Scan(_ => false);
        // With the wall gone, the way from column 1 to column 8 is 7 straight steps.
        Assert.Equal(7, grid.FindPath(new Vector2(1.5f, 0.5f), new Vector2(8.5f, 0.5f)).Count);
    }
}
