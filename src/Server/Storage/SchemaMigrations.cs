using Microsoft.Data.Sqlite;

namespace QuizGame.Server.Storage;

/// <summary>The schema as an ordered list of steps; the database's user_version says how many have run.</summary>
internal static class SchemaMigrations
{
    /// <summary>
    /// Entry i moved the schema from version i to i + 1 in the SQLite text stored databases ran; never edit one.
    /// Later steps are written once for both databases in <see cref="SchemaSteps"/>.
    /// </summary>
    internal static readonly string[] Shipped =
    [
        """
        CREATE TABLE players (
            id TEXT PRIMARY KEY NOT NULL,
            nickname TEXT NOT NULL,
            avatar TEXT NOT NULL,
            title TEXT,
            gender INTEGER NOT NULL,
            coins INTEGER NOT NULL,
            captain_tickets INTEGER NOT NULL,
            challenge_tickets INTEGER NOT NULL,
            single_wins INTEGER NOT NULL,
            single_matches INTEGER NOT NULL,
            coop_wins INTEGER NOT NULL,
            coop_matches INTEGER NOT NULL,
            kingdom_wins INTEGER NOT NULL,
            kingdom_matches INTEGER NOT NULL,
            fled INTEGER NOT NULL,
            member INTEGER NOT NULL,
            import_id TEXT NOT NULL,
            first_seen TEXT NOT NULL,
            last_login TEXT NOT NULL,
            last_lobby_hour INTEGER
        );
        CREATE TABLE friends (
            player_id TEXT NOT NULL REFERENCES players(id),
            friend_id TEXT NOT NULL,
            position INTEGER NOT NULL,
            PRIMARY KEY (player_id, friend_id)
        );
        CREATE TABLE opponents (
            player_id TEXT NOT NULL REFERENCES players(id),
            opponent_id TEXT NOT NULL,
            position INTEGER NOT NULL,
            PRIMARY KEY (player_id, opponent_id)
        );
        CREATE TABLE titles (
            player_id TEXT NOT NULL REFERENCES players(id),
            title TEXT NOT NULL,
            position INTEGER NOT NULL,
            PRIMARY KEY (player_id, title)
        );
        CREATE TABLE questions (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            subject TEXT NOT NULL,
            text TEXT NOT NULL UNIQUE,
            answers TEXT NOT NULL,
            wrong_options TEXT NOT NULL,
            explanation TEXT NOT NULL,
            added TEXT NOT NULL
        );
        """,
        """
        CREATE TABLE blocks (
            player_id TEXT NOT NULL REFERENCES players(id),
            blocked_id TEXT NOT NULL,
            position INTEGER NOT NULL,
            PRIMARY KEY (player_id, blocked_id)
        );
        """,
        """
        ALTER TABLE players ADD COLUMN secret_hash TEXT;
        ALTER TABLE players ADD COLUMN last_fish_sale TEXT;
        ALTER TABLE players ADD COLUMN fish_day INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE players ADD COLUMN fish_coins_today INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE players ADD COLUMN match_hour INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE players ADD COLUMN match_coins_this_hour INTEGER NOT NULL DEFAULT 0;
        """,
        """
        ALTER TABLE players ADD COLUMN version INTEGER NOT NULL DEFAULT 0;
        """,
    ];

    /// <summary>Every step, in SQLite's text.</summary>
    internal static IReadOnlyList<string> Steps { get; } = SchemaSteps.For(SchemaDialect.Sqlite, Shipped);

    /// <summary>The version a fully migrated database reports.</summary>
    public static int Latest => Steps.Count;

    /// <summary>Runs the missing steps, each in its own transaction; refuses a database newer than this build.</summary>
    public static void Apply(SqliteConnection connection) => Apply(connection, Steps);

    /// <summary>Runs the missing ones of <paramref name="steps"/>, each in its own transaction; refuses a database that has run more.</summary>
    internal static void Apply(SqliteConnection connection, IReadOnlyList<string> steps)
    {
        int current = Convert.ToInt32(Scalar(connection, "PRAGMA user_version;"), System.Globalization.CultureInfo.InvariantCulture);
        if (current > steps.Count)
        {
            throw new InvalidOperationException(
                $"The database has schema version {current}; this server knows up to {steps.Count}. Refusing to touch it.");
        }

        for (int step = current; step < steps.Count; step++)
        {
            using var transaction = connection.BeginTransaction();
            using (var command = connection.CreateCommand())
            {
                command.Transaction = transaction;
                command.CommandText = steps[step];
                command.ExecuteNonQuery();
            }

            using (var version = connection.CreateCommand())
            {
                version.Transaction = transaction;
                // PRAGMA takes no parameters; the value is our own loop counter, never outside input.
                version.CommandText = $"PRAGMA user_version = {step + 1};";
                version.ExecuteNonQuery();
            }

            transaction.Commit();
        }
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
