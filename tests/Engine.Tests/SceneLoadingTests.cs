/*
 * Tests the three ways to change scenes: at once, in the background and behind a fade. TwoScenes
 * registers two scenes whose Recorders write to one shared journal, so the order of teardown and
 * build shows across scenes. The fixture's own scene "test" is active until a test loads another.
 */
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Engine.Tests;

public class SceneLoadingTests
{
    private static EngineFixture TwoScenes(List<string> journal)
    {
        var f = new EngineFixture();
        // The Recorder is passed in ready-made so that its Awake already writes to the shared
        // journal under the right label.
        f.Runtime.Scenes.Register("一", s => s.CreateRoot("first").AddComponent(new Recorder { Journal = journal, Label = "first" }));
        f.Runtime.Scenes.Register("二", s => s.CreateRoot("second").AddComponent(new Recorder { Journal = journal, Label = "second" }));
        return f;
    }

    [Fact]
    public void Loading_replaces_the_scene_and_keeps_persistent_objects()
    {
        var journal = new List<string>();
        using var f = TwoScenes(journal);
        f.Runtime.Scenes.LoadScene("一");
        var keeper = f.Runtime.CreateObject("keeper");
        f.Runtime.DontDestroyOnLoad(keeper);
        keeper.AddComponent(new Recorder { Journal = journal, Label = "keeper" });
        journal.Clear();

        Assert.True(f.Runtime.Scenes.LoadScene("二"));
        Assert.Equal("二", f.Runtime.Scenes.ActiveSceneName);
        // The old scene is torn down before the new one is built, and the keeper receives no hook
        // at all.
        Assert.Equal(["first.OnDisable", "first.OnDestroy", "second.Awake", "second.OnEnable"], journal);
        Assert.NotNull(f.Runtime.Find("keeper"));
        Assert.Null(f.Runtime.Find("first"));

        // An unknown name returns false and leaves the current scene active.
        Assert.False(f.Runtime.Scenes.LoadScene("无"));
        Assert.Equal("二", f.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Background_load_activates_on_the_next_frame()
    {
        using var f = TwoScenes([]);
        var load = f.Runtime.Scenes.LoadSceneAsync("一");
        Assert.False(load.IsDone);
        f.Runtime.Tick(0.016);
        f.Runtime.Tick(0.016);
        Assert.True(load.IsDone);
        Assert.Equal("一", f.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Fade_load_darkens_for_its_duration_then_loads_and_clears()
    {
        using var f = TwoScenes([]);
        var load = f.Runtime.Scenes.LoadSceneWithFade("一", 0.5);
        f.Runtime.Advance(0.25);
        var veil = f.Runtime.Scenes.Persistent.Roots.Single(r => r.Name == "SceneFade").GetComponent<Image>()!;
        // Halfway through the 0.5 second fade the alpha should be near 127 of 255.
        Assert.InRange(veil.Color.A, 100, 160);
        Assert.Equal("test", f.Runtime.Scenes.ActiveSceneName);
        // 0.55 seconds in total, just past the fade, so the load has happened.
        f.Runtime.Advance(0.3);
        Assert.True(load.IsDone);
        Assert.Equal("一", f.Runtime.Scenes.ActiveSceneName);
        // The veil sits among the persistent objects, so it outlives the load and needs time to
        // clear and be removed.
        f.Runtime.Advance(0.6);
        Assert.DoesNotContain(f.Runtime.Scenes.Persistent.Roots, r => r.Name == "SceneFade");
    }
}
