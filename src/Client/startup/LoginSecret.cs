using QuizGame.Engine.Storage;
using 序列化统一;

namespace QuizGame.Client.startup;

/// <summary>
/// The secret the server binds an account to: it comes in the first login reply, is kept in the save store under the
/// player's ID, goes back as the login's main argument, and is never written to the log.
/// </summary>
public static class LoginSecret
{
    /// <summary>The operation name of a login the server refused; the main argument says why.</summary>
    public const string RefusedName = "登录失败";

    /// <summary>Save key of a player's secret, after the player ID.</summary>
    public const string KeySuffix = "重连令牌";

    /// <summary>The secret kept for the player, "" when there is none yet.</summary>
    public static string For(SaveStore store, string? playerId)
    {
        ArgumentNullException.ThrowIfNull(store);
        return string.IsNullOrEmpty(playerId) ? "" : store.GetString(playerId + KeySuffix);
    }

    /// <summary>
    /// The secret kept for the player on the server <paramref name="net"/> is linked to. A server elsewhere keeps its own
    /// secret beside the one of this machine's server: a child who joined a class and plays alone again later must not
    /// find the embedded server's secret replaced by the class's. A server set before classes were found shares the
    /// machine's key, as it always did, until a secret of its own arrives; a class's server never sees another's secret.
    /// </summary>
    public static string For(SaveStore store, string? playerId, QuizGame.Client.net.NetClient net)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(net);
        if (string.IsNullOrEmpty(playerId)) return "";
        if (ServerKey(net) is not { } server) return For(store, playerId);
        string own = store.GetString(playerId + KeySuffix + server);
        return own.Length > 0 || net.Settings.Classroom is not null ? own : For(store, playerId);
    }

    /// <summary>Keeps the secret a login reply carries under the server <paramref name="net"/> is linked to; a reply without one leaves the kept one alone.</summary>
    public static void Keep(SaveStore store, 全部信息 record, QuizGame.Client.net.NetClient net)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(net);
        if (!string.IsNullOrEmpty(record._id) && !string.IsNullOrEmpty(record.重连令牌))
            store.SetString(record._id + KeySuffix + (ServerKey(net) ?? ""), record.重连令牌);
    }

    // "@address:port" of a server elsewhere; null for one on this machine, whose secret keeps the plain key.
    private static string? ServerKey(QuizGame.Client.net.NetClient net)
    {
        var endpoints = net.Settings.ServerEndPoints;
        var server = net.point ?? endpoints[Math.Clamp(net.ServerNumber, 0, endpoints.Count - 1)];
        return System.Net.IPAddress.IsLoopback(server.Address) ? null : "@" + server;
    }

    /// <summary>Keeps the secret a login reply carries; a reply without one leaves the kept one alone.</summary>
    public static void Keep(SaveStore store, 全部信息 record)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(record);
        if (!string.IsNullOrEmpty(record._id) && !string.IsNullOrEmpty(record.重连令牌))
        {
            store.SetString(record._id + KeySuffix, record.重连令牌);
        }
    }

    /// <summary>The login reply's text for the log, with the secret left out.</summary>
    public static string ForLog(string? replyJson, 全部信息 record)
    {
        ArgumentNullException.ThrowIfNull(record);
        string text = replyJson ?? "";
        return string.IsNullOrEmpty(record.重连令牌) ? text : text.Replace(record.重连令牌, "***", StringComparison.Ordinal);
    }
}
