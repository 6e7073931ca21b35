namespace QuizGame.Client.lobby;

/// <summary>What the dispatcher's lobby rows call on the lobby controller itself.</summary>
public interface ILobbyEvents
{
    /// <summary>Refreshes the coin counter.</summary>
    void 显示金币();
}
