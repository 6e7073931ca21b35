/*
 * Tests keyboard control of buttons: moving the focus, pressing, shortcut keys, Escape and the
 * drawn focus ring. Build lays out one canvas with three buttons that can be tapped and three that
 * cannot, and a test may add more through a callback. Keys go in through the runtime; results are
 * read from the Clicks list, from FocusNavigator or from the draw list.
 */
using System.Numerics;
using QuizGame.Engine.Host;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Engine.Tests;

public class FocusNavigatorTests
{
    private sealed class Board
    {
        public readonly List<string> Clicks = [];
        /// <summary>
        /// Filled by the scene builder in Build, which has run by the time a test sees the board.
        /// </summary>
        public GameObject Canvas = null!;

        public Button Add(GameObject parent, string name, float x, float y, float size = 160)
        {
            var o = new GameObject(name, parent) { LocalPosition = new Vector3(x, y, 0), Size = new Vector2(size) };
            o.AddComponent<Image>();
            var b = o.AddComponent<Button>();
            // Registered ahead of any listener a test adds, so the click is noted under the
            // button's name even when a later listener hides the button.
            b.OnClick.AddListener(() => Clicks.Add(name));
            return b;
        }
    }

    private static (EngineFixture F, Board B) Build(Action<Board>? more = null)
    {
        // Must exist before the fixture, whose constructor runs the builder below and fills it.
        var board = new Board();
        var f = new EngineFixture(s =>
        {
            board.Canvas = s.CreateRoot("Canvas");
            board.Canvas.Size = new Vector2(1080, 2340);
            board.Canvas.AddComponent<Canvas>();
            // Added right before left, so an expected order that starts at the left cannot come
            // from creation order.
            board.Add(board.Canvas, "右上", 300, 800);
            board.Add(board.Canvas, "左上", -300, 820);
            board.Add(board.Canvas, "中间", 0, 0);
            // The canvas reaches 540 units either side of its centre; this button's left edge is
            // at 2000 - 80 = 1920, well outside.
            board.Add(board.Canvas, "屏幕外", 2000, 0);
            board.Add(board.Canvas, "藏起来", 0, -400).GameObject.SetActive(false);
            board.Add(board.Canvas, "不可按", 0, -600).Interactable = false;
            // Runs last, so what a test adds comes after the standard buttons among the canvas's
            // children and can cover them.
            more?.Invoke(board);
        });
        f.Runtime.Advance(1.0 / 60);
        return (f, board);
    }

    private static string? FocusedName(EngineFixture f) => FocusNavigator.Of(f.Runtime).Focused?.GameObject.Name;

    [Fact]
    public void Tab_visits_the_buttons_a_finger_could_tap_in_reading_order_and_shift_tab_goes_back()
    {
        var (f, _) = Build();
        // A deconstructed variable cannot itself be declared with using, so this second name is
        // what disposes the fixture.
        using var _f = f;
        var seen = new List<string?>();
        // Three buttons and four presses: the fourth Tab wraps round to the first, and BackTab
        // from there wraps back to the last.
        for (int i = 0; i < 4; i++)
        {
            f.Runtime.KeyDown(Key.Tab);
            seen.Add(FocusedName(f));
        }
        Assert.Equal(["左上", "右上", "中间", "左上"], seen);
        f.Runtime.KeyDown(Key.BackTab);
        Assert.Equal("中间", FocusedName(f));
    }

    [Fact]
    public void Enter_and_space_press_the_focused_button_and_without_a_focus_they_go_on_to_the_keypad()
    {
        var keys = new List<Key>();
        var (f, b) = Build();
        using var _f = f;
        // Stands in for the keypad and receives the keys that the focus navigation leaves unused.
        f.Runtime.Input.KeyFocus = new KeySink(keys);
        f.Runtime.KeyDown(Key.Enter);
        Assert.Equal([Key.Enter], keys);
        Assert.Empty(b.Clicks);

        f.Runtime.KeyDown(Key.Tab);
        f.Runtime.KeyDown(Key.Enter);
        f.Runtime.KeyDown(Key.Space);
        Assert.Equal(["左上", "左上"], b.Clicks);
        // Still the one Enter from before the focus existed: Tab and the two presses were used up
        // and did not reach the sink.
        Assert.Equal([Key.Enter], keys);
    }

    [Fact]
    public void A_dialog_keeps_the_focus_inside_it_and_escape_presses_its_close_button()
    {
        GameObject dialog = null!;
        var (f, b) = Build(board =>
        {
            // As large as the canvas and given an Image, so it covers the buttons beneath and
            // takes them out of reach.
            dialog = new GameObject("对话框", board.Canvas) { Size = new Vector2(1080, 2340) };
            dialog.AddComponent<Image>().Color = new Rgba(0, 0, 0, 100);
            board.Add(dialog, "确定", 150, -100, 200);
            // Same height as the other button but further left, so it comes first in reading order
            // although it was added second.
            var close = board.Add(dialog, "关闭", -150, -100, 200);
            close.GameObject.AddComponent(KeyShortcut.Escape());
            close.OnClick.AddListener(() => dialog.SetActive(false));
        });
        using var _f = f;
        Assert.Equal(["关闭", "确定"], FocusNavigator.Of(f.Runtime).Reachable().Select(x => x.GameObject.Name));

        f.Runtime.KeyDown(Key.Escape);
        Assert.Equal(["关闭"], b.Clicks);
        Assert.False(dialog.ActiveSelf);
        // With the dialog hidden, the three standard buttons that can be tapped are reachable
        // again.
        Assert.Equal(3, FocusNavigator.Of(f.Runtime).Reachable().Count);

        // With no dialog open, Escape goes on to whoever registered for it.
        int escapes = 0;
        using var registration = f.Runtime.Input.RegisterEscape(() => escapes++);
        f.Runtime.KeyDown(Key.Escape);
        Assert.Equal(1, escapes);
    }

    [Fact]
    public void Shortcut_keys_press_their_button_only_while_it_can_be_tapped()
    {
        Button option = null!;
        var (f, b) = Build(board =>
        {
            option = board.Add(board.Canvas, "选项A", 0, -200);
            // One shortcut can hold several keys; either of them clicks the button.
            option.GameObject.AddComponent(new KeyShortcut(Key.D1, Key.A));
        });
        using var _f = f;
        f.Runtime.KeyDown(Key.D1);
        f.Runtime.KeyDown(Key.A);
        Assert.Equal(["选项A", "选项A"], b.Clicks);
        option.Interactable = false;
        f.Runtime.KeyDown(Key.D1);
        // The count stays at 2 because the third key press met a button that is not interactable.
        Assert.Equal(2, b.Clicks.Count);
    }

    [Fact]
    public void The_ring_is_drawn_around_the_focused_button_and_vanishes_with_it()
    {
        var (f, b) = Build();
        using var _f = f;
        f.Runtime.KeyDown(Key.Tab);
        f.Runtime.Advance(1.0 / 60);
        var list = new DrawList();
        f.Runtime.Render(list);
        var focused = FocusNavigator.Of(f.Runtime).Focused!.GameObject;
        var centre = f.Runtime.CanvasPositionOf(focused);
        bool ringed = false;
        foreach (ref readonly var c in list.Items)
        {
            // The ring is recognised by its colour, a visible outline, a width greater than the
            // button's own and a centre within one unit of the button's.
            if (c.OutlineColor == Rgba.Hex("#FFC107") && c.OutlineWidth > 0 && c.Width > focused.Size.X && Vector2.Distance(c.Transform.Apply(Vector2.Zero), centre) < 1)
                ringed = true;
        }
        Assert.True(ringed);

        focused.SetActive(false);
        f.Runtime.Advance(1.0 / 60);
        Assert.Null(FocusNavigator.Of(f.Runtime).Focused);
        // The same list is used again, so Render has to start it afresh; otherwise the earlier
        // ring would still be found below.
        f.Runtime.Render(list);
        foreach (var c in list.Items.ToArray()) Assert.NotEqual(Rgba.Hex("#FFC107"), c.OutlineColor);
        Assert.Empty(b.Clicks);
    }

    private sealed class KeySink(List<Key> keys) : IKeyHandler
    {
        public void OnKey(Key key) => keys.Add(key);
    }
}
