/*
 * Tests the queues that carry work onto the runtime's main thread. Actions are queued from a
 * worker or from the test itself and run when the runtime ticks, in the phase they were queued
 * for. The second test covers the object that hosts the executer, which must outlive scene loads
 * and can run coroutines.
 */
using QuizGame.Engine.Timing;

namespace QuizGame.Engine.Tests;

public class MainThreadExecuterTests
{
    [Fact]
    public void Actions_from_a_worker_thread_run_next_frame_in_order_and_requeued_ones_a_frame_later()
    {
        using var f = new EngineFixture();
        var executer = MainThreadExecuter.Initialize(f.Runtime);
        Assert.Same(executer, MainThreadExecuter.Initialize(f.Runtime));
        var seen = new List<string>();
        int mainThread = Environment.CurrentManagedThreadId;
        bool allOnMain = true;

        var worker = new Thread(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // A copy per pass; a lambda over i would read its value when run, after the loop
                // has ended at 100.
                int n = i;
                executer.executeInUpdate(() => { seen.Add($"u{n}"); allOnMain &= Environment.CurrentManagedThreadId == mainThread; });
            }
        });
        worker.Start();
        // Waiting here puts the hundred worker actions in the queue ahead of those added below.
        worker.Join();
        // The inner action is queued while the queue is being run, so it has to wait for the next
        // tick.
        executer.executeInUpdate(() => executer.executeInUpdate(() => seen.Add("requeued")));
        executer.executeInLateUpdate(() => seen.Add("late"));
        executer.executeInFixedUpdate(() => seen.Add("fixed"));

        f.Runtime.Tick(0.02);
        Assert.True(allOnMain);
        // Queued last but run first, because the fixed step opens the frame.
        Assert.Equal("fixed", seen[0]);
        Assert.Equal(Enumerable.Range(0, 100).Select(i => $"u{i}"), seen.Skip(1).Take(100));
        Assert.Equal("late", seen[^1]);
        Assert.DoesNotContain("requeued", seen);
        f.Runtime.Tick(0.02);
        Assert.Contains("requeued", seen);
    }

    [Fact]
    public void The_executer_lives_on_a_hidden_persistent_object_and_survives_scene_loads()
    {
        using var f = new EngineFixture();
        var executer = MainThreadExecuter.Initialize(f.Runtime);
        Assert.Throws<ArgumentNullException>(() => executer.executeInUpdate(null!));
        f.Runtime.Scenes.LoadScene("test");
        Assert.False(executer.IsDestroyed);
        Assert.Equal(MainThreadExecuter.ObjectName, executer.GameObject.Name);
        // ListObjects leaves the hidden host object out.
        Assert.DoesNotContain(executer.GameObject, f.Runtime.Scenes.Persistent.ListObjects());
        int ran = 0;
        executer.executeCoroutine(Count());
        // Several frames pass, enough for both steps of the coroutine.
        f.Runtime.Advance(0.1);
        Assert.Equal(2, ran);

        System.Collections.IEnumerator Count()
        {
            ran++;
            yield return null;
            ran++;
        }
    }
}
