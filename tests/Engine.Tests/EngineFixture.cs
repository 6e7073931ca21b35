/*
 * Gives the engine tests a running game without a window, and a component that shows which hooks
 * ran. The constructor registers and loads the scene "test", so the builder has finished before a
 * test gets the fixture. Tests then drive time through Runtime and read results from Scene or a
 * Recorder's Journal.
 */
using QuizGame.Engine.Scenes;

namespace QuizGame.Engine.Tests;

/// <summary>A headless runtime in its own data folder, with a scene "test" whose content each test builds.</summary>
public sealed class EngineFixture : IDisposable
{
    public EngineFixture(Action<Scene>? build = null)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        Runtime = GameRuntime.CreateHeadless(DataFolder);
        Runtime.Scenes.Register("test", build ?? (_ => { }));
        Runtime.Scenes.LoadScene("test");
    }

    public string DataFolder { get; }
    public GameRuntime Runtime { get; }
    /// <summary>
    /// Looked up on every read, so it follows a later scene load.
    /// </summary>
    public Scene Scene => Runtime.Scenes.ActiveScene;

    public void Dispose()
    {
        // The runtime keeps its save file and logs in this folder, so it has to close before the
        // delete.
        Runtime.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Writes every lifecycle hook it receives into a shared journal.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Awake runs inside AddComponent, so a shared list must be set on the instance before it is
    /// added.
    /// </summary>
    public List<string> Journal { get; set; } = [];
    public string Label { get; set; } = "r";

    private void Note(string hook) => Journal.Add($"{Label}.{hook}");
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationFocus(bool focused) => Note($"Focus({focused})");
    protected override void OnApplicationQuit() => Note("Quit");
}
