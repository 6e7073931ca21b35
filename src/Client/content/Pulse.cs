using QuizGame.Engine.Scenes;
using QuizGame.Engine.Tweens;

namespace QuizGame.Client.content;

/// <summary>Grows its object a little and back, forever: a call to action that breathes.</summary>
internal sealed class Pulse : Component
{
    /// <summary>Scale at the top of a breath.</summary>
    public float To { get; init; } = 1.08f;

    /// <summary>Seconds for one way.</summary>
    public float Seconds { get; init; } = 0.7f;

    protected override void Start() =>
        Runtime.Tweens.Scale(GameObject, To, Seconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRealTime();
}
