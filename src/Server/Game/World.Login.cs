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
        var player = LoginRules.NewPlayer(id, options.StartingCaptainTickets, random, Now);
        LogCreated(logger, id, player.Record.昵称);
        return player;
    }

    // Only the owner gets this record, and with it the secret that logs the account in.
    private static 全部信息 FullRecordFor(Session s) =>
        LoginRules.OwnRecord(s.Player.Record, s.InLobby, s.Room?.Name, s.Room?.CampOf(s), s.Secret);

    [LoggerMessage(Level = LogLevel.Information, Message = "{Player} logged in on connection {Connection} from {Remote}")]
    private static partial void LogLoggedIn(ILogger logger, string player, int connection, string remote);

    [LoggerMessage(Level = LogLevel.Information, Message = "New player {Player} named {Nickname}")]
    private static partial void LogCreated(ILogger logger, string player, string? nickname);
}
