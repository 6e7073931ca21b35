namespace 序列化统一;

/// <summary>The IDs of the server's own bot players, which no client can log in with.</summary>
public static class BotIds
{
    /// <summary>What every bot's ID starts with.</summary>
    public const string Prefix = "BOT#";

    /// <summary>True for the ID of a bot: nobody to befriend, invite or write to.</summary>
    public static bool IsBot(string? id) => id is not null && id.StartsWith(Prefix, StringComparison.Ordinal);
}
