using System.Numerics;
using QuizGame.Engine.Scenes;

namespace QuizGame.Engine.UI;

/// <summary>The one pointer (a finger or the mouse) as handlers see it; positions in canvas units.</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the previous pointer event.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>The object whose graphic was hit at the press.</summary>
    public GameObject? PressTarget { get; internal set; }
    /// <summary>Real time of the press.</summary>
    public double PressTime { get; internal set; }
    public bool IsDragging { get; internal set; }
    /// <summary>Wheel notches of a scroll event (positive: away from the player); 0 otherwise.</summary>
    public float WheelNotches { get; internal set; }
}

/// <summary>Receives the press on its object (or a child without its own handler).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
/// <summary>Receives the release of a press that began on its object.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
/// <summary>Receives a press released over the same object without a drag.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
/// <summary>Receives a drag that began on its object or a child.</summary>
public interface IDragHandler
{
    /// <summary>Canvas units a press must travel before the drag begins; 0 begins it at the first movement.</summary>
    float DragThreshold => PointerRouter.DragThreshold;
    void OnBeginDrag(PointerEvent e);
    void OnDrag(PointerEvent e);
    void OnEndDrag(PointerEvent e);
}
/// <summary>Receives the wheel turned over its object or a child.</summary>
public interface IScrollHandler { void OnScroll(PointerEvent e); }
/// <summary>Receives the keypad keys while it has the key focus.</summary>
public interface IKeyHandler { void OnKey(Host.Key key); }
