/*
 * Each frame, Update asks Choose for the clip that the integer parameters call for, advances the
 * playhead, fires the events it passed and poses the object. SetInteger only stores a value, so a
 * switch takes effect at the next Update or enable. A finished clip that doesn't loop is still
 * applied every frame, at its end pose.
 */
using QuizGame.Engine.Scenes;

namespace QuizGame.Engine.UI;

/// <summary>
/// Plays procedural clips chosen by integer parameters: each state is "parameter = value → clip"; the first state
/// whose condition holds plays, otherwise <see cref="DefaultClip"/>. Disabling the animator freezes the pose.
/// </summary>
public sealed class Animator : Component
{
    private Dictionary<string, int> _parameters = new(StringComparer.Ordinal);
    private List<(string Parameter, int Value, AnimationClip Clip)> _states = [];
    private AnimationClip? _playing;
    private float _time;

    public AnimationClip? DefaultClip { get; set; }
    /// <summary>Playback speed; 1 is normal.</summary>
    public float Speed { get; set; } = 1;
    public AnimationClip? CurrentClip => _playing;
    /// <summary>Seconds into the current clip.</summary>
    public float PlayTime => _time;

    /// <summary>Adds a state: while <paramref name="parameter"/> equals <paramref name="value"/>, <paramref name="clip"/> plays.</summary>
    public Animator AddState(string parameter, int value, AnimationClip clip)
    {
        _states.Add((parameter, value, clip));
        return this;
    }

    public void SetInteger(string name, int value) => _parameters[name] = value;
    /// <summary>
    /// An unset parameter reads as 0, so a state with value 0 matches before any SetInteger.
    /// </summary>
    public int GetInteger(string name) => _parameters.TryGetValue(name, out int v) ? v : 0;

    protected override void OnEnable() => Choose(restart: true);

    protected override void Update()
    {
        Choose(restart: false);
        if (_playing is null) return;
        float before = _time;
        bool ended = !_playing.Loop && _time >= _playing.Length;
        if (!ended)
        {
            _time += Time.DeltaTime * Speed;
            FireEvents(before, _time);
            if (_time >= _playing.Length)
            {
                if (_playing.Loop && _playing.Length > 0)
                {
                    _time %= _playing.Length;
                    // The start just below 0 lets events at time 0 fire again on each wrap. With
                    // length 2, going from 1.9 to 2.2 wraps to 0.2, and this pass covers 0 to 0.2.
                    FireEvents(-1e-6f, _time);
                }
                else _time = _playing.Length;
            }
        }
        // An event fired above may have destroyed the object, so check before posing it.
        if (!IsDestroyed && !GameObject.IsDestroyed) _playing.Apply(GameObject, _time);
    }

    private void Choose(bool restart)
    {
        var next = DefaultClip;
        foreach (var (p, v, clip) in _states)
            if (GetInteger(p) == v) { next = clip; break; }
        // States sharing a clip switch without rewinding it; enabling always rewinds.
        if (next != _playing || restart)
        {
            _playing = next;
            _time = 0;
        }
    }

    private void FireEvents(float from, float to)
    {
        // Iterates over a snapshot, so an action may change the clip's events.
        foreach (var (at, action) in _playing!.Events.ToArray())
            if (at > from && at <= to || at == 0 && from == 0)
            {
                try { action(GameObject); }
                catch (Exception e) { Log.Exception(e); }
            }
    }

    protected override void OnCopied(ObjectCopyMap map)
    {
        // Gives the copy its own parameters and state list; the clips stay shared.
        _parameters = new Dictionary<string, int>(_parameters, StringComparer.Ordinal);
        _states = [.. _states];
    }
}
