namespace QuizGame.Server.Game;

/// <summary>A captain and the players who accepted the captain's invitation.</summary>
internal sealed class Team(Session captain)
{
    /// <summary>The captain, who opened the team with a ticket.</summary>
    public Session Captain { get; } = captain;

    /// <summary>Every member in joining order, the captain first.</summary>
    public List<Session> Members { get; } = [captain];

    /// <summary>Players invited and not yet answered.</summary>
    public HashSet<string> Invited { get; } = new(StringComparer.Ordinal);

    /// <summary>True when the given player belongs to the team.</summary>
    public bool Contains(string playerId) => Members.Exists(m => m.Id == playerId);
}
