using QuizGame.Engine.Rendering;
using QuizGame.Engine.UI;

namespace QuizGame.Engine.Scenes;

/// <summary>
/// Scene names → builders, and loading: at once, in the background (the next frame), or behind a fade to black.
/// Loading destroys every object of the active scene except those made persistent.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Name of the scene that holds persistent objects.</summary>
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly GameRuntime _runtime;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<(SceneLoad Load, long Frame)> _pending = [];

    internal SceneManager(GameRuntime runtime)
    {
        _runtime = runtime;
        Persistent = new Scene(PersistentSceneName, runtime) { IsLoaded = true };
        ActiveScene = new Scene("", runtime) { IsLoaded = true };
    }

    public Scene ActiveScene { get; private set; }
    public string ActiveSceneName => ActiveScene.Name;
    /// <summary>The scene of objects that survive loads.</summary>
    public Scene Persistent { get; }

    /// <summary>True while a faded scene load's veil is on the screen.</summary>
    public bool IsFading => Persistent.Roots.Any(r => !r.IsDestroyed && r.GetComponent<SceneFade>() is not null);
    /// <summary>Raised after a new scene became active.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Registers the builder of a scene's content; a later registration replaces the earlier one.</summary>
    public void Register(string name, Action<Scene> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        _builders[name] = builder;
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);
    public IReadOnlyCollection<string> RegisteredNames => _builders.Keys;

    /// <summary>Replaces the active scene now. An unknown name is logged and changes nothing.</summary>
    public bool LoadScene(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
        {
            _runtime.Log.Error($"scene '{name}' is not registered");
            return false;
        }
        Unload(ActiveScene);
        // The program log then tells which screen a player was on when something went wrong.
        _runtime.Log.Message($"scene {name}");
        var scene = new Scene(name, _runtime);
        ActiveScene = scene;
        try { builder(scene); }
        catch (Exception e) { _runtime.Log.Exception(e); }
        scene.IsLoaded = true;
        foreach (var root in scene.RootList.ToArray())
            Lifecycle.ActiveChanged(root, wasActive: false);
        SceneLoaded?.Invoke(scene);
        return true;
    }

    /// <summary>Loads the scene in the background; it becomes active at the next frame.</summary>
    public SceneLoad LoadSceneAsync(string name)
    {
        var load = new SceneLoad(name);
        _pending.Add((load, _runtime.Time.FrameCount));
        return load;
    }

    /// <summary>
    /// Fades the screen to black over <paramref name="seconds"/> of real time, loads the scene, then fades back in
    /// over the same time. The fade blocks input while it runs.
    /// </summary>
    public SceneLoad LoadSceneWithFade(string name, double seconds)
    {
        var load = new SceneLoad(name);
        var veil = Persistent.CreateRoot("SceneFade");
        veil.HideFlags = HideFlags.HideAndDontSave;
        veil.Size = new System.Numerics.Vector2(4000, 4000);
        var image = veil.AddComponent<Image>();
        image.Color = Rgba.Black.Faded(0);
        veil.AddComponent(new SceneFade(load, seconds));
        return load;
    }

    internal void RunPending()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var (load, frame) = _pending[i];
            if (frame >= _runtime.Time.FrameCount) continue;
            _pending.RemoveAt(i--);
            LoadScene(load.SceneName);
            load.Finish();
        }
    }

    private void Unload(Scene scene)
    {
        foreach (var root in scene.RootList.ToArray())
            Lifecycle.Destroy(root);
        scene.IsLoaded = false;
    }
}
