namespace QuizGame.Engine.Rendering;

/// <summary>
/// What the letterbox bars show beside a scene, so the scene's sky and ground run on to the window's edges: a
/// vertical gradient from <paramref name="Top"/> at the canvas's top edge to <paramref name="Bottom"/> at its bottom
/// edge, and a band of <paramref name="Ground"/> the lowest <paramref name="GroundHeight"/> canvas units high.
/// </summary>
public readonly record struct Backdrop(Rgba Top, Rgba Bottom, Rgba Ground, float GroundHeight);
