using QuizGame.Server.Questions;
using QuizGame.Server.Storage;

namespace QuizGame.HostileLoad;

/// <summary>The SQLite store with writes that fail while <see cref="Failing"/> is set, as on a full disk.</summary>
internal sealed class FlakyStore(string path) : IPlayerStore
{
    private readonly SqlitePlayerStore inner = new(path);

    public volatile bool Failing;

    public PlayerData? Load(string playerId) => inner.Load(playerId);

    public void Save(params PlayerData[] players)
    {
        if (Failing)
        {
            throw new IOException("No space left on device");
        }

        inner.Save(players);
    }

    public int AddQuestions(IReadOnlyCollection<BankQuestion> questions) => inner.AddQuestions(questions);

    public IReadOnlyList<BankQuestion> LoadQuestions() => inner.LoadQuestions();

    public void Flush()
    {
        if (!Failing)
        {
            inner.Flush();
        }
    }

    public void Dispose() => inner.Dispose();
}
