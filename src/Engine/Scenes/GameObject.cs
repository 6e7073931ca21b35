using System.Numerics;

namespace QuizGame.Engine.Scenes;

/// <summary>
/// A named node of a scene with its own transform. Positions are in canvas units with y pointing up,
/// relative to the parent's centre; a scene's root objects sit around the canvas centre.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = [];
    internal readonly List<Component> ComponentList = [];
    private bool _activeSelf = true;
    private Vector3 _localScale = Vector3.One;

    /// <summary>Creates a child of <paramref name="parent"/> (last sibling), in the parent's scene.</summary>
    public GameObject(string name, GameObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Name = name;
        Scene = parent.Scene;
        Parent = parent;
        parent._children.Add(this);
    }

    internal GameObject(string name, Scene scene)
    {
        Name = name;
        Scene = scene;
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public HideFlags HideFlags { get; set; }
    /// <summary>The scene that owns this object (the persistent scene after <see cref="GameRuntime.DontDestroyOnLoad"/>).</summary>
    public Scene Scene { get; internal set; }
    public GameRuntime Runtime => Scene.Runtime;
    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => _children;
    public int ChildCount => _children.Count;
    public GameObject GetChild(int index) => _children[index];
    public IReadOnlyList<Component> Components => ComponentList;
    public bool IsDestroyed { get; internal set; }
    internal bool Awoken { get; set; }

    // ---- transform

    public Vector3 LocalPosition { get; set; }
    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }
    /// <summary>Rotation in Euler degrees; on the canvas only Z shows, counter-clockwise positive.</summary>
    public Vector3 LocalEulerAngles { get; set; }
    /// <summary>Width and height in local units, centred on the position (the rectangle widgets fill and hit-test).</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Transform from this object's local space (y up) to world space.</summary>
    public Matrix4x4 LocalMatrix => LocalMatrixOf(LocalPosition, LocalEulerAngles, LocalScale);

    public Matrix4x4 WorldMatrix => Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (Parent is null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.WorldMatrix, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    /// <summary>Rotation in world space as Euler degrees: the own rotation, then every parent's.</summary>
    public Vector3 EulerAngles
    {
        get => EulerOf(WorldRotation);
        set => LocalEulerAngles = Parent is null ? value : EulerOf(Quaternion.Concatenate(RotationOf(value), Quaternion.Inverse(Parent.WorldRotation)));
    }

    private Quaternion WorldRotation =>
        Parent is null ? RotationOf(LocalEulerAngles) : Quaternion.Concatenate(RotationOf(LocalEulerAngles), Parent.WorldRotation);

    private static Quaternion RotationOf(Vector3 euler)
    {
        const float rad = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(euler.Y * rad, euler.X * rad, euler.Z * rad);
    }

    // The inverse of RotationOf: roll about z first, then pitch about x, then yaw about y.
    private static Vector3 EulerOf(Quaternion q)
    {
        const float deg = 180f / MathF.PI;
        float pitch = MathF.Asin(Math.Clamp(2 * (q.W * q.X - q.Y * q.Z), -1f, 1f));
        float yaw = MathF.Atan2(2 * (q.W * q.Y + q.X * q.Z), 1 - 2 * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.X * q.X + q.Z * q.Z));
        return new Vector3(pitch * deg, yaw * deg, roll * deg);
    }

    /// <summary>Scale in world space, ignoring the skew a rotated parent can add.</summary>
    public Vector3 LossyScale => Parent is null ? LocalScale : LocalScale * Parent.LossyScale;

    public float LocalX { get => LocalPosition.X; set => LocalPosition = LocalPosition with { X = value }; }
    public float LocalY { get => LocalPosition.Y; set => LocalPosition = LocalPosition with { Y = value }; }

    internal static Matrix4x4 LocalMatrixOf(Vector3 position, Vector3 euler, Vector3 scale)
    {
        const float rad = MathF.PI / 180f;
        var m = Matrix4x4.CreateScale(scale);
        if (euler != Vector3.Zero)
            m *= Matrix4x4.CreateFromYawPitchRoll(euler.Y * rad, euler.X * rad, euler.Z * rad);
        m.Translation += position;
        return m;
    }

    // ---- hierarchy

    public int SiblingIndex
    {
        get => Parent is null ? Scene.RootList.IndexOf(this) : Parent._children.IndexOf(this);
        set
        {
            var list = Parent is null ? Scene.RootList : Parent._children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: a root of its scene). With
    /// <paramref name="worldPositionStays"/> it keeps where it is on screen; otherwise its local values are kept
    /// and it takes on the parent's space.
    /// </summary>
    public void SetParent(GameObject? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");

        bool wasActive = ActiveInHierarchy;
        Vector3 world = Position, worldScale = LossyScale;
        float worldZ = WorldRotationZ;

        if (Parent is null) Scene.RootList.Remove(this); else Parent._children.Remove(this);
        Parent = parent;
        if (parent is null) Scene.RootList.Add(this);
        else
        {
            parent._children.Add(this);
            if (parent.Scene != Scene) MoveToScene(parent.Scene);
        }

        if (worldPositionStays)
        {
            Position = world;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            LocalEulerAngles = LocalEulerAngles with { Z = worldZ - (parent?.WorldRotationZ ?? 0) };
        }
        Lifecycle.ActiveChanged(this, wasActive);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    private float WorldRotationZ => LocalEulerAngles.Z + (Parent?.WorldRotationZ ?? 0);

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var c in _children) c.MoveToScene(scene);
    }

    internal void DetachForDestroy()
    {
        if (Parent is null) Scene.RootList.Remove(this); else Parent._children.Remove(this);
    }

    /// <summary>The descendant at a '/'-separated path of child names ("ScrollView/Content"), inactive ones included.</summary>
    public GameObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // Walked part by part over the path itself: components look children up every frame, and a split would
        // allocate each time.
        GameObject? current = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? default : rest[(slash + 1)..];
            if (part.Length == 0) continue;
            current = current.FindChild(part);
            if (current is null) return null;
        }
        return current;
    }

    private GameObject? FindChild(ReadOnlySpan<char> name)
    {
        foreach (var c in _children)
            if (name.SequenceEqual(c.Name)) return c;
        return null;
    }

    /// <summary>This object and all its descendants, depth first, inactive ones included.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children.ToArray())
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    // ---- activity

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => !IsDestroyed && _activeSelf && (Parent?.ActiveInHierarchy ?? Scene.IsLoaded);

    /// <summary>Shows or hides this object and, with it, its subtree.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        Lifecycle.ActiveChanged(this, was);
    }

    internal void SetActiveSilently(bool active) => _activeSelf = active;

    // ---- components

    /// <summary>Adds a component; it wakes (and is enabled) at once when the object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds an already configured component instance.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.GameObjectOrNull is not null) throw new InvalidOperationException("component already attached");
        component.Attach(this);
        ComponentList.Add(component);
        if (ActiveInHierarchy) Lifecycle.Wake(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first <typeparamref name="T"/> on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var c in _children)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in SelfAndDescendants())
            if (includeInactive || o.ActiveInHierarchy)
                list.AddRange(o.GetComponents<T>());
        return list;
    }

    public override string ToString() => Parent is null ? Name : $"{Parent}/{Name}";
}
