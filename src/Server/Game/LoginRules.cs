using System.Globalization;

namespace QuizGame.Server.Game;

/// <summary>Which player IDs may log in.</summary>
internal static class LoginRules
{
    /// <summary>Longest player ID accepted (a hardware address, "#" and eight digits fit many times over).</summary>
    public const int MaxIdLength = 64;

    /// <summary>Prefix of the server's own bot players; no client may log in with it.</summary>
    public const string BotPrefix = 序列化统一.BotIds.Prefix;

    /// <summary>True for an ID a client may log in with: visible, so that nobody shows up as an empty or reversed name.</summary>
    public static bool IsAcceptable(string? id) =>
        !string.IsNullOrWhiteSpace(id)
        && id.Length <= MaxIdLength
        && !id.StartsWith(BotPrefix, StringComparison.Ordinal)
        && id != World.Lobby
        && !id.Any(char.IsControl)
        && !id.All(c => char.IsWhiteSpace(c) || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format);
}
