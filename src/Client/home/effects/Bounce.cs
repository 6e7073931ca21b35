using System.Numerics;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Tweens;

namespace QuizGame.Client.home.effects;

/// <summary>The press bounce shared by the effects: a punch of the scale that always comes to rest at the recorded size.</summary>
internal static class Bounce
{
    public const float Seconds = 0.2f;
    private static readonly Vector3 Punch = new(0.5f, 0.5f, 0.5f);

    /// <summary>Starts a bounce from the current scale (ending any running one where it is) and settles at <paramref name="restingScale"/>.</summary>
    public static TweenHandle Play(GameObject target, Vector3 restingScale)
    {
        var tweens = target.Runtime.Tweens;
        tweens.Kill(target);
        return tweens.PunchScale(target, Punch, Seconds, vibrato: 3, elasticity: 1)
            .OnComplete(() => target.LocalScale = restingScale);
    }
}
