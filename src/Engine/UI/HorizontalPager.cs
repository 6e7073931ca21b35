using System.Numerics;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Tweens;

namespace QuizGame.Engine.UI;

/// <summary>
/// A snapping horizontal scroller: its <see cref="Content"/> holds panels side by side, <see cref="PanelWidth"/> apart,
/// panel 0 centred at content x 0. A drag moves the content; the release snaps to the nearest panel (or the next one
/// in the flick's direction).
/// </summary>
public sealed class HorizontalPager : Component, IDragHandler
{
    private float _dragStartX;
    private TweenHandle _snap;
    private Signal<int> _changeBegan = new();
    private Signal<int> _changeEnded = new();

    /// <summary>The moving child that holds the panels.</summary>
    public GameObject? Content { get; set; }
    public float PanelWidth { get; set; } = 1080;
    public int PanelCount => Content?.ChildCount ?? 0;
    /// <summary>The panel shown (the last one snapped to).</summary>
    public int CurrentPanel { get; private set; }
    /// <summary>The panel a snap is heading for (equal to <see cref="CurrentPanel"/> when at rest).</summary>
    public int TargetPanel { get; private set; }
    public float SnapSeconds { get; set; } = 0.25f;
    /// <summary>When set, a drag begins at the first movement and any swipe turns one panel its way (off: the router's threshold and a flick of 12 %).</summary>
    public bool AnySwipeTurns { get; set; }
    /// <summary>Fires with the target panel when a change starts (a drag began or a snap set off).</summary>
    public Signal<int> ChangeBegan => _changeBegan;
    /// <summary>Fires with the new current panel when a snap has arrived.</summary>
    public Signal<int> ChangeEnded => _changeEnded;

    /// <summary>Goes to <paramref name="panel"/>, sliding unless <paramref name="animate"/> is false.</summary>
    public void GoTo(int panel, bool animate = true)
    {
        if (Content is null || PanelCount == 0) return;
        TargetPanel = Math.Clamp(panel, 0, PanelCount - 1);
        _snap.Kill();
        _changeBegan.Invoke(TargetPanel, Log);
        float x = -TargetPanel * PanelWidth;
        if (!animate || SnapSeconds <= 0)
        {
            Content.LocalX = x;
            Arrive();
            return;
        }
        _snap = Runtime.Tweens.MoveLocalX(Content, x, SnapSeconds).OnComplete(Arrive);
    }

    /// <summary>
    /// Call after putting a panel at <paramref name="index"/> of <see cref="Content"/>: the panels are set
    /// <see cref="PanelWidth"/> apart again and the panel in view stays in view (one inserted at or after it shows in its place).
    /// </summary>
    public void PanelInserted(int index)
    {
        if (Content is null || PanelCount == 0) return;
        for (int i = 0; i < PanelCount; i++)
            Content.GetChild(i).LocalX = i * PanelWidth;
        GoTo(index < TargetPanel ? TargetPanel + 1 : TargetPanel, animate: false);
    }

    private void Arrive()
    {
        CurrentPanel = TargetPanel;
        _changeEnded.Invoke(CurrentPanel, Log);
    }

    float IDragHandler.DragThreshold => AnySwipeTurns ? 0 : PointerRouter.DragThreshold;

    void IDragHandler.OnBeginDrag(PointerEvent e)
    {
        if (Content is null) return;
        _snap.Kill();
        _dragStartX = Content.LocalX;
        _changeBegan.Invoke(CurrentPanel, Log);
    }

    void IDragHandler.OnDrag(PointerEvent e)
    {
        if (Content is null) return;
        float scale = GameObject.LossyScale.X == 0 ? 1 : GameObject.LossyScale.X;
        float dx = (e.Position.X - e.PressPosition.X) / scale;
        float min = -(PanelCount - 1) * PanelWidth;
        Content.LocalX = Rubber(_dragStartX + dx, min, 0);
    }

    void IDragHandler.OnEndDrag(PointerEvent e)
    {
        if (Content is null || PanelCount == 0) return;
        float dragged = e.Position.X - e.PressPosition.X;
        int nearest = (int)MathF.Round(-Content.LocalX / PanelWidth);
        // A short flick still turns one page in its direction.
        float flick = AnySwipeTurns ? 0 : PanelWidth * 0.12f;
        if (nearest == CurrentPanel && MathF.Abs(dragged) > flick)
            nearest += dragged < 0 ? 1 : -1;
        GoTo(nearest);
    }

    private static float Rubber(float x, float min, float max) =>
        x > max ? max + (x - max) * 0.3f : x < min ? min + (x - min) * 0.3f : x;

    protected override void OnCopied(ObjectCopyMap map)
    {
        _changeBegan = new Signal<int>();
        _changeEnded = new Signal<int>();
        _snap = default;
    }

    /// <summary>Canvas-space centre of a panel, for tests and hints.</summary>
    public Vector2 PanelCentre(int panel) => Content is null ? Vector2.Zero : Runtime.CanvasPositionOf(Content.GetChild(panel));
}
