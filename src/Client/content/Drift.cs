using QuizGame.Engine.Scenes;
using QuizGame.Engine.Tweens;

namespace QuizGame.Client.content;

/// <summary>Moves its object slowly back and forth along x, forever: the idle screens breathe a little.</summary>
internal sealed class Drift : Component
{
    /// <summary>Units travelled each way.</summary>
    public float Distance { get; init; } = 60;

    /// <summary>Seconds for one way.</summary>
    public float Seconds { get; init; } = 6;

    protected override void Start() =>
        Runtime.Tweens.MoveLocalX(GameObject, GameObject.LocalX + Distance, Seconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRealTime();
}
