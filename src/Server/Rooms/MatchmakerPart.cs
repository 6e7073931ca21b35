namespace QuizGame.Server.Game;

/// <summary>Keeps the waiting rooms of one mode and points a random join at the fullest one; lists its running rooms for observers.</summary>
internal sealed class MatchmakerPart(string letter) : IMatchmaker
{
    private readonly Dictionary<string, (int Count, long Since)> waiting = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> running = new(StringComparer.Ordinal);

    // Reports are numbered in the order they came, so equal rooms go oldest first on any clock.
    private long reports;

    /// <inheritdoc/>
    public Task<string?> FreeRoom(int seats)
    {
        int capacity = RoomMode.FromLetter(letter)?.Capacity ?? 0;
        string? best = waiting
            .Where(r => r.Value.Count > 0 && r.Value.Count + seats <= capacity)
            .OrderByDescending(r => r.Value.Count)
            .ThenBy(r => r.Value.Since)
            .Select(r => r.Key)
            .FirstOrDefault();
        return Task.FromResult(best);
    }

    /// <inheritdoc/>
    public Task Report(string room, int count, bool open, bool watchable)
    {
        reports++;
        if (!open)
        {
            waiting.Remove(room);
        }
        else
        {
            waiting[room] = (count, waiting.TryGetValue(room, out var known) ? known.Since : reports);
        }

        if (!watchable)
        {
            running.Remove(room);
        }
        else
        {
            running.TryAdd(room, reports);
        }

        return Task.CompletedTask;
    }

    /// <inheritdoc/>
    public Task<string[]> Watchable(int max) =>
        Task.FromResult<string[]>([.. running.OrderBy(r => r.Value).Select(r => r.Key).Take(Math.Max(0, max))]);
}
