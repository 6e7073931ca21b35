using QuizGame.Server.Net;
using 序列化统一;

namespace QuizGame.Server.Game;

/// <summary>A captain and the players who accepted the captain's invitation; it lasts while the captain stays.</summary>
internal sealed class TeamPart(string captain, IGameHost host) : ITeam
{
    private readonly List<string> members = [];
    private readonly HashSet<string> invited = new(StringComparer.Ordinal);

    /// <summary>The captain's ID, which names the team.</summary>
    public string Captain { get; } = captain;

    /// <inheritdoc/>
    public Task Open()
    {
        members.Clear();
        invited.Clear();
        members.Add(Captain);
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
    public Task<string[]?> Join(string player, int maxSize)
    {
        if (members.Count == 0 || members.Count >= maxSize || members.Contains(player) || !invited.Remove(player))
        {
            return Task.FromResult<string[]?>(null);
        }

        string[] before = [.. members];
        members.Add(player);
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
            host.Keep(this, false);
        }
    }
}
