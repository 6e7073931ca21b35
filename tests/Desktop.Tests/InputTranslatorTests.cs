using System.Numerics;
using Microsoft.Xna.Framework.Input;
using QuizGame.Desktop.Host;
using QuizGame.Desktop.Rendering;
using QuizGame.Desktop.Tests.Fakes;

namespace QuizGame.Desktop.Tests;

public sealed class InputTranslatorTests
{
    // A 540 × 1170 window shows the portrait canvas at half size.
    private static readonly Letterbox Half = Letterbox.Fit(new Vector2(1080, 2340), 540, 1170);
    private readonly ScriptedRuntime _game = new((_, _) => { });
    private readonly InputTranslator _input;

    public InputTranslatorTests() => _input = new InputTranslator(_game);

    private static MouseState Mouse(int x, int y, bool pressed, int wheel = 0) =>
        new(x, y, wheel, pressed ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released,
            ButtonState.Released, ButtonState.Released);

    private void Frame(MouseState mouse, bool active = true, params Keys[] keys) =>
        _input.Update(mouse, new KeyboardState(keys), Half, 540, 1170, active);

    [Fact]
    public void The_mouse_is_one_finger_in_canvas_units()
    {
        Frame(Mouse(100, 200, false));
        Frame(Mouse(100, 200, true));
        Frame(Mouse(100, 200, true));
        Frame(Mouse(150, 260, true));
        Frame(Mouse(150, 260, false));

        Assert.Equal(["down 200,400", "move 300,520", "up 300,520"], _game.Calls);
    }

    [Fact]
    public void Presses_outside_the_window_or_without_focus_are_ignored()
    {
        Frame(Mouse(-5, 200, true));
        Frame(Mouse(100, 200, false));
        Frame(Mouse(100, 200, true), active: false);

        Assert.Empty(_game.Calls);
    }

    [Fact]
    public void Losing_focus_lifts_a_held_finger()
    {
        Frame(Mouse(100, 200, true));

        _input.FocusLost();
        Frame(Mouse(100, 200, true));

        Assert.Equal(["down 200,400", "up 200,400", "down 200,400"], _game.Calls);
    }

    [Fact]
    public void Keys_are_sent_once_per_press_with_the_keypad_as_digits_and_their_release()
    {
        var idle = Mouse(0, 0, false);
        Frame(idle, true, Keys.D7);
        Frame(idle, true, Keys.D7);
        Frame(idle, true);
        Frame(idle, true, Keys.NumPad3, Keys.Back);
        Frame(idle, true, Keys.Escape, Keys.Enter, Keys.Z);

        Frame(idle, true, Keys.Left);
        _input.FocusLost();

        Assert.Equal(["key D7", "key up D7", "key D3", "key Backspace", "key up D3", "key up Backspace", "key Enter", "key Escape",
            "key up Enter", "key up Escape", "key Left", "key up Left"], _game.Calls);
    }

    [Fact]
    public void Tab_moves_on_shift_tab_moves_back_and_the_letters_of_the_options_are_sent()
    {
        var idle = Mouse(0, 0, false);
        Frame(idle, true, Keys.Tab);
        Frame(idle, true);
        Frame(idle, true, Keys.LeftShift, Keys.Tab);
        Frame(idle, true, Keys.C);

        Assert.Equal(["key Tab", "key up Tab", "key BackTab", "key up Tab", "key C"], _game.Calls);
    }

    [Fact]
    public void The_wheel_is_sent_in_notches_where_the_pointer_is_but_not_outside_or_without_focus()
    {
        Frame(Mouse(100, 200, false, wheel: 480)); // the first frame only learns where the wheel stands
        Frame(Mouse(100, 200, false, wheel: 360));
        Frame(Mouse(100, 200, true, wheel: 420));
        Frame(Mouse(-5, 200, false, wheel: 540));
        Frame(Mouse(100, 200, false, wheel: 300), active: false);
        Frame(Mouse(100, 200, false, wheel: 300));

        Assert.Equal(["wheel 200,400 -1", "down 200,400", "wheel 200,400 0.5", "up -10,400"], _game.Calls);
    }
}
