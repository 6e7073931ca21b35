/*
 * Tests the save store: typed values, locking, files named after keys, and recovery from a damaged
 * save file. Tests that check lasting storage dispose one store and open another on the same
 * folder, so values must come from disk. The recovery test goes through a whole runtime, because
 * it also reads what was logged.
 */
using QuizGame.Engine.Storage;

namespace QuizGame.Engine.Tests;

public sealed class SaveStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for every test case, so no two cases share a folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "engine-store", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Also covers a test that never created the folder, since DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// A record compares by value, so a profile read back equals a newly built one.
    /// </summary>
    private sealed record Profile(string Name, int Coins);

    [Fact]
    public void Typed_values_and_records_survive_a_reopen()
    {
        using (var store = new SaveStore(_folder))
        {
            store.SetInt("帧数", 60);
            store.SetFloat("AI答题耗时最大值", 7.25f);
            store.SetString("我的importID", "0A1B#12345678");
            store.SetBool("振动", true);
            store.SetJson("profile", new Profile("小明", 30));
            // A key that looks like SQL must be treated as plain text and leave the other entries
            // readable.
            store.SetString("x'); DROP TABLE entries; --", "still data");
        }
        using var again = new SaveStore(_folder);
        Assert.Equal(60, again.GetInt("帧数"));
        Assert.Equal(7.25f, again.GetFloat("AI答题耗时最大值"));
        Assert.Equal("0A1B#12345678", again.GetString("我的importID"));
        Assert.True(again.GetBool("振动"));
        Assert.Equal(new Profile("小明", 30), again.GetJson<Profile>("profile"));
        Assert.Equal("still data", again.GetString("x'); DROP TABLE entries; --"));
        Assert.False(again.HasKey("missing"));
        Assert.Equal(-1, again.GetInt("missing", -1));
        // The stored 60 is no Profile, and the answer is null instead of an exception.
        Assert.Null(again.GetJson<Profile>("帧数"));
        again.DeleteKey("帧数");
        Assert.False(again.HasKey("帧数"));
    }

    [Fact]
    public void Two_threads_counting_under_the_caller_lock_lose_no_update()
    {
        using var store = new SaveStore(_folder);
        void Count()
        {
            for (int i = 0; i < 100; i++)
                lock (store.SyncRoot)
                    store.SetInt("n", store.GetInt("n") + 1);
        }
        var a = new Thread(Count);
        var b = new Thread(Count);
        a.Start(); b.Start();
        a.Join(); b.Join();
        Assert.Equal(200, store.GetInt("n"));
    }

    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("..")]
    [InlineData("/abs/path")]
    [InlineData("C:\\windows\\x")]
    [InlineData("ABCD#1234私聊/3")]
    public void File_names_from_keys_stay_inside_the_files_folder(string key)
    {
        using var store = new SaveStore(_folder);
        string path = store.FilePath(key);
        // The file must lie directly in the folder, not in a subfolder or above it.
        Assert.Equal(Path.GetFullPath(store.FilesFolder), Path.GetDirectoryName(Path.GetFullPath(path)));
        store.WriteText(key, "内容");
        Assert.Equal("内容", store.ReadText(key));
        Assert.True(store.FileExists(key));
        store.DeleteFile(key);
        Assert.Null(store.ReadFile(key));
    }

    [Fact]
    public void Distinct_keys_get_distinct_file_names()
    {
        // "a%2Fb" would collide with "a/b" if the percent sign were not escaped too, and the two
        // long keys differ in their last character, so plain truncation would merge them.
        string[] keys = ["a/b", "a%2Fb", "a.b", "a_b", new string('长', 300), new string('长', 299) + "短"];
        Assert.Equal(keys.Length, keys.Select(DataFileName.Encode).Distinct().Count());
    }

    [Theory]
    [InlineData("random bytes")]
    [InlineData("a database header over garbage")]
    public void A_save_file_that_does_not_read_is_set_aside_whole_and_the_game_starts_with_an_empty_store(string damage)
    {
        Directory.CreateDirectory(_folder);
        string file = Path.Combine(_folder, "save.db");
        byte[] damaged = new byte[8192];
        // The fixed seed damages the file the same way on each run.
        new Random(3).NextBytes(damaged);
        if (damage == "a database header over garbage")
            "SQLite format 3\0"u8.CopyTo(damaged);
        File.WriteAllBytes(file, damaged);

        using (var runtime = GameRuntime.CreateHeadless(_folder))
        {
            var store = runtime.Store;
            Assert.NotNull(store.SetAside);
            // The damaged file is kept byte for byte under another path.
            Assert.Equal(damaged, File.ReadAllBytes(store.SetAside!));
            Assert.False(store.HasKey("我的importID"));
            store.SetString("我的importID", "#12345678");
            Assert.Equal("#12345678", store.GetString("我的importID"));
        }
        string logged = string.Concat(Directory.GetFiles(Path.Combine(_folder, "logs")).Select(File.ReadAllText));
        Assert.Contains("the save file did not read", logged, StringComparison.Ordinal);

        using var reopened = new SaveStore(_folder);
        // The replacement written by the runtime opens normally, so nothing is set aside this
        // time.
        Assert.Null(reopened.SetAside);
        Assert.Equal("#12345678", reopened.GetString("我的importID"));
    }
}
