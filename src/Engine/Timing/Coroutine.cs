using System.Collections;
using QuizGame.Engine.Scenes;

namespace QuizGame.Engine.Timing;

/// <summary>
/// A running timed sequence: a C# iterator that yields null (next frame), <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>, <see cref="WaitForFixedUpdate"/>,
/// another <see cref="Coroutine"/> or a nested iterator (run to its end first).
/// </summary>
public sealed class Coroutine : ISlotted
{
    internal readonly Stack<IEnumerator> Frames = new();

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Frames.Push(routine);
    }

    public Component Owner { get; }
    public bool IsFinished { get; private set; }

    internal double ResumeAtGameTime = double.NegativeInfinity;
    internal double ResumeAtRealTime = double.NegativeInfinity;
    internal Func<bool>? Until;
    internal Coroutine? Awaited;
    internal bool AfterFixedStep;
    int ISlotted.Slot { get; set; } = -1;

    /// <summary>Ends the sequence; it never resumes.</summary>
    public void Stop()
    {
        if (IsFinished) return;
        IsFinished = true;
        Frames.Clear();
        Owner.Runtime.Coroutines.Forget(this);
    }

    internal void MarkFinished() => IsFinished = true;
}
