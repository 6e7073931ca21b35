using System.Globalization;
using Microsoft.Extensions.Logging;
using QuizGame.Server.Net;
using QuizGame.Server.Storage;
using 序列化统一;

namespace QuizGame.Server.Game;

internal sealed partial class World
{
    /// <summary>Avatar numbers the client has pictures for.</summary>

    private void Login(Connection connection, TCP消息 m)
    {
        string? id = m.发出消息的ID;
        if (!LoginRules.IsAcceptable(id))
        {
            LogDropped(logger, connection.Id, (int)m.操作类型, "unacceptable player ID");
            return;
        }

        if (connection.PlayerId is { } current && current != id)
        {
            LogDropped(logger, connection.Id, (int)m.操作类型, "a connection logs in once");
            return;
        }

        if (Online(id) is { } same && same.Connection == connection)
        {
            Reply(same, TCP_opration.登录, "登录", Json(FullRecordFor(same)));
            return;
        }

        if (Online(id) is { } previous)
        {
            // The newer connection wins, as when a phone reconnects after a network change.
            EndSession(previous);
            previous.Connection.Close("replaced by a new login");
        }

        var player = FindPlayer(id) ?? CreatePlayer(id!);
        player.LastLogin = Now;
        Save(player);

        var session = new Session(player, connection);
        connection.PlayerId = player.Id;
        sessions[player.Id] = session;
        JoinLobbyGroup(session);
        LogLoggedIn(logger, player.Id, connection.Id, connection.Remote.ToString());
        Reply(session, TCP_opration.登录, "登录", Json(FullRecordFor(session)));
    }

    private PlayerData CreatePlayer(string id)
    {
        var now = Now;
        int avatar = random.Next(AvatarAnimals.PictureCount);
        var record = new 全部信息
        {
            _id = id,
            头像链接 = avatar.ToString(CultureInfo.InvariantCulture),
            昵称 = NicknameGenerator.For(avatar, random),
            性别 = random.Next(2) == 0 ? 玩家性别.男 : 玩家性别.女,
            队长券 = options.StartingCaptainTickets,
            首出时间戳 = now.ToString("O", CultureInfo.InvariantCulture),
        };
        var player = new PlayerData(record) { FirstSeen = now, LastLogin = now };
        players[id] = player;
        LogCreated(logger, id, record.昵称);
        return player;
    }

    // The client's reader puts "天真无邪" first and appends the text's titles, so the wire copy leaves it out.
    private static 全部信息 FullRecordFor(Session s)
    {
        var r = s.Player.Record;
        var copy = JsonRecords.FromJson<全部信息>(JsonRecords.ToJson(r));
        copy.已拥有的头衔 = [.. (r.已拥有的头衔 ?? []).Where(t => t != TitleRules.Default)];
        copy.在线 = true;
        copy.空闲 = s.InLobby;
        copy.房间名 = s.Room?.Name ?? Lobby;
        copy.阵营 = s.Room?.CampOf(s) ?? "-1";
        return copy;
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "{Player} logged in on connection {Connection} from {Remote}")]
    private static partial void LogLoggedIn(ILogger logger, string player, int connection, string remote);

    [LoggerMessage(Level = LogLevel.Information, Message = "New player {Player} named {Nickname}")]
    private static partial void LogCreated(ILogger logger, string player, string? nickname);
}
