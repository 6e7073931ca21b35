using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using QuizGame.Desktop.Audio;
using QuizGame.Desktop.Fonts;
using QuizGame.Desktop.Platform;
using QuizGame.Desktop.Rendering;
using QuizGame.Engine.Host;
using QuizGame.Engine.Rendering;

namespace QuizGame.Desktop.Host;

/// <summary>
/// The game in a MonoGame window: drives the runtime's frame loop, feeds it mouse and keys, draws its
/// draw list letterboxed into the window, follows its orientation, frame rate and vertical sync, and
/// can write a screenshot of the canvas and close.
/// </summary>
internal sealed class DesktopGame : Game
{
    /// <summary>The window title.</summary>
    public const string Title = QuizGame.Client.content.LookKit.GameTitle;

    /// <summary>Seconds of running time before a screenshot when <c>--after</c> is not given.</summary>
    private const double DefaultScreenshotDelay = 2;

    /// <summary>Seconds an unchanged picture goes without being presented again (a window uncovered meanwhile gets it back).</summary>
    private const double RefreshSeconds = 0.5;

    private readonly GraphicsDeviceManager _graphics;
    private readonly HostOptions _options;
    private readonly FontLibrary _fonts;
    private readonly RuntimeFactory _factory;
    private readonly ILogger _log;
    private readonly FrameStats? _stats;
    private readonly DrawList _list = new();
    private MonoGameAudioOutput? _audio;
    private MonoGameMicrophoneInput? _microphone;
    private DrawListRenderer? _renderer;
    private RetainedCanvas? _canvas;
    private InputTranslator? _input;
    private SdlMouseButtons? _buttons;
    private IGameRuntime? _runtime;
    private ScreenOrientation _orientation = ScreenOrientation.Portrait;
    /// <summary>
    /// No ordinary rate equals this value, so the first ApplyScreenSettings sees a change and sets
    /// the pace even when the runtime's rate is 0.
    /// </summary>
    private int _frameRate = int.MinValue;
    private bool _vsync = true;
    private readonly System.Diagnostics.Stopwatch _pace = System.Diagnostics.Stopwatch.StartNew();
    private double _frameSeconds = 1.0 / 60;
    private double _nextFrameAt;
    /// <summary>
    /// Minus infinity makes the time since the last present infinite, so the first frame is due for
    /// a refresh.
    /// </summary>
    private double _presentedAt = double.NegativeInfinity;
    private bool _refreshNow;
    private bool _resizing;
    private bool _quitSent;
    private int _earlierShots;
    /// <summary>
    /// Sum of the deltas given to the runtime; screenshot and closing times are measured on it, not
    /// on _pace.
    /// </summary>
    private double _runningSeconds;

    public DesktopGame(HostOptions options, FontLibrary fonts, RuntimeFactory factory, ILogger log, FrameStats? stats)
    {
        _options = options;
        _fonts = fonts;
        _factory = factory;
        _log = log;
        _stats = stats;
        _graphics = new GraphicsDeviceManager(this)
        {
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferMultiSampling = false,
            SynchronizeWithVerticalRetrace = true,
        };
        var (width, height) = options.WindowSize ?? InitialSize(ScreenOrientation.Portrait);
        _graphics.PreferredBackBufferWidth = width;
        _graphics.PreferredBackBufferHeight = height;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = Title;
    }

    /// <summary>0 after a normal close; non-zero when the screenshot could not be written.</summary>
    public int ExitCode { get; private set; }

    protected override void Initialize()
    {
        base.Initialize();
        if (!WindowIcon.Apply(Window.Handle))
            _log.LogDebug("the window icon could not be set");
        Window.ClientSizeChanged += OnClientSizeChanged;
        Activated += (_, _) =>
        {
            _refreshNow = true;
            _runtime?.FocusChanged(true);
        };
        Deactivated += (_, _) =>
        {
            _input?.FocusLost();
            _runtime?.FocusChanged(false);
        };
        Exiting += (_, _) => SendQuit();

        // The graphics device exists only once the game is run, so these are made here and not in
        // the constructor.
        _renderer = new DrawListRenderer(GraphicsDevice, _fonts);
        _canvas = new RetainedCanvas(GraphicsDevice, _renderer);
        _audio = new MonoGameAudioOutput(_log);
        _microphone = new MonoGameMicrophoneInput(_log);
        var services = new HostServices(new FontTextMeasurer(_fonts), _audio, _microphone,
            new DesktopPlatformServices(_log), _options.ResolvedDataFolder, Headless: false);
        // The factory may throw, for example on an unknown scene name. _runtime then stays null,
        // and Dispose passes over it while still releasing the objects made above.
        _runtime = _factory(services);
        _input = new InputTranslator(_runtime);
        ListenToInput(_input);
        ApplyScreenSettings();
    }

    // Presses and releases as they happen, so a tap between two frames counts: the keys from the window's own
    // events, the mouse button from SDL's queue; what cannot be heard so is read from the polled state.
    private void ListenToInput(InputTranslator input)
    {
        Window.KeyDown += (_, e) => input.QueueKey(e.Key, pressed: true);
        Window.KeyUp += (_, e) => input.QueueKey(e.Key, pressed: false);
        input.KeyEvents = true;
        _buttons = SdlMouseButtons.Watch(Window.Handle, input);
        input.ButtonEvents = _buttons is not null;
        if (_buttons is null)
            _log.LogWarning("SDL's event queue cannot be watched: the mouse button is read once a frame, and a click shorter than a frame may be missed");
    }

    protected override void Update(GameTime gameTime)
    {
        _stats?.BeginFrame();
        var runtime = _runtime!;
        var pp = GraphicsDevice.PresentationParameters;
        _input!.Update(Mouse.GetState(), Keyboard.GetState(), _renderer!.LastLetterbox, pp.BackBufferWidth, pp.BackBufferHeight, IsActive);
        _audio!.Update();
        _microphone!.Update();
        double delta = gameTime.ElapsedGameTime.TotalSeconds;
        runtime.Tick(delta);
        _runningSeconds += delta;
        // The tick may have changed the orientation or sync. Applying that before rendering, and
        // reading the presentation parameters again below, gives the canvas the current back
        // buffer size.
        ApplyScreenSettings();
        if (runtime.QuitRequested)
            Exit();
        base.Update(gameTime);
        _stats?.Lap(FramePhase.Update);

        _list.Clear();
        runtime.Render(_list);
        _stats?.Lap(FramePhase.DrawList);
        _stats?.BeginRenderer();
        pp = GraphicsDevice.PresentationParameters;
        // A due screenshot or close must force a redraw, because Draw carries them out and an
        // unchanged picture would skip it. The last term repeats an unchanged picture: presented
        // at 10.0 s, it is due again at 10.5 s.
        bool refresh = _refreshNow || ScreenshotDue || ClosingDue || EarlierScreenshotDue || _pace.Elapsed.TotalSeconds - _presentedAt >= RefreshSeconds;
        if (!_canvas!.Prepare(_list, pp.BackBufferWidth, pp.BackBufferHeight, refresh))
        {
            // The picture on screen is still right: no drawing and no present this frame.
            _stats?.EndRenderer();
            _stats?.Lap(FramePhase.Submit);
            // No EndDraw follows a suppressed draw, so the stats frame is closed here, before the
            // wait, which keeps the sleep out of the frame time.
            _stats?.EndFrame();
            SuppressDraw();
            WaitForNextFrame();
        }
    }

    /// <summary>
    /// With a path but no AfterSeconds this falls due after 2 seconds; without a path it is never
    /// due, and AfterSeconds then sets the closing time instead.
    /// </summary>
    private bool ScreenshotDue => _options.ScreenshotPath is not null && _runningSeconds >= (_options.AfterSeconds ?? DefaultScreenshotDelay);

    /// <summary>
    /// Looks at the next entry only, so shots are taken in list order: with times 5 and 3, the
    /// second waits and both are taken at 5 seconds.
    /// </summary>
    private bool EarlierScreenshotDue =>
        _earlierShots < _options.EarlierScreenshots.Count && _runningSeconds >= _options.EarlierScreenshots[_earlierShots].AfterSeconds;

    private bool ClosingDue => _options.ScreenshotPath is null && _options.AfterSeconds is { } after && _runningSeconds >= after;

    protected override void Draw(GameTime gameTime)
    {
        _canvas!.Draw();
        _stats?.EndRenderer();
        _stats?.Lap(FramePhase.Submit);
        _refreshNow = false;
        _presentedAt = _pace.Elapsed.TotalSeconds;
        // One slow frame can pass several due times, hence the loop. The index moves on before the
        // result is known, so a failed shot is not tried again.
        while (EarlierScreenshotDue)
        {
            if (!TryScreenshot(_options.EarlierScreenshots[_earlierShots++].Path))
                ExitCode = 1;
        }
        if (_options.ScreenshotPath is { } path && ScreenshotDue)
        {
            _stats?.SkipFrame();
            if (!TryScreenshot(path))
                ExitCode = 1;
            Exit();
        }
        else if (ClosingDue)
        {
            Exit();
        }
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        _stats?.Lap(FramePhase.Present);
        _stats?.EndFrame();
        WaitForNextFrame();
    }

    // The framework's own fixed step waits by spinning on this platform, which keeps a core busy in an idle
    // lobby; sleeping out the rest of the frame here gives the time back.
    private void WaitForNextFrame()
    {
        // Stepping from the old deadline, not from now, keeps small oversleeps from adding up. At
        // 60 frames a second the step is 16.7 ms: with the last deadline at 1.000 s and now at
        // 1.010 s, the thread sleeps 6.7 ms; with now at 1.030 s the deadline is missed and no
        // sleep follows.
        double now = _pace.Elapsed.TotalSeconds;
        _nextFrameAt += _frameSeconds;
        if (_nextFrameAt <= now)
        {
            // Late: start the cadence again from now rather than hurrying to catch up.
            _nextFrameAt = now;
            return;
        }
        Thread.Sleep(TimeSpan.FromSeconds(_nextFrameAt - now));
    }

    /// <summary>Draws the current list once more at full canvas resolution and writes it as a PNG.</summary>
    private bool TryScreenshot(string path)
    {
        int width = (int)_list.CanvasSize.X, height = (int)_list.CanvasSize.Y;
        try
        {
            using var target = new RenderTarget2D(GraphicsDevice, width, height, false, SurfaceFormat.Color, DepthFormat.None);
            GraphicsDevice.SetRenderTarget(target);
            _renderer!.Draw(_list, width, height);
            GraphicsDevice.SetRenderTarget(null);
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null)
                Directory.CreateDirectory(folder);
            using (var file = File.Create(path))
                target.SaveAsPng(file, width, height);
            _log.LogInformation("screenshot written to {Path}", path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // The failure may have come while the target was still bound; without this, later
            // frames would not be drawn to the window.
            GraphicsDevice.SetRenderTarget(null);
            _log.LogError("screenshot could not be written to {Path}: {Message}", path, e.Message);
            return false;
        }
    }

    private void ApplyScreenSettings()
    {
        var runtime = _runtime!;
        bool changed = false;
        if (runtime.Orientation != _orientation)
        {
            _orientation = runtime.Orientation;
            var (width, height) = _options.WindowSize is { } fixedSize
                ? WindowSizing.Turn(fixedSize, _orientation)
                : InitialSize(_orientation);
            _graphics.PreferredBackBufferWidth = width;
            _graphics.PreferredBackBufferHeight = height;
            changed = true;
        }
        if (runtime.VSync != _vsync)
        {
            _vsync = runtime.VSync;
            _graphics.SynchronizeWithVerticalRetrace = _vsync;
            changed = true;
        }
        if (runtime.TargetFrameRate != _frameRate)
        {
            _frameRate = runtime.TargetFrameRate;
            // "Host's choice" is 60 frames a second: enough for every animation, kind to laptop batteries.
            int fps = _frameRate > 0 ? Math.Min(_frameRate, 1000) : 60;
            // Without the fixed step, Update gets the real elapsed time and the sleep in
            // WaitForNextFrame paces the loop. A rate of 144 gives 6.9 ms a frame, 5000 is capped
            // at 1000 and gives 1 ms, and 0 or less gives 16.7 ms.
            IsFixedTimeStep = false;
            _frameSeconds = 1.0 / fps;
        }
        if (changed)
            ApplyGraphicsChanges();
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        var bounds = Window.ClientBounds;
        // Skips events raised by ApplyGraphicsChanges itself, and an empty client area, which
        // cannot be a back buffer size.
        if (_resizing || bounds.Width <= 0 || bounds.Height <= 0)
            return;
        if (bounds.Width == _graphics.PreferredBackBufferWidth && bounds.Height == _graphics.PreferredBackBufferHeight)
            return;
        _graphics.PreferredBackBufferWidth = bounds.Width;
        _graphics.PreferredBackBufferHeight = bounds.Height;
        ApplyGraphicsChanges();
    }

    /// <summary>
    /// The flag keeps OnClientSizeChanged from applying changes again from inside this call. The
    /// finally clears it even after an exception, or later resizes by the user would be ignored.
    /// </summary>
    private void ApplyGraphicsChanges()
    {
        _resizing = true;
        try
        {
            _graphics.ApplyChanges();
        }
        finally
        {
            _resizing = false;
        }
    }

    private static (int Width, int Height) InitialSize(ScreenOrientation orientation)
    {
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        return WindowSizing.Fit(orientation, mode.Width, mode.Height);
    }

    /// <summary>
    /// Reached from both Exiting and Dispose; the flag makes sure the runtime is told to quit only
    /// once.
    /// </summary>
    private void SendQuit()
    {
        if (_quitSent || _runtime is null)
            return;
        _quitSent = true;
        _runtime.Quit();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // The runtime quits and is disposed first, while the audio and microphone it was given
            // still exist. The null checks cover an Initialize that never ran or stopped halfway.
            // The fonts belong to the caller and are left alone.
            SendQuit();
            _buttons?.Dispose();
            (_runtime as IDisposable)?.Dispose();
            _canvas?.Dispose();
            _renderer?.Dispose();
            _audio?.Dispose();
            _microphone?.Dispose();
        }
        base.Dispose(disposing);
    }
}
