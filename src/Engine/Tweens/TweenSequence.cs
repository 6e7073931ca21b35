namespace QuizGame.Engine.Tweens;

/// <summary>Builds a timeline of tweens that plays as one (and can loop as one).</summary>
public readonly struct TweenSequence
{
    private readonly TweenEngine _engine;

    internal TweenSequence(TweenEngine engine, TweenHandle handle)
    {
        _engine = engine;
        Handle = handle;
    }

    /// <summary>The sequence as a tween: loops, ease of the timeline, completion, kill.</summary>
    public TweenHandle Handle { get; }

    /// <summary>Adds a tween after everything added so far.</summary>
    public TweenSequence Append(TweenHandle tween) { _engine.AddToSequence(Handle, tween, atEnd: true, at: 0); return this; }

    /// <summary>Adds a tween starting with the last appended one.</summary>
    public TweenSequence Join(TweenHandle tween) { _engine.AddToSequence(Handle, tween, atEnd: false, at: -1); return this; }

    /// <summary>Adds a tween at a fixed time of the timeline.</summary>
    public TweenSequence Insert(float at, TweenHandle tween) { _engine.AddToSequence(Handle, tween, atEnd: false, at: at); return this; }

    /// <summary>Adds a pause.</summary>
    public TweenSequence AppendInterval(float seconds) { _engine.AddToSequence(Handle, _engine.Interval(seconds), atEnd: true, at: 0); return this; }

    /// <summary>Adds a call at the current end of the timeline.</summary>
    public TweenSequence AppendCallback(Action action) { _engine.AddToSequence(Handle, _engine.Callback(action), atEnd: true, at: 0); return this; }
}
