using System.Globalization;
using QuizGame.Server.Net;
using 序列化统一;

namespace QuizGame.Server.Game;

/// <summary>
/// The rules of rooms and their relays that hold wherever a room lives: on one server's game loop or in a room grain
/// of the cluster. Both call these, so a rule is written once.
/// </summary>
internal static class RoomRules
{
    /// <summary>Room name of the lobby, where a player is while in no room; also the lobby's voice channel.</summary>
    public const string Lobby = "大厅";

    /// <summary>Reply name of a room request that succeeded.</summary>
    public const string Success = "成功";

    /// <summary>Reply of a random join that found no room.</summary>
    public const string NoFreeRoom = "无空余房间";

    /// <summary>Reply of a request to enter a room that has no seat (or does not exist).</summary>
    public const string RoomFull = "房间已满";

    /// <summary>Leave name of a captain's squad leaving together.</summary>
    public const string SquadLeaves = "小队离开";

    /// <summary>Leave name of one player leaving.</summary>
    public const string Leaves = "离开";

    /// <summary>Reply of a creation that was refused.</summary>
    public const string NotCreated = "房间名重名";

    /// <summary>Reply of a request to enter the room the player is already in.</summary>
    public const string AlreadyInRoom = "已在房间中";

    /// <summary>Reply of a request to start that names no waiting room of the player.</summary>
    public const string NotWaiting = "不是等待中的房间";

    /// <summary>Single-challenge questions a tug-of-war gets: each player's index moves on with every answer, and a close match at a child's pace runs past a few hundred.</summary>
    public const int DuelQuestions = 300;

    /// <summary>How often a waiting or watchable room reports its seats to its mode's matchmaker, which may have started afresh.</summary>
    public static readonly TimeSpan ReportInterval = TimeSpan.FromSeconds(5);

    /// <summary>Longest room name accepted from a client: a mode letter and a number.</summary>
    public const int MaxRoomNameLength = 24;

    /// <summary>Questions of the single-challenge list a match of the mode gets.</summary>
    public static int SingleQuestions(RoomMode mode, int perList) => mode == RoomMode.Duel ? Math.Max(DuelQuestions, perList) : perList;

    /// <summary>When the server starts a room of the mode on its own, counted from its opening; null for modes without a waiting limit.</summary>
    public static TimeSpan? StartsOnItsOwnAfter(RoomMode mode, TimeSpan slack) => mode.WaitingLimit + RoomMode.AloneGrace + slack;

    /// <summary>True while a single-challenge room holds one player, who gets a bot after the fill delay.</summary>
    public static bool WaitsForBot(Room room) => room.Mode == RoomMode.Duel && room.Count == 1;

    /// <summary>True for a name a room of some mode could have: its mode letter and digits.</summary>
    public static bool IsRoomName(string? name) =>
        name is { Length: > 1 and <= MaxRoomNameLength } && RoomMode.FromLetter(name[..1]) is not null && name.AsSpan(1).IndexOfAnyExceptInRange('0', '9') < 0;

    /// <summary>The camp a room invitation may offer.</summary>
    public static bool IsInvitationCamp(string? camp) => camp is "1" or "2";

    /// <summary>
    /// Messages only a client standing in the lobby sends: the match it was in (or watched) is over for it. A client back
    /// in the lobby asks for its coins at once. Its lobby figure is no such sign: the figure goes out on its own clock
    /// twice a second, and one sent just before the client heard that its room is full reaches the server after the
    /// match has started; taken as a return, it would throw the player out of the match it had just joined.
    /// </summary>
    public static bool IsLobbyMessage(TCP_opration code) => code is
        TCP_opration.金币校验 or TCP_opration.创建房间 or TCP_opration.创建合作房间 or TCP_opration.创建单挑房间
            or TCP_opration.随机加入一个新房间 or TCP_opration.组排创建 or TCP_opration.组排加入
            or TCP_opration.去往一个新房间 or TCP_opration.获取可观察的房间 or TCP_opration.玩家列表情况;

    /// <summary>True when a skill names who may receive it: the sender itself or the sender's room.</summary>
    public static bool SkillIsAddressed(string sender, string room, string? receiver) => receiver == sender || receiver == room;

    /// <summary>A skill as the room hears it: rebuilt from its name and argument, so nothing a sender padded on travels further.</summary>
    public static TCP消息 Skill(string sender, string? receiver, string? name, string? parameter1) =>
        Wire.Message(TCP_opration.技能, sender, receiver, name, parameter1);

    /// <summary>An answer as the room hears it, with the sender's own public record.</summary>
    public static TCP消息 Answer(string sender, string? press, string senderRecord) =>
        Wire.Message(TCP_opration.同步一个答题操作, sender, sender, press, senderRecord);

    /// <summary>True when the press of an answer reads; otherwise why not.</summary>
    public static bool AnswerReads(string? press, out string? error) => JsonRecords.TryFromJson<序数和选项>(press, out _, out error);

    /// <summary>The five-player race is watched move by move: its skills and real-time records reach the observers; the other modes' observers follow their own messages.</summary>
    public static bool ObserversFollowEveryMove(RoomMode mode) => mode == RoomMode.FivePlayerRace;

    /// <summary>
    /// What a player feeds an observer of its room: the seat records and a watched press name the sender, so the
    /// server's own copy cannot name anybody else.
    /// </summary>
    public static TCP消息 ObserverFeed(string sender, string observer, string? name, string? parameter1, string senderRecord) =>
        Wire.Message(TCP_opration.同步本玩家TCP进度给观察者, sender, observer, name,
            name is "主位" or "角色" or "A" or "B" or "C" ? senderRecord : parameter1);

    /// <summary>A room name made of a mode letter and a number.</summary>
    public static string Name(RoomMode mode, long number) => mode.Letter + number.ToString(CultureInfo.InvariantCulture);
}
