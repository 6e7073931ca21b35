/*
 * Checks how InputTranslator turns mouse and keyboard input into the game's finger, key and wheel
 * calls, which ScriptedRuntime records as text. Input arrives in two ways: as polled states passed
 * to Update, or as queued events once ButtonEvents and KeyEvents are on. Held buttons, keys, wheel
 * position and queue persist between updates, so the order of the frames in each test matters.
 * Window pixels are doubled into canvas units, so pixel 100,200 is reported as 200,400.
 */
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

    /// <summary>
    /// xUnit builds a new instance for each test, so no held key or button carries over from
    /// another.
    /// </summary>
    public InputTranslatorTests() => _input = new InputTranslator(_game);

    private static MouseState Mouse(int x, int y, bool pressed, int wheel = 0) =>
        new(x, y, wheel, pressed ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released,
            ButtonState.Released, ButtonState.Released);

    /// <summary>
    /// The keys are those held during this frame; leaving out one that was held before is its
    /// release.
    /// </summary>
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

        // Five frames give three calls: the idle first frame and the unmoved third one report
        // nothing.
        Assert.Equal(["down 200,400", "move 300,520", "up 300,520"], _game.Calls);
    }

    [Fact]
    public void Presses_outside_the_window_or_without_focus_are_ignored()
    {
        Frame(Mouse(-5, 200, true));
        // The release in between makes the next frame a new press, so it is the missing focus that
        // gets it ignored.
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

        // FocusLost lifts at the last known place. The button still reads pressed afterwards,
        // which then counts as a new press.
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

        // Holding D7 for two frames gives one press, and Z gives none. Releases come before the
        // same frame's new presses, and keys pressed together follow the translator's order, not
        // the arguments': Enter is reported before Escape. FocusLost releases the held Left.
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

        // Shift changes the press to BackTab but the release is still reported as Tab, and Shift
        // itself sends nothing.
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

        // A notch is 120 units: 480 to 360 gives -1, and 360 to 420 gives 0.5. Turns made outside
        // or without focus are not sent but are still remembered, so the last frame, again at 300,
        // reports no jump. The finger is lifted even outside the window, at -10,400.
        Assert.Equal(["wheel 200,400 -1", "down 200,400", "wheel 200,400 0.5", "up -10,400"], _game.Calls);
    }

    // A script of what reaches the window: "d X,Y" / "u X,Y" the left button down / up at a window pixel, "K:Key" / "k:Key"
    // a key down / up, "@X,Y" where the polled pointer is (its button always reads released, as events rule the
    // button), "|" an update with focus, "_" one without, "!" the focus lost. The game's calls come out with a "|"
    // after each update.
    [Theory]
    [InlineData("a click within one frame: down, then up the next update",
        "@100,200 d100,200 u100,200 | |", "down 200,400 | up 200,400 |")]
    [InlineData("two clicks within one frame: two clicks, each held an update",
        "d100,200 u100,200 d300,400 u300,400 | | |", "down 200,400 | up 200,400 down 600,800 | up 600,800 |")]
    [InlineData("a held press follows the pointer and drags, and lifts where the release was",
        "@100,200 d100,200 | | @150,260 | @200,300 | u210,310 |", "down 200,400 | | move 300,520 | move 400,600 | up 420,620 |")]
    [InlineData("a press and a release far from it within one frame: the release carries its own place",
        "@100,200 d100,200 u180,260 | |", "down 200,400 | up 360,520 |")]
    [InlineData("presses outside the window or without focus, and releases with nothing held, are ignored",
        "d-5,200 u-5,200 | d100,200 u100,200 _ u100,200 |", "| | |")]
    [InlineData("a press made before the window had the focus goes down once it has it, while the button is held",
        "@100,200 d100,200 _ | @150,260 | u150,260 |", "| down 200,400 | move 300,520 | up 300,520 |")]
    [InlineData("a key tapped within one frame: down, then up the next update",
        "K:Tab k:Tab | |", "key Tab | key up Tab |")]
    [InlineData("Shift+Tab from the events' own shift, and a repeating key pressed once",
        "K:LeftShift K:Tab k:Tab k:LeftShift | | K:D7 K:D7 K:D7 k:D7 | |", "key BackTab | key up Tab | key D7 | key up D7 |")]
    [InlineData("keys and clicks keep their order; what follows a waiting release waits with it",
        "K:D1 k:D1 d100,200 u100,200 | | |", "key D1 | key up D1 down 200,400 | up 200,400 |")]
    [InlineData("losing focus lifts the finger and drops what was still queued",
        "@100,200 d100,200 | u100,200 d300,400 K:Enter ! | |", "down 200,400 | up 200,400 | |")]
    public void Queued_presses_and_releases_reach_the_game_in_order_each_held_for_an_update(string behaviour, string script, string expected)
    {
        // With both on, presses and releases come from the queue, while the polled mouse still
        // supplies the pointer's place.
        _input.ButtonEvents = _input.KeyEvents = true;
        var pointer = Mouse(0, 0, false);
        foreach (string step in script.Split(' '))
        {
            switch (step[0])
            {
                case 'd' or 'u':
                    var (x, y) = Point(step[1..]);
                    _input.QueueButton(step[0] == 'd', x, y);
                    break;
                case 'K' or 'k':
                    // The name starts after the "K:" or "k:" prefix, hence [2..].
                    _input.QueueKey(Enum.Parse<Keys>(step[2..]), step[0] == 'K');
                    break;
                case '@':
                    var (px, py) = Point(step[1..]);
                    pointer = Mouse(px, py, false);
                    break;
                case '!':
                    _input.FocusLost();
                    break;
                // Both "|" and "_" run an update and add a "|" to the calls, so the expected text
                // shows in which update each call was made.
                default:
                    Frame(pointer, active: step == "|");
                    _game.Calls.Add("|");
                    break;
            }
        }

        // Assert.True is used so that a failure names the behaviour next to the calls actually
        // made.
        Assert.True(expected == string.Join(' ', _game.Calls), $"{behaviour}: {string.Join(' ', _game.Calls)}");
    }

    private static (int X, int Y) Point(string text)
    {
        var parts = text.Split(',');
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void When_more_arrives_than_the_queue_holds_what_the_polled_state_shows_released_is_released()
    {
        _input.ButtonEvents = _input.KeyEvents = true;
        _input.QueueButton(true, 100, 200);
        _input.QueueKey(Keys.D7, true);
        // Two events are already queued, so the last two of these find no room and the queue ends
        // full. Z is a key the game is not sent, so the filler adds no calls of its own.
        for (int i = 0; i < InputTranslator.QueueCapacity; i++)
            _input.QueueKey(Keys.Z, i % 2 == 0);
        _input.QueueKey(Keys.D7, false); // dropped: the queue is full
        _input.QueueButton(false, 100, 200); // dropped

        Frame(Mouse(100, 200, false));
        Frame(Mouse(100, 200, false));

        // The second update has to take both releases from the polled state, where button and keys
        // read up; relying on the queue alone would leave the finger and D7 held for good.
        Assert.Equal(["down 200,400", "key D7", "up 200,400", "key up D7"], _game.Calls);
        Assert.False(_input.FingerDown);
    }
}
