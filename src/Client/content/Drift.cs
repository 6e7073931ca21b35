using QuizGame.Client.home.settings;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Tweens;

namespace QuizGame.Client.content;

/// <summary>Moves its object slowly back and forth along x, forever: the idle screens breathe a little.</summary>
internal sealed class Drift : Component, IIdleMotion
{
    private float _homeX;
    private TweenHandle _drift;

    /// <summary>Units travelled each way.</summary>
    public float Distance { get; init; } = 60;

    /// <summary>Seconds for one way.</summary>
    public float Seconds { get; init; } = 6;

    protected override void Start()
    {
        _homeX = GameObject.LocalX;
        if (EffectsSetting.IsOn(Runtime.Store)) ResumeMotion();
    }

    public void PauseMotion() => _drift.Kill();

    public void ResumeMotion()
    {
        if (_drift.IsActive) return;
        GameObject.LocalX = _homeX;
        _drift = Runtime.Tweens.MoveLocalX(GameObject, _homeX + Distance, Seconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRealTime();
    }
}
