using System.Globalization;
using Microsoft.Extensions.Logging;
using QuizGame.Server.Net;
using QuizGame.Server.Storage;
using 序列化统一;

namespace QuizGame.Server.Game;

internal sealed partial class World
{
    /// <summary>The operation name of a refused login; the main argument says why, for the player to read.</summary>
    public const string LoginFailed = LoginRules.Failed;

    // New-account allowance per address.
    private AddressAllowances? newPlayerAllowances;

    // Login allowance per address, so a flood of logins cannot keep the game loop at the store.
    private AddressAllowances? loginAllowances;

    private AddressAllowances NewPlayerAllowances => newPlayerAllowances ??= LoginRules.NewPlayerAllowances(options);

    private AddressAllowances LoginAllowances => loginAllowances ??= LoginRules.LoginAllowances(options);

    private void Login(Connection connection, TCP消息 m)
    {
        string? id = m.发出消息的ID;
        if (!LoginRules.IsAcceptable(id))
        {
            connection.Warn(WarningKind.Refused, (int)m.操作类型, "unacceptable player ID");
            return;
        }

        if (connection.PlayerId is { } current && current != id)
        {
            connection.Warn(WarningKind.Refused, (int)m.操作类型, "a connection logs in once");
            return;
        }

        if (Online(id) is { } same && same.Connection == connection)
        {
            Reply(same, TCP_opration.登录, "登录", Json(FullRecordFor(same)));
            return;
        }

        if (!LoginAllowances.Take(connection.Remote.Address, Now))
        {
            RefuseLogin(connection, id!, LoginRules.TooManyLogins, "too many logins from this address");
            return;
        }

        string? secret = LoginRules.SecretIn(m.参数1);
        var player = FindPlayer(id);
        if (!LoginRules.SecretFits(player, secret))
        {
            RefuseLogin(connection, id!, LoginRules.WrongSecret, "wrong secret");
            return;
        }

        bool replacing = Online(id) is not null;
        if (!replacing && sessions.Count >= options.MaxConnections)
        {
            RefuseLogin(connection, id!, LoginRules.ServerFull, "the server is full");
            return;
        }

        if (player is null || player.SecretHash is null)
        {
            if (!StoreWritable)
            {
                // A secret handed out must outlive a restart, or its owner is locked out.
                RefuseLogin(connection, id!, LoginRules.NotStored, "the store takes no changes now");
                return;
            }

            if (player is null && !NewPlayerAllowances.Take(connection.Remote.Address, Now))
            {
                RefuseLogin(connection, id!, LoginRules.TooManyNewPlayers, "too many new players from this address");
                return;
            }

            bool created = player is null;
            player ??= CreatePlayer(id!);
            string issued = LoginRules.IssueSecret(player);
            player.LastLogin = Now;
            if (!Save(player))
            {
                // Not stored: the secret is taken back, so no record the owner cannot log in to is stored later.
                player.SecretHash = null;
                if (created)
                {
                    unsaved.Remove(player.Id);
                }

                RefuseLogin(connection, id!, LoginRules.NotStored, "the store refused the new secret");
                return;
            }

            secret = issued;
        }
        else
        {
            player.LastLogin = Now;
            Save(player);
        }

        if (Online(id) is { } previous)
        {
            // The newer connection of the same owner wins, as when a phone reconnects after a network change.
            EndSession(previous);
            previous.Connection.Close("replaced by a new login");
        }

        var session = new Session(player, connection) { Secret = secret };
        connection.PlayerId = player.Id;
        sessions[player.Id] = session;
        JoinLobbyGroup(session);
        LogLoggedIn(logger, player.Id, connection.Id, connection.Remote.ToString());
        Reply(session, TCP_opration.登录, "登录", Json(FullRecordFor(session)));
    }

    private void RefuseLogin(Connection connection, string id, string text, string reason)
    {
        connection.Warn(WarningKind.Refused, (int)TCP_opration.登录, reason);
        connection.Send(Wire.Frame(Wire.Message(TCP_opration.登录, id, id, LoginFailed, text)));
    }

    // An address whose allowances have grown back in full needs no entry.
    private void PruneAddressBuckets()
    {
        newPlayerAllowances?.Prune(Now);
        loginAllowances?.Prune(Now);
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
        // Only the owner gets this record, and with it the secret that logs the account in.
        copy.重连令牌 = s.Secret ?? "";
        return copy;
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "{Player} logged in on connection {Connection} from {Remote}")]
    private static partial void LogLoggedIn(ILogger logger, string player, int connection, string remote);

    [LoggerMessage(Level = LogLevel.Information, Message = "New player {Player} named {Nickname}")]
    private static partial void LogCreated(ILogger logger, string player, string? nickname);
}
