using System.Numerics;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Tweens;

namespace QuizGame.Client.home.effects;

/// <summary>
/// The pop-in of a dialog, panel or badge: shown at scale zero, it grows to its full size over a short real-time
/// tween, by default with a small overshoot. A pop-in that starts while another runs replaces it.
/// </summary>
public static class PopIn
{
    /// <summary>Length of the usual pop-in, in real seconds.</summary>
    public const float Seconds = 0.25f;

    /// <summary>Shows <paramref name="target"/> and grows it from nothing to scale 1 in <paramref name="seconds"/> of real time.</summary>
    public static TweenHandle Play(GameObject target, float seconds = Seconds, Ease ease = Ease.OutBack)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tweens = target.Runtime.Tweens;
        tweens.Kill(target);
        target.SetActive(true);
        target.LocalScale = Vector3.Zero;
        return tweens.Scale(target, Vector3.One, seconds).SetEase(ease).SetRealTime();
    }
}
