using System.Collections;
using QuizGame.Client.net;
using QuizGame.Engine.Logging;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Timing;

namespace QuizGame.Client.startup;

/// <summary>
/// Watches for a lost server link (socket errors in the program log, or the game server out of reach for three checks
/// in a row), shows the network-lost dialog, and on the player's confirmation starts the game over from the first scene.
/// A server on this machine is always within reach: only a remote one needs a network up.
/// </summary>
public sealed class debug_print : Component
{
    /// <summary>Real seconds between two network checks.</summary>
    public const float CheckInterval = 2f;

    /// <summary>Seconds of the fade to black before the first scene loads again.</summary>
    public const float RestartFade = 1.3f;

    /// <summary>Seconds after the restart began when the old network object goes.</summary>
    public const float NetObjectLifetime = 1f;

    private readonly ReachabilityScore _score = new();

    /// <summary>The network-lost dialog; shown by this component, never hidden again by it.</summary>
    public GameObject? 断网提示框 { get; set; }

    /// <summary>The object carrying the network component.</summary>
    public GameObject? Net_andObjectbase { get; set; }

    /// <summary>The consecutive-failure score of the network check.</summary>
    public int 断网重试 => _score.断网重试;

    /// <summary>Set once the restart began; a second confirmation does nothing.</summary>
    public bool Restarting { get; private set; }

    protected override void OnEnable()
    {
        Log.EntryWritten += OnLogEntry;
        StartCoroutine(断网检测());
    }

    protected override void OnDisable() => Log.EntryWritten -= OnLogEntry;

    private void OnLogEntry(LogEntry entry)
    {
        if (SocketErrorFilter.MeansLinkLost(entry)) 显示断网提示框();
    }

    /// <summary>Checks every two real seconds whether the game server is within reach, for as long as the component runs.</summary>
    public IEnumerator 断网检测()
    {
        var wait = new WaitForSecondsRealtime(CheckInterval);
        while (true)
        {
            yield return wait;
            if (_score.Record(ServerWithinReach())) 显示断网提示框();
        }
    }

    // What counts is the link to the game server, not whether the computer has a network: the embedded server is
    // reached over loopback on a computer with no network up at all.
    private bool ServerWithinReach() =>
        NetClient.Of(Runtime).ServerIsOnThisMachine || Runtime.Platform.NetworkReachable;

    /// <summary>Shows the network-lost dialog (showing it again changes nothing).</summary>
    public void 显示断网提示框()
    {
        if (断网提示框 is not { IsDestroyed: false } dialog || dialog.ActiveSelf) return;
        Log.Warning("the game server is out of reach: the network-lost dialog shows");
        dialog.SetActive(true);
    }

    /// <summary>
    /// Bound to the dialog's confirm button: closes the link and starts over from the first scene, on the next server
    /// of the list when the settings name several.
    /// </summary>
    public void 重启Game()
    {
        if (Restarting) return;
        Restarting = true;
        Runtime.Scenes.LoadSceneWithFade(pre_loading.SceneName, RestartFade);
        var net = NetClient.Of(Runtime);
        net.CloseLink();
        net.MoveToNextServer();
        net.ForgetSession();
        Runtime.Destroy(Net_andObjectbase, NetObjectLifetime);
    }
}
