using System.Collections;
using QuizGame.Client.net;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Timing;
using 序列化统一;

namespace QuizGame.Client.lobby.rooms;

/// <summary>
/// The room requests the chooser's confirm buttons start: each waits, hides the chooser and sends one operation.
/// It lives on the lobby controller's object and holds the room settings the requests use.
/// </summary>
public sealed class RoomRequests : Component
{
    /// <summary>Written by the observable switch of the room-creation panel.</summary>
    public bool 房间可观察 { get; set; }
    /// <summary>The room settings used when creating or randomly joining a room.</summary>
    public 房间信息 房间信息选项 { get; set; } = new(RoomModes.单挑);
    /// <summary>A random join is in progress.</summary>
    public bool 房间操作cdlock { get; private set; }
    /// <summary>Room named by the last challenge received.</summary>
    public string? 被拉去的房间名 { get; set; }

    private NetClient Net => NetClient.Of(Runtime);

    private Lobby_net? Lobby => GetComponent<Lobby_net>();

    private void 显示提示(string frame) => Lobby?.显示提示(frame);

    private GameObject? 房间地图选择 => Lobby?.房间地图选择;

    /// <summary>Creates a room of the chosen mode: alone by the mode's creation code, as captain for the whole team.</summary>
    public IEnumerator 创建房间()
    {
        yield return new WaitForSecondsRealtime(Lobby_net.ConfirmDelay);
        房间地图选择?.SetActive(false);
        yield return new WaitForSecondsRealtime(Runtime.Random.Range(3, 5));
        var net = Net;
        string? letter = 房间信息选项.地图类型;
        if (net.队伍里的玩家们.Count > 0)
        {
            net.上传TCP操作(TCP_opration.组排创建, letter, net.队伍里的玩家们.Keys);
            yield break;
        }
        if (ModeTable.OfLetter(letter) is not { CreatedAlone: true, CreationCode: var code })
        {
            Lobby?.StopWaiting(RoomTips.NotCreatedAlone);
            yield break;
        }
        if (letter == RoomModes.单挑) Log.Message("创建单人挑战房间");
        net.上传TCP操作(code, letter);
    }

    /// <summary>Joins a random room of the chosen mode; a second press while one is under way is ignored.</summary>
    public IEnumerator 随机加入一个房间()
    {
        if (房间操作cdlock) yield break;
        房间操作cdlock = true;
        try
        {
            yield return new WaitForSecondsRealtime(Lobby_net.ConfirmDelay);
            房间地图选择?.SetActive(false);
            yield return new WaitForSecondsRealtime(Runtime.Random.Range(3, 5));
            var net = Net;
            if (net.队伍里的玩家们.Count == 0)
                net.上传TCP操作(TCP_opration.随机加入一个新房间, 房间信息选项.地图类型, 房间信息选项);
            else if (!CaptainRule.Forbids(net))
                net.上传TCP操作(TCP_opration.组排加入, 房间信息选项.地图类型, net.队伍里的玩家们.Keys);
            else
            {
                Lobby?.StopWaiting(null);
                显示提示(CaptainRule.Frame);
            }
        }
        finally
        {
            // Cleared also when the scene ends mid-wait or the send fails, so the button never stays locked.
            房间操作cdlock = false;
        }
    }

    /// <summary>Asks for the rooms that can be watched; not possible while in a team.</summary>
    public IEnumerator 显示可观察房间()
    {
        if (Net.队伍里的玩家们.Count > 0)
        {
            // The frame says why; the indicator the press started must not stay.
            Lobby?.StopWaiting(null);
            显示提示(RoomPaths.NotInTeam);
            yield break;
        }
        yield return new WaitForSecondsRealtime(Runtime.Random.Range(6, 10));
        Net.上传TCP操作(TCP_opration.获取可观察的房间, "");
    }
}
