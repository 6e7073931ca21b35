/*
 * Checks how coroutines run on the engine's clock, using a component whose sequences write each
 * step they reach into a list. A test starts sequences on it, advances the runtime by a chosen
 * time and compares the list, so both order and timing are visible. Stopping, deactivating,
 * destroying and throwing are covered too.
 */
using System.Collections;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Timing;

namespace QuizGame.Engine.Tests;

public class CoroutineTests
{
    private sealed class Host : Component
    {
        public List<string> Steps { get; } = [];

        public IEnumerator GameWaits()
        {
            Steps.Add("begin");
            yield return new WaitForSeconds(1);
            Steps.Add("game 1s");
            // Yielding another enumerator runs it to its end before this sequence goes on.
            yield return Nested();
            Steps.Add("after nested");
        }

        public IEnumerator RealWait()
        {
            yield return new WaitForSecondsRealtime(1);
            Steps.Add("real 1s");
        }

        private IEnumerator Nested()
        {
            yield return null;
            Steps.Add("nested");
        }

        public IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("sequence failed");
        }
    }

    private static Host MakeHost(EngineFixture f) => f.Scene.CreateRoot("h").AddComponent<Host>();

    [Fact]
    public void Game_time_waits_follow_the_time_scale_and_real_time_waits_do_not()
    {
        using var f = new EngineFixture();
        var h = MakeHost(f);
        f.Runtime.Time.TimeScale = 0.5;
        h.StartCoroutine(h.GameWaits());
        h.StartCoroutine(h.RealWait());
        // Starting a sequence runs it at once up to its first yield, so "begin" is there before
        // time advances.
        Assert.Equal(["begin"], h.Steps);

        // At half speed 1.05 real seconds are only 0.525 game seconds, so just the real-time wait
        // ends. After 2.05 the game clock is at 1.025, past the one-second wait with a little left
        // for the nested sequence's one-frame yield.
        f.Runtime.Advance(1.05);
        Assert.Equal(["begin", "real 1s"], h.Steps);
        f.Runtime.Advance(1.0);
        Assert.Equal(["begin", "real 1s", "game 1s", "nested", "after nested"], h.Steps.Take(5));
    }

    [Fact]
    public void A_wait_ends_on_the_frame_that_reaches_it()
    {
        using var f = new EngineFixture();
        var h = MakeHost(f);
        h.StartCoroutine(h.GameWaits());
        // At 60 frames a second this stops one frame short of the full second.
        f.Runtime.Advance(59 / 60.0);
        Assert.DoesNotContain("game 1s", h.Steps);
        f.Runtime.Advance(1 / 60.0);
        Assert.Contains("game 1s", h.Steps);
    }

    [Fact]
    public void Stopping_one_all_or_the_owner_ends_sequences()
    {
        using var f = new EngineFixture();
        var h = MakeHost(f);
        var one = h.StartCoroutine(h.GameWaits());
        h.StopCoroutine(one);
        Assert.True(one.IsFinished);

        h.StartCoroutine(h.GameWaits());
        h.StartCoroutine(h.RealWait());
        h.StopAllCoroutines();
        Assert.Equal(0, f.Runtime.Coroutines.RunningCount);

        var a = h.StartCoroutine(h.GameWaits());
        h.GameObject.SetActive(false);
        Assert.True(a.IsFinished);
        // Reactivating the object does not revive the sequence that ended with it; a new one has
        // to be started.
        h.GameObject.SetActive(true);
        var b = h.StartCoroutine(h.GameWaits());
        f.Runtime.Destroy(h.GameObject);
        Assert.True(b.IsFinished);
        // Runs past the one-second waits, to show that no stopped sequence resumes.
        f.Runtime.Advance(2);
        Assert.DoesNotContain("game 1s", h.Steps);
    }

    [Fact]
    public void An_exception_in_a_sequence_becomes_an_exception_log_entry()
    {
        using var f = new EngineFixture();
        var kinds = new List<Logging.LogEntry>();
        f.Runtime.Log.EntryWritten += kinds.Add;
        var h = MakeHost(f);
        var co = h.StartCoroutine(h.Throws());
        // The start only reaches the first yield, so the throw happens inside this tick, which
        // must log it and not let it escape.
        f.Runtime.Tick(0.016);
        Assert.True(co.IsFinished);
        Assert.Contains(kinds, e => e.Kind == Logging.LogKind.Exception && e.Condition.Contains("sequence failed", StringComparison.Ordinal));
    }
}
