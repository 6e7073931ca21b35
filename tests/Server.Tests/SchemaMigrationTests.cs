using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Npgsql;
using QuizGame.Server.Storage;
using QuizGame.Server.Tests.Support;

namespace QuizGame.Server.Tests;

/// <summary>Both stores reach the same schema from any version a stored database may be at, and stored players survive it.</summary>
public sealed class SchemaMigrationTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quizgame-schema-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<int> OlderVersions => [.. Enumerable.Range(0, SchemaMigrations.Latest)];

    private static readonly string[] Kinds = [StoreKinds.Sqlite, StoreKinds.Postgres];

    [BothStoresTheory, MemberData(nameof(OlderVersions))]
    public void A_database_of_an_older_version_migrates_to_the_newest_on_both_stores_keeping_its_player_and_they_agree_on_the_columns(int version)
    {
        var newest = Columns(StoreKinds.Sqlite, Fresh(StoreKinds.Sqlite));
        foreach (string kind in Kinds)
        {
            string location = StoreKinds.NewLocation(kind, folder);
            Migrate(kind, location, [.. StepsOf(kind).Take(version)]);
            if (version >= 1)
            {
                // A player as the first step's tables hold one, written before any later column existed.
                Execute(kind, location, """
                    INSERT INTO players (id, nickname, avatar, title, gender, coins, captain_tickets, challenge_tickets,
                        single_wins, single_matches, coop_wins, coop_matches, kingdom_wins, kingdom_matches, fled, member,
                        import_id, first_seen, last_login, last_lobby_hour)
                    VALUES ('A', '小明', '7', NULL, 1, 123, 3, 1, 2, 5, 0, 0, 0, 0, 0, 1, '',
                        '2026-01-02T03:04:05.0000000+00:00', '2026-03-04T05:06:07.0000000+00:00', 41000000000);
                    INSERT INTO friends (player_id, friend_id, position) VALUES ('A', 'B', 0);
                    """);
            }

            using (var store = StoreKinds.Open(kind, location))
            {
                if (version >= 1)
                {
                    var player = store.Load("A")!;
                    Assert.Equal((123, 41_000_000_000L, "B"), (player.Record.金币, player.LastLobbyHour, player.Record.好友列表!.Single()));
                    Assert.Equal((null, 0L, 0L), (player.SecretHash, player.FishDay, player.Version));
                    store.SaveIfCurrent(player);
                    Assert.Equal(1, store.Load("A")!.Version);
                }
            }

            Assert.Equal(SchemaMigrations.Latest, VersionOf(kind, location));
            Assert.Equal(newest, Columns(kind, location));
        }
    }

    [BothStoresFact]
    public void A_step_written_once_runs_on_both_stores_in_each_ones_spelling_and_they_agree_on_the_columns()
    {
        Func<SchemaDialect, string>[] later =
        [
            d => $"""
                CREATE TABLE rewards (
                    id {d.IdentityKey},
                    player_id TEXT NOT NULL REFERENCES players(id),
                    coins {d.BigInteger} NOT NULL DEFAULT 0
                );
                ALTER TABLE players ADD COLUMN streak {d.BigInteger} NOT NULL DEFAULT 0;
                """,
        ];
        var seen = new List<IReadOnlyList<string>>();
        foreach (string kind in Kinds)
        {
            string location = StoreKinds.NewLocation(kind, folder);
            using (var store = StoreKinds.Open(kind, location))
            {
                store.Save(new PlayerData(new 序列化统一.全部信息 { _id = "A", 昵称 = "小明", importID = "", 首出时间戳 = "" }));
            }

            var dialect = kind == StoreKinds.Postgres ? SchemaDialect.Postgres : SchemaDialect.Sqlite;
            Migrate(kind, location, SchemaSteps.For(dialect, kind == StoreKinds.Postgres ? PostgresSchemaMigrations.Shipped : SchemaMigrations.Shipped, [.. SchemaSteps.WrittenOnce, .. later]));
            Execute(kind, location, "INSERT INTO rewards (player_id, coins) VALUES ('A', 5); INSERT INTO rewards (player_id) VALUES ('A');");
            Assert.Equal(SchemaMigrations.Latest + 1, VersionOf(kind, location));
            Assert.Equal(["1:5", "2:0"], Rows(kind, location, "SELECT id || ':' || coins FROM rewards ORDER BY id;"));
            var columns = Columns(kind, location);
            Assert.Contains("players.streak INTEGER not null default 0", columns);
            Assert.Contains("rewards.id INTEGER not null key", columns);
            seen.Add(columns);
        }

        Assert.Equal(seen[0], seen[1]);
    }

    [Fact]
    public void The_shipped_steps_keep_the_text_stored_databases_ran()
    {
        // A database records only how many steps it ran: an edited shipped step would give new databases a schema
        // that the stored ones, which ran the old text, never get.
        string[] sqlite = ["da92de06", "8392efa3", "715a2c94", "6086b0be"];
        string[] postgres = ["d5d0eaa0", "8392efa3", "334858a0", "e77de657"];
        Assert.Equal(SchemaSteps.Shipped, SchemaMigrations.Shipped.Length);
        Assert.Equal(SchemaSteps.Shipped, PostgresSchemaMigrations.Shipped.Length);
        Assert.Equal(sqlite, SchemaMigrations.Shipped.Select(Digest));
        Assert.Equal(postgres, PostgresSchemaMigrations.Shipped.Select(Digest));
    }

    private static string Digest(string step) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(step.ReplaceLineEndings("\n"))))[..8];

    private string Fresh(string kind)
    {
        string location = StoreKinds.NewLocation(kind, folder);
        using (StoreKinds.Open(kind, location))
        {
        }

        return location;
    }

    private static IReadOnlyList<string> StepsOf(string kind) => kind == StoreKinds.Postgres ? PostgresSchemaMigrations.Steps : SchemaMigrations.Steps;

    private static void Migrate(string kind, string location, IReadOnlyList<string> steps)
    {
        if (kind == StoreKinds.Postgres)
        {
            using var connection = new NpgsqlConnection(location);
            connection.Open();
            PostgresSchemaMigrations.Apply(connection, steps);
        }
        else
        {
            using var connection = new SqliteConnection($"Data Source={location};Pooling=False");
            connection.Open();
            SchemaMigrations.Apply(connection, steps);
        }
    }

    private static int VersionOf(string kind, string location) => int.Parse(
        Scalar(kind, location, kind == StoreKinds.Postgres ? "SELECT version FROM schema_version;" : "PRAGMA user_version;"), CultureInfo.InvariantCulture);

    // Each column as "table.column TYPE [not null] [default D] [key]", the 64-bit integer of either database read as INTEGER.
    private static List<string> Columns(string kind, string location)
    {
        string sql = kind == StoreKinds.Postgres
            ? """
              SELECT c.table_name, c.column_name, c.data_type, c.is_nullable = 'NO', c.column_default,
                     EXISTS (SELECT 1 FROM information_schema.table_constraints t
                             JOIN information_schema.key_column_usage k ON k.constraint_name = t.constraint_name AND k.table_name = t.table_name
                             WHERE t.constraint_type = 'PRIMARY KEY' AND k.table_name = c.table_name AND k.column_name = c.column_name)
              FROM information_schema.columns c
              WHERE c.table_schema = 'public' AND c.table_name <> 'schema_version';
              """
            : """
              SELECT m.name, p.name, p.type, p."notnull" <> 0 OR p.pk > 0, p.dflt_value, p.pk > 0
              FROM sqlite_master m JOIN pragma_table_info(m.name) p
              WHERE m.type = 'table' AND m.name NOT LIKE 'sqlite_%';
              """;
        using var connection = Open(kind, location);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var columns = new List<string>();
        while (reader.Read())
        {
            string type = reader.GetString(2).ToUpperInvariant() is "BIGINT" ? "INTEGER" : reader.GetString(2).ToUpperInvariant();
            string notNull = Convert.ToBoolean(reader.GetValue(3), CultureInfo.InvariantCulture) ? " not null" : "";
            string dflt = reader.IsDBNull(4) ? "" : " default " + reader.GetString(4);
            string key = Convert.ToBoolean(reader.GetValue(5), CultureInfo.InvariantCulture) ? " key" : "";
            columns.Add($"{reader.GetString(0)}.{reader.GetString(1)} {type}{notNull}{dflt}{key}");
        }

        columns.Sort(StringComparer.Ordinal);
        return columns;
    }

    private static DbConnection Open(string kind, string location)
    {
        DbConnection connection = kind == StoreKinds.Postgres
            ? new NpgsqlConnection(location)
            : new SqliteConnection($"Data Source={location};Pooling=False");
        connection.Open();
        return connection;
    }

    private static void Execute(string kind, string location, string sql)
    {
        using var connection = Open(kind, location);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static List<string> Rows(string kind, string location, string sql)
    {
        using var connection = Open(kind, location);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
        {
            rows.Add(Convert.ToString(reader.GetValue(0), CultureInfo.InvariantCulture) ?? "");
        }

        return rows;
    }

    private static string Scalar(string kind, string location, string sql)
    {
        using var connection = Open(kind, location);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }
}
