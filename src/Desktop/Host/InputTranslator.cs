using System.Numerics;
using Microsoft.Xna.Framework.Input;
using QuizGame.Desktop.Rendering;
using QuizGame.Engine.Host;

namespace QuizGame.Desktop.Host;

/// <summary>
/// Turns the mouse into one finger (press, drag, release, in canvas units) with a wheel, and the keys a player expects
/// (digits, Backspace, Enter, Escape, Space, arrows, Tab and Shift+Tab, A to D) into key presses for the game.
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

    private readonly bool[] _wasDown = new bool[KeyMap.Length];
    private bool _fingerDown;
    private Vector2 _fingerAt;
    private int? _wheelAt;

    /// <summary>Whether the finger is on the glass.</summary>
    public bool FingerDown => _fingerDown;

    /// <summary>Feeds one frame of device state; <paramref name="active"/> is whether the window has focus.</summary>
    public void Update(MouseState mouse, KeyboardState keyboard, Letterbox letterbox, int windowWidth, int windowHeight, bool active)
    {
        UpdateFinger(mouse, letterbox, windowWidth, windowHeight, active);
        UpdateWheel(mouse, letterbox, windowWidth, windowHeight, active);
        for (int i = 0; i < KeyMap.Length; i++)
        {
            bool down = active && keyboard.IsKeyDown(KeyMap[i].Device);
            if (down && !_wasDown[i])
                runtime.KeyDown(WithShift(KeyMap[i].Game, keyboard));
            else if (!down && _wasDown[i])
                runtime.KeyUp(KeyMap[i].Game);
            _wasDown[i] = down;
        }
    }

    // Shift+Tab moves the focus back.
    private static Key WithShift(Key key, KeyboardState keyboard) =>
        key == Key.Tab && (keyboard.IsKeyDown(Keys.LeftShift) || keyboard.IsKeyDown(Keys.RightShift)) ? Key.BackTab : key;

    private void UpdateFinger(MouseState mouse, Letterbox letterbox, int windowWidth, int windowHeight, bool active)
    {
        bool pressed = mouse.LeftButton == ButtonState.Pressed;
        var at = letterbox.ToCanvas(new Vector2(mouse.X, mouse.Y));
        if (!_fingerDown)
        {
            bool inside = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < windowWidth && mouse.Y < windowHeight;
            if (pressed && active && inside)
            {
                _fingerDown = true;
                _fingerAt = at;
                runtime.PointerDown(at);
            }
            return;
        }
        if (!pressed)
        {
            Lift(at);
            return;
        }
        if (at != _fingerAt)
        {
            _fingerAt = at;
            runtime.PointerMove(at);
        }
    }

    private void UpdateWheel(MouseState mouse, Letterbox letterbox, int windowWidth, int windowHeight, bool active)
    {
        // The device reports the wheel's total travel, 120 a notch; the first frame only learns where it stands.
        int turned = _wheelAt is { } last ? mouse.ScrollWheelValue - last : 0;
        _wheelAt = mouse.ScrollWheelValue;
        bool inside = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < windowWidth && mouse.Y < windowHeight;
        if (turned != 0 && active && inside)
            runtime.PointerWheel(letterbox.ToCanvas(new Vector2(mouse.X, mouse.Y)), turned / 120f);
    }

    /// <summary>The window lost focus: a held finger is lifted where it last was, so nothing stays pressed.</summary>
    public void FocusLost()
    {
        if (_fingerDown)
            Lift(_fingerAt);
        for (int i = 0; i < KeyMap.Length; i++)
            if (_wasDown[i])
                runtime.KeyUp(KeyMap[i].Game);
        Array.Clear(_wasDown);
    }

    private void Lift(Vector2 at)
    {
        _fingerDown = false;
        _fingerAt = at;
        runtime.PointerUp(at);
    }
}
