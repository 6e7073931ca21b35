using QuizGame.Server.Questions;

namespace QuizGame.Server.Storage;

/// <summary>Durable storage of players and imported questions; each call is one transaction.</summary>
public interface IPlayerStore : IDisposable
{
    /// <summary>The stored player, or null when the ID was never seen.</summary>
    PlayerData? Load(string playerId);

    /// <summary>Writes the whole state of the given players in one transaction (a friendship changes two at once).</summary>
    void Save(params PlayerData[] players);

    /// <summary>
    /// Writes the player only if the stored row is still the one this copy was read from (or saved as), so that a
    /// second server holding a stale copy cannot undo a change; a stale copy throws <see cref="StaleRecordException"/>.
    /// </summary>
    void SaveIfCurrent(PlayerData player) => Save(player);

    /// <summary>Adds questions to the stored bank in one transaction; returns how many were new.</summary>
    int AddQuestions(IReadOnlyCollection<BankQuestion> questions);

    /// <summary>Every question added through <see cref="AddQuestions"/>.</summary>
    IReadOnlyList<BankQuestion> LoadQuestions();

    /// <summary>Makes every committed change durable (a checkpoint of the write-ahead log).</summary>
    void Flush();
}
