using QuizGame.Engine.Rendering;

namespace QuizGame.Engine.Scenes;

/// <summary>A loaded scene: its root objects in draw order and its scene-wide look.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> RootList = [];

    internal Scene(string name, GameRuntime runtime)
    {
        Name = name;
        Runtime = runtime;
    }

    public string Name { get; }
    public GameRuntime Runtime { get; }
    /// <summary>False while the scene's builder runs and after it is unloaded; objects wake when it becomes true.</summary>
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<GameObject> Roots => RootList;
    /// <summary>The colour behind everything (and of the letterbox bars).</summary>
    public Rgba Background { get; set; } = Rgba.Hex("#E6F7FF");

    /// <summary>What the letterbox bars show beside the canvas (the sky and ground running on); null: the plain background.</summary>
    public Backdrop? Backdrop { get; set; }
    /// <summary>Screen-wide effects the renderer applies to this scene.</summary>
    public PostEffects Post { get; } = new();

    /// <summary>Creates a root object of this scene (last in draw order).</summary>
    public GameObject CreateRoot(string name)
    {
        var o = new GameObject(name, this);
        RootList.Add(o);
        return o;
    }

    /// <summary>The objects of the scene listing: everything except objects flagged <see cref="HideFlags.HideInHierarchy"/>.</summary>
    public IEnumerable<GameObject> ListObjects()
    {
        foreach (var root in RootList.ToArray())
            foreach (var o in root.SelfAndDescendants())
                if ((o.HideFlags & HideFlags.HideInHierarchy) == 0)
                    yield return o;
    }

    /// <summary>Every object of the scene, inactive and hidden ones included.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var root in RootList.ToArray())
            foreach (var o in root.SelfAndDescendants())
                yield return o;
    }

    public override string ToString() => Name;
}
