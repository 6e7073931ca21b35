using QuizGame.Server.Questions;
using QuizGame.Server.Storage;

namespace QuizGame.Server.Tests.Support;

/// <summary>A real SQLite store whose writes fail while <see cref="Failing"/> is set, as on a full disk.</summary>
internal sealed class FailingStore(string path) : IPlayerStore
{
    private readonly SqlitePlayerStore inner = new(path);
    private volatile bool failing;

    /// <summary>True makes every write throw.</summary>
    public bool Failing
    {
        get => failing;
        set => failing = value;
    }

    public PlayerData? Load(string playerId) => inner.Load(playerId);

    public void Save(params PlayerData[] players)
    {
        if (failing)
        {
            throw new IOException("No space left on device");
        }

        inner.Save(players);
    }

    public int AddQuestions(IReadOnlyCollection<BankQuestion> questions) => inner.AddQuestions(questions);

    public IReadOnlyList<BankQuestion> LoadQuestions() => inner.LoadQuestions();

    public void Flush()
    {
        if (!failing)
        {
            inner.Flush();
        }
    }

    public void Dispose() => inner.Dispose();
}
