using System.Numerics;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Engine.Tweens;

/// <summary>
/// Creates and runs tweens, once per frame after the timed sequences. Tweens are pooled: in the steady state
/// (looping tweens, or as many tweens starting as ending) a frame allocates nothing.
/// </summary>
public sealed class TweenEngine
{
    private readonly GameRuntime _runtime;
    private readonly Stack<Tween> _pool = new();
    private readonly SlotList<Tween> _active = new();

    internal TweenEngine(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Tweens now running (sequence members not counted).</summary>
    public int ActiveCount => _active.LiveCount;

    // ---- moves

    public TweenHandle MoveLocalX(GameObject target, float x, float duration) => Move(target, new Vector3(x, 0, 0), 1, duration);
    public TweenHandle MoveLocalY(GameObject target, float y, float duration) => Move(target, new Vector3(0, y, 0), 2, duration);
    public TweenHandle MoveLocal(GameObject target, Vector3 position, float duration) => Move(target, position, 7, duration);

    private TweenHandle Move(GameObject target, Vector3 to, int axes, float duration)
    {
        var t = New(TweenKind.LocalPosition, target, null, duration);
        t.To = new Vector4(to, 0);
        t.Axes = axes;
        return new TweenHandle(t);
    }

    public TweenHandle Scale(GameObject target, Vector3 scale, float duration) => ToVector(TweenKind.Scale, target, scale, duration);
    public TweenHandle Scale(GameObject target, float scale, float duration) => Scale(target, new Vector3(scale), duration);
    /// <summary>Turns to Euler angles <paramref name="euler"/> (degrees).</summary>
    public TweenHandle Rotate(GameObject target, Vector3 euler, float duration) => ToVector(TweenKind.Rotation, target, euler, duration);

    private TweenHandle ToVector(TweenKind kind, GameObject target, Vector3 to, float duration)
    {
        var t = New(kind, target, null, duration);
        t.To = new Vector4(to, 0);
        return new TweenHandle(t);
    }

    // ---- looks

    public TweenHandle Color(Graphic graphic, Rgba color, float duration)
    {
        var t = New(TweenKind.Color, graphic.GameObject, graphic, duration);
        t.To = Tween.ToVector(color);
        return new TweenHandle(t);
    }

    /// <summary>Fades a graphic's alpha to <paramref name="alpha"/> (0..1).</summary>
    public TweenHandle Fade(Graphic graphic, float alpha, float duration) =>
        Color(graphic, graphic.Color with { A = (byte)Math.Clamp(MathF.Round(alpha * 255), 0, 255) }, duration);

    public TweenHandle Fade(CanvasGroup group, float alpha, float duration)
    {
        var t = New(TweenKind.GroupAlpha, group.GameObject, group, duration);
        t.To = new Vector4(alpha);
        return new TweenHandle(t);
    }

    public TweenHandle Fill(Image image, float amount, float duration)
    {
        var t = New(TweenKind.Fill, image.GameObject, image, duration);
        t.To = new Vector4(amount);
        return new TweenHandle(t);
    }

    /// <summary>Tweens any number through <paramref name="setter"/>.</summary>
    public TweenHandle To(Action<float> setter, float from, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var t = New(TweenKind.Float, null, null, duration);
        t.Setter = setter;
        t.From = new Vector4(from);
        t.To = new Vector4(to);
        t.Started = true;
        return new TweenHandle(t);
    }

    // ---- punch and shake

    /// <summary>Pushes the position by <paramref name="punch"/> and springs back to where it was.</summary>
    public TweenHandle PunchPosition(GameObject target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1) =>
        Spring(TweenKind.PunchPosition, target, punch, duration, vibrato, elasticity);

    /// <summary>Adds <paramref name="punch"/> to the scale and springs back to the scale it had.</summary>
    public TweenHandle PunchScale(GameObject target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1) =>
        Spring(TweenKind.PunchScale, target, punch, duration, vibrato, elasticity);

    /// <summary>
    /// Shakes the position by up to <paramref name="strength"/> per axis in <paramref name="vibrato"/> shakes, each turned from
    /// straight back by up to <paramref name="randomness"/> degrees, calming down when <paramref name="fadeOut"/>; ends where it began.
    /// </summary>
    public TweenHandle ShakePosition(GameObject target, Vector3 strength, float duration, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        Shake(TweenKind.ShakePosition, target, strength, duration, vibrato, randomness, fadeOut);

    /// <summary>Shakes the position by up to <paramref name="strength"/> in the plane (x and y); see the other overload.</summary>
    public TweenHandle ShakePosition(GameObject target, float strength, float duration, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        ShakePosition(target, new Vector3(strength, strength, 0), duration, vibrato, randomness, fadeOut);

    /// <summary>Shakes the scale by up to <paramref name="strength"/> per axis, as <see cref="ShakePosition(GameObject, Vector3, float, int, float, bool)"/> does; ends at the start scale.</summary>
    public TweenHandle ShakeScale(GameObject target, Vector3 strength, float duration, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        Shake(TweenKind.ShakeScale, target, strength, duration, vibrato, randomness, fadeOut);

    /// <summary>Shakes the scale by up to <paramref name="strength"/> in the plane (x and y); see the other overload.</summary>
    public TweenHandle ShakeScale(GameObject target, float strength, float duration, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        ShakeScale(target, new Vector3(strength, strength, 0), duration, vibrato, randomness, fadeOut);

    /// <summary>Shakes the rotation by up to <paramref name="strength"/> degrees per axis, as the position shake does; ends at the start.</summary>
    public TweenHandle ShakeRotation(GameObject target, Vector3 strength, float duration, int vibrato = 10, float randomness = 90, bool fadeOut = true) =>
        Shake(TweenKind.ShakeRotation, target, strength, duration, vibrato, randomness, fadeOut);

    private TweenHandle Shake(TweenKind kind, GameObject target, Vector3 strength, float duration, int vibrato, float randomness, bool fadeOut)
    {
        var handle = Spring(kind, target, strength, duration, vibrato, 0);
        var t = handle.Live!;
        t.Randomness = float.IsNaN(randomness) ? 0 : Math.Clamp(randomness, 0, 180);
        t.FadeOut = fadeOut;
        return handle;
    }

    private TweenHandle Spring(TweenKind kind, GameObject target, Vector3 amount, float duration, int vibrato, float elasticity)
    {
        var t = New(kind, target, null, duration);
        t.To = new Vector4(amount, 0);
        t.Vibrato = vibrato;
        t.Elasticity = Math.Clamp(elasticity, 0, 1);
        t.Ease = Ease.Linear;
        t.Random = _runtime.Random;
        return new TweenHandle(t);
    }

    // ---- sequences

    /// <summary>An empty timeline; add tweens with Append, Join, Insert, AppendInterval and AppendCallback.</summary>
    public TweenSequence Sequence()
    {
        var t = New(TweenKind.Sequence, null, null, 0);
        t.Ease = Ease.Linear;
        return new TweenSequence(this, new TweenHandle(t));
    }

    internal TweenHandle Interval(float seconds) => new(New(TweenKind.Interval, null, null, seconds));

    internal TweenHandle Callback(Action action)
    {
        var t = New(TweenKind.Callback, null, null, 0);
        t.OnCompleteAction = action;
        return new TweenHandle(t);
    }

    internal void AddToSequence(TweenHandle sequence, TweenHandle member, bool atEnd, float at)
    {
        if (sequence.Live is not { Kind: TweenKind.Sequence } seq || member.Live is not { } child || child == seq) return;
        float start = atEnd ? seq.Duration : at >= 0 ? at : seq.Children.Count > 0 ? seq.Children[^1].At : 0;
        Unlist(child);
        child.OwnerSequence = seq;
        seq.Children.Add((start, child));
        seq.Duration = Math.Max(seq.Duration, start + child.Duration * Math.Max(1, child.Loops) + child.Delay);
    }

    // ---- control

    /// <summary>Kills every tween on <paramref name="target"/> (an object, or a graphic, group or image of one).</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
            if (_active[i] is { } t && (t.Target == target || t.Part == target))
            {
                Kill(t, complete);
                n++;
            }
        return n;
    }

    public bool IsTweening(object target)
    {
        for (int i = 0; i < _active.Count; i++)
            if (_active[i] is { } t && (t.Target == target || t.Part == target)) return true;
        return false;
    }

    internal void KillTarget(object target)
    {
        if (_active.Count > 0) Kill(target);
    }

    internal void Kill(Tween t, bool complete)
    {
        if (!t.Active) return;
        if (complete)
        {
            if (!t.Started && t.Kind != TweenKind.Float) Guarded(t.Capture);
            Guarded(() => t.Apply(t.LoopType == LoopType.Yoyo && t.Loops % 2 == 0 ? 0 : 1));
            var done = t.OnCompleteAction;
            Release(t);
            if (done is not null) Guarded(done);
            return;
        }
        Release(t);
    }

    internal void Update()
    {
        int n = _active.Count;
        float gameDelta = (float)_runtime.Time.GameDelta, realDelta = (float)_runtime.Time.RealDelta;
        for (int i = 0; i < n; i++)
        {
            var t = _active[i];
            if (t is null) continue;
            if (t.TargetGone) { Release(t); continue; }
            try { Step(t, t.RealTime ? realDelta : gameDelta); }
            catch (Exception e)
            {
                _runtime.Log.Exception(e);
                Release(t);
            }
        }
        _active.Compact();
    }

    private void Step(Tween t, float delta)
    {
        if (t.Delay > 0)
        {
            t.Delay -= delta;
            if (t.Delay > 0) return;
            delta = -t.Delay;
            t.Delay = 0;
        }
        if (!t.Started) t.Capture();
        t.Elapsed += delta;
        while (true)
        {
            float progress = t.Duration <= 0 ? 1 : Math.Min(1, t.Elapsed / t.Duration);
            t.Apply(t.Backwards ? 1 - progress : progress);
            if (progress < 1) return;
            t.LoopsDone++;
            if (t.Loops >= 0 && t.LoopsDone >= t.Loops)
            {
                var done = t.OnCompleteAction;
                Release(t);
                done?.Invoke();
                return;
            }
            t.Elapsed = t.Duration <= 0 ? 0 : t.Elapsed - t.Duration;
            if (t.LoopType == LoopType.Yoyo) t.Backwards = !t.Backwards;
            if (t.Kind == TweenKind.Sequence) t.RearmSequenceCallbacks();
            if (t.Duration <= 0) return;
        }
    }

    private Tween New(TweenKind kind, GameObject? target, Component? part, float duration)
    {
        var t = _pool.Count > 0 ? _pool.Pop() : new Tween();
        t.Kind = kind;
        t.Target = target;
        t.Part = part;
        t.Duration = Math.Max(0, duration);
        t.Active = true;
        t.Engine = this;
        _active.Add(t);
        return t;
    }

    private void Unlist(Tween t) => _active.Remove(t);

    private void Release(Tween t)
    {
        if (!t.Active) return;
        Unlist(t);
        foreach (var (_, child) in t.Children) Release(child);
        t.Reset();
        t.Engine = this;
        _pool.Push(t);
    }

    private void Guarded(Action a)
    {
        try { a(); }
        catch (Exception e) { _runtime.Log.Exception(e); }
    }
}
