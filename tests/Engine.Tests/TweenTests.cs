/*
 * Checks tweens against a clock that moves only when a test calls Tick or Advance, so values at a
 * given moment can be worked out beforehand. Each test starts tweens from the runtime's Tweens on
 * a fresh object, advances part of the way to look at the motion, then goes past the end to check
 * the resting value. Advancing slightly beyond the duration is deliberate: the end value must be
 * exact and not overshoot.
 */
using System.Numerics;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Tweens;
using QuizGame.Engine.UI;

namespace QuizGame.Engine.Tests;

public class TweenTests
{
    [Fact]
    public void A_move_of_local_y_reaches_its_value_on_time_leaves_x_alone_and_completes_once()
    {
        using var f = new EngineFixture();
        var o = f.Scene.CreateRoot("button");
        o.LocalPosition = new Vector3(40, 0, 0);
        int completed = 0;
        f.Runtime.Tweens.MoveLocalY(o, -892, 0.5f).OnComplete(() => completed++);
        f.Runtime.Advance(0.25);
        // 1 - (1 - 0.5)² = 0.75, so about -669 is expected. A linear move would be at -446 and
        // fall outside the range.
        Assert.InRange(o.LocalY, -892f * 0.8f, -892f * 0.7f); // OutQuad: 75 % at half time
        f.Runtime.Advance(0.26);
        Assert.Equal(new Vector3(40, -892, 0), o.LocalPosition);
        // A further second after the end shows that the callback does not run again and that the
        // finished tween is no longer counted as active.
        f.Runtime.Advance(1);
        Assert.Equal(1, completed);
        Assert.Equal(0, f.Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void Punch_scale_springs_back_to_the_scale_it_started_from()
    {
        using var f = new EngineFixture();
        var o = f.Scene.CreateRoot("o");
        float peak = 0;
        f.Runtime.Tweens.PunchScale(o, new Vector3(0.5f), 0.2f, vibrato: 3, elasticity: 1);
        // Twelve frames make up the whole 0.2 s. The peak is sampled once per frame and may miss
        // the true top of 1.5, hence the wide range below.
        for (int i = 0; i < 12; i++) { f.Runtime.Tick(1 / 60.0); peak = Math.Max(peak, o.LocalScale.X); }
        Assert.InRange(peak, 1.2f, 1.5f);
        Assert.Equal(Vector3.One, o.LocalScale);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_complete_jumps_to_the_end()
    {
        using var f = new EngineFixture();
        var image = f.Scene.CreateRoot("dial").AddComponent<Image>();
        image.FillAmount = 1;
        bool done = false;
        var h = f.Runtime.Tweens.Fill(image, 0, 1).OnComplete(() => done = true);
        f.Runtime.Advance(0.5);
        // A plain kill keeps the value reached so far and skips OnComplete; the second that
        // follows would expose a tween that was still running.
        h.Kill();
        float at = image.FillAmount;
        f.Runtime.Advance(1);
        Assert.Equal(at, image.FillAmount);
        Assert.False(done);
        Assert.False(h.IsActive);

        var g = f.Runtime.Tweens.Fade(image, 0, 1);
        // No frame runs between starting the fade and this call, so the kill itself must write the
        // end value.
        g.Kill(complete: true);
        Assert.Equal(0, image.Color.A);
    }

    [Fact]
    public void A_yoyo_sequence_loops_back_and_forth_and_dies_with_its_target()
    {
        using var f = new EngineFixture();
        var o = f.Scene.CreateRoot("cloud");
        var seq = f.Runtime.Tweens.Sequence()
            .Append(f.Runtime.Tweens.MoveLocalX(o, 100, 1).SetEase(Ease.Linear))
            .Append(f.Runtime.Tweens.Scale(o, 2, 1).SetEase(Ease.Linear));
        // One pass lasts 2 s: the move, then the scale. Yoyo plays the next pass backwards, so
        // from 2 to 3 s the scale returns to 1 and from 3 to 4 s the move returns to 0. The linear
        // eases make half the time half the value.
        seq.Handle.SetLoops(-1, LoopType.Yoyo);
        f.Runtime.Advance(1.5);
        Assert.Equal(100, o.LocalX, 0.5);
        Assert.Equal(1.5f, o.LocalScale.X, 0.05f);
        f.Runtime.Advance(1.0); // at 2.5: half way back through the scale
        Assert.Equal(1.5f, o.LocalScale.X, 0.05f);
        f.Runtime.Advance(1.0); // at 3.5: half way back through the move
        Assert.Equal(50, o.LocalX, 2);
        // The loop count of -1 never runs out, so only the loss of the target can bring the active
        // count to 0.
        f.Runtime.Destroy(o);
        f.Runtime.Advance(0.1);
        Assert.Equal(0, f.Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void Colour_tweens_on_real_time_ignore_a_frozen_game()
    {
        using var f = new EngineFixture();
        var text = f.Scene.CreateRoot("t").AddComponent<Text>();
        text.Color = Rgba.White;
        f.Runtime.Time.TimeScale = 0;
        f.Runtime.Tweens.Color(text, new Rgba(255, 0, 0), 0.3f).SetRealTime();
        // The counterpart without SetRealTime: with TimeScale at 0 it must not move at all while
        // the colour tween finishes.
        f.Runtime.Tweens.MoveLocalX(text.GameObject, 500, 0.3f);
        f.Runtime.Advance(0.31);
        Assert.Equal(new Rgba(255, 0, 0), text.Color);
        Assert.Equal(0, text.GameObject.LocalX);
    }

    /// <summary>
    /// With fadeOut the swing shrinks by a fifth of the strength per segment: 0.2 × 0.8 = 0.16,
    /// then 0.12, 0.08 and 0.04, on alternating sides of 1. Without it each swing is the full 0.2.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 1.2f, 0.8f, 1.2f, 0.8f })]
    [InlineData(true, new[] { 1.16f, 0.88f, 1.08f, 0.96f })]
    public void A_shake_without_randomness_swings_back_and_forth_by_its_strength_per_axis_and_ends_at_rest(bool fadeOut, float[] xs)
    {
        using var f = new EngineFixture();
        var o = f.Scene.CreateRoot("page");
        // Four shakes and the way back: five segments of 0.2 s, each shake at the end of its segment.
        f.Runtime.Tweens.ShakeScale(o, new Vector3(0.2f, 0.1f, 0), 1f, vibrato: 4, randomness: 0, fadeOut: fadeOut);
        for (int k = 0; k < 4; k++)
        {
            f.Runtime.Advance(0.2, 0.05);
            Assert.Equal(xs[k], o.LocalScale.X, 3);
            // Y has half the strength of X, so it must be half as far from 1 at the same moment:
            // 1.16 on X means 1.08 on Y.
            Assert.Equal(1 + (xs[k] - 1) / 2, o.LocalScale.Y, 3);
            Assert.Equal(1, o.LocalScale.Z);
        }
        f.Runtime.Advance(0.25, 0.05);
        Assert.Equal(Vector3.One, o.LocalScale);
    }

    [Fact]
    public void A_random_shake_stays_within_its_strength_leaves_a_still_axis_alone_and_returns_to_where_it_began()
    {
        using var f = new EngineFixture();
        var o = f.Scene.CreateRoot("camera");
        o.LocalPosition = new Vector3(10, 20, 5);
        f.Runtime.Tweens.ShakePosition(o, new Vector3(30, 8, 0), 0.5f, vibrato: 10, randomness: 180, fadeOut: false);
        var seen = new HashSet<float>();
        // 29 frames last about 0.483 s, just short of the 0.5 s duration, so each check sees the
        // shake still running. The extra 0.001 in the bounds allows for float rounding.
        for (int i = 0; i < 29; i++)
        {
            f.Runtime.Tick(1 / 60.0);
            Assert.InRange(o.LocalX, 10 - 30.001f, 10 + 30.001f);
            Assert.InRange(o.LocalY, 20 - 8.001f, 20 + 8.001f);
            Assert.Equal(5, o.LocalPosition.Z);
            // Collects the sides of the start that were visited. Needing both 1 and -1 keeps a
            // shake that never moves, or leans one way, from passing the range checks.
            seen.Add(MathF.Sign(o.LocalX - 10));
        }
        Assert.Contains(1f, seen);
        Assert.Contains(-1f, seen);
        f.Runtime.Advance(0.1);
        Assert.Equal(new Vector3(10, 20, 5), o.LocalPosition);
    }
}
