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
