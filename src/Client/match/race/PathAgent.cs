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
    private List<Vector2> _path = [];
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
        var obstacles = new List<Vector2>();
        foreach (var o in field.Children)
            if (o.Tag == RacePaths.FallingTag && o.ActiveSelf && !o.IsDestroyed) obstacles.Add(new Vector2(o.LocalPosition.X, o.LocalPosition.Y));
        float r2 = ObstacleRadius * ObstacleRadius;
        Grid.Scan(centre => obstacles.Exists(o => Vector2.DistanceSquared(o, centre) < r2));
    }

    /// <summary>Plans a new path from where the object stands to <see cref="Destination"/>.</summary>
    public void SearchPath()
    {
        if (Grid is null) return;
        _path = Grid.FindPath(new Vector2(GameObject.LocalPosition.X, GameObject.LocalPosition.Y), Destination);
        _next = 0;
    }

    protected override void Update()
    {
        var at = new Vector2(GameObject.LocalPosition.X, GameObject.LocalPosition.Y);
        while (_next < _path.Count && Vector2.Distance(at, _path[_next]) <= ReachRadius) _next++;
    }
}
