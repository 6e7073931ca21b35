namespace QuizGame.Server.Game;

/// <summary>The connections of one lobby group, whose players see each other's real-time figures.</summary>
internal sealed class LobbyGroupPart(long number, IGameHost host) : ILobbyGroup
{
    private readonly Dictionary<string, IClientLink> members = new(StringComparer.Ordinal);

    /// <summary>The group's number.</summary>
    public long Number { get; } = number;

    /// <summary>The players' connections, for the host's own relay of the lobby's figures.</summary>
    public IReadOnlyDictionary<string, IClientLink> Members => members;

    /// <inheritdoc/>
    public Task Add(string player, IClientLink link)
    {
        members[player] = link;
        host.Keep(this, true);
        return Task.CompletedTask;
    }

    /// <inheritdoc/>
    public Task Remove(string player)
    {
        if (members.Remove(player) && members.Count == 0)
        {
            host.Keep(this, false);
        }

        return Task.CompletedTask;
    }

    /// <inheritdoc/>
    public Task Relay(string sender, byte[] frame)
    {
        if (members.ContainsKey(sender))
        {
            foreach (var (id, link) in members)
            {
                if (id != sender)
                {
                    _ = link.Deliver(frame);
                }
            }
        }

        return Task.CompletedTask;
    }
}
