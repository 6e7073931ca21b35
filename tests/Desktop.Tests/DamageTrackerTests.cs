/*
 * Feeds pairs of draw lists to a DamageTracker and checks whether the second needs no redraw, some
 * regions or a whole frame. DrawWhole plays the renderer's part for the first list: it finds the
 * damage, fills in the bounds and has the tracker remember the picture. Find then compares the
 * next list with that memory. The Measure callback notes which commands the tracker asks about, so
 * the tests also show that unchanged commands cost no measuring. Expected regions are in pixels,
 * half the canvas coordinates.
 */
using System.Numerics;
using QuizGame.Desktop.Rendering;
using QuizGame.Engine.Rendering;

namespace QuizGame.Desktop.Tests;

/// <summary>Which parts of the window a new frame redraws: none, a few regions, or all of it.</summary>
public sealed class DamageTrackerTests
{
    // A window of half the canvas: one canvas unit is half a pixel, and there are no bars.
    private const int Width = 540, Height = 1170;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the tracker starts without a
    /// remembered picture.
    /// </summary>
    private readonly DamageTracker _tracker = new();
    /// <summary>
    /// Indices of the commands measured since the last Find, in the order of the calls.
    /// </summary>
    private readonly List<int> _measured = [];
    /// <summary>
    /// The list that IndexOf searches; it must be set before Measure runs, which Find takes care
    /// of.
    /// </summary>
    private DrawList? _current;

    /// <summary>Where a command goes: its box around its position (the tests neither rotate nor scale).</summary>
    private CanvasBounds Measure(in DrawCommand command)
    {
        _measured.Add(IndexOf(command));
        var at = new Vector2(command.Transform.Dx, command.Transform.Dy);
        return new CanvasBounds(at.X - command.Width / 2, at.Y - command.Height / 2, at.X + command.Width / 2, at.Y + command.Height / 2);
    }

    /// <summary>
    /// Recovers an index from the command's content, as the callback receives no index. Transform,
    /// text and colour are enough because the tiles stand at different places; of two commands
    /// equal in all three the first would be reported, and -1 means the command is not in the
    /// current list.
    /// </summary>
    private int IndexOf(in DrawCommand command)
    {
        var items = _current!.Items;
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i].Transform == command.Transform && items[i].Text == command.Text && items[i].Color == command.Color)
                return i;
        }
        return -1;
    }

    /// <summary>
    /// Lays out 60-unit tiles ten to a row, 100 apart across and 200 down. Tile 12 has column 2 and
    /// row 1, so its centre is (300, 300).
    /// </summary>
    private static DrawList Tiles(int count, Action<int, DrawList>? change = null)
    {
        var list = new DrawList { Background = Rgba.Hex("#E6F7FF") };
        for (int i = 0; i < count; i++)
        {
            ref var c = ref list.Add();
            c.Kind = DrawKind.Rect;
            c.Width = c.Height = 60;
            c.Color = Rgba.White;
            c.Transform = Affine2D.Translation(100 + (i % 10) * 100, 100 + (i / 10) * 200);
        }
        // A second pass, so that a change runs when the whole list is filled and its values are
        // not overwritten by the defaults above.
        for (int i = 0; i < count; i++)
            change?.Invoke(i, list);
        return list;
    }

    /// <summary>
    /// Gives a writable reference to a command already in the list, so a test can alter one field
    /// in place. The index must be below the list's count, because GetReference does no bounds
    /// check on an empty slice.
    /// </summary>
    private static ref DrawCommand At(DrawList list, int i) => ref System.Runtime.InteropServices.MemoryMarshal.GetReference(list.Items[i..]);

    /// <summary>
    /// Clearing the record first means that _measured holds just what this call asked for, not what
    /// DrawWhole measured before it.
    /// </summary>
    private DamageKind Find(DrawList list, int width = Width, int height = Height)
    {
        _current = list;
        _measured.Clear();
        return _tracker.Find(list, width, height, Measure);
    }

    /// <summary>A whole draw as the renderer does it: every command's bounds recorded, then the picture remembered.</summary>
    private void DrawWhole(DrawList list, int width = Width, int height = Height)
    {
        Assert.Equal(DamageKind.Full, Find(list, width, height));
        // After a full result the caller supplies the bounds, by command index. They are the old
        // boxes the next comparison needs to know where a moved command used to be.
        for (int i = 0; i < list.Count; i++)
            _tracker.Bounds[i] = Measure(list.Items[i]);
        _tracker.Drawn(list, width, height);
    }

    [Fact]
    public void An_unchanged_frame_redraws_nothing_and_measures_nothing()
    {
        DrawWhole(Tiles(30));

        // The second list is a separate object with equal content, so the comparison has to go by
        // value and not by reference.
        Assert.Equal(DamageKind.None, Find(Tiles(30)));
        Assert.Empty(_measured);
        Assert.Empty(_tracker.Regions);
    }

    [Fact]
    public void A_moved_command_redraws_where_it_was_and_where_it_is_and_only_it_is_measured()
    {
        DrawWhole(Tiles(30));
        var moved = Tiles(30, (i, l) => { if (i == 12) At(l, i).Transform = Affine2D.Translation(340, 300); });

        Assert.Equal(DamageKind.Regions, Find(moved));

        // One measurement is enough for two places: the new box comes from the callback, the old
        // one from the recorded bounds.
        Assert.Equal([12], _measured);
        var region = Assert.Single(_tracker.Regions);
        // Tile 12 stood at (300, 300) and now at (340, 300): canvas 270..370 × 270..330, half-size pixels, and a margin.
        Assert.Equal(new PixelRect(135 - PixelRect.Margin, 135 - PixelRect.Margin, 50 + 2 * PixelRect.Margin, 30 + 2 * PixelRect.Margin), region);
    }

    public static TheoryData<string, Action<DrawList>> ChangesOfAnotherKind => new()
    {
        { "text", l => At(l, 3).Text = "新" },
        { "colour", l => At(l, 3).Color = Rgba.Black },
        { "fill amount", l => At(l, 3).FillAmount = 0.5f },
        { "shadow", l => At(l, 3).ShadowBlur = 8 },
        { "corners", l => At(l, 3).Corners = Radii.All(20) },
    };

    [Theory]
    [MemberData(nameof(ChangesOfAnotherKind))]
    public void Any_change_of_a_command_in_place_redraws_its_box(string what, Action<DrawList> change)
    {
        DrawWhole(Tiles(30));
        var changed = Tiles(30);
        change(changed);

        Assert.True(Find(changed) == DamageKind.Regions, what);
        Assert.Equal([3], _measured);
        // Tile 3 is centred at canvas (400, 100), which is pixel (200, 50).
        Assert.True(Assert.Single(_tracker.Regions).Touches(new PixelRect(200, 50, 1, 1)), what);
    }

    [Fact]
    public void A_picture_drawn_into_again_counts_as_changed()
    {
        var picture = new RasterImage(4, 4);
        // Both lists refer to the same image object, so their commands are equal field by field
        // and the change can show only through the image itself.
        DrawList WithPicture() => Tiles(5, (i, l) => { if (i == 2) { At(l, i).Kind = DrawKind.Raster; At(l, i).Raster = picture; } });
        DrawWhole(WithPicture());
        Assert.Equal(DamageKind.None, Find(WithPicture()));

        picture.MarkChanged();

        Assert.Equal(DamageKind.Regions, Find(WithPicture()));
        // Remembering the frame takes in the picture's new state; the same list then counts as
        // unchanged.
        _tracker.Drawn(_current!, Width, Height);
        Assert.Equal(DamageKind.None, Find(WithPicture()));
    }

    /// <summary>
    /// Each row is a name for the failure message, the next list, and the window size to compare
    /// at. The grown tile shows that one changed command can be enough: 3000 units around (100,
    /// 100) cover the canvas's full width and 1600 of its 2340 units of height.
    /// </summary>
    public static TheoryData<string, Func<DrawList>, int, int> WholeFrames => new()
    {
        { "a command more", () => Tiles(31), Width, Height },
        { "a command less", () => Tiles(29), Width, Height },
        { "another bar colour", () => { var l = Tiles(30); l.Background = Rgba.Black; return l; }, Width, Height },
        { "landscape", () => { var l = Tiles(30); l.CanvasSize = new Vector2(2340, 1080); return l; }, Width, Height },
        { "a resized window", () => Tiles(30), 600, Height },
        { "most tiles moved", () => Tiles(30, (i, l) => At(l, i).Transform = Affine2D.Translation(50, 50 + i * 70)), Width, Height },
        { "one tile grown over the canvas", () => Tiles(30, (i, l) => { if (i == 0) At(l, i).Width = At(l, i).Height = 3000; }), Width, Height },
    };

    [Theory]
    [MemberData(nameof(WholeFrames))]
    public void Basic_or_broad_changes_redraw_everything(string what, Func<DrawList> next, int width, int height)
    {
        DrawWhole(Tiles(30));

        Assert.True(Find(next(), width, height) == DamageKind.Full, what);
    }

    /// <summary>A tile outside any clip, one at <paramref name="tileX"/> inside a clip of 200..<paramref name="clipRight"/> × 250..350, and one after it.</summary>
    private static DrawList Clipped(float clipRight, float tileX)
    {
        var list = new DrawList { Background = Rgba.Hex("#E6F7FF") };
        void Tile(float x, float y)
        {
            ref var c = ref list.Add();
            c.Kind = DrawKind.Rect;
            c.Width = c.Height = 60;
            c.Color = Rgba.White;
            c.Transform = Affine2D.Translation(x, y);
        }
        // The tiles outside the clip stay put in both clip tests, so damage that reaches them is
        // too wide.
        Tile(100, 100);
        list.BeginClip(new CanvasRect(200, 250, clipRight, 350));
        Tile(tileX, 300);
        list.EndClip();
        Tile(900, 900);
        return list;
    }

    [Fact]
    public void A_command_moving_inside_a_clip_redraws_only_what_the_clip_lets_through()
    {
        DrawWhole(Clipped(400, 300));

        Assert.Equal(DamageKind.Regions, Find(Clipped(400, 380)));

        // From 270..330 to 350..410 across and 270..330 down, cut at the clip's edge 400: pixels 135..200 × 135..165 and a margin.
        var region = Assert.Single(_tracker.Regions);
        Assert.Equal(new PixelRect(135 - PixelRect.Margin, 135 - PixelRect.Margin, 65 + 2 * PixelRect.Margin, 30 + 2 * PixelRect.Margin), region);
    }

    [Fact]
    public void A_clip_that_grows_redraws_what_it_now_reveals_of_commands_that_did_not_change()
    {
        // The clip ends at 250 and the tile begins at 270, so the first picture hides the tile
        // completely.
        DrawWhole(Clipped(250, 300));

        Assert.Equal(DamageKind.Regions, Find(Clipped(400, 300)));

        // Nothing but the clip changed, and the tile it now shows at 270..330 is redrawn with it.
        var region = Assert.Single(_tracker.Regions);
        // The clip area after growing is canvas 200..400 × 250..350, or pixels 100..200 ×
        // 125..175. The region has to contain the newly opened part; these bounds ask for the
        // entire new clip.
        Assert.True(region.X <= 100 && region.Right >= 200 && region.Y <= 125 && region.Bottom >= 175, $"{region}");
        // These pixels are the centres of the two unclipped tiles, at canvas (100, 100) and (900,
        // 900).
        Assert.False(region.Touches(new PixelRect(50, 50, 1, 1)) || region.Touches(new PixelRect(450, 450, 1, 1)), $"{region}");
    }

    [Fact]
    public void Many_changed_commands_make_a_whole_frame_without_measuring_them()
    {
        DrawWhole(Tiles(200));
        var shaded = Tiles(200, (i, l) => At(l, i).Color = Rgba.Black);

        Assert.Equal(DamageKind.Full, Find(shaded));
        // The empty record shows that the number of changes settled the matter before any box was
        // computed.
        Assert.Empty(_measured);
    }

    [Fact]
    public void Scattered_changes_merge_into_a_few_regions_that_still_cover_each_change()
    {
        DrawWhole(Tiles(30));
        // Spread over three rows and both side edges, for example tile 0 at (100, 100) and tile 29
        // at (1000, 500), so that they do not form one natural cluster.
        int[] changed = [0, 9, 14, 20, 27, 29];
        var shaded = Tiles(30, (i, l) => { if (changed.Contains(i)) At(l, i).Color = Rgba.Black; });

        Assert.Equal(DamageKind.Regions, Find(shaded));

        Assert.InRange(_tracker.Regions.Count, 1, DamageTracker.MaxRegions);
        foreach (int i in changed)
        {
            var centre = shaded.Items[i].Transform;
            // Halving turns the tile's canvas centre into a window pixel.
            var pixel = new PixelRect((int)(centre.Dx / 2), (int)(centre.Dy / 2), 1, 1);
            Assert.Contains(_tracker.Regions, r => r.Touches(pixel));
        }
        for (int a = 0; a < _tracker.Regions.Count; a++)
        {
            // Each pair is compared once. Overlapping regions would have the shared pixels redrawn
            // twice.
            for (int b = a + 1; b < _tracker.Regions.Count; b++)
                Assert.False(_tracker.Regions[a].Touches(_tracker.Regions[b]), "merged regions overlap");
        }
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_command_gone_to_a_place_that_is_no_number_redraws_everything(float x)
    {
        DrawWhole(Tiles(30));

        // A box around such a position has no usable edges, so it cannot be turned into a pixel
        // region.
        Assert.Equal(DamageKind.Full, Find(Tiles(30, (i, l) => { if (i == 4) At(l, i).Transform = Affine2D.Translation(x, 100); })));
    }

    [Fact]
    public void After_forgetting_the_picture_the_next_frame_is_whole()
    {
        DrawWhole(Tiles(30));
        // Without this call the equal list below would give None, as in the unchanged-frame test.
        _tracker.Forget();

        Assert.Equal(DamageKind.Full, Find(Tiles(30)));
    }
}
