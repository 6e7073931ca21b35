using System.Numerics;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Engine.Tweens;

internal enum TweenKind
{
    LocalPosition, Scale, Rotation, Color, GroupAlpha, Fill, PunchPosition, PunchScale, ShakePosition, ShakeScale, ShakeRotation, Float,
    Interval, Callback, Sequence,
}

/// <summary>
/// One animation of a value over time. Instances are pooled and reused, so callers hold a <see cref="TweenHandle"/>,
/// which goes stale (and harmless) once its tween ended.
/// </summary>
public sealed class Tween : ISlotted
{
    internal TweenKind Kind;
    internal GameObject? Target;
    internal Component? Part;
    internal Vector4 From, To;
    internal int Axes; // which position components a move sets: 1 x, 2 y, 4 z
    internal float Duration, Elapsed, Delay;
    internal Ease Ease = Ease.OutQuad;
    internal int Loops = 1, LoopsDone;
    internal LoopType LoopType;
    internal bool Backwards, Started, RealTime, Active;
    internal int Vibrato;
    internal float Elasticity;
    internal float Randomness; // degrees a shake may turn away from straight back
    internal bool FadeOut;
    // The shake's walk: the segment under way, the angle per axis, and the offsets it runs between.
    internal int ShakeIndex = -1;
    internal Vector4 ShakeAngle, ShakeFrom, ShakeTo;
    internal Action? OnCompleteAction;
    internal Action<float>? Setter;
    internal int Version;
    int ISlotted.Slot { get; set; } = -1;
    internal readonly List<(float At, Tween Child)> Children = [];
    internal Tween? OwnerSequence;
    internal GameRandom? Random;
    internal TweenEngine? Engine;

    internal void Reset()
    {
        Kind = default; Target = null; Part = null; From = To = default; Axes = 0;
        Duration = Elapsed = Delay = 0; Ease = Ease.OutQuad; Loops = 1; LoopsDone = 0; LoopType = LoopType.Restart;
        Backwards = Started = RealTime = Active = false; Vibrato = 0; Elasticity = 0; Randomness = 0; FadeOut = false;
        ShakeIndex = -1; ShakeAngle = ShakeFrom = ShakeTo = default;
        OnCompleteAction = null; Setter = null; Children.Clear(); OwnerSequence = null; Random = null;
        Version++;
    }

    internal bool TargetGone
    {
        get
        {
            if (Target is { IsDestroyed: true } || Part is { IsDestroyed: true }) return true;
            foreach (var (_, child) in Children)
                if (child.TargetGone) return true;
            return false;
        }
    }

    /// <summary>Reads the start value from the target; done when the tween first runs so chained tweens start where the last ended.</summary>
    internal void Capture()
    {
        Started = true;
        var t = Target;
        switch (Kind)
        {
            case TweenKind.LocalPosition: From = new Vector4(t!.LocalPosition, 0); To = Merge(From, To, Axes); break;
            case TweenKind.Scale or TweenKind.PunchScale or TweenKind.ShakeScale: From = new Vector4(t!.LocalScale, 0); break;
            case TweenKind.PunchPosition or TweenKind.ShakePosition: From = new Vector4(t!.LocalPosition, 0); break;
            case TweenKind.Rotation or TweenKind.ShakeRotation: From = new Vector4(t!.LocalEulerAngles, 0); break;
            case TweenKind.Color: From = ToVector(((Graphic)Part!).Color); break;
            case TweenKind.GroupAlpha: From = new Vector4(((CanvasGroup)Part!).Alpha); break;
            case TweenKind.Fill: From = new Vector4(((Image)Part!).FillAmount); break;
            case TweenKind.Sequence:
                foreach (var (_, child) in Children) child.Started = false;
                break;
        }
    }

    private static Vector4 Merge(Vector4 from, Vector4 to, int axes) => new(
        (axes & 1) != 0 ? to.X : from.X, (axes & 2) != 0 ? to.Y : from.Y, (axes & 4) != 0 ? to.Z : from.Z, 0);

    /// <summary>Sets the target to its value at <paramref name="progress"/> (0..1 of one loop).</summary>
    internal void Apply(float progress)
    {
        float e = Easing.Apply(Ease, progress);
        var t = Target;
        switch (Kind)
        {
            case TweenKind.LocalPosition:
                var p = Vector4.Lerp(From, To, e);
                var cur = t!.LocalPosition;
                t.LocalPosition = new Vector3((Axes & 1) != 0 ? p.X : cur.X, (Axes & 2) != 0 ? p.Y : cur.Y, (Axes & 4) != 0 ? p.Z : cur.Z);
                break;
            case TweenKind.Scale: t!.LocalScale = Xyz(Vector4.Lerp(From, To, e)); break;
            case TweenKind.Rotation: t!.LocalEulerAngles = Xyz(Vector4.Lerp(From, To, e)); break;
            case TweenKind.Color: ((Graphic)Part!).Color = ToRgba(Vector4.Lerp(From, To, e)); break;
            case TweenKind.GroupAlpha: ((CanvasGroup)Part!).Alpha = float.Lerp(From.X, To.X, e); break;
            case TweenKind.Fill: ((Image)Part!).FillAmount = float.Lerp(From.X, To.X, e); break;
            case TweenKind.Float: Setter!(float.Lerp(From.X, To.X, e)); break;
            case TweenKind.PunchPosition: t!.LocalPosition = Xyz(From + To * Punch(progress)); break;
            case TweenKind.PunchScale: t!.LocalScale = Xyz(From + To * Punch(progress)); break;
            case TweenKind.ShakePosition: t!.LocalPosition = Xyz(From + Shake(progress)); break;
            case TweenKind.ShakeScale: t!.LocalScale = Xyz(From + Shake(progress)); break;
            case TweenKind.ShakeRotation: t!.LocalEulerAngles = Xyz(From + Shake(progress)); break;
            case TweenKind.Sequence: ApplySequence(progress * Duration); break;
        }
    }

    /// <summary>
    /// Offset factor of a punch: out to the full punch, back past the start by <see cref="Elasticity"/>,
    /// <see cref="Vibrato"/> swings in all, fading to rest at the end.
    /// </summary>
    private float Punch(float progress)
    {
        if (progress >= 1) return 0;
        float s = MathF.Sin(progress * MathF.PI * Math.Max(1, Vibrato));
        if (s < 0) s *= Elasticity;
        return s * (1 - progress);
    }

    /// <summary>
    /// Offset of a shake: <see cref="Vibrato"/> shakes and the way back to rest, in equal segments walked in straight lines.
    /// Each axis swings between plus and minus its strength (<see cref="To"/>): every shake turns its angle by 180° give or
    /// take up to <see cref="Randomness"/>°, so 0 swings exactly back and forth and 180 goes anywhere.
    /// </summary>
    private Vector4 Shake(float progress)
    {
        if (progress >= 1 || Random is null) return Vector4.Zero;
        int shakes = Math.Max(1, Vibrato);
        float walked = Math.Max(0, progress) * (shakes + 1);
        int segment = (int)walked;
        if (segment < ShakeIndex) ShakeIndex = -1; // a new loop starts the walk again
        if (ShakeIndex < 0) ShakeFrom = ShakeTo = Vector4.Zero;
        while (ShakeIndex < segment)
        {
            ShakeIndex++;
            ShakeFrom = ShakeTo;
            ShakeTo = ShakeIndex < shakes ? NextShake(ShakeIndex, shakes) : Vector4.Zero;
        }
        return Vector4.Lerp(ShakeFrom, ShakeTo, walked - segment);
    }

    private Vector4 NextShake(int index, int shakes)
    {
        float turn = index == 0 ? 0 : 180;
        ShakeAngle = new Vector4(
            ShakeAngle.X + turn + Random!.Range(-Randomness, Randomness),
            ShakeAngle.Y + turn + Random.Range(-Randomness, Randomness),
            ShakeAngle.Z + turn + Random.Range(-Randomness, Randomness), 0);
        float strength = FadeOut ? 1 - (index + 1f) / (shakes + 1) : 1;
        const float ToRadians = MathF.PI / 180;
        return new Vector4(
            MathF.Cos(ShakeAngle.X * ToRadians) * To.X,
            MathF.Cos(ShakeAngle.Y * ToRadians) * To.Y,
            MathF.Cos(ShakeAngle.Z * ToRadians) * To.Z, 0) * strength;
    }

    private void ApplySequence(float time)
    {
        foreach (var (at, child) in Children)
        {
            if (time < at && !child.Started) continue;
            if (!child.Started) child.Capture();
            float local = time - at;
            if (child.Kind == TweenKind.Callback)
            {
                if (local >= 0 && child.LoopsDone == 0) { child.LoopsDone = 1; child.OnCompleteAction?.Invoke(); }
                continue;
            }
            float span = child.Duration <= 0 ? 1 : Math.Clamp(local / child.Duration, 0, 1);
            if (child.Kind != TweenKind.Interval) child.Apply(span);
            if (span >= 1 && child.LoopsDone == 0) { child.LoopsDone = 1; child.OnCompleteAction?.Invoke(); }
        }
    }

    internal void RearmSequenceCallbacks()
    {
        foreach (var (_, child) in Children) child.LoopsDone = 0;
    }

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);
    internal static Vector4 ToVector(Rgba c) => new(c.R, c.G, c.B, c.A);
    private static Rgba ToRgba(Vector4 v) => new(B(v.X), B(v.Y), B(v.Z), B(v.W));
    private static byte B(float f) => (byte)Math.Clamp(MathF.Round(f), 0, 255);
}
