using System.Collections;
using System.Diagnostics.CodeAnalysis;
using QuizGame.Client.net;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Timing;
using Vector3 = System.Numerics.Vector3;

namespace QuizGame.Client.lobby;

/// <summary>Publishes the player's lobby figure every half second for as long as the lobby scene holds this component.</summary>
[SuppressMessage("Naming", "CA1707", Justification = "Component names are the game's own.")]
public sealed class lobby_UDP_update : Component
{
    /// <summary>Real seconds between two uploads, and before the first.</summary>
    public const float Interval = 0.5f;

    protected override void Start() => StartCoroutine(上传大厅UDP同步信息());

    /// <summary>Sends one lobby state every <see cref="Interval"/> seconds; ends with the component.</summary>
    public IEnumerator 上传大厅UDP同步信息()
    {
        var net = NetClient.Of(Runtime);
        var wait = new WaitForSecondsRealtime(Interval);
        while (true)
        {
            yield return wait;
            net.房间udp同步(false, Vector3.Zero, Vector3.Zero);
        }
    }
}
