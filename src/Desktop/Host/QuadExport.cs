using System.Numerics;
using System.Text;
using QuizGame.Engine.Host;
using QuizGame.Engine.Rendering;

namespace QuizGame.Desktop.Host;

/// <summary>What a flat quad stands for: a plain box, an ellipse or a glyph.</summary>
public enum QuadShape : byte
{
    Box,
    Ellipse,
    Glyph,
}

/// <summary>One textured, coloured quad in canvas units: centred on (X, Y), turned by Rotation radians clockwise.</summary>
public readonly record struct FlatQuad(float X, float Y, float Width, float Height, float Rotation, Rgba Color, QuadShape Shape);

/// <summary>
/// Flattens a frame's draw list into the quads a plain sprite batch would need to show it: one per shape, one for its
/// shadow and one for its outline, and one per glyph (with one for its shadow and one for its outline). The frame
/// floor draws these to learn what the window's frame costs without any of our renderer's work.
/// </summary>
public sealed class QuadExport(ITextMeasurer measurer)
{
    private readonly List<TextLine> _lines = [];

    /// <summary>Appends the quads of <paramref name="list"/> to <paramref name="quads"/>; those wholly outside a clip are left out.</summary>
    public void Flatten(DrawList list, List<FlatQuad> quads)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(quads);
        var clip = new CanvasRect(0, 0, list.CanvasSize.X, list.CanvasSize.Y);
        foreach (ref readonly var command in list.Items)
        {
            if (command.Kind == DrawKind.Clip)
            {
                clip = command.ClipArea;
                continue;
            }
            if (CanvasRect.Around(command.Transform, new Vector2(command.Width, command.Height)).Intersect(clip).IsEmpty)
                continue;
            if (command.Kind == DrawKind.Text)
                Glyphs(command, quads);
            else
                Shape(command, quads);
        }
    }

    private static void Shape(in DrawCommand command, List<FlatQuad> quads)
    {
        var m = command.Transform;
        float sx = new Vector2(m.M11, m.M12).Length(), sy = new Vector2(m.M21, m.M22).Length();
        float rotation = MathF.Atan2(m.M12, m.M11);
        float w = command.Width * sx, h = command.Height * sy;
        var shape = command.Kind == DrawKind.Ellipse ? QuadShape.Ellipse : QuadShape.Box;
        if (command.ShadowBlur > 0 && command.ShadowColor.A > 0)
        {
            float grow = 2 * command.ShadowBlur;
            quads.Add(new FlatQuad(m.Dx + command.ShadowOffset.X, m.Dy + command.ShadowOffset.Y, w + grow, h + grow, rotation, command.ShadowColor, shape));
        }
        // The outline is a quad of its own behind the fill, which covers all but its ring.
        if (command.OutlineWidth > 0 && command.OutlineColor.A > 0)
            quads.Add(new FlatQuad(m.Dx, m.Dy, w + command.OutlineWidth, h + command.OutlineWidth, rotation, command.OutlineColor, shape));
        if (command.Color.A > 0 || command.Color2.A > 0)
            quads.Add(new FlatQuad(m.Dx, m.Dy, w, h, rotation, command.Color.A > 0 ? command.Color : command.Color2, shape));
    }

    private void Glyphs(in DrawCommand command, List<FlatQuad> quads)
    {
        if (string.IsNullOrEmpty(command.Text) || command.FontSize <= 0 || command.Color.A == 0)
            return;
        var m = command.Transform;
        float rotation = MathF.Atan2(m.M12, m.M11);
        float scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        _lines.Clear();
        LineBreaker.Layout(measurer, command.Text, command.FontSize, command.Bold, command.Width, command.Wrap, _lines);
        float lineHeight = measurer.LineHeight(command.FontSize, command.Bold);
        float top = ((int)command.Align / 3) switch
        {
            0 => -command.Height / 2,
            1 => -_lines.Count * lineHeight / 2,
            _ => command.Height / 2 - _lines.Count * lineHeight,
        };
        bool shadow = command.ShadowColor.A > 0 && (command.ShadowBlur > 0 || command.ShadowOffset != Vector2.Zero);
        bool outline = command.OutlineWidth > 0 && command.OutlineColor.A > 0;
        Span<char> one = stackalloc char[2];
        for (int l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            float x = ((int)command.Align % 3) switch
            {
                0 => -command.Width / 2,
                1 => -line.Width / 2,
                _ => command.Width / 2 - line.Width,
            };
            float y = top + (l + 0.5f) * lineHeight;
            foreach (var rune in command.Text.AsSpan(line.Start, line.Length).EnumerateRunes())
            {
                int length = rune.EncodeToUtf16(one);
                float advance = measurer.LineWidth(one[..length], command.FontSize, command.Bold);
                if (!Rune.IsWhiteSpace(rune))
                {
                    var centre = m.Apply(new Vector2(x + advance / 2, y));
                    float w = advance * scale, h = command.FontSize * scale;
                    if (shadow)
                        quads.Add(new FlatQuad(centre.X + command.ShadowOffset.X, centre.Y + command.ShadowOffset.Y, w, h, rotation, command.ShadowColor, QuadShape.Glyph));
                    if (outline)
                        quads.Add(new FlatQuad(centre.X, centre.Y, w + 2 * command.OutlineWidth, h + 2 * command.OutlineWidth, rotation, command.OutlineColor, QuadShape.Glyph));
                    quads.Add(new FlatQuad(centre.X, centre.Y, w, h, rotation, command.Color, QuadShape.Glyph));
                }
                x += advance;
            }
        }
    }
}

/// <summary>
/// A file of flattened frames: "QUADS1", the canvas size, the background colour, then each frame as its quad count
/// and its quads (little-endian floats and colour bytes).
/// </summary>
public static class QuadFile
{
    private static readonly byte[] Magic = "QUADS1"u8.ToArray();

    /// <summary>Writes the header of a file of frames over a <paramref name="canvas"/> cleared in <paramref name="background"/>.</summary>
    public static void WriteHeader(BinaryWriter writer, Vector2 canvas, Rgba background)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(Magic);
        writer.Write(canvas.X);
        writer.Write(canvas.Y);
        WriteColor(writer, background);
    }

    /// <summary>Writes one frame's quads.</summary>
    public static void WriteFrame(BinaryWriter writer, List<FlatQuad> quads)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(quads);
        writer.Write(quads.Count);
        foreach (var q in quads)
        {
            writer.Write(q.X);
            writer.Write(q.Y);
            writer.Write(q.Width);
            writer.Write(q.Height);
            writer.Write(q.Rotation);
            WriteColor(writer, q.Color);
            writer.Write((byte)q.Shape);
        }
    }

    /// <summary>Reads a whole file: the canvas size, the background and every frame.</summary>
    /// <exception cref="InvalidDataException">The file is not one of these, or is cut short.</exception>
    public static (Vector2 Canvas, Rgba Background, List<FlatQuad[]> Frames) Read(Stream stream)
    {
        using var reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        try
        {
            if (!reader.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic))
                throw new InvalidDataException("not a file of flattened frames");
            var canvas = new Vector2(reader.ReadSingle(), reader.ReadSingle());
            var background = ReadColor(reader);
            var frames = new List<FlatQuad[]>();
            while (stream.Position < stream.Length)
            {
                int count = reader.ReadInt32();
                // Each quad takes 25 bytes: a count the rest of the file cannot hold is a damaged file.
                if (count < 0 || count > (stream.Length - stream.Position) / 25)
                    throw new InvalidDataException($"frame {frames.Count} claims {count} quads");
                var quads = new FlatQuad[count];
                for (int i = 0; i < count; i++)
                {
                    float x = reader.ReadSingle(), y = reader.ReadSingle(), w = reader.ReadSingle(), h = reader.ReadSingle(), r = reader.ReadSingle();
                    var color = ReadColor(reader);
                    byte shape = reader.ReadByte();
                    if (shape > (byte)QuadShape.Glyph)
                        throw new InvalidDataException($"frame {frames.Count}: unknown quad shape {shape}");
                    quads[i] = new FlatQuad(x, y, w, h, r, color, (QuadShape)shape);
                }
                frames.Add(quads);
            }
            return (canvas, background, frames);
        }
        catch (EndOfStreamException e)
        {
            throw new InvalidDataException("the file of flattened frames is cut short", e);
        }
    }

    private static void WriteColor(BinaryWriter writer, Rgba c)
    {
        writer.Write(c.R);
        writer.Write(c.G);
        writer.Write(c.B);
        writer.Write(c.A);
    }

    private static Rgba ReadColor(BinaryReader reader) => new(reader.ReadByte(), reader.ReadByte(), reader.ReadByte(), reader.ReadByte());
}

/// <summary>Writes the frames of a headless run after its warm-up to a quad file, at most <see cref="MaxFrames"/> of them.</summary>
internal sealed class QuadRecorder(string path, ITextMeasurer measurer) : IDisposable
{
    /// <summary>Frames skipped at the start, as the frame report skips them.</summary>
    public const int WarmupFrames = 120;

    /// <summary>Frames written at most (ten seconds at 60 a second).</summary>
    public const int MaxFrames = 600;

    private readonly QuadExport _export = new(measurer);
    private readonly List<FlatQuad> _quads = [];
    private BinaryWriter? _writer;

    /// <summary>Frames written so far.</summary>
    public int Written { get; private set; }

    /// <summary>Records the frame numbered <paramref name="frame"/> when it is past the warm-up.</summary>
    public void Frame(int frame, DrawList list)
    {
        if (frame < WarmupFrames || Written >= MaxFrames)
            return;
        if (_writer is null)
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null)
                Directory.CreateDirectory(folder);
            _writer = new BinaryWriter(File.Create(path));
            QuadFile.WriteHeader(_writer, list.CanvasSize, list.Background);
        }
        _quads.Clear();
        _export.Flatten(list, _quads);
        QuadFile.WriteFrame(_writer, _quads);
        Written++;
    }

    public void Dispose() => _writer?.Dispose();
}
