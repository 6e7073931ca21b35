using System.Numerics;
using QuizGame.Engine.Host;
using QuizGame.Engine.Scenes;

namespace QuizGame.Engine.UI;

/// <summary>
/// Routes the one pointer and the keyboard: a press goes to the topmost graphic and up its parents to the first
/// handler; moving past the drag handler's threshold (<see cref="DragThreshold"/> unless it asks for another) hands the
/// gesture to the nearest drag handler (a pager) instead.
/// </summary>
public sealed class PointerRouter
{
    /// <summary>Canvas units a press must travel before it becomes a drag, unless the drag handler says otherwise.</summary>
    public const float DragThreshold = 24;

    private readonly GameRuntime _runtime;
    private readonly PointerEvent _event = new();
    private readonly PointerEvent _wheel = new();
    private readonly List<Action> _escapeHooks = [];
    private IPointerDownHandler? _down;
    private IPointerUpHandler? _up;
    private IPointerClickHandler? _click;
    private IDragHandler? _drag;
    private readonly HashSet<Key> _held = [];
    private bool _pressed;

    internal PointerRouter(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Whether the pointer is held down.</summary>
    public bool IsPressed => _pressed;
    public Vector2 Position => _event.Position;
    /// <summary>Who gets digits and Backspace (a keypad); null for nobody.</summary>
    public IKeyHandler? KeyFocus { get; set; }

    /// <summary>
    /// Registers what Escape does (close a dialog); the latest registration runs first and only one runs per press.
    /// Dispose the result when the dialog closes.
    /// </summary>
    public IDisposable RegisterEscape(Action close)
    {
        ArgumentNullException.ThrowIfNull(close);
        _escapeHooks.Add(close);
        return new EscapeRegistration(this, close);
    }

    internal void Down(Vector2 p)
    {
        if (_pressed) Up(p);
        _pressed = true;
        _event.Position = _event.PressPosition = p;
        _event.Delta = Vector2.Zero;
        _event.IsDragging = false;
        _event.PressTime = _runtime.Time.RealtimeSinceStartup;
        var target = _runtime.HitTest(p);
        _event.PressTarget = target;
        _down = Nearest<IPointerDownHandler>(target);
        _up = Nearest<IPointerUpHandler>(target);
        _click = Nearest<IPointerClickHandler>(target);
        _drag = Nearest<IDragHandler>(target);
        if (_down is not null) _runtime.Guard(() => _down.OnPointerDown(_event));
    }

    internal void Move(Vector2 p)
    {
        _event.Delta = p - _event.Position;
        _event.Position = p;
        if (!_pressed) return;
        if (!_event.IsDragging && _drag is not null && Vector2.Distance(p, _event.PressPosition) > Math.Max(0, _drag.DragThreshold))
        {
            _event.IsDragging = true;
            // The gesture now belongs to the drag: the pressed control is released without a click.
            if (_up is not null) _runtime.Guard(() => _up.OnPointerUp(_event));
            _up = null;
            _click = null;
            _runtime.Guard(() => _drag.OnBeginDrag(_event));
        }
        if (_event.IsDragging && _drag is not null) _runtime.Guard(() => _drag.OnDrag(_event));
    }

    internal void Up(Vector2 p)
    {
        if (!_pressed) return;
        Move(p);
        _pressed = false;
        if (_event.IsDragging)
        {
            var drag = _drag;
            if (drag is not null) _runtime.Guard(() => drag.OnEndDrag(_event));
        }
        else
        {
            var up = _up;
            var click = _click;
            if (up is not null) _runtime.Guard(() => up.OnPointerUp(_event));
            if (click is not null && Nearest<IPointerClickHandler>(_runtime.HitTest(p)) == click)
                _runtime.Guard(() => click.OnPointerClick(_event));
        }
        _down = null; _up = null; _click = null; _drag = null;
    }

    /// <summary>Whether <paramref name="key"/> is held down now (the arrow keys steer while held).</summary>
    public bool IsKeyHeld(Key key) => _held.Contains(key);

    internal void KeyUp(Key key) => _held.Remove(key);

    internal void Wheel(Vector2 p, float notches)
    {
        if (notches == 0 || !float.IsFinite(notches)) return;
        // A separate event, so a wheel turned during a press leaves the press as it was.
        _wheel.Position = _wheel.PressPosition = p;
        _wheel.WheelNotches = notches;
        var target = _runtime.HitTest(p);
        _wheel.PressTarget = target;
        if (Nearest<IScrollHandler>(target) is { } handler) _runtime.Guard(() => handler.OnScroll(_wheel));
    }

    internal void Key(Key key)
    {
        _held.Add(key);
        if (key == Host.Key.Escape)
        {
            if (_escapeHooks.Count > 0) _runtime.Guard(_escapeHooks[^1]);
            return;
        }
        if (KeyFocus is { } focus) _runtime.Guard(() => focus.OnKey(key));
    }

    private static T? Nearest<T>(GameObject? o) where T : class
    {
        for (; o is not null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is T t && c.IsActiveAndEnabled) return t;
        return null;
    }

    private sealed class EscapeRegistration(PointerRouter router, Action hook) : IDisposable
    {
        public void Dispose() => router._escapeHooks.Remove(hook);
    }
}
