using System.Data.Common;
using System.Globalization;
using System.Text.Json;
using QuizGame.Server.Questions;
using 序列化统一;

namespace QuizGame.Server.Storage;

/// <summary>
/// Players and imported questions in SQL tables that SQLite and PostgreSQL both read the same way:
/// parameterised statements only, one transaction per call.
/// </summary>
public abstract class RelationalPlayerStore : IPlayerStore
{
    /// <summary>Runs <paramref name="work"/> on an open connection; the subclass decides whether it is shared or pooled.</summary>
    protected abstract T WithConnection<T>(Func<DbConnection, T> work);

    /// <inheritdoc/>
    public PlayerData? Load(string playerId) => WithConnection(connection => LoadOn(connection, playerId));

    /// <inheritdoc/>
    public void Save(params PlayerData[] players)
    {
        // An empty array passes this check and commits a transaction that writes nothing.
        ArgumentNullException.ThrowIfNull(players);
        Write(players, ifCurrent: false);
    }

    /// <inheritdoc/>
    public void SaveIfCurrent(PlayerData player)
    {
        ArgumentNullException.ThrowIfNull(player);
        // The condition compares player.Version with the stored row, so the copy must keep the
        // version it was loaded or last saved with.
        Write([player], ifCurrent: true);
    }

    // The copies learn their new versions only once the transaction is committed.
    private void Write(PlayerData[] players, bool ifCurrent)
    {
        // The returned versions are in the same order as the players, which the loop after the
        // commit relies on.
        var versions = WithConnection(connection =>
        {
            using var transaction = connection.BeginTransaction();
            // ToList makes the saves run here. A lazy Select would run them only when the result
            // is read, after the commit and with the transaction already disposed.
            var written = players.Select(player => SaveOne(connection, transaction, player, ifCurrent)).ToList();
            // If any save throws, this line is skipped and disposing the transaction rolls back
            // the whole batch, so no player is stored and no Version changes.
            transaction.Commit();
            return written;
        });
        // Saving two players whose rows are at version 4 and not yet stored sets their versions to
        // 5 and 1. Both copies can then be saved conditionally again without a reload.
        for (int i = 0; i < players.Length; i++)
        {
            players[i].Version = versions[i];
        }
    }

    /// <inheritdoc/>
    public int AddQuestions(IReadOnlyCollection<BankQuestion> questions)
    {
        ArgumentNullException.ThrowIfNull(questions);
        return WithConnection(connection =>
        {
            // One transaction covers the whole collection, so an exception on a later question
            // also undoes the earlier inserts.
            using var transaction = connection.BeginTransaction();
            int added = 0;
            foreach (var question in questions)
            {
                // A question that hits a unique constraint is skipped without an error and reports
                // 0 affected rows. The sum of affected rows is therefore the number of new
                // questions: three offered with one already stored gives 2.
                using var command = Command(connection, transaction, """
                    INSERT INTO questions (subject, text, answers, wrong_options, explanation, added)
                    VALUES (@subject, @text, @answers, @wrong, @explanation, @added)
                    ON CONFLICT DO NOTHING;
                    """);
                Add(command, "subject", question.Subject);
                Add(command, "text", question.Text);
                // Both option lists go into single text columns as JSON arrays, which
                // LoadQuestions turns back into string arrays.
                Add(command, "answers", JsonSerializer.Serialize(question.Answers));
                Add(command, "wrong", JsonSerializer.Serialize(question.WrongOptions));
                Add(command, "explanation", question.Explanation);
                Add(command, "added", DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture));
                added += command.ExecuteNonQuery();
            }

            transaction.Commit();
            return added;
        });
    }

    /// <inheritdoc/>
    public IReadOnlyList<BankQuestion> LoadQuestions() => WithConnection(connection =>
    {
        // Ordering by id keeps the result in the same order from call to call. The fields below
        // are read by position, so the column order here must match the constructor call.
        using var command = Command(connection, null, "SELECT subject, text, answers, wrong_options, explanation FROM questions ORDER BY id;");
        using var reader = command.ExecuteReader();
        var list = new List<BankQuestion>();
        while (reader.Read())
        {
            // Deserialize returns null for the JSON text "null", and the fallback turns that into
            // an empty list.
            list.Add(new BankQuestion(
                reader.GetString(0),
                reader.GetString(1),
                JsonSerializer.Deserialize<string[]>(reader.GetString(2)) ?? [],
                JsonSerializer.Deserialize<string[]>(reader.GetString(3)) ?? [],
                reader.GetString(4)));
        }

        return (IReadOnlyList<BankQuestion>)list;
    });

    /// <inheritdoc/>
    public abstract void Flush();

    /// <inheritdoc/>
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Closes the connection or pool.</summary>
    protected abstract void Dispose(bool disposing);

    /// <summary>A command on <paramref name="connection"/>, inside <paramref name="transaction"/> when one is given.</summary>
    protected static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql)
    {
        var command = connection.CreateCommand();
        // Reads pass null here and run outside an explicit transaction; the writes pass the one
        // they opened, so that their statements commit or roll back together.
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }

    /// <summary>Adds the parameter <c>@name</c>; null is stored as SQL NULL.</summary>
    protected static void Add(DbCommand command, string name, object? value)
    {
        // Creating the parameter through the command keeps this code independent of the database
        // provider. The name is given without the @ that the SQL text uses.
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value ?? DBNull.Value;
        command.Parameters.Add(parameter);
    }

    private static PlayerData? LoadOn(DbConnection connection, string playerId)
    {
        using var command = Command(connection, null, """
            SELECT nickname, avatar, title, gender, coins, captain_tickets, challenge_tickets,
                   single_wins, single_matches, coop_wins, coop_matches, kingdom_wins, kingdom_matches,
                   fled, member, import_id, first_seen, last_login, last_lobby_hour,
                   secret_hash, last_fish_sale, fish_day, fish_coins_today, match_hour, match_coins_this_hour, version, last_address
            FROM players WHERE id = @id;
            """);
        Add(command, "id", playerId);
        using var reader = command.ExecuteReader();
        if (!reader.Read())
        {
            return null;
        }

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
        };
        var player = new PlayerData(record)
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
            Version = reader.GetInt64(25),
            LastAddress = reader.IsDBNull(26) ? null : reader.GetString(26),
        };
        reader.Close();
        record.好友列表 = ReadList(connection, "SELECT friend_id FROM friends WHERE player_id = @id ORDER BY position;", playerId);
        record.对手列表 = ReadList(connection, "SELECT opponent_id FROM opponents WHERE player_id = @id ORDER BY position;", playerId);
        record.已拥有的头衔 = ReadList(connection, "SELECT title FROM titles WHERE player_id = @id ORDER BY position;", playerId);
        player.Blocked.AddRange(ReadList(connection, "SELECT blocked_id FROM blocks WHERE player_id = @id ORDER BY position;", playerId));
        return player;
    }

    // Returns the row's new version; a conditional save of a stale copy changes nothing and throws.
    private static long SaveOne(DbConnection connection, DbTransaction transaction, PlayerData player, bool ifCurrent)
    {
        long version;
        var r = player.Record;
        using (var command = Command(connection, transaction, """
            INSERT INTO players (id, nickname, avatar, title, gender, coins, captain_tickets, challenge_tickets,
                single_wins, single_matches, coop_wins, coop_matches, kingdom_wins, kingdom_matches, fled, member,
                import_id, first_seen, last_login, last_lobby_hour,
                secret_hash, last_fish_sale, fish_day, fish_coins_today, match_hour, match_coins_this_hour, version, last_address)
            VALUES (@id, @nickname, @avatar, @title, @gender, @coins, @captain, @challenge, @sw, @sm, @cw, @cm,
                @kw, @km, @fled, @member, @import, @first, @last, @lobby,
                @secret, @fishSale, @fishDay, @fishCoins, @matchHour, @matchCoins, 1, @address)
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
                match_hour = excluded.match_hour, match_coins_this_hour = excluded.match_coins_this_hour,
                last_address = excluded.last_address, version = players.version + 1
            WHERE @any OR players.version = @expected
            RETURNING version;
            """))
        {
            Add(command, "id", player.Id);
            Add(command, "nickname", r.昵称 ?? "");
            Add(command, "avatar", r.头像链接 ?? "0");
            Add(command, "title", r.头衔);
            Add(command, "gender", (int)r.性别);
            Add(command, "coins", r.金币);
            Add(command, "captain", r.队长券);
            Add(command, "challenge", r.挑战券);
            Add(command, "sw", r.单人挑战赛获胜);
            Add(command, "sm", r.单人挑战赛总场次);
            Add(command, "cw", r.多人合作获胜);
            Add(command, "cm", r.多人合作总场次);
            Add(command, "kw", r.王国争霸赛获胜);
            Add(command, "km", r.王国争霸赛总场次);
            Add(command, "fled", r.在比赛中逃跑或掉线的次数);
            Add(command, "member", r.会员 ? 1 : 0);
            Add(command, "import", r.importID ?? "");
            Add(command, "first", player.FirstSeen.ToString("O", CultureInfo.InvariantCulture));
            Add(command, "last", player.LastLogin.ToString("O", CultureInfo.InvariantCulture));
            Add(command, "lobby", player.LastLobbyHour);
            Add(command, "secret", player.SecretHash);
            Add(command, "fishSale", player.LastFishSale?.ToString("O", CultureInfo.InvariantCulture));
            Add(command, "fishDay", player.FishDay);
            Add(command, "fishCoins", player.FishCoinsToday);
            Add(command, "matchHour", player.MatchHour);
            Add(command, "matchCoins", player.MatchCoinsThisHour);
            Add(command, "address", player.LastAddress);
            Add(command, "any", !ifCurrent);
            Add(command, "expected", player.Version);
            version = command.ExecuteScalar() is { } written and not DBNull
                ? Convert.ToInt64(written, CultureInfo.InvariantCulture)
                : throw new StaleRecordException(player.Id);
        }

        ReplaceList(connection, transaction, "friends", "friend_id", player.Id, r.好友列表);
        ReplaceList(connection, transaction, "opponents", "opponent_id", player.Id, r.对手列表);
        ReplaceList(connection, transaction, "titles", "title", player.Id, r.已拥有的头衔);
        ReplaceList(connection, transaction, "blocks", "blocked_id", player.Id, player.Blocked);
        return version;
    }

    // Table and column names come only from the constant call sites above; values are always parameters.
    private static void ReplaceList(DbConnection connection, DbTransaction transaction, string table, string column, string playerId, List<string?>? items)
    {
        // Removing the old rows first means entries dropped from the list disappear from the
        // table, and a null list simply clears it.
        using (var delete = Command(connection, transaction, $"DELETE FROM {table} WHERE player_id = @id;"))
        {
            Add(delete, "id", playerId);
            delete.ExecuteNonQuery();
        }

        int position = 0;
        // Nulls, empty strings and repeats are left out, and position counts only what is kept.
        // The list b, null, a, b is stored as b at 0 and a at 1.
        foreach (var item in (items ?? []).Where(i => !string.IsNullOrEmpty(i)).Distinct(StringComparer.Ordinal))
        {
            using var insert = Command(connection, transaction, $"INSERT INTO {table} (player_id, {column}, position) VALUES (@id, @value, @pos);");
            Add(insert, "id", playerId);
            Add(insert, "value", item);
            Add(insert, "pos", position++);
            insert.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Returns an empty list, not null, when the player has no rows. The order comes from the ORDER
    /// BY in the caller's SQL, and the first selected column must be non-null text.
    /// </summary>
    private static List<string?> ReadList(DbConnection connection, string sql, string playerId)
    {
        using var command = Command(connection, null, sql);
        Add(command, "id", playerId);
        using var reader = command.ExecuteReader();
        var list = new List<string?>();
        while (reader.Read())
        {
            list.Add(reader.GetString(0));
        }

        return list;
    }
}
