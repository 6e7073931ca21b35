using QuizGame.Client.home.ambience;
using QuizGame.Client.home.ambience.content;
using QuizGame.Client.home.settings;
using QuizGame.Client.content;
using QuizGame.Engine;
using QuizGame.Engine.Timing;

namespace QuizGame.Client.Tests.home.ambience;

public sealed class AmbienceTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quiz-ambience-").FullName;
    private readonly GameRuntime _runtime;

    public AmbienceTests()
    {
        _runtime = GameRuntime.CreateHeadless(_folder);
        _runtime.Scenes.Register("home", s =>
        {
            var canvas = LookKit.CanvasRoot(s);
            var sky = AmbienceScene.BuildSky(canvas);
            // The scenery takes the sky as an argument, so the sky has to be built first. The name
            // 景色 is part of the path by which the cat test presses the cat.
            AmbienceScene.BuildScenery(LookKit.Child(canvas, "景色", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(1080, 2340)), sky);
        });
    }

    /// <summary>
    /// Sets the clock before the load, because the look is chosen from the time at entry, then runs
    /// one frame. Single throws if the scene has no sky or if the previous entry's sky is still
    /// found.
    /// </summary>
    private backGround_control Enter(int hour, int minute)
    {
        ((ManualClock)_runtime.Clock).Set(new DateTime(2024, 9, 2, hour, minute, 0, DateTimeKind.Local));
        _runtime.Scenes.LoadScene("home");
        _runtime.Advance(1.0 / 60);
        return _runtime.FindObjectsOfType<backGround_control>().Single();
    }

    private cat_baby Cat => _runtime.FindObjectsOfType<cat_baby>().Single();

    /// <summary>
    /// The dawn look belongs to the first entry: ten minutes later, still before eight, a second
    /// entry already gives the day with the lights running.
    /// </summary>
    [Fact]
    public void A_first_entry_at_half_past_seven_shows_the_dawn_with_the_lights_still_and_the_next_entry_the_day()
    {
        var sky = Enter(7, 30);
        Assert.True(sky.清晨);
        Assert.False(sky.傍晚);
        Assert.Equal(SkyLook.Dawn.Name, sky.当前外观);
        Assert.False(sky.光照在运行);
        Assert.True(sky.变色光!.ActiveSelf);
        // With the lighting stopped, the sun rests at its morning angle instead of an angle worked
        // out from 7:30.
        Assert.Equal(AmbienceScene.MorningDegrees, sky.Day_light!.LocalEulerAngles.Z, 3);

        var again = Enter(7, 40);
        Assert.Equal(SkyLook.Day.Name, again.当前外观);
        Assert.True(again.光照在运行);
        Assert.True(again.白天);
        Assert.False(again.变色光!.ActiveSelf);
    }

    /// <summary>
    /// Both entries use the same minute, so only the earlier entry can account for the change from
    /// dusk to day look.
    /// </summary>
    [Fact]
    public void A_first_entry_at_ten_past_six_shows_the_dusk_and_the_next_entry_the_day_with_the_moon_turned()
    {
        var sky = Enter(18, 10);
        Assert.True(sky.傍晚);
        Assert.Equal(SkyLook.Dusk.Name, sky.当前外观);
        Assert.False(sky.光照在运行);

        var again = Enter(18, 10);
        Assert.Equal(SkyLook.Day.Name, again.当前外观);
        Assert.True(again.夜晚);
        // The moon blends from the evening angle to the morning angle, the reverse of the sun.
        // 18:10 is 10 minutes into the 720 that begin at 18:00, about 0.014 of the way.
        float expected = backGround_control.Blend(AmbienceScene.EveningDegrees, AmbienceScene.MorningDegrees, 10 / 720f);
        Assert.Equal(expected, again.Night_light!.LocalEulerAngles.Z, 3);
        Assert.True(again.Night_light.LocalEulerAngles.Z < AmbienceScene.EveningDegrees + 1);
    }

    /// <summary>
    /// The rows avoid the hours from seven to eight and from six to seven in the evening, where a
    /// first entry can show dawn or dusk. Six in the morning still counts as night and 17:00 still
    /// as day.
    /// </summary>
    [Theory]
    [InlineData(8, "白天背景")]
    [InlineData(17, "白天背景")]
    [InlineData(6, "夜晚背景")]
    [InlineData(19, "夜晚背景")]
    [InlineData(0, "夜晚背景")]
    public void Other_hours_give_the_day_or_the_night_look(int hour, string look)
    {
        var sky = Enter(hour, 0);
        Assert.Equal(look, sky.当前外观);
        bool night = look == SkyLook.Night.Name;
        Assert.Equal(night, sky.星星!.ActiveSelf);
        Assert.Equal(night, sky.Night_light!.ActiveSelf);
        Assert.Equal(!night, sky.Day_light!.ActiveSelf);
        Assert.Equal(night, sky.流星!.GameObject.ActiveSelf);
        Assert.All(sky.UI_shadow, s => Assert.Equal(night ? SkyLook.NightShadow : SkyLook.DayShadow, s.Color));
        Assert.True(sky.光照在运行);
    }

    /// <summary>
    /// The fraction counts minutes from 6:00 over 720: 9:00 is 180 / 720 = 0.25 and noon is 360 /
    /// 720 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(12, 0, 0.5f)]
    [InlineData(9, 0, 0.25f)]
    [InlineData(17, 59, 1f)] // 719 minutes of the 720: a hair before the evening turn
    public void The_sun_stands_by_the_time_of_day_and_follows_the_clock_every_five_seconds(int hour, int minute, float fraction)
    {
        var sky = Enter(hour, minute);
        // Compared to whole degrees, since 17:59 gives 719 / 720 and the row states 1.
        Assert.Equal(backGround_control.Blend(AmbienceScene.MorningDegrees, AmbienceScene.EveningDegrees, fraction), sky.Day_light!.LocalEulerAngles.Z, 0);
        if (hour == 12) Assert.Equal(0f, sky.Day_light.LocalEulerAngles.Z, 4);
        ((ManualClock)_runtime.Clock).Set(new DateTime(2024, 9, 2, 12, 0, 0, DateTimeKind.Local));
        // Moving the clock alone does not turn the sun; the periodic update does, so the wait runs
        // just past one period. Noon is the midpoint of the blend, where the angle is zero.
        _runtime.Advance(backGround_control.LightingPeriod + 0.1);
        Assert.Equal(0f, sky.Day_light.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void Shooting_stars_cross_the_night_sky_unless_effects_are_off()
    {
        var sky = Enter(22, 0);
        _runtime.Advance(13);
        Assert.True(sky.流星!.Launched >= 2);

        _runtime.Store.SetBool(EffectsSetting.Key, false);
        // Saving the setting is followed by Apply, which carries it to the scene already open. The
        // launch count is read after that, so stars launched earlier don't matter.
        EffectsSetting.Apply(_runtime, _runtime.Scenes.ActiveScene);
        int launched = sky.流星.Launched;
        _runtime.Advance(13);
        Assert.Equal(launched, sky.流星.Launched);
    }

    [Fact]
    public void A_touched_cat_walks_for_two_seconds_then_lies_down_and_picks_again_within_five()
    {
        Enter(10, 0);
        var cat = Cat;
        float x = cat.GameObject.LocalX;
        _runtime.Press("Canvas/景色/" + AmbiencePaths.Cat);
        Assert.Equal(cat_baby.Walking, cat.当前动作);
        Assert.False(cat.随机动作flag);
        // 1.9 seconds is still inside the two-second walk; the 0.2 added below makes 2.1 and
        // passes its end.
        _runtime.Advance(1.9);
        Assert.Equal(cat_baby.Walking, cat.当前动作);
        Assert.NotEqual(x, cat.GameObject.LocalX);
        Assert.True(cat.GameObject.Find(AmbiencePaths.Walk)!.ActiveSelf);
        _runtime.Advance(0.2);
        Assert.Equal(cat_baby.Idle2, cat.当前动作);
        Assert.True(cat.随机动作flag);
        Assert.True(cat.GameObject.Find(AmbiencePaths.Idle2)!.ActiveSelf);

        var seen = new HashSet<int>();
        // Sixty periods give the random choice room to show all three actions, while the position
        // must stay within the cat's limits after each one.
        for (int i = 0; i < 60; i++)
        {
            _runtime.Advance(cat_baby.ActionPeriod);
            seen.Add(cat.当前动作);
            Assert.InRange(cat.GameObject.LocalX, cat.MinX, cat.MaxX);
        }
        // Order sorts the set, so the expected list relies on the constants rising from Walking
        // through Idle1 to Idle2.
        Assert.Equal([cat_baby.Walking, cat_baby.Idle1, cat_baby.Idle2], seen.Order());
    }

    public void Dispose()
    {
        _runtime.Dispose();
        // The runtime is disposed first because it works in this folder. A folder that can't be
        // deleted is left behind rather than failing the test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
