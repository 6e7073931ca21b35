using 序列化统一;

namespace QuizGame.Server.Storage;

/// <summary>A player as the server keeps it: the full record the client sees plus what only the server knows.</summary>
public sealed class PlayerData
{
    /// <summary>A player around an existing full record.</summary>
    public PlayerData(全部信息 record)
    {
        Record = record ?? throw new ArgumentNullException(nameof(record));
    }

    /// <summary>The full record; its lists are the server's truth.</summary>
    public 全部信息 Record { get; }

    /// <summary>Player ID.</summary>
    public string Id => Record._id ?? "";

    /// <summary>Hour count (since 2021-01-01 local) of the last offline reward; null before the first.</summary>
    public long? LastLobbyHour { get; set; }

    /// <summary>When the player last logged in.</summary>
    public DateTimeOffset LastLogin { get; set; }

    /// <summary>Players this player blocked, oldest first: nothing of theirs is delivered to this player.</summary>
    public List<string?> Blocked { get; init; } = [];

    /// <summary>When the server first saw the player.</summary>
    public DateTimeOffset FirstSeen { get; set; }

    /// <summary>SHA-256 (lower-case hex) of the secret that logs this player in; null for an account made before secrets.</summary>
    /// <remarks>The secret itself is never stored; only its owner's client keeps it.</remarks>
    public string? SecretHash { get; set; }

    /// <summary>The address the player last logged in from; null for a player not seen since addresses were kept.</summary>
    /// <remarks>An account without a secret is bound only from here: this is the one trace of the device it belongs to.</remarks>
    public string? LastAddress { get; set; }

    /// <summary>When the last fish sale was paid; null before the first.</summary>
    public DateTimeOffset? LastFishSale { get; set; }

    /// <summary>Day number (UTC days since 0001-01-01) that <see cref="FishCoinsToday"/> counts.</summary>
    public long FishDay { get; set; }

    /// <summary>Coins fish sales paid on <see cref="FishDay"/>.</summary>
    public int FishCoinsToday { get; set; }

    /// <summary>Hour number (UTC hours since 0001-01-01) that <see cref="MatchCoinsThisHour"/> counts.</summary>
    public long MatchHour { get; set; }

    /// <summary>Coins match wins paid in <see cref="MatchHour"/>.</summary>
    public int MatchCoinsThisHour { get; set; }

    /// <summary>How many times the stored row was written when this copy was read or last saved; 0 for a player never stored.</summary>
    public long Version { get; set; }
}
