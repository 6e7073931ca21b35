namespace QuizGame.Server.Storage;

/// <summary>A player's copy is older than the stored row: someone else saved the player since it was read.</summary>
public sealed class StaleRecordException : InvalidOperationException
{
    /// <summary>A refusal for the stale copy of <paramref name="playerId"/>.</summary>
    public StaleRecordException(string playerId)
        : base($"the stored record of {playerId} changed since this copy was read")
    {
    }

    /// <summary>For serializers; prefer the constructor that names the player.</summary>
    public StaleRecordException()
    {
    }

    /// <summary>For serializers; prefer the constructor that names the player.</summary>
    public StaleRecordException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
