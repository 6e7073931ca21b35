namespace QuizGame.Server.Game;

/// <summary>Lobby players who see each other's figures; keeps the lobby's real-time traffic linear in players.</summary>
internal sealed class LobbyGroup(int number)
{
    /// <summary>Running number, for the log.</summary>
    public int Number { get; } = number;

    /// <summary>Players of the group.</summary>
    public List<Session> Members { get; } = [];
}
