using QuizGame.Client.home.effects;
using QuizGame.Client.home.settings;
using QuizGame.Client.home.settings.content;
using QuizGame.Client.content;
using QuizGame.Engine;
using QuizGame.Engine.Host;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.Tests.home.settings;

public sealed class SettingsTests : IDisposable
{
    private const string Card = "Canvas/设置窗口/卡片/";
    /// <summary>
    /// Set by its initializer, which runs before the constructor body, because Start already needs
    /// it. xUnit makes a new instance for each test, so no stored setting leaks from one test to
    /// another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("quiz-settings-").FullName;
    private GameRuntime _runtime;

    public SettingsTests() => _runtime = Start();

    private GameRuntime Start(Action<GameRuntime>? before = null)
    {
        var runtime = GameRuntime.CreateHeadless(_folder);
        // Runs before the scene loads, so whatever it stores is there when the window first reads
        // its settings.
        before?.Invoke(runtime);
        runtime.Scenes.Register("settings", s => SettingsWindow.Build(LookKit.CanvasRoot(s)));
        runtime.Scenes.LoadScene("settings");
        runtime.Advance(1.0 / 60);
        return runtime;
    }

    private void Restart(Action<GameRuntime>? before = null)
    {
        // The old runtime is closed before the new one opens the same folder, so the two are never
        // open on it together.
        _runtime.Dispose();
        _runtime = Start(before);
    }

    /// <summary>
    /// Looked up on each use because Restart replaces the runtime. The property shares its name
    /// with its type, so Set.FrameRateKey reads a static member while Set.切换帧数() calls the
    /// component.
    /// </summary>
    private Set Set => _runtime.FindObjectsOfType<Set>().Single();

    private void Open()
    {
        Set.打开设置窗口();
        // Waits out the slide, which is unfinished at 0.2 seconds and done by 0.4.
        _runtime.Advance(0.4);
    }

    private void Toggle(string name)
    {
        // Each switch sits in a row named after it: a switch X is at X行/X, and its label at
        // X行/X/状态.
        _runtime.Press(Card + name + "行/" + name);
        _runtime.Advance(1.0 / 60);
    }

    private string State(string name) => _runtime.Find(Card + name + "行/" + name + "/状态")!.GetComponent<Text>()!.Value;

    [Fact]
    public void A_fresh_installation_runs_at_sixty_with_sound_on_and_the_first_toggle_saves_ninety_for_the_next_start()
    {
        Assert.Equal(60, _runtime.Screen.TargetFrameRate);
        Assert.False(_runtime.Screen.VSync);
        Assert.Equal(1f, _runtime.Audio.MasterVolume);
        Open();
        Assert.Equal("60帧", State(SettingsPaths.FrameRate));

        Toggle(SettingsPaths.FrameRate);
        Assert.Equal(90, _runtime.Screen.TargetFrameRate);
        Assert.Equal(90, _runtime.Store.GetInt(Set.FrameRateKey));
        Assert.Equal("90帧", State(SettingsPaths.FrameRate));

        Restart();
        Assert.Equal(90, _runtime.Screen.TargetFrameRate);
    }

    /// <summary>
    /// A stored 30 is kept but not applied, so the target stays at -1. The toggle still counts from
    /// it and goes to 60, where a fresh installation, which runs at 60, goes to 90.
    /// </summary>
    [Fact]
    public void A_stored_thirty_is_left_unapplied_and_the_next_toggle_sets_sixty()
    {
        Restart(r => r.Store.SetInt(Set.FrameRateKey, 30));
        Assert.Equal(-1, _runtime.Screen.TargetFrameRate);
        Assert.False(_runtime.Screen.VSync);
        Set.切换帧数();
        Assert.Equal(60, _runtime.Screen.TargetFrameRate);
        Assert.Equal(60, _runtime.Store.GetInt(Set.FrameRateKey));
    }

    [Fact]
    public void The_first_sound_toggle_mutes_everything_and_a_restart_keeps_it_muted()
    {
        Open();
        Toggle(SettingsPaths.Sound);
        Assert.Equal(0f, _runtime.Audio.MasterVolume);
        // The fallback is true, so reading false proves that the toggle really stored a value; a
        // missing key would read as true.
        Assert.False(_runtime.Store.GetBool(Set.SoundKey, fallback: true));
        Assert.Equal("关", State(SettingsPaths.Sound));
        Restart();
        Assert.Equal(0f, _runtime.Audio.MasterVolume);
        Set.切换声音();
        Assert.Equal(1f, _runtime.Audio.MasterVolume);
    }

    [Fact]
    public void Vibration_is_off_on_a_fresh_installation_for_the_switch_and_the_buttons_alike()
    {
        Open();
        Assert.Equal("关", State(SettingsPaths.Vibration));
        // Any button with this component would do; the close button is at hand in the card. Its
        // press must respect the stored switch, so the count stays 0 until vibration is turned on.
        var shake = _runtime.Find(Card + SettingsPaths.Close)!.GetComponent<button_bubble_shake>()!;
        shake.按下(2);
        Assert.Equal(0, ((HeadlessPlatform)_runtime.Platform).VibrationCount);

        Toggle(SettingsPaths.Vibration);
        Assert.Equal("开", State(SettingsPaths.Vibration));
        shake.按下(2);
        Assert.Equal(1, ((HeadlessPlatform)_runtime.Platform).VibrationCount);
    }

    [Fact]
    public void Effects_off_stops_idle_motion_and_particles_and_makes_the_window_jump()
    {
        // Both objects are added after the window was built, so the switch has to find what is in
        // the scene when it is pressed.
        var idle = new FakeIdle();
        new GameObject("云", _runtime.Find("Canvas")!).AddComponent(idle);
        var sparkle = new GameObject("闪光", _runtime.Find("Canvas")!).AddComponent<ParticleEmitter>();
        Open();
        Toggle(SettingsPaths.Effects);
        Assert.Equal("关", State(SettingsPaths.Effects));
        Assert.Equal(1, idle.Paused);
        Assert.False(sparkle.Enabled);
        // With effects off a move of half a second is given a length of 0, which is why one frame
        // is enough for the window to close below.
        Assert.Equal(0, EffectsSetting.Move(_runtime, 0.5f));

        Set.收起设置窗口并关闭();
        _runtime.Advance(1.0 / 60);
        Assert.False(_runtime.Find("Canvas")!.Find(SettingsPaths.Window)!.ActiveSelf);

        Set.切换特效();
        Assert.Equal(1, idle.Resumed);
        Assert.True(sparkle.Enabled);
    }

    [Fact]
    public void The_window_slides_in_and_a_press_once_it_is_open_slides_it_out()
    {
        // Searched from the canvas because the window is inactive while folded.
        var window = _runtime.Find("Canvas")!.Find(SettingsPaths.Window)!;
        Set.打开设置窗口();
        _runtime.Advance(0.2);
        Assert.True(window.ActiveSelf);
        // The open flag is set when the slide ends, not when it starts. A press during the slide
        // therefore counts as another opening, and only a press after it closes the window.
        Assert.False(Set.已开启设置窗口);
        Set.打开设置窗口(); // still sliding in: slides in again
        _runtime.Advance(0.4);
        Assert.True(Set.已开启设置窗口);
        Assert.Equal(Set.OpenX, window.LocalX);

        _runtime.Press(Card + SettingsPaths.Close);
        _runtime.Advance(0.4);
        Assert.False(window.ActiveSelf);
        Assert.False(Set.已开启设置窗口);
        Assert.Equal(Set.FoldedX, window.LocalX);
    }

    /// <summary>
    /// Counts calls instead of moving anything, so the test can tell one pause from a repeated one.
    /// </summary>
    private sealed class FakeIdle : Component, IIdleMotion
    {
        public int Paused, Resumed;
        public void PauseMotion() => Paused++;
        public void ResumeMotion() => Resumed++;
    }

    public void Dispose()
    {
        _runtime.Dispose();
        // A folder that is still in use does not fail a test that has passed; other kinds of
        // exception still come through.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
