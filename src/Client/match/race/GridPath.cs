using System.Numerics;

namespace QuizGame.Client.match.race;

/// <summary>
/// A grid of walkable and blocked cells over a rectangle, with A* path-finding: eight neighbours, no cutting past a
/// blocked corner, the octile distance as the estimate. Points outside the grid, or on a blocked cell, are taken to
/// the nearest walkable cell.
/// </summary>
public sealed class GridPath
{
    private static readonly (int Dx, int Dy)[] Neighbours = [(1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1)];

    private readonly bool[] _blocked;
    private readonly float[] _cost;
    private readonly int[] _from;
    private readonly bool[] _closed;
    private readonly PriorityQueue<int, float> _open = new();

    /// <summary>A grid of <paramref name="columns"/> × <paramref name="rows"/> cells of <paramref name="cell"/> units from the lower-left corner <paramref name="origin"/>.</summary>
    public GridPath(Vector2 origin, float cell, int columns, int rows)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cell);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(columns);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rows);
        Origin = origin;
        Cell = cell;
        Columns = columns;
        Rows = rows;
        _blocked = new bool[columns * rows];
        _cost = new float[columns * rows];
        _from = new int[columns * rows];
        _closed = new bool[columns * rows];
    }

    /// <summary>A grid covering the rectangle from <paramref name="min"/> to <paramref name="max"/> with cells of about <paramref name="cell"/> units.</summary>
    public static GridPath Covering(Vector2 min, Vector2 max, float cell) =>
        new(min, cell, Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cell)), Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cell)));

    public Vector2 Origin { get; }
    public float Cell { get; }
    public int Columns { get; }
    public int Rows { get; }

    /// <summary>Whether the cell is blocked.</summary>
    public bool IsBlocked(int column, int row) => _blocked[row * Columns + column];

    /// <summary>Clears every cell, then blocks each cell whose centre <paramref name="blocked"/> says is blocked.</summary>
    public void Scan(Func<Vector2, bool> blocked)
    {
        ArgumentNullException.ThrowIfNull(blocked);
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
                _blocked[r * Columns + c] = blocked(CentreOf(c, r));
    }

    /// <summary>Sets one cell.</summary>
    public void SetBlocked(int column, int row, bool blocked) => _blocked[row * Columns + column] = blocked;

    /// <summary>The centre of a cell.</summary>
    public Vector2 CentreOf(int column, int row) => Origin + new Vector2((column + 0.5f) * Cell, (row + 0.5f) * Cell);

    /// <summary>The cell a point lies in, clamped into the grid.</summary>
    public (int Column, int Row) CellOf(Vector2 p) =>
        (Math.Clamp((int)MathF.Floor((p.X - Origin.X) / Cell), 0, Columns - 1), Math.Clamp((int)MathF.Floor((p.Y - Origin.Y) / Cell), 0, Rows - 1));

    /// <summary>
    /// Cell centres from the cell after <paramref name="start"/>'s to the goal's, walking round blocked cells; empty when
    /// the start's cell is the goal's or no walkable cell can be reached.
    /// </summary>
    public List<Vector2> FindPath(Vector2 start, Vector2 goal)
    {
        var path = new List<Vector2>();
        FindPath(start, goal, path);
        return path;
    }

    /// <summary>The same path, written into <paramref name="path"/> (cleared first), so a planner replanning often allocates nothing.</summary>
    public void FindPath(Vector2 start, Vector2 goal, List<Vector2> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (Nearest(CellOf(goal)) is not { } to) return;
        var (sc, sr) = CellOf(start);
        int s = sr * Columns + sc, g = to.Row * Columns + to.Column;
        if (s == g) return;
        Array.Fill(_cost, float.PositiveInfinity);
        Array.Fill(_from, -1);
        Array.Clear(_closed);
        _open.Clear();
        _cost[s] = 0;
        _open.Enqueue(s, Estimate(s, g));
        while (_open.TryDequeue(out int current, out _))
        {
            if (current == g) break;
            if (_closed[current]) continue;
            _closed[current] = true;
            int cc = current % Columns, cr = current / Columns;
            foreach (var (dx, dy) in Neighbours)
            {
                int nc = cc + dx, nr = cr + dy;
                if (nc < 0 || nr < 0 || nc >= Columns || nr >= Rows) continue;
                int next = nr * Columns + nc;
                if (_blocked[next] || _closed[next]) continue;
                // A diagonal step may not squeeze between two blocked cells' corners.
                if (dx != 0 && dy != 0 && (_blocked[cr * Columns + nc] || _blocked[nr * Columns + cc])) continue;
                float cost = _cost[current] + (dx != 0 && dy != 0 ? MathF.Sqrt(2) : 1);
                if (cost >= _cost[next]) continue;
                _cost[next] = cost;
                _from[next] = current;
                _open.Enqueue(next, cost + Estimate(next, g));
            }
        }
        if (_from[g] < 0) return;
        for (int at = g; at != s; at = _from[at]) path.Add(CentreOf(at % Columns, at / Columns));
        path.Reverse();
    }

    private float Estimate(int a, int b)
    {
        int dx = Math.Abs(a % Columns - b % Columns), dy = Math.Abs(a / Columns - b / Columns);
        return Math.Max(dx, dy) + (MathF.Sqrt(2) - 1) * Math.Min(dx, dy);
    }

    // The walkable cell nearest to a cell, searched in growing rings.
    private (int Column, int Row)? Nearest((int Column, int Row) cell)
    {
        if (!IsBlocked(cell.Column, cell.Row)) return cell;
        int reach = Math.Max(Columns, Rows);
        for (int d = 1; d <= reach; d++)
        {
            (int, int)? best = null;
            float bestDistance = float.MaxValue;
            for (int r = cell.Row - d; r <= cell.Row + d; r++)
                for (int c = cell.Column - d; c <= cell.Column + d; c++)
                {
                    if (Math.Max(Math.Abs(r - cell.Row), Math.Abs(c - cell.Column)) != d) continue;
                    if (c < 0 || r < 0 || c >= Columns || r >= Rows || IsBlocked(c, r)) continue;
                    float distance = (c - cell.Column) * (c - cell.Column) + (r - cell.Row) * (r - cell.Row);
                    if (distance < bestDistance) { bestDistance = distance; best = (c, r); }
                }
            if (best is { } found) return found;
        }
        return null;
    }
}
