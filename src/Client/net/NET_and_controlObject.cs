using System.Collections;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Timing;
using 序列化统一;

namespace QuizGame.Client.net;

/// <summary>
/// The scene component of the network client: it opens the link when created, survives every scene load,
/// applies at most one received real-time record per frame, and closes the link when the game quits.
/// Its state lives in <see cref="NetClient"/>, so a restarted component finds the registries as they were.
/// </summary>
public sealed class NET_and_controlObject : Component
{
    /// <summary>The network client of this component's game.</summary>
    public NetClient Net => NetClient.Of(Runtime);

    protected override void Awake()
    {
        Log.Message("awake");
        Runtime.DontDestroyOnLoad(GameObject);
        // A connect or bind failure is raised here, on the main thread, and reaches the log as a socket
        // exception; the steps after it do not run.
        Net.OpenLink();
        Net.我的个人信息 = new 全部信息();
        MainThreadExecuter.Initialize(Runtime, visible: false);
    }

    /// <summary>
    /// Seconds without anything sent after which the link sends a heartbeat: the server closes a connection silent for
    /// two minutes, and a race past its end, a lone race against the device or a quiet watch sends nothing.
    /// </summary>
    public const double HeartbeatAfterSeconds = 30;

    private long _sentSeen = -1;
    private double _quietSince;

    protected override void Update()
    {
        Net.ApplyOneRealtimeRecord();
        KeepAlive();
    }

    private void KeepAlive()
    {
        long sent = Net.FramesSent;
        double now = Time.RealtimeSinceStartup;
        if (sent != _sentSeen)
        {
            (_sentSeen, _quietSince) = (sent, now);
            return;
        }
        if (now - _quietSince < HeartbeatAfterSeconds || string.IsNullOrEmpty(Net.OwnId)) return;
        _quietSince = now;
        try
        {
            Net.上传TCP操作(TCP_opration.心跳包, "");
        }
        catch (System.Net.Sockets.SocketException e)
        {
            // A broken link is reported by the receiver; the heartbeat only keeps a sound one open.
            Log.Message("no heartbeat: " + e.Message);
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused || Runtime.Scenes.ActiveSceneName != NetClient.LobbyScene) return;
        if (Net.Lobby_net_object?.GetComponent<ILobbyWaiting>() is { } lobby)
        {
            lobby.StartCoroutine(lobby.显示等待(0f, true));
            lobby.StartCoroutine(lobby.显示等待(1.5f, false));
        }
    }

    protected override void OnApplicationQuit()
    {
        Net.CloseLink();
        Log.Message("游戏关闭");
    }
}

/// <summary>The lobby's waiting indicator, which the network client shows when the game regains focus.</summary>
public interface ILobbyWaiting
{
    /// <summary>After <paramref name="delay"/> real seconds, shows or hides the waiting indicator.</summary>
    IEnumerator 显示等待(float delay, bool 显示);

    /// <summary>Starts a timed sequence on the lobby component.</summary>
    Coroutine StartCoroutine(IEnumerator routine);
}
