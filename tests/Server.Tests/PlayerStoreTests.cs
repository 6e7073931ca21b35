using System.Data.Common;
using QuizGame.Server.Questions;
using QuizGame.Server.Storage;
using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Server.Tests;

/// <summary>The same storage behaviour on SQLite and on PostgreSQL.</summary>
public sealed class PlayerStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share this
    /// folder, and Dispose removes it when the case ends.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("quizgame-store-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static PlayerData Player(string id, int coins, params string?[] friends) => new(new 全部信息
    {
        _id = id,
        昵称 = "小明" + id,
        头像链接 = "7",
        头衔 = null,
        性别 = 玩家性别.女,
        金币 = coins,
        队长券 = 3,
        挑战券 = 1,
        单人挑战赛获胜 = 2,
        单人挑战赛总场次 = 5,
        会员 = true,
        importID = "",
        首出时间戳 = "2026-01-02T03:04:05.0000000+00:00",
        好友列表 = [.. friends],
        对手列表 = ["Z"],
        已拥有的头衔 = ["天真无邪", "势如破竹"],
    })
    {
        FirstSeen = DateTimeOffset.Parse("2026-01-02T03:04:05Z", System.Globalization.CultureInfo.InvariantCulture),
        LastLogin = DateTimeOffset.Parse("2026-03-04T05:06:07Z", System.Globalization.CultureInfo.InvariantCulture),
        LastLobbyHour = id == "A" ? 41_000_000_000L : null,
        LastAddress = id == "A" ? "198.18.0.7" : null,
    };

    [Theory, SqliteStore, PostgresStore]
    public void Players_come_back_whole_after_reopening_and_a_second_save_replaces_the_first(string kind)
    {
        string location = StoreKinds.NewLocation(kind, folder);
        using (var store = StoreKinds.Open(kind, location))
        {
            Assert.Null(store.Load("A"));
            store.Save(Player("A", 10, "B", "C"), Player("B", 20, "A"));
            store.Save(Player("A", 999_999, "C", "", null, "B", "C"));
        }

        using var reopened = StoreKinds.Open(kind, location);
        var a = reopened.Load("A")!;
        var b = reopened.Load("B")!;
        Assert.Equal((999_999, "小明A", "7", (string?)null, 玩家性别.女, true), (a.Record.金币, a.Record.昵称, a.Record.头像链接, a.Record.头衔, a.Record.性别, a.Record.会员));
        Assert.Equal(["C", "B"], a.Record.好友列表!);
        Assert.Equal(["Z"], a.Record.对手列表!);
        Assert.Equal(["天真无邪", "势如破竹"], a.Record.已拥有的头衔!);
        Assert.Equal((2, 5, 3, 1), (a.Record.单人挑战赛获胜, a.Record.单人挑战赛总场次, a.Record.队长券, a.Record.挑战券));
        Assert.Equal((41_000_000_000L, (long?)null), (a.LastLobbyHour, b.LastLobbyHour));
        Assert.Equal(("198.18.0.7", (string?)null), (a.LastAddress, b.LastAddress));
        Assert.Equal(Player("A", 0).LastLogin, a.LastLogin);
        Assert.Equal("2026-01-02T03:04:05.0000000+00:00", a.Record.首出时间戳);
        Assert.Equal(["A"], b.Record.好友列表!);
    }

    [Theory, SqliteStore, PostgresStore]
    public void A_conditional_save_of_a_stale_copy_changes_nothing_and_a_current_copy_goes_on(string kind)
    {
        using var store = StoreKinds.Open(kind, StoreKinds.NewLocation(kind, folder));
        var created = Player("A", 10, "B");
        // No record of A exists yet, so the conditional save creates it.
        store.SaveIfCurrent(created);
        // Two copies of the same stored state stand for two writers; whichever saves first makes
        // the other stale.
        var first = store.Load("A")!;
        var second = store.Load("A")!;

        first.Record.金币 += 180;
        store.SaveIfCurrent(first);
        second.Record.金币 += 180;
        // Both copies hold 10 + 180 = 190 coins, so the coins could not show whether the stale
        // save had slipped through. The changed friend list can: it must still be B afterwards.
        second.Record.好友列表 = ["Z"];
        Assert.Throws<StaleRecordException>(() => store.SaveIfCurrent(second));
        // A record built from scratch is refused too, because A is already stored and this copy
        // was never loaded from it.
        Assert.Throws<StaleRecordException>(() => store.SaveIfCurrent(Player("A", 0)));
        var stored = store.Load("A")!;
        Assert.Equal(190, stored.Record.金币);
        Assert.Equal(["B"], stored.Record.好友列表!);

        // The copy that saved, and a plain save of any copy, go on.
        first.Record.金币 += 1;
        store.SaveIfCurrent(first);
        // Saving the same copy twice in a row works only if a successful save also brings that
        // copy up to date. The coins end at 190 + 1 = 191.
        store.SaveIfCurrent(first);
        store.Save(Player("B", 5));
        store.SaveIfCurrent(store.Load("B")!);
        Assert.Equal((191, 5), (store.Load("A")!.Record.金币, store.Load("B")!.Record.金币));
    }

    [Theory, SqliteStore, PostgresStore]
    public void Imported_questions_are_kept_once_in_the_order_they_came(string kind)
    {
        string location = StoreKinds.NewLocation(kind, folder);
        var first = new BankQuestion("数学", "1 + 1 = ?", ["2"], ["3", "4"], "一加一");
        var second = new BankQuestion("语文", "“日”字几画？", ["4"], ["5"], "");
        using (var store = StoreKinds.Open(kind, location))
        {
            Assert.Equal(2, store.AddQuestions([first, second]));
            // Only the explanation differs, and the question still counts as known: nothing is
            // added, and the stored explanation stays empty.
            Assert.Equal(0, store.AddQuestions([second with { Explanation = "again" }]));
        }

        using var reopened = StoreKinds.Open(kind, location);
        var loaded = reopened.LoadQuestions();
        Assert.Equal([first.Text, second.Text], loaded.Select(q => q.Text));
        Assert.Equal(first.WrongOptions, loaded[0].WrongOptions);
        Assert.Equal("", loaded[1].Explanation);
    }

    [Theory, SqliteStore, PostgresStore]
    public void A_database_from_a_newer_server_is_refused_and_left_as_it_was(string kind)
    {
        string location = StoreKinds.NewLocation(kind, folder);
        using (var store = StoreKinds.Open(kind, location))
        {
            store.Save(Player("A", 10));
        }

        int future = SchemaMigrations.Latest + 1;
        // PostgreSQL keeps the schema version in a table of its own, SQLite in the user_version
        // field of the database file.
        Execute(kind, location, kind == StoreKinds.Postgres ? $"UPDATE schema_version SET version = {future};" : $"PRAGMA user_version = {future};");

        var refused = Assert.Throws<InvalidOperationException>(() => StoreKinds.Open(kind, location));
        Assert.Contains($"schema version {future}", refused.Message, StringComparison.Ordinal);
        // Puts the true version back so that the store opens again. The 10 coins then show that
        // the refused attempt left the data alone.
        Execute(kind, location, kind == StoreKinds.Postgres ? $"UPDATE schema_version SET version = {SchemaMigrations.Latest};" : $"PRAGMA user_version = {SchemaMigrations.Latest};");
        using var again = StoreKinds.Open(kind, location);
        Assert.Equal(10, again.Load("A")!.Record.金币);
    }

    [Theory, PostgresStore]
    public void Servers_opening_one_new_database_at_once_migrate_it_once(string kind)
    {
        string location = StoreKinds.NewLocation(kind, folder);
        var stores = new PostgresPlayerStore[6];
        // Six stores open the same empty database in parallel and so compete to create its tables.
        // An exception in any of them comes out of Parallel.For and fails the test.
        Parallel.For(0, stores.Length, i => stores[i] = (PostgresPlayerStore)StoreKinds.Open(kind, location));

        stores[0].Save(Player("A", 5));
        // What the first store saved must be readable through all six, each reporting the latest
        // version.
        Assert.All(stores, s => Assert.Equal((PostgresSchemaMigrations.Latest, 5), (s.SchemaVersion, s.Load("A")!.Record.金币)));
        foreach (var store in stores)
        {
            store.Dispose();
        }
    }

    [Fact]
    public void Both_databases_know_every_schema_step()
    {
        // A step added for one database and not the other would leave the two stores reading different tables.
        Assert.Equal(SchemaMigrations.Latest, PostgresSchemaMigrations.Latest);
    }

    /// <summary>
    /// Runs one statement on a connection of its own. Pooling is off for SQLite because a pooled
    /// connection would keep the file open after this method returns, which can stop the folder
    /// from being deleted.
    /// </summary>
    private static void Execute(string kind, string location, string sql)
    {
        using DbConnection connection = kind == StoreKinds.Postgres
            ? new Npgsql.NpgsqlConnection(location)
            : new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={location};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
