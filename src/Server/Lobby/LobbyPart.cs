namespace QuizGame.Server.Game;

/// <summary>Shares the lobby out in groups of a bounded size, filling the oldest group with a free place first.</summary>
internal sealed class LobbyPart : ILobby
{
    private readonly SortedDictionary<long, HashSet<string>> groups = [];
    private readonly Dictionary<string, long> groupOf = new(StringComparer.Ordinal);
    private long next;

    /// <inheritdoc/>
    public Task<long> Join(string player, int groupSize)
    {
        if (groupOf.TryGetValue(player, out long known))
        {
            return Task.FromResult(known);
        }

        long group = groups.Where(g => g.Value.Count < groupSize).Select(g => g.Key).FirstOrDefault();
        if (group == 0)
        {
            group = ++next;
            groups[group] = new HashSet<string>(StringComparer.Ordinal);
        }

        groups[group].Add(player);
        groupOf[player] = group;
        return Task.FromResult(group);
    }

    /// <inheritdoc/>
    public Task Leave(string player)
    {
        if (groupOf.Remove(player, out long group) && groups.TryGetValue(group, out var members))
        {
            members.Remove(player);
            if (members.Count == 0)
            {
                groups.Remove(group);
            }
        }

        return Task.CompletedTask;
    }

    /// <inheritdoc/>
    public Task<string[]> InLobby(string[] players) => Task.FromResult<string[]>([.. players.Where(groupOf.ContainsKey)]);

    /// <inheritdoc/>
    public Task<string[]> Members() => Task.FromResult<string[]>([.. groupOf.Keys]);
}
