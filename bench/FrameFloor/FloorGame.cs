using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using QuizGame.Desktop.Host;
using QuizGame.Desktop.Rendering;
using QuizGame.Engine.Rendering;

namespace QuizGame.FrameFloor;

/// <summary>
/// Draws the recorded frames in turn with one SpriteBatch, one quad each, from a single texture (white for boxes, a
/// circle for ellipses, a glyph-like mask for glyphs), paced and timed as the game's window paces and times its own.
/// </summary>
internal sealed class FloorGame : Game
{
    private const int Cell = 64;

    private readonly GraphicsDeviceManager _graphics;
    private readonly System.Numerics.Vector2 _canvas;
    private readonly Color _background;
    private readonly List<FlatQuad[]> _frames;
    private readonly double _after;
    private readonly FrameStats _stats = new();
    private readonly Stopwatch _pace = Stopwatch.StartNew();
    private const double FrameSeconds = 1.0 / 60;
    private double _nextFrameAt;
    private double _runningSeconds;
    private int _frame;
    private SpriteBatch? _batch;
    private Texture2D? _texture;

    public FloorGame(System.Numerics.Vector2 canvas, Rgba background, List<FlatQuad[]> frames, (int Width, int Height) size, double after)
    {
        _canvas = canvas;
        _background = new Color(background.R, background.G, background.B);
        _frames = frames;
        _after = after;
        _graphics = new GraphicsDeviceManager(this)
        {
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferMultiSampling = false,
            SynchronizeWithVerticalRetrace = false,
            PreferredBackBufferWidth = size.Width,
            PreferredBackBufferHeight = size.Height,
        };
        IsFixedTimeStep = false;
        Window.Title = "frame floor";
    }

    public FrameReport? Report { get; private set; }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        _texture = new Texture2D(GraphicsDevice, 3 * Cell, Cell);
        var texels = new Color[3 * Cell * Cell];
        for (int y = 0; y < Cell; y++)
        {
            for (int x = 0; x < Cell; x++)
            {
                texels[y * 3 * Cell + x] = Color.White;
                float d = new Vector2(x + 0.5f - Cell / 2f, y + 0.5f - Cell / 2f).Length();
                texels[y * 3 * Cell + Cell + x] = Color.White * Math.Clamp(Cell / 2f - d, 0f, 1f);
                // Strokes of a glyph: a few bars across and down.
                bool stroke = (x / 8 % 3 == 0) || (y / 8 % 3 == 1);
                texels[y * 3 * Cell + 2 * Cell + x] = stroke ? Color.White : Color.Transparent;
            }
        }
        _texture.SetData(texels);
    }

    protected override void Update(GameTime gameTime)
    {
        _stats.BeginFrame();
        _runningSeconds += gameTime.ElapsedGameTime.TotalSeconds;
        _frame = (_frame + 1) % _frames.Count;
        if (_runningSeconds >= _after)
        {
            Report = _stats.Report();
            Exit();
        }
        base.Update(gameTime);
        _stats.Lap(FramePhase.Update);
        _stats.Lap(FramePhase.DrawList);
    }

    protected override void Draw(GameTime gameTime)
    {
        var pp = GraphicsDevice.PresentationParameters;
        var letterbox = Letterbox.Fit(_canvas, pp.BackBufferWidth, pp.BackBufferHeight);
        GraphicsDevice.Clear(_background);
        var transform = Matrix.CreateScale(letterbox.Scale) * Matrix.CreateTranslation(letterbox.Offset.X, letterbox.Offset.Y, 0);
        _batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone, null, transform);
        var origin = new Vector2(Cell / 2f, Cell / 2f);
        foreach (var q in _frames[_frame])
        {
            var source = new Rectangle((int)q.Shape * Cell, 0, Cell, Cell);
            var color = Color.FromNonPremultiplied(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
            _batch.Draw(_texture, new Vector2(q.X, q.Y), source, color, q.Rotation, origin, new Vector2(q.Width / Cell, q.Height / Cell), SpriteEffects.None, 0);
        }
        _batch.End();
        _stats.Lap(FramePhase.Submit);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        _stats.Lap(FramePhase.Present);
        _stats.EndFrame();
        // As the game's window: sleep out the rest of the frame, and start the cadence again from now when late.
        double now = _pace.Elapsed.TotalSeconds;
        _nextFrameAt += FrameSeconds;
        if (_nextFrameAt <= now)
            _nextFrameAt = now;
        else
            Thread.Sleep(TimeSpan.FromSeconds(_nextFrameAt - now));
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _batch?.Dispose();
            _texture?.Dispose();
        }
        base.Dispose(disposing);
    }
}
