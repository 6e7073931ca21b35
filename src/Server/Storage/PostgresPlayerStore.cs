using System.Data.Common;
using Npgsql;

namespace QuizGame.Server.Storage;

/// <summary>
/// Players and imported questions in a PostgreSQL database, shared by any number of servers: a pool of
/// connections, one transaction per call, the schema migrated under an advisory lock on open.
/// </summary>
public sealed class PostgresPlayerStore : RelationalPlayerStore
{
    private readonly NpgsqlDataSource dataSource;

    /// <summary>Connects with <paramref name="connectionString"/> and creates or migrates the schema.</summary>
    public PostgresPlayerStore(string connectionString)
    {
        ArgumentException.ThrowIfNullOrEmpty(connectionString);
        dataSource = NpgsqlDataSource.Create(connectionString);
        try
        {
            using var connection = dataSource.OpenConnection();
            PostgresSchemaMigrations.Apply(connection);
        }
        catch
        {
            dataSource.Dispose();
            throw;
        }
    }

    /// <summary>The schema version the database reports.</summary>
    public int SchemaVersion => WithConnection(PostgresSchemaMigrations.Current);

    /// <summary>Every commit is durable already; nothing waits to be written.</summary>
    public override void Flush()
    {
    }

    /// <inheritdoc/>
    protected override T WithConnection<T>(Func<DbConnection, T> work)
    {
        using var connection = dataSource.OpenConnection();
        return work(connection);
    }

    /// <inheritdoc/>
    protected override void Dispose(bool disposing) => dataSource.Dispose();
}
