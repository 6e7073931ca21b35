using QuizGame.Engine.Scenes;

namespace QuizGame.Engine.UI;

/// <summary>
/// A pressable control on an object with a graphic. <see cref="OnClick"/> fires when a press is released over it
/// without a drag; <see cref="Pressed"/> and <see cref="Released"/> bracket every press (a hold-to-talk button).
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private double _pressedAt = -1;

    // Each copy of a button gets its own listener lists.
    private Signal _onClick = new();
    private Signal _pressed = new();
    private Signal _released = new();

    public bool Interactable { get; set; } = true;
    public Signal OnClick => _onClick;
    public Signal Pressed => _pressed;
    public Signal Released => _released;
    /// <summary>Whether a press is being held on the button now.</summary>
    public bool IsHeld => _pressedAt >= 0;
    /// <summary>Real seconds the current press has lasted; 0 when not held.</summary>
    public double HeldSeconds => IsHeld ? Time.RealtimeSinceStartup - _pressedAt : 0;

    private bool Reacts
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled) return false;
            for (var o = GameObject; o is not null; o = o.Parent)
                if (o.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false }) return false;
            return true;
        }
    }

    /// <summary>Fires the click listeners as a tap would.</summary>
    public void Click()
    {
        if (Reacts) _onClick.Invoke(Log);
    }

    void IPointerDownHandler.OnPointerDown(PointerEvent e)
    {
        if (!Reacts) return;
        _pressedAt = Time.RealtimeSinceStartup;
        _pressed.Invoke(Log);
    }

    void IPointerUpHandler.OnPointerUp(PointerEvent e)
    {
        if (!IsHeld) return;
        _pressedAt = -1;
        _released.Invoke(Log);
    }

    void IPointerClickHandler.OnPointerClick(PointerEvent e) => Click();

    protected override void OnDisable()
    {
        if (IsHeld)
        {
            _pressedAt = -1;
            _released.Invoke(Log);
        }
    }

    protected override void OnCopied(ObjectCopyMap map)
    {
        // Listeners added in code belong to the original; a copy starts with none.
        _onClick = new Signal();
        _pressed = new Signal();
        _released = new Signal();
    }
}
