using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace QuizGame.Engine.Storage;

/// <summary>
/// The local save store: typed values under string keys in one SQLite file (WAL, one transaction per write),
/// plus raw files in the data folder. Every call is safe from any thread; hold <see cref="SyncRoot"/>
/// (lock (store.SyncRoot) { ... }) to make several calls one step that no other thread interleaves.
/// </summary>
public sealed class SaveStore : IDisposable
{
    private readonly SqliteConnection _db;

    public SaveStore(string dataFolder)
    {
        DataFolder = Path.GetFullPath(dataFolder);
        Directory.CreateDirectory(DataFolder);
        Directory.CreateDirectory(FilesFolder);
        string file = Path.Combine(DataFolder, "save.db");
        try
        {
            _db = OpenFile(file);
        }
        catch (SqliteException e) when (DamagedFile.IsDamage(e))
        {
            // A damaged file is kept for whoever wants to look at it, and the game starts with an empty store.
            SetAside = DamagedFile.SetAside(file);
            SetAsideReason = e.Message;
            _db = OpenFile(file);
        }
    }

    /// <summary>Where a save file that did not read as a database was moved at start, or null.</summary>
    public string? SetAside { get; }

    /// <summary>What was wrong with the file moved to <see cref="SetAside"/>.</summary>
    public string? SetAsideReason { get; }

    private static SqliteConnection OpenFile(string file)
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        try
        {
            db.Open();
            Execute(db, "PRAGMA journal_mode=WAL;");
            Execute(db, "PRAGMA synchronous=FULL;");
            Execute(db, "CREATE TABLE IF NOT EXISTS entries (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, value TEXT NOT NULL);");
            Execute(db, "SELECT count(*) FROM entries;");
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    private static void Execute(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>Lock that callers may hold across several calls; the store takes it on every call too.</summary>
    public object SyncRoot { get; } = new();
    public string DataFolder { get; }
    /// <summary>Where raw files live.</summary>
    public string FilesFolder => Path.Combine(DataFolder, "files");

    // ---- typed values

    public bool HasKey(string key) => Read(key) is not null;
    public void DeleteKey(string key)
    {
        lock (SyncRoot) Write("DELETE FROM entries WHERE key = $key;", key, null, null);
    }

    public int GetInt(string key, int fallback = 0) =>
        Read(key) is { } v && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : fallback;
    public void SetInt(string key, int value) => Put(key, "int", value.ToString(CultureInfo.InvariantCulture));

    public float GetFloat(string key, float fallback = 0) =>
        Read(key) is { } v && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : fallback;
    public void SetFloat(string key, float value) => Put(key, "float", value.ToString("R", CultureInfo.InvariantCulture));

    public string GetString(string key, string fallback = "") => Read(key) ?? fallback;
    public void SetString(string key, string value) => Put(key, "string", value ?? "");

    /// <summary>A saved bool; a missing or unreadable value gives <paramref name="fallback"/>.</summary>
    public bool GetBool(string key, bool fallback = false) => Read(key) switch
    {
        "1" or "true" or "True" => true,
        "0" or "false" or "False" => false,
        _ => fallback,
    };
    public void SetBool(string key, bool value) => Put(key, "bool", value ? "1" : "0");

    /// <summary>A record saved as JSON; null when missing or when the stored text does not parse as <typeparamref name="T"/>.</summary>
    public T? GetJson<T>(string key, JsonSerializerOptions? options = null) where T : class
    {
        if (Read(key) is not { } text) return null;
        try { return JsonSerializer.Deserialize<T>(text, options); }
        catch (JsonException) { return null; }
    }
    public void SetJson<T>(string key, T value, JsonSerializerOptions? options = null) =>
        Put(key, "json", JsonSerializer.Serialize(value, options));

    /// <summary>Every key, in key order.</summary>
    public IReadOnlyList<string> Keys()
    {
        lock (SyncRoot)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "SELECT key FROM entries ORDER BY key;";
            using var r = cmd.ExecuteReader();
            var keys = new List<string>();
            while (r.Read()) keys.Add(r.GetString(0));
            return keys;
        }
    }

    private string? Read(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (SyncRoot)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "SELECT value FROM entries WHERE key = $key;";
            cmd.Parameters.AddWithValue("$key", key);
            return cmd.ExecuteScalar() as string;
        }
    }

    private void Put(string key, string kind, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (SyncRoot)
            Write("INSERT INTO entries (key, kind, value) VALUES ($key, $kind, $value) " +
                  "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;", key, kind, value);
    }

    private void Write(string sql, string key, string? kind, string? value)
    {
        using var tx = _db.BeginTransaction();
        using var cmd = _db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$key", key);
        if (kind is not null) cmd.Parameters.AddWithValue("$kind", kind);
        if (value is not null) cmd.Parameters.AddWithValue("$value", value);
        cmd.ExecuteNonQuery();
        tx.Commit();
    }

    // ---- raw files

    /// <summary>The full path of the raw file for <paramref name="name"/>; the name is encoded, so it stays inside <see cref="FilesFolder"/>.</summary>
    public string FilePath(string name) => Path.Combine(FilesFolder, DataFileName.Encode(name));

    public bool FileExists(string name) => File.Exists(FilePath(name));

    /// <summary>Writes a raw file whole: to a temporary file first, then moved over, so a crash leaves the old or the new content.</summary>
    public void WriteFile(string name, ReadOnlySpan<byte> content)
    {
        string path = FilePath(name), temp = path + ".tmp";
        lock (SyncRoot)
        {
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(content);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
    }

    public void WriteText(string name, string text) => WriteFile(name, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>The raw file's bytes, or null when there is none.</summary>
    public byte[]? ReadFile(string name)
    {
        lock (SyncRoot)
            return File.Exists(FilePath(name)) ? File.ReadAllBytes(FilePath(name)) : null;
    }

    public string? ReadText(string name) => ReadFile(name) is { } b ? System.Text.Encoding.UTF8.GetString(b) : null;

    public void DeleteFile(string name)
    {
        lock (SyncRoot) File.Delete(FilePath(name));
    }

    public void Dispose()
    {
        lock (SyncRoot) _db.Dispose();
    }
}
