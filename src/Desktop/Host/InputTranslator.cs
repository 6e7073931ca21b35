using System.Numerics;
using Microsoft.Xna.Framework.Input;
using QuizGame.Desktop.Rendering;
using QuizGame.Engine.Host;

namespace QuizGame.Desktop.Host;

/// <summary>
/// Turns the mouse into one finger (press, drag, release, in canvas units) with a wheel, and the keys a player expects
/// (digits, Backspace, Enter, Escape, Space, arrows, Tab and Shift+Tab, A to D) into key presses for the game.
/// Where the host hears presses and releases as they happen (<see cref="QueueButton"/>, <see cref="QueueKey"/>), they
/// are handed on in their order, so a click or a key tapped between two frames still counts; a release of what went
/// down in the same update waits for the next one, so the game always sees a press held for a frame. Otherwise the
/// devices' state is read once a frame, and a press shorter than a frame may be missed.
/// </summary>
internal sealed class InputTranslator(IGameRuntime runtime)
{
    private static readonly (Keys Device, Key Game)[] KeyMap =
    [
        (Keys.D0, Key.D0), (Keys.D1, Key.D1), (Keys.D2, Key.D2), (Keys.D3, Key.D3), (Keys.D4, Key.D4),
        (Keys.D5, Key.D5), (Keys.D6, Key.D6), (Keys.D7, Key.D7), (Keys.D8, Key.D8), (Keys.D9, Key.D9),
        (Keys.NumPad0, Key.D0), (Keys.NumPad1, Key.D1), (Keys.NumPad2, Key.D2), (Keys.NumPad3, Key.D3), (Keys.NumPad4, Key.D4),
        (Keys.NumPad5, Key.D5), (Keys.NumPad6, Key.D6), (Keys.NumPad7, Key.D7), (Keys.NumPad8, Key.D8), (Keys.NumPad9, Key.D9),
        (Keys.Back, Key.Backspace), (Keys.Enter, Key.Enter), (Keys.Escape, Key.Escape), (Keys.Space, Key.Space),
        (Keys.Left, Key.Left), (Keys.Right, Key.Right), (Keys.Up, Key.Up), (Keys.Down, Key.Down),
        (Keys.Tab, Key.Tab), (Keys.A, Key.A), (Keys.B, Key.B), (Keys.C, Key.C), (Keys.D, Key.D),
    ];

    /// <summary>Presses and releases kept for the coming updates; beyond that (a long stall) the newest are dropped.</summary>
    public const int QueueCapacity = 256;

    private readonly bool[] _wasDown = new bool[KeyMap.Length];
    private readonly int[] _downInUpdate = new int[KeyMap.Length];
    private readonly Queued[] _queue = new Queued[QueueCapacity];
    private int _queueHead;
    private int _queueCount;
    private bool _dropped;
    private int _update;
    private bool _buttonHeld;
    private bool _fingerDown;
    private int _fingerDownInUpdate;
    private Vector2 _fingerAt;
    private int? _wheelAt;
    private bool _leftShift;
    private bool _rightShift;

    /// <summary>Whether the finger is on the glass.</summary>
    public bool FingerDown => _fingerDown;

    /// <summary>Whether the left button's presses and releases come through <see cref="QueueButton"/> rather than from the polled state.</summary>
    public bool ButtonEvents { get; set; }

    /// <summary>Whether key presses and releases come through <see cref="QueueKey"/> rather than from the polled state.</summary>
    public bool KeyEvents { get; set; }

    /// <summary>The left button went down or up at window pixel (<paramref name="x"/>, <paramref name="y"/>); handed on at the next update.</summary>
    public void QueueButton(bool pressed, int x, int y) => Enqueue(new Queued(pressed ? Change.ButtonDown : Change.ButtonUp, x, y, Keys.None));

    /// <summary>A key went down (again, when it repeats) or up; handed on at the next update.</summary>
    public void QueueKey(Keys key, bool pressed) => Enqueue(new Queued(pressed ? Change.KeyDown : Change.KeyUp, 0, 0, key));

    private void Enqueue(Queued change)
    {
        if (_queueCount == QueueCapacity)
        {
            _dropped = true;
            return;
        }
        _queue[(_queueHead + _queueCount++) % QueueCapacity] = change;
    }

    /// <summary>
    /// Feeds one frame: the queued presses and releases, then the polled state for the pointer's travel, the wheel and
    /// whatever does not come as events; <paramref name="active"/> is whether the window has focus.
    /// </summary>
    public void Update(MouseState mouse, KeyboardState keyboard, Letterbox letterbox, int windowWidth, int windowHeight, bool active)
    {
        _update++;
        bool fingerChanged = DeliverQueued(letterbox, windowWidth, windowHeight, active);
        if (!ButtonEvents)
            UpdateFinger(mouse, letterbox, windowWidth, windowHeight, active);
        else if (!fingerChanged)
            FollowButton(mouse, letterbox, windowWidth, windowHeight, active);
        UpdateWheel(mouse, letterbox, windowWidth, windowHeight, active);
        if (!KeyEvents)
            PollKeys(keyboard, active);
        if (_dropped && _queueCount == 0)
            Resync(mouse, keyboard, letterbox);
    }

    // Hands on the queue in order up to the first release of something pressed in this very update; true when the finger went down or up.
    private bool DeliverQueued(Letterbox letterbox, int windowWidth, int windowHeight, bool active)
    {
        bool fingerChanged = false;
        for (; _queueCount > 0; _queueHead = (_queueHead + 1) % QueueCapacity, _queueCount--)
        {
            var change = _queue[_queueHead];
            int key = change.Kind is Change.KeyDown or Change.KeyUp ? IndexOf(change.Key) : -1;
            if (change.Kind == Change.ButtonUp && _fingerDown && _fingerDownInUpdate == _update
                || change.Kind == Change.KeyUp && key >= 0 && _wasDown[key] && _downInUpdate[key] == _update)
                break;
            var at = letterbox.ToCanvas(new Vector2(change.X, change.Y));
            switch (change.Kind)
            {
                case Change.ButtonDown:
                    _buttonHeld = true;
                    if (!_fingerDown && active && Inside(change.X, change.Y, windowWidth, windowHeight))
                    {
                        Press(at);
                        fingerChanged = true;
                    }
                    break;
                case Change.ButtonUp:
                    _buttonHeld = false;
                    if (_fingerDown)
                    {
                        Lift(at);
                        fingerChanged = true;
                    }
                    break;
                case Change.KeyDown:
                    Shift(change.Key, true);
                    if (key >= 0 && !_wasDown[key] && active)
                        KeyPressed(key, _leftShift || _rightShift);
                    break;
                case Change.KeyUp:
                    Shift(change.Key, false);
                    if (key >= 0 && _wasDown[key])
                        KeyReleased(key);
                    break;
            }
        }
        return fingerChanged;
    }

    // Between the button's events the finger follows the polled pointer; a press made before the window had the focus
    // goes down once it has it, if the button is still held.
    private void FollowButton(MouseState mouse, Letterbox letterbox, int windowWidth, int windowHeight, bool active)
    {
        var at = letterbox.ToCanvas(new Vector2(mouse.X, mouse.Y));
        if (_fingerDown)
            Follow(at);
        else if (_buttonHeld && active && Inside(mouse.X, mouse.Y, windowWidth, windowHeight))
            Press(at);
    }

    private void Shift(Keys key, bool down)
    {
        if (key == Keys.LeftShift)
            _leftShift = down;
        else if (key == Keys.RightShift)
            _rightShift = down;
    }

    // More changes came than the queue holds: once it is empty again, whatever the polled state shows released is released.
    private void Resync(MouseState mouse, KeyboardState keyboard, Letterbox letterbox)
    {
        _dropped = false;
        _buttonHeld &= mouse.LeftButton == ButtonState.Pressed;
        if (ButtonEvents && _fingerDown && !_buttonHeld)
            Lift(letterbox.ToCanvas(new Vector2(mouse.X, mouse.Y)));
        if (!KeyEvents)
            return;
        _leftShift = keyboard.IsKeyDown(Keys.LeftShift);
        _rightShift = keyboard.IsKeyDown(Keys.RightShift);
        for (int i = 0; i < KeyMap.Length; i++)
            if (_wasDown[i] && !keyboard.IsKeyDown(KeyMap[i].Device))
                KeyReleased(i);
    }

    private void PollKeys(KeyboardState keyboard, bool active)
    {
        bool shift = keyboard.IsKeyDown(Keys.LeftShift) || keyboard.IsKeyDown(Keys.RightShift);
        for (int i = 0; i < KeyMap.Length; i++)
        {
            bool down = active && keyboard.IsKeyDown(KeyMap[i].Device);
            if (down && !_wasDown[i])
                KeyPressed(i, shift);
            else if (!down && _wasDown[i])
                KeyReleased(i);
        }
    }

    private void KeyPressed(int index, bool shift)
    {
        _wasDown[index] = true;
        _downInUpdate[index] = _update;
        // Shift+Tab moves the focus back.
        var key = KeyMap[index].Game;
        runtime.KeyDown(key == Key.Tab && shift ? Key.BackTab : key);
    }

    private void KeyReleased(int index)
    {
        _wasDown[index] = false;
        runtime.KeyUp(KeyMap[index].Game);
    }

    private static int IndexOf(Keys key)
    {
        for (int i = 0; i < KeyMap.Length; i++)
            if (KeyMap[i].Device == key)
                return i;
        return -1;
    }

    private static bool Inside(int x, int y, int windowWidth, int windowHeight) => x >= 0 && y >= 0 && x < windowWidth && y < windowHeight;

    private void UpdateFinger(MouseState mouse, Letterbox letterbox, int windowWidth, int windowHeight, bool active)
    {
        bool pressed = mouse.LeftButton == ButtonState.Pressed;
        var at = letterbox.ToCanvas(new Vector2(mouse.X, mouse.Y));
        if (!_fingerDown)
        {
            if (pressed && active && Inside(mouse.X, mouse.Y, windowWidth, windowHeight))
                Press(at);
        }
        else if (!pressed)
        {
            Lift(at);
        }
        else
        {
            Follow(at);
        }
    }

    private void UpdateWheel(MouseState mouse, Letterbox letterbox, int windowWidth, int windowHeight, bool active)
    {
        // The device reports the wheel's total travel, 120 a notch; the first frame only learns where it stands.
        int turned = _wheelAt is { } last ? mouse.ScrollWheelValue - last : 0;
        _wheelAt = mouse.ScrollWheelValue;
        if (turned != 0 && active && Inside(mouse.X, mouse.Y, windowWidth, windowHeight))
            runtime.PointerWheel(letterbox.ToCanvas(new Vector2(mouse.X, mouse.Y)), turned / 120f);
    }

    /// <summary>
    /// The window lost focus: a held finger is lifted where it last was and held keys are released, so nothing stays
    /// pressed; what was still queued is dropped, and only a press made after this puts the finger down again.
    /// </summary>
    public void FocusLost()
    {
        if (_fingerDown)
            Lift(_fingerAt);
        for (int i = 0; i < KeyMap.Length; i++)
            if (_wasDown[i])
                KeyReleased(i);
        _queueHead = _queueCount = 0;
        _dropped = false;
        _buttonHeld = false;
        _leftShift = _rightShift = false;
    }

    private void Press(Vector2 at)
    {
        _fingerDown = true;
        _fingerDownInUpdate = _update;
        _fingerAt = at;
        runtime.PointerDown(at);
    }

    private void Follow(Vector2 at)
    {
        if (at == _fingerAt)
            return;
        _fingerAt = at;
        runtime.PointerMove(at);
    }

    private void Lift(Vector2 at)
    {
        _fingerDown = false;
        _fingerAt = at;
        runtime.PointerUp(at);
    }

    private enum Change : byte { ButtonDown, ButtonUp, KeyDown, KeyUp }

    private readonly record struct Queued(Change Kind, int X, int Y, Keys Key);
}
