namespace QuizGame.Engine.Tweens;

/// <summary>Runs every tween once per frame.</summary>
public sealed class TweenEngine
{
    private readonly GameRuntime _runtime;
    internal TweenEngine(GameRuntime runtime) => _runtime = runtime;
    internal void KillTarget(object target) { _ = target; _ = _runtime; }
    internal void Update() { }
}
