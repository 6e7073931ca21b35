using Microsoft.Extensions.Logging;
using QuizGame.Server.Net;
using 序列化统一;

namespace QuizGame.Server.Game;

/// <summary>
/// The login as every host runs it, before and after the player's own part: which IDs may log in, one login per
/// connection, the address's allowances of logins and new IDs (each host counts its own addresses), and the answer
/// the client reads. The account's own checks (its secret, a place on the host, storing a new secret) are the
/// player part's.
/// </summary>
internal sealed partial class LoginDoor(GameServerOptions options, ILogger logger)
{
    private readonly AddressAllowances logins = LoginRules.LoginAllowances(options);
    private readonly AddressAllowances newPlayers = LoginRules.NewPlayerAllowances(options);

    /// <summary>
    /// Logs the connection in as the message's sender on <paramref name="link"/> and answers it; true when the
    /// connection has just logged in (not when it logged in again, nor when it was refused).
    /// </summary>
    /// <param name="full">True when the host has no place for another player; a newer connection of a player online keeps its place.</param>
    public async Task<bool> LoginAsync(Connection connection, TCP消息 m, IClientLink link, Func<string, IPlayer> players, bool full)
    {
        string? id = m.发出消息的ID;
        if (!LoginRules.IsAcceptable(id))
        {
            connection.Warn(WarningKind.Refused, (int)m.操作类型, "unacceptable player ID");
            return false;
        }

        if (connection.PlayerId is { } current && current != id)
        {
            connection.Warn(WarningKind.Refused, (int)m.操作类型, "a connection logs in once");
            return false;
        }

        var player = players(id!);
        string? secret = LoginRules.SecretIn(m.参数1);
        var now = options.TimeProvider.GetUtcNow();
        LoginAnswer answer;
        if (connection.PlayerId is not null)
        {
            // The same connection logging in again is answered with its record.
            answer = await player.Login(link, secret, mayCreate: false, full: false);
        }
        else if (!logins.Take(connection.Remote.Address, now))
        {
            answer = new LoginAnswer(null, LoginRules.TooManyLogins);
        }
        else
        {
            answer = await player.Login(link, secret, mayCreate: false, full);
            if (answer.NewPlayer)
            {
                answer = newPlayers.Take(connection.Remote.Address, now)
                    ? await player.Login(link, secret, mayCreate: true, full)
                    : new LoginAnswer(null, LoginRules.TooManyNewPlayers);
            }
        }

        if (answer.Record is not { } record)
        {
            connection.Warn(WarningKind.Refused, (int)m.操作类型, "login refused: " + answer.Refusal);
            connection.Send(Wire.Frame(Wire.Message(TCP_opration.登录, id, id, LoginRules.Failed, answer.Refusal ?? LoginRules.NotStored)));
            return false;
        }

        bool first = connection.PlayerId is null;
        if (first)
        {
            connection.PlayerId = id;
            LogLoggedIn(logger, id!, connection.Id, connection.Remote.ToString());
        }

        connection.Send(Wire.Frame(Wire.Message(TCP_opration.登录, id, id, "登录", record)));
        return first;
    }

    /// <summary>Forgets the addresses whose allowances have grown back in full.</summary>
    public void Prune(DateTimeOffset now)
    {
        logins.Prune(now);
        newPlayers.Prune(now);
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "{Player} logged in on connection {Connection} from {Remote}")]
    private static partial void LogLoggedIn(ILogger logger, string player, int connection, string remote);
}
