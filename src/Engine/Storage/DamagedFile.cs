namespace QuizGame.Engine.Storage;

/// <summary>Moves a database file that does not read out of the way, journals included, keeping it for whoever wants to look.</summary>
public static class DamagedFile
{
    /// <summary>Whether SQLite failed because the file is not a database, or a damaged one (not because it is busy or missing).</summary>
    public static bool IsDamage(Microsoft.Data.Sqlite.SqliteException e) =>
        e?.SqliteErrorCode is Corrupt or NotADatabase;

    private const int Corrupt = 11;
    private const int NotADatabase = 26;

    /// <summary>Renames <paramref name="file"/> (and its -wal and -shm files) to a name ending in ".damaged-" and the time.</summary>
    /// <returns>The new name.</returns>
    public static string SetAside(string file)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = $"{file}.damaged-{stamp}";
        for (int n = 2; File.Exists(aside); n++)
            aside = $"{file}.damaged-{stamp}-{n}";
        File.Move(file, aside);
        foreach (string journal in new[] { "-wal", "-shm" })
        {
            if (File.Exists(file + journal))
                File.Move(file + journal, aside + journal);
        }
        return aside;
    }
}
