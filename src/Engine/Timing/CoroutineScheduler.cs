/*
 * Drives iterator-based sequences by stepping each one until it yields a value that must be waited
 * for. Start runs a sequence up to its first wait, then Update and AfterFixedStep pick it up again
 * through Step. Step advances the top iterator of the sequence's stack, and Wait turns the yielded
 * value into a condition stored on the Coroutine. Ending goes through Coroutine.Stop, which calls
 * back into Forget to drop the entry.
 */
using System.Collections;
using QuizGame.Engine.Scenes;

namespace QuizGame.Engine.Timing;

/// <summary>Resumes timed sequences whose waits have ended, once per frame, in the order they were started.</summary>
public sealed class CoroutineScheduler
{
    /// <summary>
    /// Tolerance for rounding in summed clock times: ten additions of 0.1 give 0.9999999999999999,
    /// which still ends a wait set for 1.
    /// </summary>
    private const double Epsilon = 1e-7;
    private readonly GameRuntime _runtime;
    private readonly SlotList<Coroutine> _items = new();

    internal CoroutineScheduler(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Sequences currently running.</summary>
    public int RunningCount => _items.LiveCount;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        // The caller gets an already finished sequence rather than null, so another sequence that
        // yields it is not held up.
        if (!owner.IsActiveAndEnabled)
        {
            _runtime.Log.Warning($"sequence not started: '{owner.GetType().Name}' on '{owner.GameObjectOrNull?.Name}' is inactive");
            co.MarkFinished();
            return co;
        }
        _items.Add(co);
        Step(co);
        return co;
    }

    internal void Forget(Coroutine co) => _items.Remove(co);

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _items.Count; i++)
            if (_items[i] is { } co && co.Owner == owner) co.Stop();
    }

    internal void StopAllOn(GameObject o)
    {
        for (int i = 0; i < _items.Count; i++)
            if (_items[i] is { } co && co.Owner.GameObjectOrNull == o) co.Stop();
    }

    /// <summary>Resumes every sequence waiting for a fixed step; called after each fixed step.</summary>
    internal void AfterFixedStep()
    {
        int n = _items.Count;
        for (int i = 0; i < n; i++)
            if (_items[i] is { AfterFixedStep: true } co)
            {
                // Cleared before stepping because Step does not reset this flag, and the sequence
                // may set it again by yielding another fixed-step wait.
                co.AfterFixedStep = false;
                Step(co);
            }
    }

    /// <summary>Resumes the sequences whose waits have ended; sequences started meanwhile wait for the next frame.</summary>
    internal void Update()
    {
        int n = _items.Count;
        var time = _runtime.Time;
        for (int i = 0; i < n; i++)
        {
            var co = _items[i];
            if (co is null || co.AfterFixedStep) continue;
            // Times that are not set are negative infinity, so they pass both clock checks.
            if (time.Time + Epsilon < co.ResumeAtGameTime) continue;
            if (time.RealtimeSinceStartup + Epsilon < co.ResumeAtRealTime) continue;
            // If the awaited sequence finishes later in this same pass, the waiting one resumes on
            // the next Update.
            if (co.Awaited is { IsFinished: false }) continue;
            if (co.Until is not null && !SafeCheck(co)) continue;
            Step(co);
        }
        _items.Compact();
    }

    private bool SafeCheck(Coroutine co)
    {
        try { return co.Until!(); }
        catch (Exception e)
        {
            _runtime.Log.Exception(e);
            // A condition that throws ends its sequence, so it is not checked and logged again
            // each frame.
            co.Stop();
            return false;
        }
    }

    private void Step(Coroutine co)
    {
        co.ResumeAtGameTime = double.NegativeInfinity;
        co.ResumeAtRealTime = double.NegativeInfinity;
        co.Until = null;
        co.Awaited = null;
        while (!co.IsFinished && co.Frames.Count > 0)
        {
            var top = co.Frames.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _runtime.Log.Exception(e);
                co.Stop();
                return;
            }
            // Stop has emptied the stack by now, so going on to Pop would throw.
            if (co.IsFinished) return; // stopped from inside its own step
            if (!moved)
            {
                // A finished nested iterator hands control back to the one that yielded it, within
                // the same call.
                co.Frames.Pop();
                continue;
            }
            if (Wait(co, top.Current)) return;
        }
        if (!co.IsFinished) co.Stop();
    }

    /// <summary>Sets up the wait for a yielded value; false when the value asks to go on at once (a nested iterator).</summary>
    private bool Wait(Coroutine co, object? yielded)
    {
        var time = _runtime.Time;
        switch (yielded)
        {
            case null: return true;
            case WaitForSeconds w: co.ResumeAtGameTime = time.Time + w.Seconds; return true;
            case WaitForSecondsRealtime w: co.ResumeAtRealTime = time.RealtimeSinceStartup + w.Seconds; return true;
            case WaitUntil w: co.Until = w.Condition; return true;
            case WaitForFixedUpdate: co.AfterFixedStep = true; return true;
            case Coroutine other: co.Awaited = other; return true;
            case IEnumerator nested: co.Frames.Push(nested); return false;
            // An unrecognised value, such as a yielded number, waits for the next Update just as
            // null does.
            default: return true;
        }
    }
}
