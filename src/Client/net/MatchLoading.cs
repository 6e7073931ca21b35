using System.Collections;
using QuizGame.Engine.Timing;
using 序列化统一;

namespace QuizGame.Client.net;

/// <summary>Loading the match scene of a full room.</summary>
public sealed partial class NetClient
{
    /// <summary>The match scene for a room name, by the first mode letter it holds; null for none.</summary>
    public static string? MatchSceneFor(string? roomName, int playersInRoom) => ModeTable.OfRoom(roomName)?.PlaySceneFor(playersInRoom);

    /// <summary>
    /// After 1.5 s, if still in the lobby: remembers the room's other players as played-with and fades into
    /// the match scene of the room's mode letter.
    /// </summary>
    public IEnumerator 载入游戏场景()
    {
        yield return new WaitForSecondsRealtime(1.5);
        if (Runtime.Scenes.ActiveSceneName != LobbyScene) yield break;
        foreach (var (id, player) in 房间里的玩家们)
        {
            // A bot is nobody to befriend or invite later.
            if (id != OwnId && !BotIds.IsBot(id)) lobby.friends.RecentlyPlayed.Remember(一起玩过的玩家, id, player);
            Runtime.Log.Message(一起玩过的玩家.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (MatchSceneFor(我的个人信息.房间名, 房间里的玩家们.Count) is { } scene)
            Runtime.Scenes.LoadSceneWithFade(scene, 0.56);
    }
}
