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
        Assert.InRange(o.LocalY, -892f * 0.8f, -892f * 0.7f); // OutQuad: 75 % at half time
        f.Runtime.Advance(0.26);
        Assert.Equal(new Vector3(40, -892, 0), o.LocalPosition);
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
        h.Kill();
        float at = image.FillAmount;
        f.Runtime.Advance(1);
        Assert.Equal(at, image.FillAmount);
        Assert.False(done);
        Assert.False(h.IsActive);

        var g = f.Runtime.Tweens.Fade(image, 0, 1);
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
        seq.Handle.SetLoops(-1, LoopType.Yoyo);
        f.Runtime.Advance(1.5);
        Assert.Equal(100, o.LocalX, 0.5);
        Assert.Equal(1.5f, o.LocalScale.X, 0.05f);
        f.Runtime.Advance(1.0); // at 2.5: half way back through the scale
        Assert.Equal(1.5f, o.LocalScale.X, 0.05f);
        f.Runtime.Advance(1.0); // at 3.5: half way back through the move
        Assert.Equal(50, o.LocalX, 2);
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
        f.Runtime.Tweens.MoveLocalX(text.GameObject, 500, 0.3f);
        f.Runtime.Advance(0.31);
        Assert.Equal(new Rgba(255, 0, 0), text.Color);
        Assert.Equal(0, text.GameObject.LocalX);
    }
}
