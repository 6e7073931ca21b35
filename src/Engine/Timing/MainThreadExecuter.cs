using System.Collections;
using QuizGame.Engine.Scenes;

namespace QuizGame.Engine.Timing;

/// <summary>
/// Hands work from any thread to the main thread: one queue for the per-frame step, one for the after-frame step and
/// one for the fixed step. Each queue has its own lock, held only to append and to take the batch; a batch runs
/// outside the lock in queued order, and actions queued while it runs wait for the next frame.
/// </summary>
public sealed class MainThreadExecuter : Component
{
    /// <summary>Name of the persistent object the executer lives on.</summary>
    public const string ObjectName = "MainThreadExecuter";

    private readonly ActionQueue _update = new();
    private readonly ActionQueue _lateUpdate = new();
    private readonly ActionQueue _fixedUpdate = new();

    /// <summary>
    /// Creates the executer on a persistent object named "MainThreadExecuter" unless the runtime has one; the object is
    /// hidden from the scene listing and not saved unless <paramref name="visible"/>.
    /// </summary>
    public static MainThreadExecuter Initialize(GameRuntime runtime, bool visible = false)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.MainThreadExecuter is { } existing) return existing;
        var host = runtime.Scenes.ActiveScene.CreateRoot(ObjectName);
        if (!visible) host.HideFlags = HideFlags.HideAndDontSave;
        var executer = new MainThreadExecuter();
        runtime.MainThreadExecuter = executer;
        host.AddComponent(executer);
        return executer;
    }

    /// <summary>Queues <paramref name="action"/> for the next per-frame step; callable from any thread.</summary>
    public void executeInUpdate(Action action) => _update.Enqueue(action);

    /// <summary>Queues <paramref name="action"/> for the next after-frame step; callable from any thread.</summary>
    public void executeInLateUpdate(Action action) => _lateUpdate.Enqueue(action);

    /// <summary>Queues <paramref name="action"/> for the next fixed step; callable from any thread.</summary>
    public void executeInFixedUpdate(Action action) => _fixedUpdate.Enqueue(action);

    /// <summary>Queues the start of a timed sequence on the executer's object; callable from any thread.</summary>
    public void executeCoroutine(IEnumerator sequence)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        executeInUpdate(() => StartCoroutine(sequence));
    }

    // Marked at once rather than at the first frame, so a scene load before that frame cannot take it away.
    protected override void Awake() => Runtime.DontDestroyOnLoad(GameObject);

    protected override void Update() => _update.RunBatch(Log);
    protected override void LateUpdate() => _lateUpdate.RunBatch(Log);
    protected override void FixedUpdate() => _fixedUpdate.RunBatch(Log);

    protected override void OnDisable()
    {
        if (Runtime.MainThreadExecuter == this) Runtime.MainThreadExecuter = null;
    }

    /// <summary>One queue: actions, the copy list used while running them, and the empty flag.</summary>
    private sealed class ActionQueue
    {
        private readonly Lock _lock = new();
        private readonly List<Action> _actions = [];
        private readonly List<Action> _copy = [];
        private volatile bool _empty = true;

        public void Enqueue(Action action)
        {
            ArgumentNullException.ThrowIfNull(action);
            lock (_lock)
            {
                _actions.Add(action);
                _empty = false;
            }
        }

        public void RunBatch(Logging.ProgramLog log)
        {
            // Reading the flag without the lock may miss an append by one frame, never lose it.
            if (_empty) return;
            _copy.Clear();
            lock (_lock)
            {
                _copy.AddRange(_actions);
                _actions.Clear();
                _empty = true;
            }
            foreach (var action in _copy)
            {
                try { action(); }
                catch (Exception e) { log.Exception(e); }
            }
            _copy.Clear();
        }
    }
}
