using QuizGame.Server.Net;
using 序列化统一;

namespace QuizGame.Server.Game;

/// <summary>A captain and the players who accepted the captain's invitation; it lasts while the captain stays.</summary>
internal sealed class TeamPart(string captain, IGameHost host) : ITeam
{
    private readonly List<string> members = [];
    private readonly Dictionary<string, IClientLink> links = new(StringComparer.Ordinal);
    private readonly HashSet<string> invited = new(StringComparer.Ordinal);

    /// <summary>The captain's ID, which names the team.</summary>
    public string Captain { get; } = captain;

    /// <inheritdoc/>
    public Task Open(IClientLink captain)
    {
        members.Clear();
        invited.Clear();
        links.Clear();
        members.Add(Captain);
        links[Captain] = captain;
        host.Keep(this, true);
        return Task.CompletedTask;
    }

    /// <inheritdoc/>
    public Task<bool> Invite(string player, int maxSize)
    {
        if (members.Count == 0 || members.Count >= maxSize || members.Contains(player))
        {
            return Task.FromResult(false);
        }

        invited.Add(player);
        return Task.FromResult(true);
    }

    /// <inheritdoc/>
    public Task<string[]?> Join(string player, IClientLink link, int maxSize)
    {
        if (members.Count == 0 || members.Count >= maxSize || members.Contains(player) || !invited.Remove(player))
        {
            return Task.FromResult<string[]?>(null);
        }

        string[] before = [.. members];
        members.Add(player);
        links[player] = link;
        return Task.FromResult<string[]?>(before);
    }

    /// <inheritdoc/>
    public Task<string[]> Members() => Task.FromResult<string[]>([.. members]);

    // A captain who leaves takes the team down: every member hears the captain leave and dissolves it.
    /// <inheritdoc/>
    public async Task Leave(string player)
    {
        if (!members.Remove(player))
        {
            return;
        }

        links.Remove(player);

        foreach (string member in members)
        {
            await host.Player(member).Deliver(Wire.Frame(Wire.Message(TCP_opration.某玩家离开了队伍, player, member, player, "")));
        }

        if (player == Captain)
        {
            foreach (string member in members)
            {
                await host.Player(member).TeamDissolved(Captain);
            }

            members.Clear();
            invited.Clear();
            links.Clear();
            host.Keep(this, false);
        }
    }

    /// <summary>
    /// The connections <paramref name="lost"/> names are gone with their host (a silo that died): their players
    /// leave the team as if they had asked, so the others hear it and a team without its captain is gone.
    /// </summary>
    public async Task LinksLost(Func<IClientLink, bool> lost)
    {
        foreach (string member in members.Where(m => links.TryGetValue(m, out var link) && lost(link)).ToList())
        {
            await Leave(member);
        }
    }
}
