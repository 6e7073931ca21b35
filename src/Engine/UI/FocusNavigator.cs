using System.Numerics;
using System.Runtime.CompilerServices;
using QuizGame.Engine.Host;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;

namespace QuizGame.Engine.UI;

/// <summary>
/// Keyboard access to every button: Tab and Shift+Tab move a visible focus ring through the buttons a player could
/// tap now, in reading order (top to bottom, then left to right); Enter or Space press the focused one as a tap
/// would; Escape presses the close button of the topmost dialog; shortcut keys press their buttons. Keys it does not
/// use go on to the pointer router (keypads, registered Escape handlers); the runtime hands every key here first.
/// </summary>
public sealed class FocusNavigator
{
    /// <summary>Canvas units within which two buttons count as one row.</summary>
    public const float RowTolerance = 60;

    private static readonly ConditionalWeakTable<GameRuntime, FocusNavigator> ByRuntime = new();

    private readonly GameRuntime _runtime;
    private GameObject? _ring;

    private FocusNavigator(GameRuntime runtime) => _runtime = runtime;

    /// <summary>The navigator of <paramref name="runtime"/>.</summary>
    public static FocusNavigator Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return ByRuntime.GetValue(runtime, r => new FocusNavigator(r));
    }

    /// <summary>The focused button, while it can still be tapped; null otherwise.</summary>
    public Button? Focused
    {
        get
        {
            if (field is { } f && !Reachable(f)) field = null;
            return field;
        }
        private set;
    }

    /// <summary>Buttons a player could tap now, in reading order.</summary>
    public List<Button> Reachable()
    {
        var found = new List<(Button Button, Vector2 At)>();
        foreach (var o in _runtime.AllObjects())
            if (o.ActiveInHierarchy && o.GetComponent<Button>() is { } b && Reachable(b))
                found.Add((b, _runtime.CanvasPositionOf(o)));
        found.Sort((p, q) =>
        {
            if (MathF.Abs(p.At.Y - q.At.Y) > RowTolerance) return p.At.Y.CompareTo(q.At.Y);
            return p.At.X.CompareTo(q.At.X);
        });
        return found.ConvertAll(p => p.Button);
    }

    /// <summary>Uses <paramref name="key"/> if it is the navigator's; true when it did.</summary>
    public bool Handle(Key key)
    {
        switch (key)
        {
            case Key.Tab:
            case Key.BackTab:
                Move(key == Key.Tab ? 1 : -1);
                return true;
            case Key.Enter or Key.Space when Focused is { } focused:
                Tap(focused);
                return true;
            case Key.Escape when Shortcut(s => s.ClosesDialog) is { } close:
                Tap(close);
                return true;
        }
        if (Shortcut(s => s.Keys.Contains(key)) is { } target)
        {
            Tap(target);
            return true;
        }
        return false;
    }

    /// <summary>Moves the focus to <paramref name="button"/> (for a scene that wants to start somewhere).</summary>
    public void Focus(Button? button)
    {
        Focused = button;
        ShowRing();
    }

    private void Move(int step)
    {
        var all = Reachable();
        if (all.Count == 0)
        {
            Focus(null);
            return;
        }
        int at = Focused is { } f ? all.IndexOf(f) : -1;
        int next = at < 0 ? (step > 0 ? 0 : all.Count - 1) : ((at + step) % all.Count + all.Count) % all.Count;
        Focus(all[next]);
    }

    private Button? Shortcut(Func<KeyShortcut, bool> match)
    {
        Button? last = null;
        foreach (var o in _runtime.AllObjects())
            if (o.ActiveInHierarchy && o.GetComponent<KeyShortcut>() is { Enabled: true } s && match(s) && o.GetComponent<Button>() is { } b && Reachable(b))
                last = b;
        return last;
    }

    private void Tap(Button button)
    {
        var at = _runtime.CanvasPositionOf(button.GameObject);
        _runtime.PointerDown(at);
        _runtime.PointerUp(at);
    }

    private bool Reachable(Button b)
    {
        if (b.IsDestroyed || !b.IsActiveAndEnabled || !b.Interactable) return false;
        for (var o = b.GameObject; o is not null; o = o.Parent)
            if (o.GetComponent<CanvasGroup>() is { Enabled: true } g && (!g.Interactable || !g.BlocksRaycasts || g.Alpha <= 0)) return false;
        var at = _runtime.CanvasPositionOf(b.GameObject);
        var canvas = _runtime.Screen.CanvasSize;
        if (at.X < 0 || at.Y < 0 || at.X > canvas.X || at.Y > canvas.Y) return false;
        for (var o = _runtime.HitTest(at); o is not null; o = o.Parent)
            if (o == b.GameObject) return true;
        return false;
    }

    private void ShowRing()
    {
        if (Focused is null && _ring is null) return;
        if (_ring is null || _ring.IsDestroyed)
        {
            _ring = _runtime.Scenes.Persistent.CreateRoot("焦点框");
            _ring.AddComponent(new FocusRing(this));
        }
        _ring.GetComponent<FocusRing>()!.Follow();
    }

    /// <summary>The ring drawn around the focused button, above everything; it follows the button every frame.</summary>
    private sealed class FocusRing : Component
    {
        private readonly FocusNavigator _navigator;
        private readonly Image _outer, _inner;

        public FocusRing(FocusNavigator navigator)
        {
            _navigator = navigator;
            _outer = new Image { Color = Rgba.White.Faded(0), OutlineWidth = 12, OutlineColor = Rgba.Hex("#FFC107"), Corners = Radii.All(56), RaycastTarget = false };
            _inner = new Image { Color = Rgba.White.Faded(0), OutlineWidth = 5, OutlineColor = Rgba.Hex("#2D2A32"), Corners = Radii.All(44), RaycastTarget = false };
        }

        protected override void Awake()
        {
            GameObject.AddComponent(_outer);
            new GameObject("内圈", GameObject).AddComponent(_inner);
        }

        protected override void LateUpdate() => Follow();

        public void Follow()
        {
            if (_navigator.Focused is not { } b)
            {
                _outer.Enabled = _inner.Enabled = false;
                return;
            }
            var target = b.GameObject;
            var at = Runtime.CanvasPositionOf(target);
            var canvas = Runtime.Screen.CanvasSize;
            var scale = target.LossyScale;
            var size = new Vector2(target.Size.X * MathF.Abs(scale.X), target.Size.Y * MathF.Abs(scale.Y));
            GameObject.LocalPosition = new Vector3(at.X - canvas.X / 2, canvas.Y / 2 - at.Y, 0);
            GameObject.Size = size + new Vector2(36);
            GameObject.GetChild(0).Size = size + new Vector2(14);
            bool round = target.GetComponent<Image>() is { Round: true };
            _outer.Round = _inner.Round = round;
            _outer.Enabled = _inner.Enabled = true;
        }
    }
}
