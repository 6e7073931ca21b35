namespace QuizGame.Engine.Scenes;

/// <summary>A scene load in progress (in the background or behind a fade).</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    /// <summary>0 when queued, 1 once the scene is active.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>Raised once the new scene is active.</summary>
    public event Action<SceneLoad>? Completed;

    internal void Finish()
    {
        Progress = 1;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
