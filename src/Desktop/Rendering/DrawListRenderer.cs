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
    public void Draw(DrawList list, int width, int height)
    {
        var letterbox = Letterbox.Fit(list.CanvasSize, width, height);
        LastLetterbox = letterbox;
        var full = new Viewport(0, 0, width, height);
        _device.Viewport = full;
        var bg = list.Background;
        _device.Clear(new XnaColor(bg.R, bg.G, bg.B, (byte)255));

        var (x, y, w, h) = letterbox.PixelRect();
        _device.Viewport = new Viewport(x, y, w, h);
        _batch.Begin(list.CanvasSize);
        float pixelsPerUnit = letterbox.Scale;
        foreach (ref readonly var command in list.Items)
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
        _batch.End();
        LastDrawCalls = _batch.DrawCalls;
        _rasters.EndFrame();
        _device.Viewport = full;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        _fonts.Dispose();
        _rasters.Dispose();
        _batch.Dispose();
    }
}
