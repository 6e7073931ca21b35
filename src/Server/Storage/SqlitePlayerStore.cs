using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace QuizGame.Server.Storage;

/// <summary>Players and imported questions in one SQLite file (write-ahead log, one connection).</summary>
public sealed class SqlitePlayerStore : RelationalPlayerStore
{
    /// <summary>The path that keeps everything in memory, for tests and throw-away servers.</summary>
    public const string InMemory = ":memory:";

    private readonly SqliteConnection connection;
    private readonly Lock gate = new();

    /// <summary>Opens (and creates or migrates) the database at <paramref name="path"/>.</summary>
    public SqlitePlayerStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = path == InMemory ? SqliteOpenMode.Memory : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            Execute(path == InMemory ? "PRAGMA foreign_keys = ON;" : "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON;");
            SchemaMigrations.Apply(connection);
        }
        catch
        {
            // A file that does not open as our database is left closed, so it can be moved or looked at.
            connection.Dispose();
            throw;
        }
    }

    /// <inheritdoc/>
    public override void Flush()
    {
        lock (gate)
        {
            Execute("PRAGMA wal_checkpoint(TRUNCATE);");
        }
    }

    /// <inheritdoc/>
    protected override T WithConnection<T>(Func<DbConnection, T> work)
    {
        lock (gate)
        {
            return work(connection);
        }
    }

    /// <inheritdoc/>
    protected override void Dispose(bool disposing)
    {
        lock (gate)
        {
            connection.Dispose();
        }
    }

    private void Execute(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
