/*
 * Pins down when component hooks run, within a frame and over a component's life. Most tests add a
 * Recorder, advance the runtime by Tick or Advance, and compare its Journal with the expected
 * order. The journal is cleared midway to drop the hooks that setup has caused. A Thrower shows
 * how a failing hook is handled.
 */
namespace QuizGame.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_the_documented_order()
    {
        using var f = new EngineFixture();
        var rec = f.Scene.CreateRoot("a").AddComponent<Recorder>();
        // Awake and OnEnable have run by the time AddComponent returns; Start waits for the first
        // frame.
        Assert.Equal(["r.Awake", "r.OnEnable"], rec.Journal);

        // 0.02 seconds is exactly one fixed step, so FixedUpdate appears once.
        f.Runtime.Tick(0.02);
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate"], rec.Journal);

        rec.Journal.Clear();
        f.Runtime.FocusChanged(false);
        f.Runtime.Quit();
        // A second Quit must not send the quit hook again.
        f.Runtime.Quit();
        f.Runtime.Destroy(rec.GameObject);
        Assert.Equal(["r.Focus(False)", "r.Quit", "r.OnDisable", "r.OnDestroy"], rec.Journal);
    }

    [Fact]
    public void A_frame_runs_the_fixed_step_then_update_sequences_tweens_and_late_update()
    {
        using var f = new EngineFixture();
        var rec = f.Scene.CreateRoot("a").AddComponent<Recorder>();
        // Gets Start out of the way, so the measured frame holds just the repeating hooks.
        f.Runtime.Tick(0.02);
        rec.Journal.Clear();
        rec.StartCoroutine(Waits(rec.Journal));
        // Ten seconds long, so it is still running in the frame under test.
        f.Runtime.Tweens.To(_ => rec.Journal.Add("tween"), 0, 1, 10);
        // Clear empties the same list that the sequence and the tween write to, so their later
        // entries still arrive.
        rec.Journal.Clear();

        f.Runtime.Tick(0.02);

        Assert.Equal(["r.FixedUpdate", "after fixed step", "r.Update", "sequence", "tween", "r.LateUpdate"], rec.Journal);

        static System.Collections.IEnumerator Waits(List<string> journal)
        {
            // Resumes right after the fixed step; the null yield then resumes after Update in that
            // same frame, before the tweens.
            yield return Timing.WaitForFixedUpdate.Instance;
            journal.Add("after fixed step");
            yield return null;
            journal.Add("sequence");
        }
    }

    [Fact]
    public void Fixed_steps_run_fifty_times_per_game_second_and_stop_at_time_scale_zero()
    {
        using var f = new EngineFixture();
        var rec = f.Scene.CreateRoot("a").AddComponent<Recorder>();
        f.Runtime.Advance(1.0);
        // One second gives 50 fixed steps of 0.02 but 60 frames, so some frames have no fixed
        // step.
        Assert.Equal(50, rec.Journal.Count(e => e == "r.FixedUpdate"));
        Assert.Equal(60, rec.Journal.Count(e => e == "r.Update"));

        rec.Journal.Clear();
        f.Runtime.Time.TimeScale = 0;
        f.Runtime.Advance(1.0);
        Assert.DoesNotContain("r.FixedUpdate", rec.Journal);
    }

    [Fact]
    public void Component_on_an_inactive_object_wakes_when_the_object_is_first_shown()
    {
        using var f = new EngineFixture();
        var parent = f.Scene.CreateRoot("p");
        var child = new Scenes.GameObject("c", parent);
        // Hiding the parent is enough to make the child inactive, so adding the component wakes
        // nothing.
        parent.SetActive(false);
        var rec = child.AddComponent<Recorder>();
        Assert.Empty(rec.Journal);

        parent.SetActive(true);
        parent.SetActive(false);
        rec.Enabled = false;
        parent.SetActive(true);
        // The last SetActive(true) adds no entry because the component was disabled meanwhile, and
        // Awake is not repeated.
        Assert.Equal(["r.Awake", "r.OnEnable", "r.OnDisable"], rec.Journal);
        Assert.False(rec.IsActiveAndEnabled);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void A_throwing_hook_is_logged_as_an_exception_and_the_frame_goes_on()
    {
        using var f = new EngineFixture();
        var entries = new List<Logging.LogEntry>();
        f.Runtime.Log.EntryWritten += entries.Add;
        f.Scene.CreateRoot("bad").AddComponent<Thrower>();
        var rec = f.Scene.CreateRoot("good").AddComponent<Recorder>();
        f.Runtime.Tick(0.016);
        // The recorder still got its Update in the frame in which the other object threw.
        Assert.Contains("r.Update", rec.Journal);
        var e = Assert.Single(entries, e => e.Kind == Logging.LogKind.Exception);
        Assert.Contains("InvalidOperationException: boom", e.Condition);
        Assert.NotEmpty(e.StackTrace);
    }

    private sealed class Thrower : Scenes.Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
