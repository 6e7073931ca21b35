namespace QuizGame.Engine.Scenes;

/// <summary>How an object shows in the scene listing and whether it is saved with a scene.</summary>
[Flags]
public enum HideFlags
{
    None = 0,
    /// <summary>Left out of <see cref="Scene.ListObjects"/>; still found by <see cref="GameRuntime.AllObjects"/>.</summary>
    HideInHierarchy = 1,
    /// <summary>Never written out with a scene.</summary>
    DontSave = 2,
    HideAndDontSave = HideInHierarchy | DontSave,
}
