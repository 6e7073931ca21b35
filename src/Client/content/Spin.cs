using System.Numerics;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Tweens;

namespace QuizGame.Client.content;

/// <summary>Turns its object round and round while it is shown: the waiting indicator.</summary>
internal sealed class Spin : Component
{
    private TweenHandle _turn;

    protected override void OnEnable()
    {
        GameObject.LocalEulerAngles = Vector3.Zero;
        _turn = Runtime.Tweens.Rotate(GameObject, new Vector3(0, 0, -360), 1.2f).SetLoops(-1).SetRealTime();
    }

    protected override void OnDisable() => _turn.Kill();
}
