namespace QuizGame.Desktop.Host;

/// <summary>
/// A game server the desktop host runs inside its own process (for playing on one machine): started
/// before the game is built, stopped after the game has quit.
/// </summary>
public interface IEmbeddedServer : IDisposable
{
    /// <summary>Starts listening; the game connects once its first scene asks.</summary>
    void Start();
}
