using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using QuizGame.Server.Questions;
using 序列化统一;

namespace QuizGame.Server.Storage;

/// <summary>Players and imported questions in one SQLite file (write-ahead log, parameterised statements only).</summary>
public sealed class SqlitePlayerStore : IPlayerStore
{
    /// <summary>The path that keeps everything in memory, for tests and throw-away servers.</summary>
    public const string InMemory = ":memory:";

    /// <summary>
    /// Stays open for the life of the store. An in-memory database exists only as long as this
    /// connection does.
    /// </summary>
    private readonly SqliteConnection connection;
    /// <summary>
    /// Serialises use of the one connection. Without it, a command from another thread could land
    /// inside a transaction that is still open here.
    /// </summary>
    private readonly Lock gate = new();

    /// <summary>Opens (and creates or migrates) the database at <paramref name="path"/>.</summary>
    public SqlitePlayerStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // The builder quotes the path where needed, so a path containing a semicolon can't be read
        // as further settings. With pooling off, disposing the connection really closes the file
        // instead of keeping it open for reuse.
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = path == InMemory ? SqliteOpenMode.Memory : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        connection = new SqliteConnection(builder.ToString());
        // When a constructor throws, the caller gets no object to dispose, so the connection has
        // to be released here.
        try
        {
            connection.Open();
            // These run before the migrations because SQLite ignores a change of foreign_keys
            // inside a transaction. That setting belongs to the connection, not the file, so it is
            // needed at each opening. An in-memory database can't use a write-ahead log, so it
            // gets only this one.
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
    public PlayerData? Load(string playerId)
    {
        lock (gate)
        {
            // The column order in this SELECT is the contract for the reader indexes below. Append
            // new columns at the end; inserting one in the middle shifts every index after it.
            using var command = connection.CreateCommand();
            command.CommandText = """
                SELECT nickname, avatar, title, gender, coins, captain_tickets, challenge_tickets,
                       single_wins, single_matches, coop_wins, coop_matches, kingdom_wins, kingdom_matches,
                       fled, member, import_id, first_seen, last_login, last_lobby_hour,
                       secret_hash, last_fish_sale, fish_day, fish_coins_today, match_hour, match_coins_this_hour
                FROM players WHERE id = $id;
                """;
            command.Parameters.AddWithValue("$id", playerId);
            using var reader = command.ExecuteReader();
            if (!reader.Read())
            {
                // An unknown id gives null rather than a fresh player.
                return null;
            }

            // The lists are read by further commands while this reader is still open, which SQLite
            // allows on one connection. The gate, already held, keeps the row and its lists
            // consistent with each other.
            var record = new 全部信息
            {
                _id = playerId,
                昵称 = reader.GetString(0),
                头像链接 = reader.GetString(1),
                头衔 = reader.IsDBNull(2) ? null : reader.GetString(2),
                性别 = (玩家性别)reader.GetInt32(3),
                金币 = reader.GetInt32(4),
                队长券 = reader.GetInt32(5),
                挑战券 = reader.GetInt32(6),
                单人挑战赛获胜 = reader.GetInt32(7),
                单人挑战赛总场次 = reader.GetInt32(8),
                多人合作获胜 = reader.GetInt32(9),
                多人合作总场次 = reader.GetInt32(10),
                王国争霸赛获胜 = reader.GetInt32(11),
                王国争霸赛总场次 = reader.GetInt32(12),
                在比赛中逃跑或掉线的次数 = reader.GetInt32(13),
                会员 = reader.GetInt32(14) != 0,
                importID = reader.GetString(15),
                首出时间戳 = reader.GetString(16),
                好友列表 = ReadList("SELECT friend_id FROM friends WHERE player_id = $id ORDER BY position;", playerId),
                对手列表 = ReadList("SELECT opponent_id FROM opponents WHERE player_id = $id ORDER BY position;", playerId),
                已拥有的头衔 = ReadList("SELECT title FROM titles WHERE player_id = $id ORDER BY position;", playerId),
            };
            // Column 16 is read twice: as raw text into the record and parsed into FirstSeen.
            // SaveOne writes only FirstSeen, so a change made to the record's text alone isn't
            // stored. Nullable columns are tested with IsDBNull first, because the typed getters
            // throw on NULL.
            return new PlayerData(record)
            {
                FirstSeen = DateTimeOffset.Parse(reader.GetString(16), CultureInfo.InvariantCulture),
                LastLogin = DateTimeOffset.Parse(reader.GetString(17), CultureInfo.InvariantCulture),
                LastLobbyHour = reader.IsDBNull(18) ? null : reader.GetInt64(18),
                SecretHash = reader.IsDBNull(19) ? null : reader.GetString(19),
                LastFishSale = reader.IsDBNull(20) ? null : DateTimeOffset.Parse(reader.GetString(20), CultureInfo.InvariantCulture),
                FishDay = reader.GetInt64(21),
                FishCoinsToday = reader.GetInt32(22),
                MatchHour = reader.GetInt64(23),
                MatchCoinsThisHour = reader.GetInt32(24),
            };
        }
    }

    /// <inheritdoc/>
    public void Save(params PlayerData[] players)
    {
        ArgumentNullException.ThrowIfNull(players);
        lock (gate)
        {
            // All players passed in are stored together or not at all: if SaveOne throws for the
            // second, the first is rolled back too. If the same id occurs twice, the later entry
            // wins.
            using var transaction = connection.BeginTransaction();
            foreach (var player in players)
            {
                SaveOne(transaction, player);
            }

            transaction.Commit();
        }
    }

    /// <inheritdoc/>
    public int AddQuestions(IReadOnlyCollection<BankQuestion> questions)
    {
        ArgumentNullException.ThrowIfNull(questions);
        lock (gate)
        {
            using var transaction = connection.BeginTransaction();
            int added = 0;
            foreach (var question in questions)
            {
                // The text column is UNIQUE, so OR IGNORE skips a question whose text is already
                // stored and leaves the old row as it was, even if its answers differ.
                using var command = Command(transaction, """
                    INSERT OR IGNORE INTO questions (subject, text, answers, wrong_options, explanation, added)
                    VALUES ($subject, $text, $answers, $wrong, $explanation, $added);
                    """);
                command.Parameters.AddWithValue("$subject", question.Subject);
                command.Parameters.AddWithValue("$text", question.Text);
                // The answers and the wrong options are each stored as one JSON array in a text
                // column; LoadQuestions reverses this.
                command.Parameters.AddWithValue("$answers", JsonSerializer.Serialize(question.Answers));
                command.Parameters.AddWithValue("$wrong", JsonSerializer.Serialize(question.WrongOptions));
                command.Parameters.AddWithValue("$explanation", question.Explanation);
                command.Parameters.AddWithValue("$added", DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture));
                // An inserted row counts 1 and an ignored one 0. Three questions of which two
                // share a text give 2 on an empty table, and 0 when the same three are added
                // again.
                added += command.ExecuteNonQuery();
            }

            transaction.Commit();
            return added;
        }
    }

    /// <inheritdoc/>
    public IReadOnlyList<BankQuestion> LoadQuestions()
    {
        lock (gate)
        {
            using var command = connection.CreateCommand();
            // Ordering by the growing id returns the questions in the order they were added.
            command.CommandText = "SELECT subject, text, answers, wrong_options, explanation FROM questions ORDER BY id;";
            using var reader = command.ExecuteReader();
            var list = new List<BankQuestion>();
            while (reader.Read())
            {
                // Deserialize returns null for the JSON text null, which becomes an empty array
                // here. Malformed JSON throws and ends the whole load.
                list.Add(new BankQuestion(
                    reader.GetString(0),
                    reader.GetString(1),
                    JsonSerializer.Deserialize<string[]>(reader.GetString(2)) ?? [],
                    JsonSerializer.Deserialize<string[]>(reader.GetString(3)) ?? [],
                    reader.GetString(4)));
            }

            return list;
        }
    }

    /// <inheritdoc/>
    public void Flush()
    {
        lock (gate)
        {
            // Copies the write-ahead log into the main file and cuts the log to zero length, so
            // the main file alone then holds the committed data. With an in-memory database there
            // is no log and this does nothing.
            Execute("PRAGMA wal_checkpoint(TRUNCATE);");
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        // Waits for a call in progress on another thread, so the connection isn't closed under it.
        lock (gate)
        {
            connection.Dispose();
        }
    }

    private void SaveOne(SqliteTransaction transaction, PlayerData player)
    {
        var r = player.Record;
        // The player's row goes first because the list tables reference players(id) and foreign
        // keys are on. An upsert changes the row in place, whereas INSERT OR REPLACE would delete
        // it first and clash with the list rows that point to it. The update part leaves out
        // first_seen, so the value from the first insert stays.
        using (var command = Command(transaction, """
            INSERT INTO players (id, nickname, avatar, title, gender, coins, captain_tickets, challenge_tickets,
                single_wins, single_matches, coop_wins, coop_matches, kingdom_wins, kingdom_matches, fled, member,
                import_id, first_seen, last_login, last_lobby_hour,
                secret_hash, last_fish_sale, fish_day, fish_coins_today, match_hour, match_coins_this_hour)
            VALUES ($id, $nickname, $avatar, $title, $gender, $coins, $captain, $challenge, $sw, $sm, $cw, $cm,
                $kw, $km, $fled, $member, $import, $first, $last, $lobby,
                $secret, $fishSale, $fishDay, $fishCoins, $matchHour, $matchCoins)
            ON CONFLICT(id) DO UPDATE SET nickname = excluded.nickname, avatar = excluded.avatar,
                title = excluded.title, gender = excluded.gender, coins = excluded.coins,
                captain_tickets = excluded.captain_tickets, challenge_tickets = excluded.challenge_tickets,
                single_wins = excluded.single_wins, single_matches = excluded.single_matches,
                coop_wins = excluded.coop_wins, coop_matches = excluded.coop_matches,
                kingdom_wins = excluded.kingdom_wins, kingdom_matches = excluded.kingdom_matches,
                fled = excluded.fled, member = excluded.member, import_id = excluded.import_id,
                last_login = excluded.last_login, last_lobby_hour = excluded.last_lobby_hour,
                secret_hash = excluded.secret_hash, last_fish_sale = excluded.last_fish_sale,
                fish_day = excluded.fish_day, fish_coins_today = excluded.fish_coins_today,
                match_hour = excluded.match_hour, match_coins_this_hour = excluded.match_coins_this_hour;
            """))
        {
            var p = command.Parameters;
            p.AddWithValue("$id", player.Id);
            // The column is NOT NULL, so a missing nickname is stored as empty text and loads as
            // such; a missing avatar likewise comes back as "0".
            p.AddWithValue("$nickname", r.昵称 ?? "");
            p.AddWithValue("$avatar", r.头像链接 ?? "0");
            // A SQL NULL must be bound as DBNull.Value; the cast to object gives both sides of ??
            // a common type.
            p.AddWithValue("$title", (object?)r.头衔 ?? DBNull.Value);
            p.AddWithValue("$gender", (int)r.性别);
            p.AddWithValue("$coins", r.金币);
            p.AddWithValue("$captain", r.队长券);
            p.AddWithValue("$challenge", r.挑战券);
            p.AddWithValue("$sw", r.单人挑战赛获胜);
            p.AddWithValue("$sm", r.单人挑战赛总场次);
            p.AddWithValue("$cw", r.多人合作获胜);
            p.AddWithValue("$cm", r.多人合作总场次);
            p.AddWithValue("$kw", r.王国争霸赛获胜);
            p.AddWithValue("$km", r.王国争霸赛总场次);
            p.AddWithValue("$fled", r.在比赛中逃跑或掉线的次数);
            p.AddWithValue("$member", r.会员 ? 1 : 0);
            p.AddWithValue("$import", r.importID ?? "");
            // The "O" format keeps the full precision and the offset, and the invariant culture
            // makes the text readable under any machine's regional settings.
            p.AddWithValue("$first", player.FirstSeen.ToString("O", CultureInfo.InvariantCulture));
            p.AddWithValue("$last", player.LastLogin.ToString("O", CultureInfo.InvariantCulture));
            p.AddWithValue("$lobby", (object?)player.LastLobbyHour ?? DBNull.Value);
            p.AddWithValue("$secret", (object?)player.SecretHash ?? DBNull.Value);
            p.AddWithValue("$fishSale", (object?)player.LastFishSale?.ToString("O", CultureInfo.InvariantCulture) ?? DBNull.Value);
            p.AddWithValue("$fishDay", player.FishDay);
            p.AddWithValue("$fishCoins", player.FishCoinsToday);
            p.AddWithValue("$matchHour", player.MatchHour);
            p.AddWithValue("$matchCoins", player.MatchCoinsThisHour);
            command.ExecuteNonQuery();
        }

        // Each list is rewritten whole, so an entry removed in memory disappears from the table
        // too.
        ReplaceList(transaction, "friends", "friend_id", player.Id, r.好友列表);
        ReplaceList(transaction, "opponents", "opponent_id", player.Id, r.对手列表);
        ReplaceList(transaction, "titles", "title", player.Id, r.已拥有的头衔);
    }

    // Table and column names come only from the constant call sites above; values are always parameters.
    private void ReplaceList(SqliteTransaction transaction, string table, string column, string playerId, List<string?>? items)
    {
        // Deleting first also frees the primary keys for the inserts below. A null or empty list
        // ends here with no rows, and the transaction hides the gap if a later insert fails.
        using (var delete = Command(transaction, $"DELETE FROM {table} WHERE player_id = $id;"))
        {
            delete.Parameters.AddWithValue("$id", playerId);
            delete.ExecuteNonQuery();
        }

        int position = 0;
        // Empty entries are dropped, and so are duplicates, which would break the primary key of
        // player and value. Ordinal comparison matches SQLite's default for text, so "A" and "a"
        // both stay. The list b, "", a, b is stored as b at 0 and a at 1.
        foreach (var item in (items ?? []).Where(i => !string.IsNullOrEmpty(i)).Distinct(StringComparer.Ordinal))
        {
            using var insert = Command(transaction, $"INSERT INTO {table} (player_id, {column}, position) VALUES ($id, $value, $pos);");
            insert.Parameters.AddWithValue("$id", playerId);
            insert.Parameters.AddWithValue("$value", item);
            // Rows have no order of their own in SQL; this number is what ReadList's queries sort
            // by.
            insert.Parameters.AddWithValue("$pos", position++);
            insert.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// The SQL must select one non-null text column and use $id. A player with no rows gets an
    /// empty list, not null.
    /// </summary>
    private List<string?> ReadList(string sql, string playerId)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$id", playerId);
        using var reader = command.ExecuteReader();
        var list = new List<string?>();
        while (reader.Read())
        {
            list.Add(reader.GetString(0));
        }

        return list;
    }

    /// <summary>
    /// Ties the command to the caller's transaction, so that its work is committed or rolled back
    /// with the rest. The caller disposes the command.
    /// </summary>
    private SqliteCommand Command(SqliteTransaction transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }

    private void Execute(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
