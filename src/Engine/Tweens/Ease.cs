namespace QuizGame.Engine.Tweens;

/// <summary>Easing curves; tweens use <see cref="OutQuad"/> unless told otherwise.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    OutCubic,
    InOutSine,
    /// <summary>Overshoots a little and settles: dialogs scaling in.</summary>
    OutBack,
    InBack,
}

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value.</summary>
    Restart,
    /// <summary>Runs back to the start value, then forward again.</summary>
    Yoyo,
}

internal static class Easing
{
    public static float Apply(Ease ease, float t)
    {
        const float back = 1.70158f;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => t * (2 - t),
            Ease.InOutQuad => t < 0.5f ? 2 * t * t : -1 + (4 - 2 * t) * t,
            Ease.OutCubic => 1 - MathF.Pow(1 - t, 3),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
            Ease.OutBack => 1 + (back + 1) * MathF.Pow(t - 1, 3) + back * MathF.Pow(t - 1, 2),
            Ease.InBack => (back + 1) * t * t * t - back * t * t,
            _ => t,
        };
    }
}
