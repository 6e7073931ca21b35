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
}
