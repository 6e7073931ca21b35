using System.Numerics;
using QuizGame.Engine.Scenes;

namespace QuizGame.Client.match.race;

/// <summary>
/// A path-following agent on a grid of its parent's local space. It plans; it does not move the object: whoever moves
/// the object steers towards <see cref="SteeringTarget"/>, and the agent moves on to the next waypoint once the object
/// comes within <see cref="ReachRadius"/> of it.
/// </summary>
public sealed class PathAgent : Component
{
    private readonly List<Vector2> _path = [];
    private int _next;

    /// <summary>The grid walked on.</summary>
    public GridPath? Grid { get; set; }

    /// <summary>Cells within this distance of a live falling object are blocked when the grid is scanned.</summary>
    public float ObstacleRadius { get; set; } = 70;

    /// <summary>Distance at which a waypoint counts as reached.</summary>
    public float ReachRadius { get; set; } = 24;

    /// <summary>Where the agent is asked to go.</summary>
    public Vector2 Destination { get; set; }

    /// <summary>The waypoints of the current path.</summary>
    public IReadOnlyList<Vector2> Path => _path;

    /// <summary>The point to steer to now: the next waypoint, or where the object stands once the path is walked.</summary>
    public Vector2 SteeringTarget => _next < _path.Count ? _path[_next] : new Vector2(GameObject.LocalPosition.X, GameObject.LocalPosition.Y);

    /// <summary>Whether the path has been walked to its end.</summary>
    public bool ReachedEnd => _next >= _path.Count;

    /// <summary>Blocks the cells near the falling objects that are on the parent now, and frees the others.</summary>
    public void Rescan()
    {
        if (Grid is null || GameObject.Parent is not { } field) return;
        // Kept between scans: the agent rescans every destination, and a race should allocate nothing.
        var obstacles = _obstacles;
        obstacles.Clear();
        var children = field.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is { ActiveSelf: true, IsDestroyed: false } o && o.Tag == RacePaths.FallingTag)
                obstacles.Add(new Vector2(o.LocalPosition.X, o.LocalPosition.Y));
        float r2 = ObstacleRadius * ObstacleRadius;
        for (int r = 0; r < Grid.Rows; r++)
            for (int c = 0; c < Grid.Columns; c++)
            {
                var centre = Grid.CentreOf(c, r);
                bool blocked = false;
                for (int k = 0; k < obstacles.Count && !blocked; k++)
                    blocked = Vector2.DistanceSquared(obstacles[k], centre) < r2;
                Grid.SetBlocked(c, r, blocked);
            }
    }

    private readonly List<Vector2> _obstacles = [];

    /// <summary>Plans a new path from where the object stands to <see cref="Destination"/>.</summary>
    public void SearchPath()
    {
        if (Grid is null) return;
        Grid.FindPath(new Vector2(GameObject.LocalPosition.X, GameObject.LocalPosition.Y), Destination, _path);
        _next = 0;
    }

    protected override void Update()
    {
        var at = new Vector2(GameObject.LocalPosition.X, GameObject.LocalPosition.Y);
        while (_next < _path.Count && Vector2.Distance(at, _path[_next]) <= ReachRadius) _next++;
    }
}
