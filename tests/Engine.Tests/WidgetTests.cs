/*
 * Exercises buttons, the pager, rendering, key input, audio, animation and video through the
 * runtime, as a running game would use them. Each test creates an EngineFixture, builds a small
 * tree under a scene root, feeds it input or time, and then reads the component or the recorded
 * output. MakeButton and MakePager build the trees for the press and pager tests.
 */
using System.Numerics;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Host;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Engine.Tests;

public class WidgetTests
{
    private static (GameObject Button, Button Component) MakeButton(Scene s, string name, Vector3 at)
    {
        // Reuses a root named Canvas when there is one, so buttons made by several calls share one
        // parent and are reached as Canvas/name.
        var canvas = s.Roots.FirstOrDefault(r => r.Name == "Canvas") ?? s.CreateRoot("Canvas");
        var o = new GameObject(name, canvas) { LocalPosition = at, Size = new Vector2(600, 170) };
        o.AddComponent<Image>();
        return (o, o.AddComponent<Button>());
    }

    [Fact]
    public void Press_by_path_clicks_the_topmost_button_and_a_covering_panel_blocks_it()
    {
        using var f = new EngineFixture();
        var (_, button) = MakeButton(f.Scene, "确认创建", Vector3.Zero);
        int clicks = 0, held = 0;
        // Held in a variable because RemoveListener below must be given the same delegate that was
        // added.
        Action count = () => clicks++;
        button.OnClick.AddListener(count);
        button.Pressed.AddListener(() => held++);
        f.Runtime.Tick(0.016);
        f.Runtime.Press("Canvas/确认创建");
        Assert.Equal((1, 1), (clicks, held));

        button.OnClick.RemoveListener(count);
        f.Runtime.Press("Canvas/确认创建");
        // Only the click listener was removed, so the second press leaves this count at 1.
        Assert.Equal(1, clicks);

        // Added after the button, the panel lies over it and spans the whole canvas. It has an
        // Image and no Button, yet it must stop the press, which then throws instead of clicking
        // through.
        var cover = new GameObject("dialog", f.Runtime.Find("Canvas")!) { Size = new Vector2(1080, 2340) };
        cover.AddComponent<Image>();
        Assert.Throws<InvalidOperationException>(() => f.Runtime.Press("Canvas/确认创建"));
    }

    /// <summary>A pager of three panels, each a button that counts its clicks.</summary>
    private static (HorizontalPager Pager, GameObject Content, Func<int> Clicks) MakePager(EngineFixture f)
    {
        var viewport = new GameObject("切换齿轮", f.Scene.CreateRoot("Canvas")) { Size = new Vector2(1080, 600) };
        viewport.AddComponent<Image>();
        var pager = viewport.AddComponent<HorizontalPager>();
        var content = new GameObject("Content", viewport);
        pager.Content = content;
        int clicks = 0;
        for (int i = 0; i < 3; i++)
        {
            // Panels sit 1080 apart, the width of the viewport, so showing panel n means a content
            // X of -1080 × n. At 900 wide, each covers the viewport's centre when it is in view.
            var panel = new GameObject($"panel{i}", content) { LocalPosition = new Vector3(i * 1080, 0, 0), Size = new Vector2(900, 500) };
            panel.AddComponent<Image>();
            panel.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        }
        f.Runtime.Tick(0.016);
        // The count goes out as a function because a plain int in the tuple would stay at its
        // present value of 0.
        return (pager, content, () => clicks);
    }

    [Fact]
    public void Dragging_off_a_button_inside_a_pager_turns_the_page_without_a_click()
    {
        using var f = new EngineFixture();
        var (pager, content, clicks) = MakePager(f);
        var events = new List<string>();
        pager.ChangeBegan.AddListener(p => events.Add($"begin {p}"));
        pager.ChangeEnded.AddListener(p => events.Add($"end {p}"));

        var centre = f.Runtime.CanvasPositionOf(pager.GameObject);
        f.Runtime.PointerDown(centre);
        f.Runtime.PointerMove(centre - new Vector2(100, 0));
        f.Runtime.PointerUp(centre - new Vector2(300, 0));
        // The release settles the target at once, but CurrentPanel changes only when the slide has
        // finished, which the 0.3 s below allows for.
        Assert.Equal(1, pager.TargetPanel);
        Assert.Equal(0, pager.CurrentPanel);
        f.Runtime.Advance(0.3);
        Assert.Equal(1, pager.CurrentPanel);
        Assert.Equal(-1080, content.LocalX, 0.01);
        Assert.Equal(0, clicks());
        // ChangeBegan is expected twice, first with the panel being left and then with the one
        // being turned to; ChangeEnded comes once, on arrival.
        Assert.Equal(["begin 0", "begin 1", "end 1"], events);
    }

    [Theory]
    [InlineData(true, -1, 2, 0)]  // a one-unit swipe left turns to the next panel
    [InlineData(true, 1, 0, 0)]   // and one to the right turns back
    [InlineData(true, 0, 1, 1)]   // a press that does not move is still a click
    [InlineData(false, -1, 1, 1)] // without the option the same swipe is a click on the panel
    [InlineData(false, -20, 1, 1)]
    public void A_pager_that_turns_on_any_swipe_needs_no_threshold(bool anySwipe, float dx, int panel, int clicks)
    {
        using var f = new EngineFixture();
        var (pager, _, clicked) = MakePager(f);
        pager.AnySwipeTurns = anySwipe;
        // Starting on the middle panel leaves room to turn either way, and skipping the animation
        // puts it in place before the pointer goes down.
        pager.GoTo(1, animate: false);

        var centre = f.Runtime.CanvasPositionOf(pager.GameObject);
        f.Runtime.PointerDown(centre);
        f.Runtime.PointerMove(centre + new Vector2(dx, 0));
        f.Runtime.PointerUp(centre + new Vector2(dx, 0));
        f.Runtime.Advance(0.3);

        Assert.Equal((panel, clicks), (pager.CurrentPanel, clicked()));
    }

    [Fact]
    public void A_panel_inserted_before_the_one_in_view_leaves_the_view_on_it_and_one_inserted_at_it_shows()
    {
        using var f = new EngineFixture();
        var (pager, content, _) = MakePager(f);
        pager.GoTo(1, animate: false);
        var looked = content.GetChild(1);

        // The child is put in place first and the pager is then told its index. No frame runs
        // before the checks, so PanelInserted must lay out the panels itself.
        new GameObject("newest", content).SetAsFirstSibling();
        pager.PanelInserted(0);
        // The viewed panel moves from 1080 to 2 × 1080 = 2160 while the content goes to -2160. The
        // two cancel out, so the player sees no change.
        Assert.Equal((2, 2160f), (pager.CurrentPanel, looked.LocalX));
        Assert.Equal(-2160, content.LocalX);

        var inserted = new GameObject("at the view", content) { SiblingIndex = 2 };
        pager.PanelInserted(2);
        // An insertion at the current index keeps that index: the new panel takes 2160 and comes
        // into view, and the old one is pushed on to 3 × 1080 = 3240.
        Assert.Equal((2, 2160f, 3240f), (pager.CurrentPanel, inserted.LocalX, looked.LocalX));
    }

    [Fact]
    public void Render_emits_commands_in_hierarchy_order_with_alpha_multiplied_down_the_tree()
    {
        using var f = new EngineFixture();
        var root = f.Scene.CreateRoot("Canvas");
        root.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var panel = new GameObject("panel", root) { LocalPosition = new Vector3(0, 1000, 0), Size = new Vector2(400, 200) };
        var image = panel.AddComponent<Image>();
        image.Color = new Rgba(255, 255, 255, 200);
        image.Corners = new Radii(10, 20, 30, 40);
        var label = new GameObject("label", panel).AddComponent<Text>();
        label.Value = "你好";
        var hidden = new GameObject("hidden", root);
        hidden.AddComponent<Image>();
        hidden.SetActive(false);

        var list = new DrawList();
        f.Runtime.Render(list);
        // One command for the panel and one for its label. The inactive object adds nothing, and
        // neither does the root, which has no Image or Text.
        Assert.Equal(2, list.Count);
        var rect = list.Items[0];
        Assert.Equal(DrawKind.Rect, rect.Kind);
        // The group's 0.5 times the image's own alpha of 200.
        Assert.Equal(100, rect.Color.A);
        Assert.Equal(new Radii(10, 20, 30, 40), rect.Corners);
        // Local Y points up while canvas Y points down, so 1000 above the canvas centre (540,
        // 1170) is a Y of 170.
        Assert.Equal(new Vector2(540, 1170 - 1000), rect.Transform.Apply(Vector2.Zero));
        Assert.Equal("你好", list.Items[1].Text);
        Assert.Equal(new Vector2(1080, 2340), list.CanvasSize);

        f.Runtime.Screen.Orientation = ScreenOrientation.Landscape;
        f.Runtime.Render(list);
        Assert.Equal(new Vector2(2340, 1080), list.CanvasSize);
    }

    [Fact]
    public void Escape_runs_the_latest_registered_hook_and_digits_go_to_the_key_focus()
    {
        using var f = new EngineFixture();
        var closed = new List<string>();
        using var a = f.Runtime.Input.RegisterEscape(() => closed.Add("a"));
        var b = f.Runtime.Input.RegisterEscape(() => closed.Add("b"));
        f.Runtime.KeyDown(Key.Escape);
        // Disposing the registration takes the hook away, so the next Escape falls to the earlier
        // one. Each key press runs one hook only.
        b.Dispose();
        f.Runtime.KeyDown(Key.Escape);
        Assert.Equal(["b", "a"], closed);

        var pad = new Keypad();
        f.Runtime.Input.KeyFocus = pad;
        f.Runtime.KeyDown(Key.D4);
        f.Runtime.KeyDown(Key.D2);
        f.Runtime.KeyDown(Key.Backspace);
        Assert.Equal([Key.D4, Key.D2, Key.Backspace], pad.Keys);
    }

    private sealed class Keypad : IKeyHandler
    {
        public List<Key> Keys { get; } = [];
        public void OnKey(Key key) => Keys.Add(key);
    }

    [Fact]
    public void Audio_source_plays_from_a_position_after_a_delay_and_stops_with_its_object()
    {
        using var f = new EngineFixture();
        // 14700 samples at 14700 a second make a clip of exactly one second.
        var clip = new AudioClip("正确音效", 14700, 1, 14700);
        var source = f.Scene.CreateRoot("s").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Position = 0.65;
        source.PlayDelayed(0.5);
        f.Runtime.Advance(0.4);
        var output = (SilentAudioOutput)f.Runtime.Audio;
        Assert.Empty(output.Played);
        // A source counts as playing during its delay, although nothing has reached the output
        // yet.
        Assert.True(source.IsPlaying);
        f.Runtime.Advance(0.2);
        var sound = Assert.Single(output.Played);
        // Starting at 0.65 s skips 0.65 × 14700 = 9555 samples, so the sound handed to the output
        // holds only the remaining 5145.
        Assert.Equal(14700 - 9555, sound.Clip.LengthSamples);
        // 0.6 s have passed, 0.1 of them after the delay, so the position should be near 0.75.
        Assert.InRange(source.Position, 0.65, 0.8);
        source.GameObject.SetActive(false);
        Assert.False(sound.IsPlaying);
    }

    [Fact]
    public void Animator_plays_the_clip_of_its_integer_parameter_and_fires_its_events()
    {
        using var f = new EngineFixture();
        var o = f.Scene.CreateRoot("cat");
        var ended = 0;
        // Both clips write their time into LocalY, and jump adds 100, so a single number tells
        // which clip is playing and how far it has got.
        var idle = new AnimationClip("idle", 1, true, (g, t) => g.LocalY = t);
        var jump = new AnimationClip("jump", 0.5f, false, (g, t) => g.LocalY = 100 + t).WithEvent(0.5f, _ => ended++);
        var animator = o.AddComponent<Animator>();
        animator.DefaultClip = idle;
        animator.AddState("state", 1, jump);
        f.Runtime.Advance(0.5);
        Assert.Equal(0.5f, o.LocalY, 0.02f);
        animator.SetInteger("state", 1);
        f.Runtime.Advance(1);
        // The jump does not loop, so it holds its last pose at 0.5 s. Its event sits exactly on
        // that end and must still fire, once.
        Assert.Equal(100.5f, o.LocalY, 0.001f);
        Assert.Equal(1, ended);
        animator.Enabled = false;
        animator.SetInteger("state", 0);
        f.Runtime.Advance(0.3);
        // Were the disabled animator still running, idle would have pulled LocalY back to 1 or
        // less.
        Assert.Equal(100.5f, o.LocalY, 0.001f);
    }

    [Fact]
    public void Video_player_reports_position_and_its_end()
    {
        using var f = new EngineFixture();
        var player = f.Scene.CreateRoot("倒计时").AddComponent<VideoPlayer>();
        // A three-second clip whose frame callback does nothing, since only the timing is checked.
        player.Clip = new VideoClip("countdown", 3, (_, in _, _) => { });
        int ends = 0;
        player.LoopPointReached.AddListener(() => ends++);
        player.Play();
        f.Runtime.Advance(1.5);
        Assert.Equal(1.5, player.Position, 0.02);
        f.Runtime.Advance(2);
        Assert.Equal(1, ends);
        Assert.False(player.IsPlaying);
        // 3.5 s have passed in all, but the position stops at the clip's length.
        Assert.Equal(3, player.Position);
    }
}
