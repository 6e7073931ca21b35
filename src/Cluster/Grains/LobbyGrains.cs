/*
 * Places players in the lobby into groups, meters the voice bytes of a channel, and passes
 * real-time frames between the players of a group. PlayerGrain first calls Join here to get a
 * group number and then adds its connection to the LobbyGroupGrain of that number; leaving undoes
 * both. The lobby, the groups and the budgets are kept in memory fields.
 */
using QuizGame.Server;
using QuizGame.Server.Game;
using QuizGame.Server.Net;

namespace QuizGame.Cluster.Grains;

/// <summary>Shares the lobby out in groups of a bounded size, filling the oldest group with a free place first.</summary>
internal sealed class LobbyGrain : Grain, ILobbyGrain
{
    private readonly SortedDictionary<long, HashSet<string>> groups = [];
    private readonly Dictionary<string, long> groupOf = new(StringComparer.Ordinal);
    /// <summary>
    /// Incremented before use, so the first group is 1 and 0 stays free to mean that no group was
    /// found.
    /// </summary>
    private long next;

    public Task<long> Join(string player, int groupSize)
    {
        if (groupOf.TryGetValue(player, out long known))
        {
            return Task.FromResult(known);
        }

        // Keys come in ascending order, so the oldest group with a place wins; with groups 1
        // (full) and 2 (one place) this gives 2.
        long group = groups.Where(g => g.Value.Count < groupSize).Select(g => g.Key).FirstOrDefault();
        if (group == 0)
        {
            group = ++next;
            groups[group] = new HashSet<string>(StringComparer.Ordinal);
        }

        var members = groups[group];
        members.Add(player);
        groupOf[player] = group;
        return Task.FromResult(group);
    }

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

    public Task<string[]> InLobby(string[] players) => Task.FromResult<string[]>([.. players.Where(groupOf.ContainsKey)]);

    public Task<string[]> Members() => Task.FromResult<string[]>([.. groupOf.Keys]);
}

/// <summary>The voice budget of one public channel (the lobby, a team, a room, a camp), for the whole cluster.</summary>
internal sealed class VoiceChannelGrain(GameServerOptions options) : Grain, IVoiceChannelGrain
{
    private TokenBucket? allowance;

    /// <summary>
    /// The limit of the first call sizes the bucket; later calls only draw from it.
    /// </summary>
    public Task<bool> Take(long bytes, long limit) =>
        Task.FromResult((allowance ??= VoiceRules.MinuteBudget(limit, options.MaxFrameBytes, options.TimeProvider)).TryTake(bytes));
}

/// <summary>The connections of one lobby group.</summary>
[Orleans.Placement.PreferLocalPlacement]
internal sealed class LobbyGroupGrain : Grain, ILobbyGroupGrain
{
    private readonly Dictionary<string, IPlayerLink> members = new(StringComparer.Ordinal);

    public Task Add(string player, IPlayerLink link)
    {
        members[player] = link;
        return Task.CompletedTask;
    }

    public Task Remove(string player)
    {
        members.Remove(player);
        return Task.CompletedTask;
    }

    public Task Relay(string sender, byte[] frame)
    {
        // A sender that is not in the group, as after Remove, reaches nobody.
        if (members.ContainsKey(sender))
        {
            foreach (var (id, link) in members)
            {
                if (id != sender)
                {
                    link.Deliver(frame);
                }
            }
        }

        return Task.CompletedTask;
    }
}
