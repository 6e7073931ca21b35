using System.Net;
using QuizGame.Client.content;
using QuizGame.Client.net;
using QuizGame.Engine;
using QuizGame.Engine.Host;
using QuizGame.Engine.Logging;
using QuizGame.Engine.Scenes;

namespace QuizGame.Client.Tests.Harness;

/// <summary>
/// One headless game: its own data folder, every game scene registered, the network client pointed at the test
/// server, and a device whose first network interface has a fixed hardware address (a stable player ID).
/// </summary>
public sealed class HeadlessClient : IDisposable
{
    private readonly List<LogEntry> _entries = [];
    private bool _disposed;

    internal HeadlessClient(string dataFolder, int port, int seed, byte deviceNumber, IMicrophoneInput? microphone = null)
    {
        DataFolder = dataFolder;
        Runtime = GameRuntime.CreateHeadless(dataFolder, seed, microphone);
        Runtime.Log.EntryWrittenThreaded += e => { lock (_entries) _entries.Add(e); };
        Platform = (HeadlessPlatform)Runtime.Platform;
        Platform.Interfaces.Clear();
        Platform.Interfaces.Add(new NetworkInterfaceInfo("eth0", [0x02, 0x00, 0x00, 0x00, 0x00, deviceNumber]));
        Net = NetClient.Of(Runtime);
        Net.Settings = new ClientSettings { Server = IPAddress.Loopback, ServerPort = port, UdpPort = 0, DataFolder = dataFolder };
        GameScenes.RegisterAll(Runtime);
    }

    /// <summary>Seconds of one frame.</summary>
    public const double FrameSeconds = 1.0 / 60;

    /// <summary>The game.</summary>
    public GameRuntime Runtime { get; }

    /// <summary>The game's network client.</summary>
    public NetClient Net { get; }

    /// <summary>The fake operating system: network interfaces and reachability.</summary>
    public HeadlessPlatform Platform { get; }

    /// <summary>The folder holding this player's save store.</summary>
    public string DataFolder { get; }

    /// <summary>The player's hardware address text, the first part of the device's player ID.</summary>
    public string HardwareAddress => Convert.ToHexString(Platform.Interfaces[0].HardwareAddress);

    /// <summary>The name of the active scene.</summary>
    public string Scene => Runtime.Scenes.ActiveSceneName;

    /// <summary>Whether the lobby scene is active, its controller running and no fade in the way: the lobby takes presses.</summary>
    public bool InLobby => Scene == NetClient.LobbyScene && !IsFading
        && Runtime.FindWithTag("control")?.GetComponent<QuizGame.Client.lobby.Lobby_net>() is not null;

    /// <summary>Whether a scene fade is under way (it blocks presses).</summary>
    public bool IsFading => Runtime.Scenes.Persistent.Roots.Any(r => r.Name == "SceneFade" && !r.IsDestroyed);

    /// <summary>Opens the first scene, as the program does when it starts.</summary>
    public HeadlessClient Start()
    {
        Runtime.Scenes.LoadScene(QuizGame.Client.startup.pre_loading.SceneName);
        return this;
    }

    /// <summary>Runs one frame.</summary>
    public void Frame() => Runtime.Advance(FrameSeconds);

    /// <summary>An active object by path, or null.</summary>
    public GameObject? Find(string path) => Runtime.Find(path);

    /// <summary>Whether any log entry so far matches.</summary>
    public bool Logged(Func<LogEntry, bool> match)
    {
        lock (_entries) return _entries.Any(match);
    }

    /// <summary>A copy of every log entry so far.</summary>
    public IReadOnlyList<LogEntry> Entries()
    {
        lock (_entries) return [.. _entries];
    }

    /// <summary>Whether the game was closed.</summary>
    public bool IsDisposed => _disposed;

    /// <summary>Quits the game as a closed window does: the link closes, the store is released; the folder stays.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Runtime.Quit();
        Net.CloseLink();
        Runtime.Dispose();
    }
}
