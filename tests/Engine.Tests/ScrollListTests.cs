/*
 * Drives a scrolling list through the runtime's own pointer, wheel, frame and render calls and
 * checks where the content ends up on the canvas. Each list test builds its own Fixture, moves the
 * view by Drag, PointerWheel or ScrollTo, and compares Offset with real canvas positions. Rows
 * added or moved take their places when a frame runs, so the tests tick between a change and the
 * check that reads its layout. The final test needs no list: it lays out a horizontal StackLayout
 * alone.
 */
using System.Numerics;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Engine.Tests;

public class ScrollListTests
{
    /// <summary>
    /// A 600 × 500 list at the canvas centre holding ten rows of 90, 10 apart: 990 of content, so 490 to scroll.
    /// Each row is a button that counts its clicks.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly EngineFixture F = new();
        public readonly ScrollList List;
        public readonly GameObject Content;
        /// <summary>
        /// Clicks per row name. A row gets an entry only at its first click, so an empty dictionary
        /// proves that no row was clicked.
        /// </summary>
        public readonly Dictionary<string, int> Clicks = [];

        public Fixture()
        {
            var canvas = F.Scene.CreateRoot("Canvas");
            var o = new GameObject("好友列表", canvas) { Size = new Vector2(600, 500) };
            o.AddComponent<Image>();
            o.AddComponent<RectClip>();
            List = o.AddComponent<ScrollList>();
            Content = new GameObject("Content", o) { Size = new Vector2(600, 0) };
            Content.AddComponent<StackLayout>().Spacing = 10;
            List.Content = Content;
            for (int i = 0; i < 10; i++) AddRow($"row {i}");
            // Content was created with height 0. This frame lets the StackLayout place and measure
            // the rows before a test scrolls them.
            F.Runtime.Tick(1 / 60.0);
        }

        /// <summary>
        /// Appends a row at the end. The name serves both as the object's name in a press path and
        /// as its key in Clicks, so rows in one fixture need different names. The caller must run a
        /// frame before reading the row's position.
        /// </summary>
        public GameObject AddRow(string name)
        {
            var row = new GameObject(name, Content) { Size = new Vector2(560, 90) };
            row.AddComponent<Image>().Color = Rgba.Hex("#FFB347");
            row.AddComponent<Button>().OnClick.AddListener(() => Clicks[name] = Clicks.GetValueOrDefault(name) + 1);
            return row;
        }

        public Vector2 Centre => F.Runtime.CanvasPositionOf(List.GameObject);

        /// <summary>Drags from the centre by <paramref name="dy"/> canvas units in steps of 10 per frame, then waits before letting go unless <paramref name="flick"/>.</summary>
        public void Drag(float dy, bool flick = false)
        {
            var at = Centre;
            F.Runtime.PointerDown(at);
            // A drag of -200 takes 20 frames and one of -95 takes 10 shorter steps. With dy at 0
            // there are no steps, so the loop that divides by steps is skipped.
            int steps = (int)MathF.Ceiling(MathF.Abs(dy) / 10);
            for (int i = 1; i <= steps; i++)
            {
                // Each point is measured from the start rather than added to the last one, so the
                // final move lands exactly on dy.
                F.Runtime.PointerMove(at + new Vector2(0, dy * i / steps));
                F.Runtime.Tick(1 / 60.0);
            }
            // Holding still before the release keeps an ordinary drag from ending in a glide,
            // which is what lets tests expect an exact offset afterwards.
            if (!flick) F.Runtime.Advance(0.2);
            F.Runtime.PointerUp(at + new Vector2(0, dy));
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void A_drag_moves_the_list_under_the_finger_the_wheel_steps_it_and_neither_goes_past_the_ends()
    {
        using var x = new Fixture();
        // Canvas Y grows downwards, so a finger moving up by 200 raises the offset by 200. The
        // press lands 250 below the list's top, inside row 2 (200 to 290), yet must not count as a
        // click.
        x.Drag(-200);
        Assert.Equal(200, x.List.Offset, 0.01);
        Assert.Empty(x.Clicks);

        // One wheel step moves the list 120 units, and a negative step goes towards the end: 200 +
        // 120 = 320.
        x.F.Runtime.PointerWheel(x.Centre, -1);
        Assert.Equal(320, x.List.Offset, 0.01);

        // 320 + 2000 is far past the end, so the offset is held at 490, and the half second that
        // follows must not move it.
        x.Drag(-2000);
        Assert.Equal(490, x.List.Offset, 0.01);
        x.F.Runtime.Advance(0.5);
        Assert.Equal(490, x.List.Offset, 0.01);
        // The last row's bottom edge meets the list's bottom edge.
        var bottom = x.F.Runtime.CanvasPositionOf(x.Content.GetChild(9)).Y + 45;
        Assert.Equal(x.Centre.Y + 250, bottom, 0.01);

        // Ten steps back would be 1200 units from 490, so this checks the limit at the top.
        x.F.Runtime.PointerWheel(x.Centre, 10);
        Assert.Equal(0, x.List.Offset);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_flick_glides_on_and_slows_to_a_stop_only_with_inertia(bool inertia)
    {
        using var x = new Fixture();
        x.List.Inertia = inertia;
        // Ten units in each sixtieth of a second is a release speed of 600 units a second.
        x.Drag(-100, flick: true);
        float released = x.List.Offset;
        x.F.Runtime.Advance(3);

        Assert.Equal(100, released, 0.01);
        // A speed of 600 that falls by e each quarter second covers about 600 × 0.25 = 150 more
        // units, so the list should rest near 250.
        if (inertia) Assert.InRange(x.List.Offset, 200, 300); // about 600 units a second, slowing by e every quarter second
        else Assert.Equal(100, x.List.Offset, 0.01);
        // Decay alone would leave a tiny speed after 3 s; exact zero requires the list to come to
        // a full stop.
        Assert.Equal(0, x.List.Velocity);
    }

    [Fact]
    public void Rows_outside_the_clip_are_neither_drawn_outside_it_nor_pressed()
    {
        using var x = new Fixture();
        // Row 9 lies below the list's rectangle: its centre is over nothing the clip lets through.
        Assert.Throws<InvalidOperationException>(() => x.F.Runtime.Press("Canvas/好友列表/Content/row 9"));
        Assert.Empty(x.Clicks);
        x.F.Runtime.Press("Canvas/好友列表/Content/row 0");

        // At 490 the view covers 490 to 990 of the content, which brings row 9 (900 to 990) wholly
        // inside the clip.
        x.List.ScrollTo(490);
        x.F.Runtime.Tick(1 / 60.0);
        x.F.Runtime.Press("Canvas/好友列表/Content/row 9");
        Assert.Equal(new Dictionary<string, int> { ["row 0"] = 1, ["row 9"] = 1 }, x.Clicks);

        // A clip inside the clip shows only what both let through; closing each restores the one before.
        var badge = new GameObject("badge", x.Content.GetChild(9)) { Size = new Vector2(200, 400) };
        badge.AddComponent<RectClip>();
        new GameObject("dot", badge).AddComponent<Image>();
        var list = new DrawList();
        x.F.Runtime.Render(list);
        var clips = list.Items.ToArray().Where(c => c.Kind == DrawKind.Clip).Select(c => c.ClipArea).ToArray();
        var c0 = x.Centre;
        var area = new CanvasRect(c0.X - 300, c0.Y - 250, c0.X + 300, c0.Y + 250);
        var row9 = x.F.Runtime.CanvasPositionOf(x.Content.GetChild(9));
        // Row 9's centre is 205 below the list's centre, so the 400-high badge reaches from 5 to
        // 405 below it. The list's clip cuts that off at 250, hence area.Bottom.
        var inner = new CanvasRect(row9.X - 100, row9.Y - 200, row9.X + 100, area.Bottom);
        // Read in order: the list opens its clip, the badge narrows it, closing the badge brings
        // back the list's area, and closing the list brings back the whole canvas.
        Assert.Equal([area, inner, area, new CanvasRect(0, 0, 1080, 2340)], clips);
    }

    [Fact]
    public void Items_added_above_or_below_keep_the_view_where_the_player_left_it()
    {
        using var x = new Fixture();
        x.List.ScrollTo(300);
        x.F.Runtime.Tick(1 / 60.0);
        // Row 3 starts at 300, exactly at the top of the view.
        var looked = x.Content.GetChild(3);
        var before = x.F.Runtime.CanvasPositionOf(looked);

        x.AddRow("new above").SetAsFirstSibling();
        x.AddRow("new below");
        x.F.Runtime.Tick(1 / 60.0);
        Assert.Equal(before, x.F.Runtime.CanvasPositionOf(looked));
        // The row put in above takes 90 plus a gap of 10, so the offset must grow from 300 to 400
        // to hold row 3 still. The row below changes nothing in view.
        Assert.Equal(400, x.List.Offset, 0.01);

        // At the top a new first item shows; at the bottom a new last item does.
        x.List.ScrollTo(0);
        x.F.Runtime.Tick(1 / 60.0);
        var first = x.AddRow("newest");
        first.SetAsFirstSibling();
        x.F.Runtime.Tick(1 / 60.0);
        Assert.Equal(0, x.List.Offset);
        Assert.Equal(x.Centre.Y - 250 + 45, x.F.Runtime.CanvasPositionOf(first).Y, 0.01);

        // Thirteen rows make 1290 of content, so MaxOffset is 790 here. The fourteenth raises it
        // to 890, and the list must follow to show that row.
        x.List.ScrollTo(x.List.MaxOffset);
        x.F.Runtime.Tick(1 / 60.0);
        var last = x.AddRow("latest");
        x.F.Runtime.Tick(1 / 60.0);
        Assert.Equal(x.Centre.Y + 250 - 45, x.F.Runtime.CanvasPositionOf(last).Y, 0.01);
    }

    [Fact]
    public void A_row_layout_places_shown_children_left_to_right_aligned_across_and_fits_its_width()
    {
        using var f = new EngineFixture();
        var row = new GameObject("一排", f.Scene.CreateRoot("Canvas")) { Size = new Vector2(0, 300) };
        var layout = row.AddComponent<StackLayout>();
        (layout.Horizontal, layout.Spacing, layout.Padding, layout.CrossAlign) = (true, 10, 20, -1);
        var a = new GameObject("a", row) { Size = new Vector2(100, 100) };
        new GameObject("hidden", row) { Size = new Vector2(500, 100) }.SetActive(false);
        var b = new GameObject("b", row) { Size = new Vector2(200, 260) };
        var c = new GameObject("c", row) { Size = new Vector2(100, 50) };
        f.Runtime.Tick(1 / 60.0);

        // 20 + 100 + 10 + 200 + 10 + 100 + 20 = 460. The hidden child adds neither its 500 nor a
        // gap.
        Assert.Equal(460, row.Size.X);
        // Positions are centres relative to the row's centre. Across, a starts at -230 + 20 =
        // -210, so its centre is -160. Upwards, a CrossAlign of -1 puts top edges at 150 - 20 =
        // 130, giving 130 - 50 = 80 for a and 130 - 25 = 105 for c.
        Assert.Equal([new Vector2(-160, 80), new Vector2(0, 0), new Vector2(160, 105)],
            new[] { a, b, c }.Select(o => new Vector2(o.LocalX, o.LocalY)));
    }
}
