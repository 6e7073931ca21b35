using System.Reflection;
using QuizGame.Server.Storage;
using Xunit.Sdk;

namespace QuizGame.Server.Tests.Support;

/// <summary>The stores a storage test runs against; a theory names each with its own data attribute.</summary>
internal static class StoreKinds
{
    public const string Sqlite = "SQLite";
    public const string Postgres = "PostgreSQL";

    /// <summary>A place for a store of <paramref name="kind"/> that outlives reopening: a file in <paramref name="folder"/>, or a new database.</summary>
    public static string NewLocation(string kind, string folder) =>
        kind == Postgres ? PostgresTestCluster.NewDatabase() : Path.Combine(folder, $"store-{Guid.NewGuid():N}.db");

    /// <summary>Opens the store of <paramref name="kind"/> at <paramref name="location"/>.</summary>
    public static RelationalPlayerStore Open(string kind, string location) =>
        kind == Postgres ? new PostgresPlayerStore(location) : new SqlitePlayerStore(location);
}

/// <summary>Runs the theory once on SQLite.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SqliteStoreAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[StoreKinds.Sqlite]];
}

/// <summary>Runs the theory once on a throw-away PostgreSQL; skips with what to install when there is none, except in CI.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class PostgresStoreAttribute : DataAttribute
{
    public PostgresStoreAttribute()
    {
        Skip = PostgresTestCluster.SkipReason!;
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[StoreKinds.Postgres]];
}

/// <summary>A theory that needs PostgreSQL beside SQLite; skips with what to install when there is none, except in CI.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BothStoresTheoryAttribute : TheoryAttribute
{
    public BothStoresTheoryAttribute()
    {
        Skip = PostgresTestCluster.SkipReason!;
    }
}

/// <summary>A fact that needs PostgreSQL beside SQLite, as <see cref="BothStoresTheoryAttribute"/>.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BothStoresFactAttribute : FactAttribute
{
    public BothStoresFactAttribute()
    {
        Skip = PostgresTestCluster.SkipReason!;
    }
}
