/*
 * Holds one team in a grain whose string key is the captain. Open resets it to the captain alone,
 * Invite records a permission, and Join spends it to become a member. An empty member list means
 * there is no team, so Invite and Join refuse until Open has run. Leave informs the remaining
 * members through their player grains.
 */
using QuizGame.Server.Net;
using 序列化统一;

namespace QuizGame.Cluster.Grains;

/// <summary>A captain and the players who accepted the captain's invitation; it lasts while the captain stays.</summary>
[Orleans.Placement.PreferLocalPlacement]
internal sealed class TeamGrain : Grain, ITeamGrain
{
    private readonly List<string> members = [];
    private readonly HashSet<string> invited = new(StringComparer.Ordinal);

    private string Captain => this.GetPrimaryKeyString();

    public Task Open()
    {
        members.Clear();
        invited.Clear();
        members.Add(Captain);
        return Task.CompletedTask;
    }

    public Task<bool> Invite(string player, int maxSize)
    {
        if (members.Count == 0 || members.Count >= maxSize || members.Contains(player))
        {
            return Task.FromResult(false);
        }

        invited.Add(player);
        return Task.FromResult(true);
    }

    public Task<string[]?> Join(string player, int maxSize)
    {
        // The invitation is tested last because the test also removes it: a player turned away by
        // a full team keeps it for a later try.
        if (members.Count == 0 || members.Count >= maxSize || members.Contains(player) || !invited.Remove(player))
        {
            return Task.FromResult<string[]?>(null);
        }

        // Copied before the newcomer is added, so the caller gets exactly the players who were
        // there already.
        string[] before = [.. members];
        members.Add(player);
        return Task.FromResult<string[]?>(before);
    }

    public Task<string[]> Members() => Task.FromResult<string[]>([.. members]);

    // A captain who leaves takes the team down: every member hears the captain leave and dissolves it.
    public async Task Leave(string player)
    {
        // Removing first keeps the leaver out of both loops below.
        if (!members.Remove(player))
        {
            return;
        }

        foreach (string member in members)
        {
            await GrainFactory.GetGrain<IPlayerGrain>(member).Deliver(Wire.Frame(Wire.Message(TCP_opration.某玩家离开了队伍, player, member, player, "")));
        }

        if (player == Captain)
        {
            foreach (string member in members)
            {
                await GrainFactory.GetGrain<IPlayerGrain>(member).TeamDissolved(Captain);
            }

            members.Clear();
            invited.Clear();
            DeactivateOnIdle();
        }
    }
}
