using System.Numerics;
using QuizGame.Client.home.settings;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Tweens;

namespace QuizGame.Client.content;

/// <summary>Grows its object a little and back, forever: a call to action that breathes.</summary>
internal sealed class Pulse : Component, IIdleMotion
{
    private TweenHandle _pulse;

    /// <summary>Scale at the top of a breath.</summary>
    public float To { get; init; } = 1.08f;

    /// <summary>Seconds for one way.</summary>
    public float Seconds { get; init; } = 0.7f;

    protected override void Start()
    {
        if (EffectsSetting.IsOn(Runtime.Store)) ResumeMotion();
    }

    public void PauseMotion()
    {
        _pulse.Kill();
        GameObject.LocalScale = Vector3.One;
    }

    public void ResumeMotion()
    {
        if (_pulse.IsActive) return;
        _pulse = Runtime.Tweens.Scale(GameObject, To, Seconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRealTime();
    }
}
