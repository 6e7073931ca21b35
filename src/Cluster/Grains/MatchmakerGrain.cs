/*
 * Holds two lists for one mode, the waiting rooms and the running ones that may be watched, both
 * fed by Report. FreeRoom and Watchable only read them.
 */
using QuizGame.Server.Game;

namespace QuizGame.Cluster.Grains;

/// <summary>Keeps the waiting rooms of one mode and points a random join at the fullest one; lists its running rooms for observers.</summary>
internal sealed class MatchmakerGrain : Grain, IMatchmakerGrain
{
    private readonly Dictionary<string, (int Count, DateTimeOffset Since)> waiting = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DateTimeOffset> running = new(StringComparer.Ordinal);

    public Task<string?> FreeRoom(int seats)
    {
        // An unknown mode letter gives capacity 0, so the filter below lets no room through.
        int capacity = RoomMode.FromLetter(this.GetPrimaryKeyString())?.Capacity ?? 0;
        string? best = waiting
            .Where(r => r.Value.Count > 0 && r.Value.Count + seats <= capacity)
            .OrderByDescending(r => r.Value.Count)
            .ThenBy(r => r.Value.Since)
            .Select(r => r.Key)
            .FirstOrDefault();
        return Task.FromResult(best);
    }

    public Task Report(string room, int count, bool open, bool watchable)
    {
        if (!open)
        {
            waiting.Remove(room);
        }
        else
        {
            // A repeated report updates the count but keeps the first time, so among equally full
            // rooms the longest waiting one is still filled first.
            waiting[room] = (count, waiting.TryGetValue(room, out var known) ? known.Since : DateTimeOffset.UtcNow);
        }

        if (!watchable)
        {
            running.Remove(room);
        }
        else
        {
            running.TryAdd(room, DateTimeOffset.UtcNow);
        }

        return Task.CompletedTask;
    }

    public Task<string[]> Watchable(int max) =>
        Task.FromResult<string[]>([.. running.OrderBy(r => r.Value).Select(r => r.Key).Take(Math.Max(0, max))]);
}
