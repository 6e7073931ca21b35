using System.Numerics;
using QuizGame.Engine.Rendering;

namespace QuizGame.Engine.Host;

// What a host (the desktop window, or a headless test) and the engine offer each other.
// The engine never references a windowing or audio library; the host plugs these in.

/// <summary>Measures text as the host's font will draw it; headless runs use an estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Size in canvas units of <paramref name="text"/> at <paramref name="fontSize"/>, on one line.</summary>
    Vector2 Measure(string text, float fontSize, bool bold);
    /// <summary>Width in canvas units of one line (no line breaks inside).</summary>
    float LineWidth(ReadOnlySpan<char> line, float fontSize, bool bold) => Measure(line.ToString(), fontSize, bold).X;
    /// <summary>Distance between baselines at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize, bool bold) => Measure("国", fontSize, bold).Y;
}

/// <summary>A sound that has been started on the host's audio output.</summary>
public interface IPlayingSound
{
    bool IsPlaying { get; }
    /// <summary>Position in seconds from the start of the clip.</summary>
    double Position { get; }
    void Stop();
}

/// <summary>The host's speakers. Volumes are 0..1.</summary>
public interface IAudioOutput
{
    /// <summary>Global listener volume: 0 mutes everything at once.</summary>
    float MasterVolume { get; set; }
    /// <summary>Starts <paramref name="clip"/>; on a machine without audio it returns a sound that runs silently for the clip's length.</summary>
    IPlayingSound Play(AudioClip clip, float volume, bool loop);
}

/// <summary>The host's microphone. A machine may have none: Devices is then empty and Start returns false.</summary>
public interface IMicrophoneInput
{
    IReadOnlyList<string> Devices { get; }
    /// <summary>Starts capture of at most <paramref name="lengthSeconds"/> seconds at <paramref name="frequency"/> Hz, mono.</summary>
    bool Start(string? device, bool loop, int lengthSeconds, int frequency);
    bool IsRecording(string? device);
    /// <summary>Samples captured so far.</summary>
    int Position(string? device);
    void End(string? device);
    /// <summary>The captured samples at the requested rate (length: lengthSeconds × frequency, unrecorded tail zero).</summary>
    float[] Captured { get; }
}

/// <summary>One network interface as the operating system lists it.</summary>
public sealed record NetworkInterfaceInfo(string Name, byte[] HardwareAddress);

/// <summary>Operating-system services a scene may ask for.</summary>
public interface IPlatformServices
{
    /// <summary>One short vibration (a desktop has none and ignores it).</summary>
    void Vibrate();
    /// <summary>Lets the player choose a picture; null when cancelled or not available.</summary>
    string? PickPicture();
    /// <summary>Whether any network is reachable.</summary>
    bool NetworkReachable { get; }
    IReadOnlyList<NetworkInterfaceInfo> NetworkInterfaces();
}

public enum ScreenOrientation { Portrait, Landscape }

public enum Key
{
    None,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Backspace, Enter, Escape, Space,
    Left, Right, Up, Down,
    /// <summary>Tab moves the keyboard focus forward; BackTab (Shift+Tab) moves it back.</summary>
    Tab, BackTab,
    A, B, C, D,
}

/// <summary>
/// What the host drives each frame: input in canvas units, one tick of the game loop, and the draw list.
/// </summary>
public interface IGameRuntime
{
    /// <summary>Orientation the active scene asks for; the host turns its window to match.</summary>
    ScreenOrientation Orientation { get; }
    /// <summary>Frame rate the game asks for (-1 or 0: the host's default).</summary>
    int TargetFrameRate { get; }
    bool VSync { get; }
    /// <summary>Set when the game asked to quit.</summary>
    bool QuitRequested { get; }

    void PointerDown(Vector2 canvasPosition);
    void PointerMove(Vector2 canvasPosition);
    void PointerUp(Vector2 canvasPosition);
    /// <summary>The wheel turned by <paramref name="notches"/> (positive: away from the player, towards the top) over a canvas point.</summary>
    void PointerWheel(Vector2 canvasPosition, float notches) { }
    void KeyDown(Key key);
    /// <summary>A key went up; hosts without key-up events never call it.</summary>
    void KeyUp(Key key);

    void FocusChanged(bool focused);
    /// <summary>The application is closing: quit hooks run once.</summary>
    void Quit();

    /// <summary>Advances the game by <paramref name="realDeltaSeconds"/> of real time.</summary>
    void Tick(double realDeltaSeconds);
    /// <summary>Fills <paramref name="list"/> with this frame's picture.</summary>
    void Render(DrawList list);
}
