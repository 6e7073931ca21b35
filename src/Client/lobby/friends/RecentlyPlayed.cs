using 序列化统一;

namespace QuizGame.Client.lobby.friends;

/// <summary>The players of past matches the lobby offers to invite: the most recent ones, each once.</summary>
public static class RecentlyPlayed
{
    /// <summary>How many players the list keeps; the one played with longest ago goes first.</summary>
    public const int Limit = 30;

    /// <summary>Remembers <paramref name="player"/> as the most recent of <paramref name="played"/>, dropping the oldest past the limit.</summary>
    public static void Remember(Dictionary<string, 公开信息> played, string id, 公开信息 player)
    {
        ArgumentNullException.ThrowIfNull(played);
        // Rebuilt rather than removed in place: the dictionary's order is the order of the list on screen.
        var kept = played.Where(p => p.Key != id).ToList();
        if (kept.Count >= Limit) kept.RemoveRange(0, kept.Count - Limit + 1);
        played.Clear();
        foreach (var (key, value) in kept) played[key] = value;
        played[id] = player;
    }
}
