/*
 * Prepares a PostgreSQL database for Orleans' membership protocol. Apply does it in one
 * transaction: it takes a lock, creates missing tables and stores each statement under its key.
 * The statements share two tables, one version row per deployment and one row per silo. Inserting
 * or updating a silo's row steps the version, while the sign-of-life update and the cleanups leave
 * it alone. Apply has to finish before a silo starts, because Orleans reads its statements from
 * here.
 */
using Npgsql;

namespace QuizGame.Cluster;

/// <summary>
/// The tables and statements Orleans' ADO.NET clustering reads and writes, in PostgreSQL. Orleans looks its
/// statements up by key in the table OrleansQuery; each keeps the names of the columns and parameters Orleans
/// uses, and the version row makes every change of the membership a compare-and-swap.
/// </summary>
internal static class MembershipSchema
{
    /// <summary>
    /// An advisory lock excludes only sessions that ask for the same number, so every silo must use
    /// this one; silos with different values would run Apply side by side.
    /// </summary>
    private const long SchemaLock = 0x5155_495A_434C_5553;

    /// <summary>
    /// IF NOT EXISTS leaves an existing table as it is, so a column changed here does not reach a
    /// database that already has the table. The foreign key demands the version row before any silo
    /// row, and its removal after them. With generation in the primary key, a silo restarted on the
    /// same address and port gets a new row beside its old one.
    /// </summary>
    private const string Tables = """
        CREATE TABLE IF NOT EXISTS OrleansQuery (
            QueryKey varchar(64) PRIMARY KEY,
            QueryText text NOT NULL
        );
        CREATE TABLE IF NOT EXISTS cluster_versions (
            deployment_id text PRIMARY KEY,
            stamp timestamptz NOT NULL DEFAULT now(),
            version integer NOT NULL DEFAULT 0
        );
        CREATE TABLE IF NOT EXISTS cluster_silos (
            deployment_id text NOT NULL REFERENCES cluster_versions (deployment_id),
            address text NOT NULL,
            port integer NOT NULL,
            generation integer NOT NULL,
            silo_name text NOT NULL,
            host_name text NOT NULL,
            status integer NOT NULL,
            proxy_port integer,
            suspect_times text,
            start_time timestamptz NOT NULL,
            i_am_alive_time timestamptz NOT NULL,
            PRIMARY KEY (deployment_id, address, port, generation)
        );
        """;

    /// <summary>
    /// The aliases are quoted because PostgreSQL folds unquoted names to lower case. A query using
    /// this list must name the version table v and the silo table m. Both do so with a left join
    /// from v, so a deployment without a matching silo still yields one row, with its version and
    /// nulls in the silo columns.
    /// </summary>
    private const string RowColumns = """
        v.deployment_id AS "DeploymentId", m.address AS "Address", m.port AS "Port", m.generation AS "Generation",
        m.silo_name AS "SiloName", m.host_name AS "HostName", m.status AS "Status", m.proxy_port AS "ProxyPort",
        m.suspect_times AS "SuspectTimes", m.start_time AS "StartTime", m.i_am_alive_time AS "IAmAliveTime", v.version AS "Version"
        """;

    /// <summary>
    /// Address and port alone would also match an earlier run of the silo; the generation tells
    /// them apart.
    /// </summary>
    private const string SameSilo = "address = @Address AND port = @Port AND generation = @Generation";

    private static readonly (string Key, string Text)[] Statements =
    [
        ("InsertMembershipVersionKey", """
            WITH added AS (
                INSERT INTO cluster_versions (deployment_id) VALUES (@DeploymentId) ON CONFLICT DO NOTHING RETURNING 1)
            SELECT count(*)::integer FROM added;
            """),
        // The silo's row goes in only together with the step of the version it was read at.
        ("InsertMembershipKey", $"""
            WITH stepped AS (
                UPDATE cluster_versions SET version = version + 1, stamp = now()
                WHERE deployment_id = @DeploymentId AND version = @Version
                  AND NOT EXISTS (SELECT 1 FROM cluster_silos WHERE deployment_id = @DeploymentId AND {SameSilo})
                RETURNING deployment_id),
            added AS (
                INSERT INTO cluster_silos (deployment_id, address, port, generation, silo_name, host_name, status,
                    proxy_port, start_time, i_am_alive_time)
                SELECT deployment_id, @Address, @Port, @Generation, @SiloName, @HostName, @Status, @ProxyPort,
                    @StartTime, @IAmAliveTime FROM stepped
                RETURNING 1)
            SELECT count(*)::integer FROM added;
            """),
        ("UpdateMembershipKey", $"""
            WITH stepped AS (
                UPDATE cluster_versions SET version = version + 1, stamp = now()
                WHERE deployment_id = @DeploymentId AND version = @Version
                  AND EXISTS (SELECT 1 FROM cluster_silos WHERE deployment_id = @DeploymentId AND {SameSilo})
                RETURNING deployment_id),
            changed AS (
                UPDATE cluster_silos s SET status = @Status, suspect_times = @SuspectTimes, i_am_alive_time = @IAmAliveTime
                FROM stepped WHERE s.deployment_id = stepped.deployment_id AND s.{SameSilo.Replace(" AND ", " AND s.", StringComparison.Ordinal)}
                RETURNING 1)
            SELECT count(*)::integer FROM changed;
            """),
        ("UpdateIAmAlivetimeKey", $"""
            UPDATE cluster_silos SET i_am_alive_time = @IAmAliveTime WHERE deployment_id = @DeploymentId AND {SameSilo};
            """),
        ("MembershipReadRowKey", $"""
            SELECT {RowColumns}
            FROM cluster_versions v
            LEFT JOIN cluster_silos m ON m.deployment_id = v.deployment_id
                AND m.address = @Address AND m.port = @Port AND m.generation = @Generation
            WHERE v.deployment_id = @DeploymentId;
            """),
        ("MembershipReadAllKey", $"""
            SELECT {RowColumns}
            FROM cluster_versions v LEFT JOIN cluster_silos m ON m.deployment_id = v.deployment_id
            WHERE v.deployment_id = @DeploymentId;
            """),
        ("GatewaysQueryKey", """
            SELECT address AS "Address", proxy_port AS "ProxyPort", generation AS "Generation"
            FROM cluster_silos WHERE deployment_id = @DeploymentId AND status = @Status AND proxy_port > 0;
            """),
        ("DeleteMembershipTableEntriesKey", """
            DELETE FROM cluster_silos WHERE deployment_id = @DeploymentId;
            DELETE FROM cluster_versions WHERE deployment_id = @DeploymentId;
            """),
        // Rows of silos that stopped sending signs of life long ago; a dead silo's row (status 6) stays until then.
        ("CleanupDefunctSiloEntriesKey", """
            DELETE FROM cluster_silos WHERE deployment_id = @DeploymentId AND i_am_alive_time < @IAmAliveTime AND status <> 3;
            """),
        ("CleanupDefunctSiloEntryKey", $"""
            DELETE FROM cluster_silos WHERE deployment_id = @DeploymentId AND {SameSilo} AND status <> 3;
            """),
    ];

    /// <summary>Creates the tables and (re)writes the statements, once at a time across silos.</summary>
    public static void Apply(string connectionString)
    {
        using var connection = new NpgsqlConnection(connectionString);
        connection.Open();
        // Table creation is transactional in PostgreSQL too, so an exception before Commit rolls
        // everything back and no half-written set of statements remains.
        using var transaction = connection.BeginTransaction();
        // Comes before the tables because concurrent CREATE TABLE IF NOT EXISTS commands can still
        // collide. A second silo waits here until the first one's transaction ends, which releases
        // the lock without an explicit unlock.
        Execute(connection, $"SELECT pg_advisory_xact_lock({SchemaLock});");
        Execute(connection, Tables);
        foreach (var (key, text) in Statements)
        {
            using var command = connection.CreateCommand();
            // The upsert lets a silo with changed statement texts replace the stored ones. A key
            // dropped from Statements stays in the table, as nothing here deletes it.
            command.CommandText = "INSERT INTO OrleansQuery (QueryKey, QueryText) VALUES (@key, @text) ON CONFLICT (QueryKey) DO UPDATE SET QueryText = excluded.QueryText;";
            command.Parameters.AddWithValue("key", key);
            // Passed as a value, so the @ names inside the statement are stored as plain text and
            // not bound now.
            command.Parameters.AddWithValue("text", text);
            command.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    /// <summary>
    /// Binds no parameters, so it suits only SQL whose text is complete, like the lock and the
    /// table script.
    /// </summary>
    private static void Execute(NpgsqlConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
