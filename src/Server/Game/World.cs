using Microsoft.Extensions.Logging;
using QuizGame.Server.Net;
using QuizGame.Server.Storage;
using 序列化统一;

namespace QuizGame.Server.Game;

/// <summary>All game state and the handling of every client message; runs on the game loop only.</summary>
internal sealed partial class World : Bots.IBotHost
{
    /// <summary>Room name of the lobby, and the lobby's voice channel.</summary>
    public const string Lobby = "大厅";

    private readonly GameServerOptions options;
    private readonly IPlayerStore store;
    private readonly IQuestionSource questions;
    private readonly GameLoop loop;
    private readonly ILogger logger;
    private readonly Random random;
    private readonly Dictionary<string, Session> sessions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Room> rooms = new(StringComparer.Ordinal);
    private readonly List<LobbyGroup> lobbyGroups = [];
    private readonly Action<Session, byte[]>? realtimeDatagram;
    private readonly VoiceRelay voiceRelay;
    private long roomCounter;
    private long matchCounter;
    private int groupCounter;

    /// <summary>A world over the given store and questions.</summary>
    public World(GameServerOptions options, IPlayerStore store, IQuestionSource questions, GameLoop loop, ILogger logger, Action<Session, byte[]>? realtimeDatagram)
    {
        this.options = options;
        this.store = store;
        this.questions = questions;
        this.loop = loop;
        this.logger = logger;
        this.realtimeDatagram = realtimeDatagram;
        voiceRelay = new VoiceRelay(logger);
        random = options.RandomSeed is { } seed ? new Random(seed) : new Random();
    }

    /// <summary>The worker that builds and fans out voice clips off the loop.</summary>
    public VoiceRelay VoiceRelay => voiceRelay;

    /// <summary>Players online.</summary>
    public int OnlineCount => sessions.Count;

    /// <summary>Player records held in memory: the online players' and those waiting for the store.</summary>
    public int PlayersInMemory => sessions.Count + unsaved.Keys.Count(id => !sessions.ContainsKey(id));

    /// <summary>Rooms open, waiting or playing.</summary>
    public int RoomCount => rooms.Count;

    /// <summary>True while the player is logged in.</summary>
    public bool IsOnline(string playerId) => sessions.ContainsKey(playerId);

    private DateTimeOffset Now => loop.Time.GetUtcNow();

    /// <summary>Handles one decoded message from a connection.</summary>
    /// <remarks><paramref name="realtime"/> is the real-time record of an operation 55, already checked and rebuilt off the loop.</remarks>
    /// <remarks><paramref name="voice"/> holds the samples of a voice message, whose list argument is then null.</remarks>
    public void Handle(Connection connection, TCP消息 message, byte[] body, byte[]? realtime = null, float[]? voice = null)
    {
        if (connection.IsClosed)
        {
            return;
        }

        if (message.操作类型 == TCP_opration.登录)
        {
            Login(connection, message);
            return;
        }

        if (connection.PlayerId is null || !sessions.TryGetValue(connection.PlayerId, out var session) || session.Connection != connection)
        {
            connection.Warn(WarningKind.BeforeLogin, (int)message.操作类型);
            return;
        }

        if (!string.Equals(message.发出消息的ID, session.Id, StringComparison.Ordinal))
        {
            connection.Warn(WarningKind.Refused, (int)message.操作类型, "sent under another player's ID");
            return;
        }

        if (RoomRules.IsLobbyMessage(message.操作类型))
        {
            BackToLobby(session);
        }

        Dispatch(session, message, body, realtime, voice);
    }

    /// <summary>Forgets a connection's player after the connection has ended.</summary>
    public void Disconnected(Connection connection)
    {
        if (connection.PlayerId is { } id && sessions.TryGetValue(id, out var session) && session.Connection == connection)
        {
            EndSession(session);
        }
    }

    /// <summary>Ends every session, as on shutdown.</summary>
    public void CloseAll()
    {
        voiceRelay.Complete();
        foreach (var session in sessions.Values.ToList())
        {
            EndSession(session);
            session.Connection.Close("server stopping");
        }
    }

    private void Dispatch(Session s, TCP消息 m, byte[] body, byte[]? realtime, float[]? voice)
    {
        if (s.TitleChangePending && CarriesOwnPublicRecord(m.操作类型))
        {
            AdoptTitleFrom(s, m.参数1);
        }

        switch (m.操作类型)
        {
            case TCP_opration.技能: RelaySkill(s, m); break;
            case TCP_opration.创建房间:
            case TCP_opration.创建合作房间:
            case TCP_opration.创建单挑房间: CreateRoom(s, m); break;
            case TCP_opration.去往一个新房间: GoToRoom(s, m); break;
            case TCP_opration.随机加入一个新房间: RandomJoin(s, m); break;
            case TCP_opration.玩家列表情况: ListPlayers(s, m); break;
            case TCP_opration.离开房间回到大厅: LeaveRoom(s, m); break;
            case TCP_opration.邀请加入: InviteToTeam(s, m); break;
            case TCP_opration.加好友: RequestFriend(s, m); break;
            case TCP_opration.拒绝加好友: RefuseFriend(s, m); break;
            case TCP_opration.同意加好友: AcceptFriend(s, m); break;
            case TCP_opration.私聊消息: PrivateVoice(s, m, voice, body.Length); break;
            case TCP_opration.公开消息: PublicVoice(s, m, voice, body.Length); break;
            case TCP_opration.激活一个头衔: ActivateTitle(s, m); break;
            case TCP_opration.上传一个比赛结果: MatchResult(s, m); break;
            case TCP_opration.使用一个队长券: UseCaptainTicket(s); break;
            case TCP_opration.接受邀请: AcceptTeamInvitation(s, m); break;
            case TCP_opration.组排创建: TeamCreate(s, m); break;
            case TCP_opration.组排加入: TeamJoin(s, m); break;
            case TCP_opration.同步一个答题操作: RelayAnswer(s, m); break;
            case TCP_opration.离开队伍: LeaveTeam(s, m); break;
            case TCP_opration.观察者加入: ObserverArrives(s, m); break;
            case TCP_opration.同步本玩家TCP进度给观察者: RelayToObserver(s, m); break;
            case TCP_opration.获取可观察的房间: ListObservableRooms(s, m); break;
            case TCP_opration.给某玩家生成一个角色: BuyUnit(s, m); break;
            case TCP_opration.玩家消息交互: PlayerExchange(s, m); break;
            case TCP_opration.新玩家询问阵营: CampAnswer(s, m); break;
            case TCP_opration.TCPCUDP: RelayRealtime(s, m, realtime); break;
            case TCP_opration.邀请进入房间: InviteToRoom(s, m); break;
            case TCP_opration.已到最大容忍房间等人时间: WaitingLimitReached(s, m); break;
            case TCP_opration.房间内逻辑沟通: break;
            // Being heard was all a heartbeat was for.
            case TCP_opration.心跳包: break;
            case TCP_opration.金币校验: Coins(s, m); break;
            default:
                // Codes the game does not use are accepted and ignored.
                break;
        }
    }

    private static bool CarriesOwnPublicRecord(TCP_opration code) => code is TCP_opration.离开房间回到大厅
        or TCP_opration.邀请加入 or TCP_opration.加好友 or TCP_opration.拒绝加好友 or TCP_opration.同意加好友
        or TCP_opration.接受邀请 or TCP_opration.同步一个答题操作 or TCP_opration.离开队伍
        or TCP_opration.给某玩家生成一个角色 or TCP_opration.邀请进入房间;

    private void EndSession(Session s)
    {
        BackToLobby(s);
        if (s.Room is { } room)
        {
            LeaveOne(s, room, "离开");
        }

        if (s.Team is not null)
        {
            QuitTeam(s);
        }

        LeaveLobbyGroup(s);
        sessions.Remove(s.Id);
        LogLoggedOut(logger, s.Id);
        // An offline player is not kept in memory; a change the store has not taken yet stays in the unsaved set.
    }

    // Online players are in their sessions; offline ones are read from the store each time, so churn costs no memory.
    private PlayerData? FindPlayer(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > LoginRules.MaxIdLength)
        {
            return null;
        }

        if (Online(id) is { } online)
        {
            return online.Player;
        }

        return unsaved.TryGetValue(id, out var pending) ? pending : store.Load(id);
    }

    private Session? Online(string? id) => id is not null && sessions.TryGetValue(id, out var s) ? s : null;

    private static void Reply(Session s, TCP_opration code, string? name, string? parameter1 = "", string?[]? parameter2 = null) =>
        s.Deliver(Wire.Message(code, s.Id, s.Id, name, parameter1, parameter2));

    private static string Json<T>(T value) => JsonRecords.ToJson(value);

    private static void Refuse(Session s, TCP_opration code, string reason) => s.Connection.Warn(WarningKind.Refused, (int)code, reason);

    [LoggerMessage(Level = LogLevel.Information, Message = "{Player} logged out")]
    private static partial void LogLoggedOut(ILogger logger, string player);
}
