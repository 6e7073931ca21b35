using System.Numerics;
using QuizGame.Desktop.Host;
using QuizGame.Engine.Host;
using QuizGame.Engine.Rendering;

namespace QuizGame.Desktop.Tests;

/// <summary>The frame floor's quads: what a frame's draw list flattens to, and the file they travel in.</summary>
public sealed class QuadExportTests
{
    // Every character is 10 units wide and lines are 20 high.
    private sealed class FixedMeasurer : ITextMeasurer
    {
        public Vector2 Measure(string text, float fontSize, bool bold) => new(10 * text.Length, 20);
    }

    private static readonly Rgba Red = new(200, 0, 0), Blue = new(0, 0, 200, 128), Grey = new(50, 50, 50, 90);

    private static DrawList Frame()
    {
        var list = new DrawList { Background = new Rgba(1, 2, 3), CanvasSize = new Vector2(1080, 2340) };
        ref var panel = ref list.Add();
        (panel.Kind, panel.Transform, panel.Width, panel.Height, panel.Color) = (DrawKind.Rect, Affine2D.Translation(300, 400), 200, 100, Red);
        (panel.ShadowBlur, panel.ShadowColor, panel.ShadowOffset) = (10, Grey, new Vector2(0, 8));
        (panel.OutlineWidth, panel.OutlineColor) = (4, Blue);
        ref var dot = ref list.Add();
        (dot.Kind, dot.Transform, dot.Width, dot.Height, dot.Color) = (DrawKind.Ellipse, Affine2D.Compose(new Vector2(100, 100), 90, Vector2.One), 40, 20, Blue);
        ref var label = ref list.Add();
        (label.Kind, label.Transform, label.Width, label.Height, label.Color, label.Text, label.FontSize) =
            (DrawKind.Text, Affine2D.Translation(540, 1000), 300, 40, Red, "AB C", 20);
        (label.OutlineWidth, label.OutlineColor, label.Align) = (2, Grey, TextAlign.MiddleLeft);
        list.BeginClip(new CanvasRect(0, 0, 200, 200));
        ref var hidden = ref list.Add();
        (hidden.Kind, hidden.Transform, hidden.Width, hidden.Height, hidden.Color) = (DrawKind.Rect, Affine2D.Translation(900, 900), 50, 50, Red);
        ref var shown = ref list.Add();
        (shown.Kind, shown.Transform, shown.Width, shown.Height, shown.Color) = (DrawKind.Rect, Affine2D.Translation(100, 150), 50, 50, Red);
        list.EndClip();
        return list;
    }

    [Fact]
    public void A_frame_flattens_to_one_quad_per_shape_shadow_outline_and_glyph_and_none_outside_a_clip()
    {
        var quads = new List<FlatQuad>();
        new QuadExport(new FixedMeasurer()).Flatten(Frame(), quads);

        FlatQuad[] expected =
        [
            new(300, 408, 220, 120, 0, Grey, QuadShape.Box),  // the shadow, grown by the blur on each side and moved down
            new(300, 400, 204, 104, 0, Blue, QuadShape.Box),  // the outline behind the fill
            new(300, 400, 200, 100, 0, Red, QuadShape.Box),
            new(100, 100, 40, 20, MathF.PI / 2, Blue, QuadShape.Ellipse),
            // "AB C" from the box's left edge (390), its line centred; the space gets no quad but its advance.
            new(395, 1000, 14, 24, 0, Grey, QuadShape.Glyph), new(395, 1000, 10, 20, 0, Red, QuadShape.Glyph),
            new(405, 1000, 14, 24, 0, Grey, QuadShape.Glyph), new(405, 1000, 10, 20, 0, Red, QuadShape.Glyph),
            new(425, 1000, 14, 24, 0, Grey, QuadShape.Glyph), new(425, 1000, 10, 20, 0, Red, QuadShape.Glyph),
            new(100, 150, 50, 50, 0, Red, QuadShape.Box),
        ];
        Assert.Equal(expected.Length, quads.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            var (e, q) = (expected[i], quads[i]);
            Assert.True(MathF.Abs(e.X - q.X) < 0.01f && MathF.Abs(e.Y - q.Y) < 0.01f && MathF.Abs(e.Width - q.Width) < 0.01f
                && MathF.Abs(e.Height - q.Height) < 0.01f && MathF.Abs(e.Rotation - q.Rotation) < 0.001f && e.Color == q.Color && e.Shape == q.Shape,
                $"quad {i}: expected {e}, got {q}");
        }
    }

    [Fact]
    public void Frames_come_back_from_their_file_whole_and_a_damaged_file_is_refused()
    {
        var quads = new List<FlatQuad>();
        var export = new QuadExport(new FixedMeasurer());
        var frame = Frame();
        export.Flatten(frame, quads);
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            QuadFile.WriteHeader(writer, frame.CanvasSize, frame.Background);
            QuadFile.WriteFrame(writer, quads);
            QuadFile.WriteFrame(writer, []);
        }
        stream.Position = 0;
        var (canvas, background, frames) = QuadFile.Read(stream);

        Assert.Equal((new Vector2(1080, 2340), new Rgba(1, 2, 3)), (canvas, background));
        Assert.Equal(2, frames.Count);
        Assert.Equal(quads, frames[0]);
        Assert.Empty(frames[1]);

        byte[] bytes = stream.ToArray();
        foreach (var damaged in new[] { bytes[..^3], [.. "NOTQUADS"u8.ToArray(), .. bytes[8..]], Claims(bytes, int.MaxValue) })
            Assert.Throws<InvalidDataException>(() => QuadFile.Read(new MemoryStream(damaged)));
    }

    // The file with its first frame claiming <paramref name="count"/> quads.
    private static byte[] Claims(byte[] file, int count)
    {
        var copy = (byte[])file.Clone();
        BitConverter.TryWriteBytes(copy.AsSpan(6 + 8 + 4), count);
        return copy;
    }
}
