using Microsoft.Xna.Framework.Graphics;
using QuizGame.Desktop.Fonts;
using QuizGame.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace QuizGame.Desktop.Rendering;

/// <summary>
/// Draws the engine's draw list with MonoGame, in order, into the current render target: the whole
/// target is cleared in the list's background colour (the letterbox bars) and the canvas is fitted
/// inside keeping its aspect. Nothing is allocated per frame once pictures and glyphs are cached.
/// </summary>
public sealed class DrawListRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly GeometryBatch _batch;
    private readonly ShapeTessellator _shapes;
    private readonly TextPainter _text;
    private readonly RasterTextureCache _rasters;
    private readonly SpriteFonts _fonts;

    /// <summary>Creates a renderer drawing with <paramref name="fonts"/> on <paramref name="device"/>.</summary>
    public DrawListRenderer(GraphicsDevice device, FontLibrary fonts)
    {
        _device = device;
        _batch = new GeometryBatch(device);
        _shapes = new ShapeTessellator(_batch);
        _rasters = new RasterTextureCache(device);
        _fonts = new SpriteFonts(fonts, _batch);
        _text = new TextPainter(_batch, _fonts, new TextLayoutCache(new FontTextMeasurer(fonts)));
    }

    /// <summary>Draw calls the last frame took.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Where the canvas went in the last frame.</summary>
    public Letterbox LastLetterbox { get; private set; }

    /// <summary>Draws <paramref name="list"/> into a target of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Draw(DrawList list, int width, int height) => Draw(list, width, height, default);

    /// <summary>
    /// Draws <paramref name="list"/> into a target of <paramref name="width"/> × <paramref name="height"/> pixels and
    /// writes where each command went into <paramref name="bounds"/> (one per command, or empty to skip that).
    /// </summary>
    public void Draw(DrawList list, int width, int height, Span<CanvasBounds> bounds)
    {
        var letterbox = Letterbox.Fit(list.CanvasSize, width, height);
        LastLetterbox = letterbox;
        var full = new Viewport(0, 0, width, height);
        _device.Viewport = full;
        var (x, y, w, h) = letterbox.PixelRect();
        var items = list.Items;
        var canvas = new PixelRect(x, y, w, h);
        // An opaque first rectangle over the whole canvas (a sky) paints every pixel of it: neither the clear nor the
        // backdrop need reach under it. On a software rasterizer each needless fill of the window costs a millisecond.
        bool skyFirst = items.Length > 0 && CoversCanvas(items[0], list.CanvasSize);
        bool fillsWindow = x == 0 && y == 0 && w == width && h == height;
        bool covered = skyFirst && (fillsWindow || list.Backdrop is not null);
        if (list.Backdrop is { } backdrop)
        {
            // The backdrop paints every pixel it is drawn over, so the window needs no clear first.
            if (!(skyFirst && fillsWindow))
                DrawBackdrop(backdrop, letterbox, width, height, skyFirst ? canvas : null);
        }
        else if (!covered)
        {
            _device.Clear(Opaque(list.Background));
        }

        _device.Viewport = new Viewport(x, y, w, h);
        Clip(canvas);
        _batch.Begin(list.CanvasSize, clipped: true);
        for (int i = 0; i < items.Length; i++)
        {
            if (i == 0 && covered)
            {
                // Unblended and without its one-pixel edge ramp, which lies outside the window.
                _batch.ResetBounds();
                FillCovering(items[0]);
                if (!bounds.IsEmpty)
                    bounds[0] = _batch.Bounds;
                continue;
            }
            if (items[i].Kind == DrawKind.Clip)
            {
                _batch.Flush();
                Clip(PixelRect.Scissor(items[i].ClipArea, letterbox).Within(canvas));
                if (!bounds.IsEmpty)
                    bounds[i] = CanvasBounds.Of(items[i].ClipArea);
                continue;
            }
            _batch.ResetBounds();
            DrawCommand(items, i, letterbox.Scale);
            if (!bounds.IsEmpty)
                bounds[i] = _batch.Bounds;
        }
        _batch.End();
        EndFrame(full, _batch.DrawCalls);
    }

    /// <summary>
    /// Redraws only <paramref name="regions"/> (target pixels, inside the canvas) of a target that already shows an
    /// earlier frame: each is cleared and gets the commands whose <paramref name="bounds"/> reach it, clipped to it
    /// (and to the clips the list opens).
    /// </summary>
    public void Redraw(DrawList list, int width, int height, IReadOnlyList<PixelRect> regions, ReadOnlySpan<CanvasBounds> bounds)
    {
        var letterbox = Letterbox.Fit(list.CanvasSize, width, height);
        LastLetterbox = letterbox;
        var full = new Viewport(0, 0, width, height);
        var (x, y, w, h) = letterbox.PixelRect();
        var canvas = new Viewport(x, y, w, h);
        var items = list.Items;
        int drawCalls = 0;
        for (int r = 0; r < regions.Count; r++)
        {
            var region = regions[r];
            _device.Viewport = canvas;
            Clip(region);
            _batch.Begin(list.CanvasSize, clipped: true);
            // The device's clear ignores the scissor, so the region is cleared by covering it, in plain colour and unblended.
            var background = Opaque(list.Background);
            _batch.FillOpaque(0, 0, list.CanvasSize.X, list.CanvasSize.Y, background, background);
            for (int i = 0; i < items.Length; i++)
            {
                if (items[i].Kind == DrawKind.Clip)
                {
                    _batch.Flush();
                    Clip(PixelRect.Scissor(items[i].ClipArea, letterbox).Within(region));
                }
                else if (region.Touches(PixelRect.Covering(bounds[i], letterbox)))
                {
                    DrawCommand(items, i, letterbox.Scale);
                }
            }
            _batch.End();
            drawCalls += _batch.DrawCalls;
        }
        EndFrame(full, drawCalls);
    }

    /// <summary>Where <paramref name="command"/> would go in a <paramref name="width"/> × <paramref name="height"/> target of <paramref name="canvasSize"/>, without drawing it.</summary>
    public CanvasBounds Measure(in DrawCommand command, System.Numerics.Vector2 canvasSize, int width, int height)
    {
        if (command.Kind == DrawKind.Clip)
            return CanvasBounds.Of(command.ClipArea);
        _batch.BeginMeasuring();
        _batch.ResetBounds();
        DrawCommand(command, Letterbox.Fit(canvasSize, width, height).Scale);
        _batch.Flush();
        return _batch.Bounds;
    }

    private void DrawCommand(ReadOnlySpan<DrawCommand> items, int i, float pixelsPerUnit)
    {
        ref readonly var command = ref items[i];
        if (command.Kind == DrawKind.Rect && i + 1 < items.Length)
            _shapes.Draw(command, pixelsPerUnit, null, ShapeTessellator.CoveredAbove(command, items[i + 1], pixelsPerUnit));
        else
            DrawCommand(command, pixelsPerUnit);
    }

    private void DrawCommand(in DrawCommand command, float pixelsPerUnit)
    {
        switch (command.Kind)
        {
            case DrawKind.Rect:
            case DrawKind.Ellipse:
                _shapes.Draw(command, pixelsPerUnit, null);
                break;
            case DrawKind.Raster when command.Raster is not null:
                _shapes.Draw(command, pixelsPerUnit, _rasters.Get(command.Raster));
                break;
            case DrawKind.Text:
                _text.Draw(command, pixelsPerUnit);
                break;
        }
    }

    /// <summary>
    /// Whether <paramref name="command"/> is a plain or vertically shaded opaque rectangle, square-cornered, upright and
    /// without an outline, covering the whole canvas.
    /// </summary>
    private static bool CoversCanvas(in DrawCommand command, System.Numerics.Vector2 canvasSize)
    {
        var m = command.Transform;
        if (command.Kind != DrawKind.Rect || m.M12 != 0 || m.M21 != 0 || m.M11 <= 0 || m.M22 <= 0
            || command.Color.A != 255 || !command.Corners.IsZero || command.Fill != FillMethod.None
            || (command.OutlineWidth > 0 && command.OutlineColor.A > 0)
            || command.Gradient is not (GradientKind.None or GradientKind.Vertical)
            || (command.Gradient == GradientKind.Vertical && command.Color2.A != 255))
            return false;
        float hw = 0.5f * command.Width * m.M11, hh = 0.5f * command.Height * m.M22;
        return m.Dx - hw <= 0 && m.Dy - hh <= 0 && m.Dx + hw >= canvasSize.X && m.Dy + hh >= canvasSize.Y;
    }

    /// <summary>Draws a rectangle <see cref="CoversCanvas"/> accepted (a shadow would lie under it or outside the canvas).</summary>
    private void FillCovering(in DrawCommand command)
    {
        var m = command.Transform;
        float hw = 0.5f * command.Width * m.M11, hh = 0.5f * command.Height * m.M22;
        var top = Opaque(command.Color);
        var bottom = command.Gradient == GradientKind.Vertical ? Opaque(command.Color2) : top;
        _batch.FillOpaque(m.Dx - hw, m.Dy - hh, m.Dx + hw, m.Dy + hh, top, bottom);
    }

    // The bars beside the canvas carry its sky and ground on to the window's edges, so the letterbox has no hard edge.
    // With a canvas its first command covers (the sky), only the bars get it: up to four strips round the canvas.
    private void DrawBackdrop(Backdrop backdrop, Letterbox letterbox, int width, int height, PixelRect? except)
    {
        _device.Viewport = new Viewport(0, 0, width, height);
        if (except is not { } c)
        {
            DrawBackdropIn(new PixelRect(0, 0, width, height), backdrop, letterbox, width, height);
            return;
        }
        DrawBackdropIn(new PixelRect(0, 0, c.X, height), backdrop, letterbox, width, height);
        DrawBackdropIn(new PixelRect(c.Right, 0, width - c.Right, height), backdrop, letterbox, width, height);
        DrawBackdropIn(new PixelRect(c.X, 0, c.Width, c.Y), backdrop, letterbox, width, height);
        DrawBackdropIn(new PixelRect(c.X, c.Bottom, c.Width, height - c.Bottom), backdrop, letterbox, width, height);
    }

    private void DrawBackdropIn(PixelRect area, Backdrop backdrop, Letterbox letterbox, int width, int height)
    {
        if (area.IsEmpty)
            return;
        Clip(area);
        _batch.Begin(new System.Numerics.Vector2(width, height), clipped: true);
        float top = letterbox.Offset.Y, bottom = letterbox.Offset.Y + letterbox.CanvasSize.Y * letterbox.Scale;
        float ground = bottom - backdrop.GroundHeight * letterbox.Scale;
        // Opaque colours: unblended and by vertex colour alone, the same pixels for less work.
        var sky = Opaque(backdrop.Top);
        var grass = Opaque(backdrop.Ground);
        _batch.FillOpaque(0, 0, width, top, sky, sky);
        _batch.FillOpaque(0, top, width, bottom, sky, Opaque(backdrop.Bottom));
        _batch.FillOpaque(0, ground, width, height, grass, grass);
        _batch.End();
    }

    /// <summary>Lets later triangles through only inside <paramref name="area"/>; an empty one lets nothing through.</summary>
    private void Clip(PixelRect area) =>
        _device.ScissorRectangle = new Microsoft.Xna.Framework.Rectangle(area.X, area.Y, Math.Max(0, area.Width), Math.Max(0, area.Height));

    private void EndFrame(Viewport full, int drawCalls)
    {
        LastDrawCalls = drawCalls;
        _rasters.EndFrame();
        _device.Viewport = full;
    }

    private static XnaColor Opaque(Rgba c) => new(c.R, c.G, c.B, (byte)255);

    /// <inheritdoc/>
    public void Dispose()
    {
        _fonts.Dispose();
        _rasters.Dispose();
        _batch.Dispose();
    }
}
