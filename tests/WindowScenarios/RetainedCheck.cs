using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using QuizGame.Desktop.Fonts;
using QuizGame.Desktop.Rendering;
using QuizGame.Engine.Host;
using QuizGame.Engine.Rendering;

namespace QuizGame.WindowScenarios;

/// <summary>
/// Runs a game through the retained canvas in a real window and, on every frame it redraws only in part,
/// compares the window's pixels with the same frame drawn whole. Prints what it saw; the exit code is the
/// number of frames that differed (0: the partial redraws are exact).
/// </summary>
internal sealed class RetainedCheck : Game
{
    private const int Width = 540, Height = 1170;

    /// <summary>The second size, wider than the canvas: bars appear on both sides.</summary>
    private const int WideWidth = 640, WideHeight = 1100;

    private readonly GraphicsDeviceManager _graphics;
    private readonly IGameRuntime _runtime;
    private readonly Action<int> _script;
    private readonly int _frames;
    private readonly int _resizeAt;
    /// <summary>
    /// Current size, changed once in Update; the render target and both pixel arrays must match it.
    /// </summary>
    private int _width = Width, _height = Height;
    private readonly DrawList _list = new();
    private FontLibrary? _fonts;
    private DrawListRenderer? _renderer;
    private RetainedCanvas? _canvas;
    private RenderTarget2D? _reference;
    private Color[] _shown = [];
    private Color[] _whole = [];
    private int _frame;

    /// <summary>Runs <paramref name="frames"/> frames, resizing the window at frame <paramref name="resizeAt"/>.</summary>
    public RetainedCheck(IGameRuntime runtime, Action<int> script, int frames, int resizeAt)
    {
        _runtime = runtime;
        _script = script;
        _frames = frames;
        _resizeAt = resizeAt;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Width,
            PreferredBackBufferHeight = Height,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        // A fixed step could run several Updates before one Draw, and plans would be overwritten
        // unchecked. The game's clock does not suffer, since each Update ticks it by 1/60 s.
        IsFixedTimeStep = false;
    }

    public int PartialFrames { get; private set; }

    /// <summary>Frames redrawn in part after the resize, at the back buffer's new size.</summary>
    public int PartialFramesAfterResize { get; private set; }

    public int UnchangedFrames { get; private set; }

    /// <summary>
    /// Frames redrawn entirely, which are counted but not compared.
    /// </summary>
    public int WholeFrames { get; private set; }

    public int DifferingFrames { get; private set; }

    /// <summary>Whole frames between bars whose bars were checked against the backdrop.</summary>
    public int BarFrames { get; private set; }

    public List<string> Findings { get; } = [];

    protected override void Initialize()
    {
        base.Initialize();
        _fonts = FontLibrary.Open(FontLocator.Find(null));
        _renderer = new DrawListRenderer(GraphicsDevice, _fonts);
        _canvas = new RetainedCanvas(GraphicsDevice, _renderer);
        Resized();
    }

    private void Resized()
    {
        // The arrays hold one Color per pixel, row by row, so they are replaced together with the
        // target whenever the size changes.
        _reference?.Dispose();
        _reference = new RenderTarget2D(GraphicsDevice, _width, _height);
        _shown = new Color[_width * _height];
        _whole = new Color[_width * _height];
    }

    protected override void Update(GameTime gameTime)
    {
        if (_frame == _resizeAt)
        {
            (_width, _height) = (WideWidth, WideHeight);
            _graphics.PreferredBackBufferWidth = _width;
            _graphics.PreferredBackBufferHeight = _height;
            _graphics.ApplyChanges();
            Resized();
        }
        _script(_frame);
        _runtime.Tick(1.0 / 60);
        _list.Clear();
        _runtime.Render(_list);
        // False means nothing changed: the window keeps its last picture, and Draw neither runs
        // nor counts this frame.
        if (!_canvas!.Prepare(_list, _width, _height, refresh: false))
        {
            UnchangedFrames++;
            SuppressDraw();
        }
        // Incremented before Draw, so the script's frame 0 is frame 1 in Draw and in the findings.
        if (++_frame >= _frames)
            Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        var plan = _canvas!.LastDamage;
        _canvas.Draw();
        if (plan != DamageKind.Regions || _canvas.LastRedrawnPixels >= (long)_width * _height)
        {
            WholeFrames++;
            // The frame of the resize itself is left out: the window's drawable may not have its new size yet (with any renderer).
            if (_list.Backdrop is { } backdrop && _width == WideWidth && _frame > _resizeAt + 1 && BarFrames < 3)
                CheckBars(backdrop);
            base.Draw(gameTime);
            return;
        }
        PartialFrames++;
        var pp = GraphicsDevice.PresentationParameters;
        if (_frame > _resizeAt && (pp.BackBufferWidth, pp.BackBufferHeight) == (WideWidth, WideHeight))
            PartialFramesAfterResize++;
        GraphicsDevice.GetBackBufferData(_shown);
        GraphicsDevice.SetRenderTarget(_reference);
        _renderer!.Draw(_list, _width, _height);
        GraphicsDevice.SetRenderTarget(null);
        _reference!.GetData(_whole);
        Compare();
        base.Draw(gameTime);
    }

    // The bars carry the sky's gradient and the grass on to the window's edges, whatever the canvas itself starts with.
    private void CheckBars(Backdrop backdrop)
    {
        BarFrames++;
        GraphicsDevice.GetBackBufferData(_shown);
        var letterbox = Letterbox.Fit(_list.CanvasSize, _width, _height);
        var (x, _, w, _) = letterbox.PixelRect();
        float top = letterbox.Offset.Y, bottom = top + _list.CanvasSize.Y * letterbox.Scale;
        float ground = bottom - backdrop.GroundHeight * letterbox.Scale;
        int differing = 0, worst = 0;
        foreach (int column in (int[])[0, x / 2, x - 2, x + w + 1, _width - 1])
        {
            for (int row = 0; row < _height; row++)
            {
                float centre = row + 0.5f;
                // A row split by the grass's edge is blended by the rasterizer's coverage: skipped.
                if (MathF.Abs(centre - ground) < 1)
                    continue;
                float t = Math.Clamp((centre - top) / (bottom - top), 0, 1);
                var expected = centre >= ground ? backdrop.Ground : Mix(backdrop.Top, backdrop.Bottom, t);
                var seen = _shown[row * _width + column];
                int d = Math.Max(Math.Max(Math.Abs(seen.R - expected.R), Math.Abs(seen.G - expected.G)), Math.Abs(seen.B - expected.B));
                if (d > 3)
                {
                    if (differing++ == 0)
                        Findings.Add($"frame {_frame}: the bar at ({column}, {row}) shows ({seen.R}, {seen.G}, {seen.B}), not the backdrop's ({expected.R}, {expected.G}, {expected.B})");
                    worst = Math.Max(worst, d);
                }
            }
        }
        if (differing > 0)
        {
            DifferingFrames++;
            Findings.Add($"frame {_frame}: {differing} bar pixels differ from the backdrop, by up to {worst}");
        }
    }

    private static Rgba Mix(Rgba a, Rgba b, float t) =>
        new((byte)MathF.Round(a.R + (b.R - a.R) * t), (byte)MathF.Round(a.G + (b.G - a.G) * t), (byte)MathF.Round(a.B + (b.B - a.B) * t));

    private void Compare()
    {
        int differing = 0, worst = 0, firstX = -1, firstY = -1;
        for (int i = 0; i < _shown.Length; i++)
        {
            var a = _shown[i];
            var b = _whole[i];
            // Largest difference in any colour channel, alpha ignored: (10, 20, 30) against (10,
            // 23, 29) gives 3, just over the tolerance of 2.
            int d = Math.Max(Math.Max(Math.Abs(a.R - b.R), Math.Abs(a.G - b.G)), Math.Abs(a.B - b.B));
            if (d <= 2)
                continue;
            // Only the first differing pixel sets the position: at width 540, index 1200 is (120,
            // 2).
            if (differing++ == 0)
                (firstX, firstY) = (i % _width, i / _width);
            worst = Math.Max(worst, d);
        }
        if (differing == 0)
            return;
        DifferingFrames++;
        Findings.Add($"frame {_frame}: {differing} pixels differ, by up to {worst}, first at ({firstX}, {firstY})");
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // Released in reverse order of dependence: the canvas uses the renderer, which uses
            // the fonts. The runtime is left to the caller.
            _canvas?.Dispose();
            _renderer?.Dispose();
            _reference?.Dispose();
            _fonts?.Dispose();
        }
        base.Dispose(disposing);
    }
}
