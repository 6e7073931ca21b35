/*
 * Checks the timing of the home screen's small effects: button shakes, dialogs, cooldown dial,
 * fading tip, frame animation and damage number. Each test makes its own EffectsFixture, adds
 * objects under its canvas, triggers one effect and steps the runtime by hand, reading state just
 * before and just after the moment at which it should change. Tests that set TimeScale to zero
 * show that an effect runs on real time and not on game time.
 */
using QuizGame.Client.home.settings;
using System.Numerics;
using QuizGame.Client.home.effects;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Host;
using QuizGame.Engine.UI;

namespace QuizGame.Client.Tests.home.effects;

public class EffectTimingTests
{
    /// <summary>
    /// The null row leaves the store untouched and so checks the default, which is off. The
    /// button's tween must start in all three cases.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Press_with_vibration_vibrates_only_when_the_setting_is_saved_on(bool? saved, int vibrations)
    {
        using var f = new EffectsFixture();
        if (saved is { } on) f.Runtime.Store.SetBool(VibrationSetting.Key, on);
        var shake = f.Add("按钮").AddComponent<button_bubble_shake>();
        f.Runtime.Tick(0.016);
        shake.按下(2);
        Assert.Equal(vibrations, ((HeadlessPlatform)f.Runtime.Platform).VibrationCount);
        Assert.True(f.Runtime.Tweens.IsTweening(shake.GameObject));
    }

    [Fact]
    public void A_pop_in_grows_a_hidden_dialog_past_its_size_and_settles_at_it_in_real_time()
    {
        using var f = new EffectsFixture();
        var dialog = f.Add("对话框");
        dialog.SetActive(false);
        // With game time stopped, the dialog can grow only if its tween follows real time.
        f.Runtime.Time.TimeScale = 0;

        PopIn.Play(dialog);
        Assert.True(dialog.ActiveSelf);
        Assert.Equal(Vector3.Zero, dialog.LocalScale);
        float widest = 0;
        // The overshoot is brief, so the scale is sampled frame by frame; one long step could jump
        // over it. Twelve frames are 0.2 seconds, and the 0.1 after the loop leaves the dialog at
        // exactly one.
        for (int frame = 0; frame < 12; frame++)
        {
            f.Runtime.Advance(1.0 / 60);
            widest = Math.Max(widest, dialog.LocalScale.X);
        }
        Assert.True(widest > 1.02f, $"no overshoot: the widest scale was {widest}");
        f.Runtime.Advance(0.1);
        Assert.Equal(Vector3.One, dialog.LocalScale);
    }

    [Fact]
    public void Two_presses_a_tenth_apart_still_come_to_rest_at_the_initial_size_and_play_the_sounds()
    {
        using var f = new EffectsFixture();
        var o = f.Add("按钮");
        // The scale is set before the component is added and differs from one, so a shake that
        // ended at scale one would be caught.
        o.LocalScale = new Vector3(0.8f);
        var sound = o.AddComponent<AudioSource>();
        sound.Clip = new AudioClip("按下", 1000, 1, 14700);
        var shake = o.AddComponent<button_bubble_shake>();
        f.Runtime.Tick(0.016);
        shake.按下(1);
        f.Runtime.Advance(0.1);
        var mid = o.LocalScale;
        // The second press lands while the first shake still distorts the button. If it took the
        // current scale as the size to return to, the button would settle at mid instead of 0.8.
        shake.按下(3);
        f.Runtime.Advance(0.05);
        Assert.NotEqual(new Vector3(0.8f), o.LocalScale);
        // This makes 0.25 seconds since the second press, by when the scale must be exactly the
        // initial one, with no drift.
        f.Runtime.Advance(0.2);
        Assert.Equal(new Vector3(0.8f), o.LocalScale);
        Assert.NotEqual(new Vector3(0.8f), mid);
        Assert.Equal(2, ((SilentAudioOutput)f.Runtime.Audio).Played.Count);
    }

    [Fact]
    public void Bounce_effect_waits_real_time_even_when_the_game_is_paused()
    {
        using var f = new EffectsFixture();
        var o = f.Add("创建房间");
        var shake = o.AddComponent<button_bubble_shake>();
        f.Runtime.Tick(0.016);
        f.Runtime.Time.TimeScale = 0;
        shake.弹蹦效果(0.9f);
        // 0.85 seconds is short of the 0.9 delay and the next 0.1 makes 0.95, so the tween must
        // begin between the two checks.
        f.Runtime.Advance(0.85);
        Assert.False(f.Runtime.Tweens.IsTweening(o));
        f.Runtime.Advance(0.1);
        Assert.True(f.Runtime.Tweens.IsTweening(o));
    }

    [Fact]
    public void Folding_a_tip_box_hides_it_after_two_tenths_at_scale_one()
    {
        using var f = new EffectsFixture();
        var shake = f.Add("关闭").AddComponent<button_bubble_shake>();
        var box = f.Add("提示框");
        shake.收起提示框(box);
        f.Runtime.Advance(0.1);
        Assert.True(box.ActiveSelf);
        Assert.True(box.LocalScale.X < 1);
        // At 0.22 seconds the fold is over. The hidden box is back at scale one, so activating it
        // again shows it at full size.
        f.Runtime.Advance(0.12);
        Assert.False(box.ActiveSelf);
        Assert.Equal(Vector3.One, box.LocalScale);
    }

    [Fact]
    public void Cooldown_dial_is_full_after_each_press_and_empty_two_seconds_later()
    {
        using var f = new EffectsFixture();
        var skill = f.Add("技能");
        // The dial is an image on a child of the skill, while the cooldown component sits on the
        // skill itself and drives the child's fill.
        var dial = new Engine.Scenes.GameObject("CD", skill).AddComponent<Image>();
        dial.FillMethod = Engine.Rendering.FillMethod.Radial360;
        var cd = skill.AddComponent<cool_down>();
        f.Runtime.Advance(0.1);
        Assert.Equal(0, dial.FillAmount);

        cd.按下技能();
        f.Runtime.Advance(1);
        Assert.Equal(0.5f, dial.FillAmount, 0.02f);
        // Pressing halfway refills the dial at once and restarts the two seconds. Without the
        // restart, it would be empty one second later instead of half full.
        cd.按下技能();
        Assert.Equal(1, dial.FillAmount);
        f.Runtime.Advance(1);
        Assert.Equal(0.5f, dial.FillAmount, 0.02f);
        // 1 + 1.02 seconds pass the two-second end by a small margin, so the fill must be exactly
        // zero.
        f.Runtime.Advance(1.02);
        Assert.Equal(0, dial.FillAmount);
    }

    /// <summary>
    /// A physics step is 0.02 seconds and takes one from alpha. The tip hides when alpha reaches
    /// 50: 255 - 205 = 50.
    /// </summary>
    [Fact]
    public void Tip_fades_over_205_physics_steps_and_reshow_starts_again_from_opaque()
    {
        using var f = new EffectsFixture();
        var o = f.Add("提示");
        var text = o.AddComponent<Text>();
        text.Value = "房间已满";
        var tip = o.AddComponent<tip_UI>();
        Assert.Equal(new Engine.Rendering.Rgba(255, 0, 0, 255), text.Color);
        f.Runtime.Advance(2.0); // 100 steps
        Assert.Equal(155, tip.alpha);
        // Without the reset, the remaining 155 would run down to 50 in 105 steps, and the tip
        // would be gone before the 204 steps below are over.
        tip.Reshow();
        Assert.Equal(255, text.Color.A);
        f.Runtime.Advance(4.08); // 204 steps: alpha 51
        Assert.True(o.ActiveSelf);
        f.Runtime.Advance(0.02);
        Assert.False(o.ActiveSelf);
    }

    [Fact]
    public void Frame_animation_shows_one_picture_per_tenth_and_wraps()
    {
        using var f = new EffectsFixture();
        var o = f.Add("动画");
        var image = o.AddComponent<Image>();
        Sprite[] frames = [Sprite.Circle("a", 300, Engine.Rendering.Rgba.White), Sprite.Circle("b", 300, Engine.Rendering.Rgba.White), Sprite.Circle("c", 300, Engine.Rendering.Rgba.White)];
        // The object is inactive while the component is added, so the sequence is filled in before
        // the animation is first enabled.
        o.SetActive(false);
        var show = o.AddComponent<show_sprite>();
        show.序列 = [.. frames];
        o.SetActive(true);
        // The object takes its size from the picture: 300 * 2.208 = 662.4.
        Assert.Equal(300 * 2.208f, o.Size.X, 0.01f);
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            f.Runtime.Advance(0.1);
            seen.Add(image.Sprite!.Name);
        }
        Assert.Equal(["a", "b", "c", "a"], seen);

        o.SetActive(false);
        f.Runtime.Advance(0.5);
        o.SetActive(true);
        f.Runtime.Advance(0.1);
        // The animation holds its place while hidden. The last picture was a, so b comes next; a
        // restart would show a, and so would counting the five hidden tenths.
        Assert.Equal("b", image.Sprite!.Name);
    }

    /// <summary>
    /// No frame runs between the call and the checks, so the object must be destroyed and gone from
    /// its path at once.
    /// </summary>
    [Fact]
    public void Damage_number_removes_its_object()
    {
        using var f = new EffectsFixture();
        var o = f.Add("-1");
        o.AddComponent<Damage_Number>().销毁();
        Assert.True(o.IsDestroyed);
        Assert.Null(f.Runtime.Find("Canvas/-1"));
    }
}
