using System.Numerics;
using FontStashSharp;
using QuizGame.Desktop.Fonts;
using QuizGame.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace QuizGame.Desktop.Rendering;

/// <summary>
/// Draws Text commands: laid out in canvas units with the same measurer the engine uses, rasterized by
/// FontStashSharp at the size the text has on screen (so it stays crisp in any window), then placed by
/// the command's transform. Shadows are a copy behind; outlines eight copies around.
/// </summary>
internal sealed class TextPainter(GeometryBatch batch, SpriteFonts fonts, TextLayoutCache layouts)
{
    private static readonly Vector2[] OutlineDirections =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private static readonly Vector2[] SoftShadowDirections = [new(-1, -1), new(1, -1), new(-1, 1), new(1, 1)];

    /// <summary>Draws one Text command; <paramref name="pixelsPerUnit"/> is window pixels per canvas unit.</summary>
    public void Draw(in DrawCommand command, float pixelsPerUnit)
    {
        if (string.IsNullOrEmpty(command.Text) || command.FontSize <= 0)
            return;
        var m = command.Transform;
        float det = MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21);
        if (det < 1e-8f)
            return;
        int pixelSize = QuantizePixelSize(command.FontSize * pixelsPerUnit * MathF.Sqrt(det));
        var font = fonts.Get(command.Bold, pixelSize);
        float unitsPerPixel = command.FontSize / pixelSize;
        var layout = layouts.Get(command.Text, command.FontSize, command.Bold, command.Width, command.Wrap);

        if (command.ShadowColor.A > 0 && (command.ShadowBlur > 0 || command.ShadowOffset != Vector2.Zero))
            DrawShadow(command, layout, font, unitsPerPixel);
        if (command.OutlineWidth > 0 && command.OutlineColor.A > 0)
        {
            foreach (var direction in OutlineDirections)
                DrawLines(command, layout, font, unitsPerPixel, direction * command.OutlineWidth, command.OutlineColor);
        }
        DrawLines(command, layout, font, unitsPerPixel, Vector2.Zero, command.Color);
    }

    /// <summary>A short blur is one offset copy; a longer one four fainter copies spread around the offset.</summary>
    private void DrawShadow(in DrawCommand command, TextLayout layout, DynamicSpriteFont font, float unitsPerPixel)
    {
        if (command.ShadowBlur < 3f)
        {
            DrawLines(command, layout, font, unitsPerPixel, command.ShadowOffset, command.ShadowColor);
            return;
        }
        float spread = command.ShadowBlur / 3f;
        var faint = command.ShadowColor.Faded(0.4f);
        foreach (var direction in SoftShadowDirections)
            DrawLines(command, layout, font, unitsPerPixel, command.ShadowOffset + direction * spread, faint);
    }

    /// <summary>Sizes are rounded to a few steps so an animated scale reuses a handful of glyph sets.</summary>
    internal static int QuantizePixelSize(float pixels)
    {
        if (pixels <= 24)
            return Math.Max(4, (int)MathF.Round(pixels));
        if (pixels <= 64)
            return (int)MathF.Round(pixels / 2) * 2;
        return Math.Min(512, (int)MathF.Round(pixels / 4) * 4);
    }

    private void DrawLines(in DrawCommand command, TextLayout layout, DynamicSpriteFont font, float unitsPerPixel, Vector2 shift, Rgba color)
    {
        if (color.A == 0)
            return;
        float boxLeft = -command.Width * 0.5f, boxTop = -command.Height * 0.5f;
        float blockHeight = layout.Lines.Count * layout.LineHeight;
        float top = VerticalRow(command.Align) switch
        {
            0 => boxTop,
            1 => -blockHeight * 0.5f,
            _ => -boxTop - blockHeight,
        };
        var premultiplied = Paint.Premultiply(color);
        var xnaColor = new XnaColor(premultiplied.X, premultiplied.Y, premultiplied.Z, premultiplied.W);
        bool synthesize = command.Bold && fonts.SynthesizesBold;
        float spacing = synthesize ? FontTextMeasurer.SyntheticBoldWidening * command.FontSize / unitsPerPixel : 0;

        for (int i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            if (line.Length == 0)
                continue;
            float x = HorizontalColumn(command.Align) switch
            {
                0 => boxLeft,
                1 => -line.Width * 0.5f,
                _ => -boxLeft - line.Width,
            };
            var origin = new Vector2(x, top + i * layout.LineHeight) + shift;
            var segment = new StringSegment(command.Text, line.Start, line.Length);
            batch.QuadTransform = new Affine2D(unitsPerPixel, 0, 0, unitsPerPixel, origin.X, origin.Y).Then(command.Transform);
            font.DrawText(batch, segment, XnaVector2.Zero, xnaColor, characterSpacing: spacing);
            if (synthesize)
            {
                // A second pass a hair to the right thickens the strokes.
                float nudge = 0.03f * command.FontSize;
                batch.QuadTransform = new Affine2D(unitsPerPixel, 0, 0, unitsPerPixel, origin.X + nudge, origin.Y).Then(command.Transform);
                font.DrawText(batch, segment, XnaVector2.Zero, xnaColor, characterSpacing: spacing);
            }
        }
        batch.QuadTransform = Affine2D.Identity;
    }

    private static int VerticalRow(TextAlign align) => (int)align / 3;

    private static int HorizontalColumn(TextAlign align) => (int)align % 3;
}
