using System.Collections;
using QuizGame.Engine.Logging;
using QuizGame.Engine.Timing;

namespace QuizGame.Engine.Scenes;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Its lifecycle, in the order it runs:
/// <list type="number">
/// <item>Creation: <see cref="Awake"/> once, when the component is added to an active object, or when its object first becomes active.</item>
/// <item>Enabling: <see cref="OnEnable"/> right after Awake, and whenever the component is enabled again while its object is active in the hierarchy.</item>
/// <item>First frame: <see cref="Start"/> once, at the beginning of the first frame in which the component is enabled, before any FixedUpdate or Update of it
/// (a component enabled during the fixed steps starts just before Update).</item>
/// <item>Each frame, in this order: the fixed step, <see cref="FixedUpdate"/> zero or more times (50 steps per second of game time),
/// each step followed by the sequences waiting for a fixed step; the per-frame step, <see cref="Update"/>, then the timed sequences
/// whose waits have ended, then the tweens; the after-frame step, <see cref="LateUpdate"/>, once everything has moved; last the
/// delayed destroys and the background scene loads that came due.</item>
/// <item><see cref="OnApplicationFocus"/> and <see cref="OnApplicationQuit"/> when the host reports them, to enabled components.</item>
/// <item>Disabling: <see cref="OnDisable"/> when the component is disabled, its object deactivated, or before it is destroyed;
/// deactivating the object also stops its timed sequences.</item>
/// <item>Destruction: <see cref="OnDestroy"/> once, when the component or its object is destroyed (only if Awake ran); its sequences
/// and tweens end with it.</item>
/// </list>
/// Components run each step in the order they were enabled. An exception escaping any hook is written to the program log as an
/// exception entry and the frame goes on.
/// </summary>
public abstract class Component : ISlotted
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    internal GameObject? GameObjectOrNull => _gameObject;
    internal bool Awoken;
    internal bool Started;
    internal bool IsRunning; // in the runtime's list of enabled components
    private int _slot = -1;

    int ISlotted.Slot { get => _slot; set => _slot = value; }

    /// <summary>The object this component sits on.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public GameRuntime Runtime => GameObject.Runtime;
    public GameTime Time => Runtime.Time;
    public ProgramLog Log => Runtime.Log;
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether the component runs; it only runs while also active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            _enabled = value;
            if (_gameObject is { ActiveInHierarchy: true }) Lifecycle.SetRunning(this, value);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _gameObject is { ActiveInHierarchy: true } && !IsDestroyed;

    internal void Attach(GameObject gameObject) => _gameObject = gameObject;

    // ---- lifecycle hooks

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Called on a fresh copy made by <see cref="GameRuntime.Instantiate"/>, before it wakes; copy private collections here.</summary>
    protected virtual void OnCopied(ObjectCopyMap map) { }


    // The runtime calls the hooks through these, so subclasses in any assembly override them as plain protected members.
    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnApplicationQuit() => OnApplicationQuit();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void RunOnCopied(ObjectCopyMap map) => OnCopied(map);

    // ---- shortcuts

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    // ---- timed sequences

    /// <summary>Starts a timed sequence owned by this component; it runs to its first wait at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Coroutines.Start(this, routine);

    /// <summary>Stops one sequence of this component (a no-op when it already ended).</summary>
    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null && coroutine.Owner == this) coroutine.Stop();
    }

    /// <summary>Stops every sequence this component started.</summary>
    public void StopAllCoroutines()
    {
        if (_gameObject is not null) Runtime.Coroutines.StopAll(this);
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="delaySeconds"/> of game time, unless this component ends first.</summary>
    public Coroutine Invoke(Action action, double delaySeconds) => StartCoroutine(Delayed(action, delaySeconds));

    private static IEnumerator Delayed(Action action, double delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }

    internal Component CopyUnattached()
    {
        var copy = (Component)MemberwiseClone();
        copy._gameObject = null;
        copy.Awoken = false;
        copy.Started = false;
        copy.IsRunning = false;
        copy._slot = -1;
        return copy;
    }
}
