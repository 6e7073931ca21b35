using QuizGame.Server.Storage;
using 序列化统一;

namespace QuizGame.Server.Game;

/// <summary>Friends, blocks and the player lists, as every server node applies them.</summary>
internal static class FriendRules
{
    /// <summary>The operation name of a block (operation 13).</summary>
    public const string BlockName = "屏蔽";

    /// <summary>The answer to an acceptance when either friend list is full.</summary>
    public const string ListFull = "好友已满";

    /// <summary>Most players one player may block.</summary>
    public const int MaxBlocks = 500;

    /// <summary>True when the record's friend list has no place left.</summary>
    public static bool IsFull(全部信息 record, int maxFriends) => (record.好友列表?.Count ?? 0) >= maxFriends;

    /// <summary>Adds a friend once.</summary>
    public static void AddFriend(全部信息 record, string friend)
    {
        var list = record.好友列表 ??= [];
        if (!list.Contains(friend))
        {
            list.Add(friend);
        }
    }

    /// <summary>The IDs a list request of <paramref name="listName"/> ("好友" or "对手") shows, at most <paramref name="maxEntries"/>.</summary>
    public static List<string?> Listed(全部信息 record, string? listName, int maxEntries) =>
        [.. (listName switch
        {
            "好友" => record.好友列表,
            "对手" => record.对手列表,
            _ => null,
        } ?? []).Take(maxEntries)];

    /// <summary>
    /// Lists cost a record (and for an offline player a read of the store) per entry: each player has a budget of
    /// entries that grows back at a steady rate. False, taking nothing, when the list is over it.
    /// </summary>
    public static bool TakeListBudget(ref (double Entries, DateTimeOffset At)? budget, GameServerOptions options, int entries, DateTimeOffset now) =>
        Allowance.Take(ref budget, options.ListEntriesBurst, options.ListEntriesPerSecond, entries, now);

    /// <summary>True when <paramref name="listener"/> blocked <paramref name="sender"/>: nothing of the sender's reaches the listener.</summary>
    public static bool Blocks(PlayerData listener, string? sender) => sender is not null && listener.Blocked.Contains(sender);

    /// <summary>
    /// Blocks <paramref name="blocked"/> for good; true when the block is new and must be stored, false with a
    /// reason when it is no block of another player (an empty reason: already blocked).
    /// </summary>
    public static bool Block(PlayerData player, string? blocked, out string refusal)
    {
        refusal = "";
        if (blocked is not { Length: > 0 } || blocked == player.Id || blocked.Length > LoginRules.MaxIdLength)
        {
            refusal = "not a block of another player";
            return false;
        }

        if (player.Blocked.Contains(blocked))
        {
            return false;
        }

        if (player.Blocked.Count >= MaxBlocks)
        {
            refusal = $"no more than {MaxBlocks} blocks";
            return false;
        }

        player.Blocked.Add(blocked);
        return true;
    }

    /// <summary>Why the player cannot open a team with a captain ticket (in a team already, or none left), or null when it can.</summary>
    public static string? NoCaptainTicket(全部信息 record, bool inTeam) =>
        inTeam ? "already in a team" : record.队长券 <= 0 ? "no captain ticket left" : null;
}
