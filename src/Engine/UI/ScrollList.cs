using QuizGame.Engine.Scenes;

namespace QuizGame.Engine.UI;

/// <summary>
/// A vertical scroller: its <see cref="Content"/> child (top edge at the top of the object's rectangle when not scrolled)
/// moves up and down with a drag or the wheel, glides on after a flick when <see cref="Inertia"/> is on, and never goes
/// past either end. Give the object a <see cref="RectClip"/> to hide what lies outside, and the content a
/// <see cref="StackLayout"/> column to stack its items.
/// </summary>
public sealed class ScrollList : Component, IDragHandler, IScrollHandler
{
    private const float Edge = 0.5f;
    private const float StopSpeed = 10;
    private float _offset, _velocity, _pendingMove;
    private double _lastMoveTime;
    private bool _dragging, _atTop = true, _atBottom;
    private GameObject? _anchor;
    private float _anchorFromTop;

    /// <summary>The moving child that holds the items.</summary>
    public GameObject? Content { get; set; }
    /// <summary>How far the content is scrolled up, from 0 (top shown) to <see cref="MaxOffset"/> (bottom shown).</summary>
    public float Offset => _offset;
    /// <summary>The farthest scroll: the content's height beyond the view's.</summary>
    public float MaxOffset => Content is null ? 0 : Math.Max(0, Content.Size.Y - GameObject.Size.Y);
    /// <summary>Whether a flick glides on and slows down (on by default).</summary>
    public bool Inertia { get; set; } = true;
    /// <summary>How fast a glide slows: the speed falls by e every 1 / Deceleration seconds.</summary>
    public float Deceleration { get; set; } = 4;
    /// <summary>Local units one wheel notch scrolls.</summary>
    public float WheelStep { get; set; } = 120;
    /// <summary>
    /// Whether items added or removed keep the view where it is (on by default): at the top it stays at the top (a new
    /// first item shows), at the bottom it stays at the bottom, and anywhere between the item at the top of the view
    /// stays in its place.
    /// </summary>
    public bool KeepView { get; set; } = true;
    /// <summary>Speed of a glide in local units per second (positive: scrolling down the list).</summary>
    public float Velocity => _velocity;

    /// <summary>Scrolls to <paramref name="offset"/> at once (clamped), ending any glide.</summary>
    public void ScrollTo(float offset)
    {
        _velocity = 0;
        SetOffset(offset);
        Remember();
    }

    protected override void Update()
    {
        if (_dragging || _velocity == 0) return;
        float dt = (float)Time.RealDelta;
        float before = _offset;
        SetOffset(_offset + _velocity * dt);
        _velocity *= MathF.Exp(-Deceleration * dt);
        if (MathF.Abs(_velocity) < StopSpeed || _offset == before) _velocity = 0;
    }

    protected override void LateUpdate()
    {
        if (Content is null) return;
        Content.GetComponent<StackLayout>()?.Arrange();
        if (KeepView && !_atTop)
        {
            if (_atBottom) _offset = MaxOffset;
            else if (_anchor is { IsDestroyed: false } anchor && anchor.Parent == Content && anchor.ActiveSelf)
                _offset += FromTop(anchor) - _anchorFromTop;
        }
        SetOffset(_offset);
        Remember();
    }

    void IDragHandler.OnBeginDrag(PointerEvent e)
    {
        _dragging = true;
        _velocity = 0;
        _pendingMove = 0;
        _lastMoveTime = Time.RealtimeSinceStartup;
        // The way travelled before the drag began counts too, so the content stays under the finger.
        SetOffset(_offset - (e.Position.Y - e.PressPosition.Y - e.Delta.Y) / Scale());
    }

    void IDragHandler.OnDrag(PointerEvent e)
    {
        // Canvas y runs down: a finger moving up scrolls further down the list.
        float move = -e.Delta.Y / Scale();
        // The release repeats the last position; it says nothing about the speed.
        if (move == 0) return;
        SetOffset(_offset + move);
        _pendingMove += move;
        double now = Time.RealtimeSinceStartup;
        float dt = (float)(now - _lastMoveTime);
        if (dt > 0)
        {
            _velocity = float.Lerp(_velocity, _pendingMove / dt, 0.6f);
            _pendingMove = 0;
            _lastMoveTime = now;
        }
    }

    void IDragHandler.OnEndDrag(PointerEvent e)
    {
        _dragging = false;
        // A finger that rested before letting go does not throw the list.
        if (!Inertia || Time.RealtimeSinceStartup - _lastMoveTime > 0.1) _velocity = 0;
        Remember();
    }

    void IScrollHandler.OnScroll(PointerEvent e)
    {
        _velocity = 0;
        SetOffset(_offset - e.WheelNotches * WheelStep);
        Remember();
    }

    private void SetOffset(float offset)
    {
        _offset = Math.Clamp(float.IsFinite(offset) ? offset : 0, 0, MaxOffset);
        if (Content is not null) Content.LocalY = GameObject.Size.Y / 2 - Content.Size.Y / 2 + _offset;
    }

    /// <summary>Notes the edges and the item at the top of the view, to keep the view when items come and go.</summary>
    private void Remember()
    {
        _atTop = _offset <= Edge;
        _atBottom = MaxOffset > 0 && _offset >= MaxOffset - Edge;
        _anchor = null;
        if (Content is null) return;
        var items = Content.Children;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.ActiveSelf || item.IsDestroyed) continue;
            float top = FromTop(item);
            if (top + item.Size.Y > _offset)
            {
                _anchor = item;
                _anchorFromTop = top;
                return;
            }
        }
    }

    /// <summary>Distance from the content's top edge down to the item's top edge.</summary>
    private float FromTop(GameObject item) => Content!.Size.Y / 2 - (item.LocalY + item.Size.Y / 2);

    private float Scale()
    {
        float s = GameObject.LossyScale.Y;
        return s == 0 ? 1 : MathF.Abs(s);
    }

    protected override void OnCopied(ObjectCopyMap map)
    {
        _anchor = null;
        _velocity = 0;
        _dragging = false;
    }
}
