using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using QuizGame.Engine.Rendering;

namespace QuizGame.Desktop.Rendering;

/// <summary>
/// Keeps the last picture in a render target of the window's size and brings it up to date by redrawing
/// only the regions the new draw list changes, then copies it to the back buffer. A frame that changes
/// nothing is not drawn at all, and one that changes most of the picture is drawn straight into the back
/// buffer as before. On a software rasterizer this is most of the cost of an idle screen.
/// </summary>
public sealed class RetainedCanvas : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly DrawListRenderer _renderer;
    private readonly DamageTracker _damage = new();
    private readonly DamageTracker.Measure _measure;
    private readonly SpriteBatch _copy;
    private RenderTarget2D? _target;
    // Whether the target holds the last picture drawn (a whole-picture frame goes straight to the back buffer).
    private bool _targetCurrent;
    private DrawList? _list;
    private int _width, _height;
    private DamageKind _plan;

    public RetainedCanvas(GraphicsDevice device, DrawListRenderer renderer)
    {
        _device = device;
        _renderer = renderer;
        _copy = new SpriteBatch(device);
        _measure = (in DrawCommand command) => _renderer.Measure(command, _list!.CanvasSize, _width, _height);
        // A reset device may have lost what the target held.
        device.DeviceReset += (_, _) => _targetCurrent = false;
    }

    /// <summary>What the last <see cref="Prepare"/> found.</summary>
    public DamageKind LastDamage => _plan;

    /// <summary>Target pixels the last drawn frame redrew.</summary>
    public long LastRedrawnPixels { get; private set; }

    /// <summary>
    /// Compares <paramref name="list"/> with the picture on screen for a window of <paramref name="width"/> ×
    /// <paramref name="height"/> pixels; false when it would draw the same picture and <paramref name="refresh"/> is not asked.
    /// </summary>
    public bool Prepare(DrawList list, int width, int height, bool refresh)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (width <= 0 || height <= 0)
            return false;
        (_list, _width, _height) = (list, width, height);
        if (_target is { } t && (t.Width != width || t.Height != height))
            _targetCurrent = false;
        _plan = _damage.Find(list, width, height, _measure);
        return _plan != DamageKind.None || refresh;
    }

    /// <summary>Draws the prepared frame into the back buffer, which must be the current target.</summary>
    public void Draw()
    {
        var list = _list ?? throw new InvalidOperationException("Prepare a frame before drawing it");
        if (_plan == DamageKind.Full || (_plan == DamageKind.None && !_targetCurrent))
        {
            _renderer.Draw(list, _width, _height, _damage.Bounds);
            _damage.Drawn(list, _width, _height);
            _targetCurrent = false;
            LastRedrawnPixels = (long)_width * _height;
            return;
        }

        var target = Target();
        _device.SetRenderTarget(target);
        if (_plan == DamageKind.Regions && _targetCurrent)
        {
            var regions = _damage.Regions;
            _renderer.Redraw(list, _width, _height, regions, _damage.Bounds);
            long pixels = 0;
            for (int i = 0; i < regions.Count; i++)
                pixels += regions[i].Area;
            LastRedrawnPixels = pixels;
        }
        else if (_plan == DamageKind.Regions)
        {
            _renderer.Draw(list, _width, _height, _damage.Bounds);
            LastRedrawnPixels = (long)_width * _height;
        }
        else
        {
            LastRedrawnPixels = 0;
        }
        _damage.Drawn(list, _width, _height);
        _targetCurrent = true;
        _device.SetRenderTarget(null);
        _device.Viewport = new Viewport(0, 0, _width, _height);
        _copy.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _copy.Draw(target, Vector2.Zero, Color.White);
        _copy.End();
    }

    private RenderTarget2D Target()
    {
        if (_target is { } t && t.Width == _width && t.Height == _height)
            return t;
        _target?.Dispose();
        _targetCurrent = false;
        _target = new RenderTarget2D(_device, _width, _height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        return _target;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        _copy.Dispose();
        _target?.Dispose();
    }
}
