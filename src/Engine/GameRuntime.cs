using System.Numerics;
using QuizGame.Engine.Host;
using QuizGame.Engine.Logging;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Storage;
using QuizGame.Engine.Timing;
using QuizGame.Engine.Tweens;
using QuizGame.Engine.UI;

namespace QuizGame.Engine;

/// <summary>
/// The engine as the host drives it: scenes, components, sequences, tweens, input and drawing, on the thread that
/// created it (the main thread). Hosts call the input methods, then <see cref="Tick"/>, then <see cref="Render"/>.
/// </summary>
public sealed class GameRuntime : IGameRuntime, IDisposable
{
    private readonly SceneRenderer _renderer;
    private readonly List<(double At, object Target)> _delayedDestroys = [];
    private double _fixedAccumulator;
    private bool _quitDone;

    /// <summary>Creates a runtime over the host's services; saves and the log file go to <paramref name="dataFolder"/>.</summary>
    public GameRuntime(ITextMeasurer text, IAudioOutput audio, IMicrophoneInput microphone, IPlatformServices platform,
        string dataFolder, IClock clock, int? randomSeed = null)
    {
        TextMeasurer = text;
        Audio = audio;
        Microphone = microphone;
        Platform = platform;
        Clock = clock;
        Random = randomSeed is { } seed ? new GameRandom(seed) : new GameRandom();
        Log.BindMainThread();
        Directory.CreateDirectory(dataFolder);
        Log.FileSink = new RollingFileSink(Path.Combine(dataFolder, "logs"));
        Store = new SaveStore(dataFolder);
        if (Store.SetAside is { } aside)
            Log.Warning($"the save file did not read ({Store.SetAsideReason}); it was moved to {aside} and the game starts with an empty store");
        Coroutines = new CoroutineScheduler(this);
        Tweens = new TweenEngine(this);
        Scenes = new SceneManager(this);
        Input = new PointerRouter(this);
        Recorder = new Audio.MicrophoneRecorder(microphone);
        _renderer = new SceneRenderer(this);
    }

    /// <summary>A runtime for tests and the headless loop: estimated text, silent audio, no microphone unless one is given, a manual clock.</summary>
    public static GameRuntime CreateHeadless(string dataFolder, int randomSeed = 1, IMicrophoneInput? microphone = null)
    {
        var audio = new SilentAudioOutput();
        var runtime = new GameRuntime(new EstimateTextMeasurer(), audio, microphone ?? new NoMicrophone(), new HeadlessPlatform(),
            dataFolder, new ManualClock(), randomSeed);
        audio.Now = () => runtime.Time.RealtimeSinceStartup;
        return runtime;
    }

    public ITextMeasurer TextMeasurer { get; }
    public IAudioOutput Audio { get; }
    public IMicrophoneInput Microphone { get; }
    /// <summary>The microphone as scenes use it.</summary>
    public Audio.MicrophoneRecorder Recorder { get; }
    public IPlatformServices Platform { get; }
    /// <summary>The local wall clock.</summary>
    public IClock Clock { get; }
    public GameTime Time { get; } = new();
    public ProgramLog Log { get; } = new();
    public GameRandom Random { get; }
    public SaveStore Store { get; }
    public CoroutineScheduler Coroutines { get; }
    public TweenEngine Tweens { get; }
    public SceneManager Scenes { get; }
    public PointerRouter Input { get; }
    public ScreenSettings Screen { get; } = new();
    /// <summary>The dispatcher to the main thread, once <see cref="Timing.MainThreadExecuter.Initialize"/> made one.</summary>
    public MainThreadExecuter? MainThreadExecuter { get; internal set; }
    /// <summary>The enabled components, in the order they were enabled.</summary>
    internal SlotList<Component> Components { get; } = new();

    // ---- IGameRuntime

    public ScreenOrientation Orientation => Screen.Orientation;
    public int TargetFrameRate => Screen.TargetFrameRate;
    public bool VSync => Screen.VSync;
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to close the program.</summary>
    public void RequestQuit() => QuitRequested = true;

    public void PointerDown(Vector2 canvasPosition) => Input.Down(canvasPosition);
    public void PointerMove(Vector2 canvasPosition) => Input.Move(canvasPosition);
    public void PointerUp(Vector2 canvasPosition) => Input.Up(canvasPosition);
    public void PointerWheel(Vector2 canvasPosition, float notches) => Input.Wheel(canvasPosition, notches);
    /// <summary>A key press: keyboard focus and shortcuts first (<see cref="FocusNavigator"/>), then the pointer router's key handling.</summary>
    public void KeyDown(Key key)
    {
        if (!FocusNavigator.Of(this).Handle(key)) Input.Key(key);
    }
    public void KeyUp(Key key) => Input.KeyUp(key);

    public void FocusChanged(bool focused) => ForEachRunning(c => c.RunOnApplicationFocus(focused));

    public void Quit()
    {
        if (_quitDone) return;
        _quitDone = true;
        ForEachRunning(c => c.RunOnApplicationQuit());
    }

    /// <summary>
    /// One frame in the order <see cref="Component"/> states: log entries from other threads, Start of new components, the
    /// fixed steps (each with its waiting sequences), Start of components enabled meanwhile, Update, timed sequences, tweens,
    /// LateUpdate, delayed destroys, the background scene loads that came due, and the closing of the holes the frame left in the component list.
    /// </summary>
    public void Tick(double realDeltaSeconds)
    {
        double real = Math.Max(0, realDeltaSeconds);
        double game = Math.Min(real, Time.MaximumDeltaTime) * Time.TimeScale;
        Time.FrameCount++;
        Time.RealDelta = real;
        Time.GameDelta = game;
        Time.RealtimeSinceStartup += real;
        Log.DeliverPending();

        StartNewComponents();
        _fixedAccumulator += game;
        double fixedStart = Time.Time;
        int steps = 0;
        while (_fixedAccumulator >= GameTime.FixedStep - 1e-9)
        {
            _fixedAccumulator -= GameTime.FixedStep;
            Time.Time = fixedStart + ++steps * GameTime.FixedStep;
            Time.InFixedStep = true;
            ForEachRunning(static c => c.RunFixedUpdate());
            Time.InFixedStep = false;
            Coroutines.AfterFixedStep();
        }
        Time.Time = fixedStart + game;

        StartNewComponents();
        ForEachRunning(static c => c.RunUpdate());
        Coroutines.Update();
        Tweens.Update();
        ForEachRunning(static c => c.RunLateUpdate());
        RunDelayedDestroys();
        Scenes.RunPending();
        Components.Compact();
    }

    public void Render(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        _renderer.Render(list);
    }

    // ---- helpers for tests and the headless loop

    /// <summary>Runs frames of <paramref name="frameSeconds"/> (default 1/60 s) until <paramref name="seconds"/> have passed; a manual clock moves along.</summary>
    public void Advance(double seconds, double frameSeconds = 1.0 / 60)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameSeconds);
        double left = seconds;
        while (left > 1e-9)
        {
            double step = Math.Min(frameSeconds, left);
            if (Clock is ManualClock manual) manual.Advance(TimeSpan.FromSeconds(step));
            Tick(step);
            left -= step;
        }
    }

    /// <summary>Taps the centre of the active object at <paramref name="path"/>, through the same hit test as a finger.</summary>
    public void Press(string path)
    {
        var target = Find(path) ?? throw new InvalidOperationException($"no active object at '{path}'");
        var at = _renderer.CanvasCentre(target);
        var hit = HitTest(at);
        bool covered = true;
        for (var o = hit; o is not null; o = o.Parent)
            if (o == target) covered = false;
        if (covered) throw new InvalidOperationException($"'{path}' is covered by '{hit?.ToString() ?? "nothing pressable"}'");
        PointerDown(at);
        PointerUp(at);
    }

    /// <summary>Canvas position of an object's centre.</summary>
    public Vector2 CanvasPositionOf(GameObject o) => _renderer.CanvasCentre(o);

    /// <summary>The topmost object whose graphic catches the pointer at a canvas point.</summary>
    public GameObject? HitTest(Vector2 canvasPoint) => _renderer.HitTest(canvasPoint);

    // ---- objects

    /// <summary>Creates a root object in the active scene.</summary>
    public GameObject CreateObject(string name) => Scenes.ActiveScene.CreateRoot(name);

    /// <summary>
    /// An active object: by path from a root ("Canvas/Lobby/确认创建"), or, for a single name, the first active
    /// object of that name anywhere.
    /// </summary>
    public GameObject? Find(string pathOrName)
    {
        ArgumentNullException.ThrowIfNull(pathOrName);
        int slash = pathOrName.IndexOf('/', StringComparison.Ordinal);
        string first = slash < 0 ? pathOrName : pathOrName[..slash];
        string rest = slash < 0 ? "" : pathOrName[(slash + 1)..];
        foreach (var root in Roots())
            if (root.Name == first && root.Find(rest) is { ActiveInHierarchy: true } found) return found;
        foreach (var o in AllObjects())
            if (o.Name == first && o.ActiveInHierarchy && o.Find(rest) is { ActiveInHierarchy: true } found) return found;
        return null;
    }

    /// <summary>The first active object with <paramref name="tag"/>.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in AllObjects())
            if (o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>Every active object with <paramref name="tag"/>.</summary>
    public List<GameObject> FindGameObjectsWithTag(string tag) =>
        [.. AllObjects().Where(o => o.Tag == tag && o.ActiveInHierarchy)];

    /// <summary>Components of a kind on all held objects; inactive ones only when asked.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in AllObjects())
            if (includeInactive || o.ActiveInHierarchy) list.AddRange(o.GetComponents<T>());
        return list;
    }

    /// <summary>Every object held: the active scene's and the persistent ones, inactive and hidden ones included.</summary>
    public IEnumerable<GameObject> AllObjects() => Scenes.ActiveScene.AllObjects().Concat(Scenes.Persistent.AllObjects());

    private IEnumerable<GameObject> Roots() => Scenes.ActiveScene.Roots.Concat(Scenes.Persistent.Roots).ToArray();

    /// <summary>Makes a root object survive scene loads (a child takes its root along).</summary>
    public void DontDestroyOnLoad(GameObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        var root = o;
        while (root.Parent is not null) root = root.Parent;
        if (root.Scene == Scenes.Persistent) return;
        bool was = root.ActiveInHierarchy;
        root.Scene.RootList.Remove(root);
        root.MoveToScene(Scenes.Persistent);
        Scenes.Persistent.RootList.Add(root);
        Lifecycle.ActiveChanged(root, was);
    }

    /// <summary>
    /// A deep copy of <paramref name="template"/> (objects and components) as the last child of
    /// <paramref name="parent"/>, or a root of the active scene; local position, rotation and scale are kept.
    /// </summary>
    public GameObject Instantiate(GameObject template, GameObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var copy = TemplateCopier.Copy(template, parent, parent?.Scene ?? Scenes.ActiveScene);
        Lifecycle.ActiveChanged(copy, wasActive: false);
        return copy;
    }

    /// <summary>Destroys an object with its subtree, now or after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(GameObject? o, double delaySeconds = 0)
    {
        if (o is null || o.IsDestroyed) return;
        if (delaySeconds > 0) _delayedDestroys.Add((Time.Time + delaySeconds, o));
        else Lifecycle.Destroy(o);
    }

    /// <summary>Removes one component from its object, now or after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(Component? c, double delaySeconds = 0)
    {
        if (c is null || c.IsDestroyed) return;
        if (delaySeconds > 0) _delayedDestroys.Add((Time.Time + delaySeconds, c));
        else Lifecycle.DestroyComponent(c, detach: true);
    }

    /// <summary>Runs <paramref name="action"/>, writing any exception to the log as an exception entry.</summary>
    internal void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Runs <paramref name="action"/> on <paramref name="c"/>, logging any exception; a static action allocates nothing.</summary>
    internal void Guard(Action<Component> action, Component c)
    {
        try { action(c); }
        catch (Exception e) { Log.Exception(e); }
    }

    private void StartNewComponents()
    {
        int n = Components.Count;
        for (int i = 0; i < n; i++)
            if (Components[i] is { Started: false } c && c.IsRunning)
            {
                c.Started = true;
                Guard(static s => s.RunStart(), c);
            }
    }

    private void ForEachRunning(Action<Component> hook)
    {
        int n = Components.Count;
        for (int i = 0; i < n; i++)
        {
            var c = Components[i];
            if (c is null || !c.IsRunning || !c.Started) continue;
            try { hook(c); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private void RunDelayedDestroys()
    {
        for (int i = 0; i < _delayedDestroys.Count; i++)
        {
            var (at, target) = _delayedDestroys[i];
            if (Time.Time + 1e-7 < at) continue;
            _delayedDestroys.RemoveAt(i--);
            if (target is GameObject o) Destroy(o);
            else if (target is Component c) Destroy(c);
        }
    }

    public void Dispose()
    {
        Store.Dispose();
        Log.FileSink?.Dispose();
    }
}
