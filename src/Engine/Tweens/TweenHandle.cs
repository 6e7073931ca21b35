namespace QuizGame.Engine.Tweens;

/// <summary>
/// A caller's hold on one tween. Setters return the handle so they chain; once the tween ended (completed or killed),
/// every member is a harmless no-op and <see cref="IsActive"/> is false.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tween? _tween;
    private readonly int _version;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _version = tween.Version;
    }

    internal Tween? Live => _tween is { Active: true } t && t.Version == _version ? t : null;

    public bool IsActive => Live is not null;

    /// <summary>Runs <paramref name="action"/> when the tween completes (not when it is killed).</summary>
    public TweenHandle OnComplete(Action action)
    {
        if (Live is { } t) t.OnCompleteAction = action;
        return this;
    }

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } t) t.Ease = ease;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 forever).</summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } t) { t.Loops = loops == 0 ? 1 : loops; t.LoopType = type; }
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { } t) t.Delay = Math.Max(0, seconds);
        return this;
    }

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public TweenHandle SetRealTime(bool realTime = true)
    {
        if (Live is { } t) t.RealTime = realTime;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to its end value and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { Engine: { } engine } t) engine.Kill(t, complete);
    }

    public bool Equals(TweenHandle other) => _tween == other._tween && _version == other._version;
    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(_tween, _version);
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);
    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
