/*
 * Formats each entry as UTF-8 text and writes it through one stream that the first Append opens
 * and later calls reuse. Append and Dispose share a lock because entries can come from several
 * threads; Roll runs with that lock already held.
 */
using System.Globalization;
using System.Text;

namespace QuizGame.Engine.Logging;

/// <summary>
/// Appends log entries to "game.log" in a folder; past <see cref="MaxBytes"/> the file rolls to "game.1.log"
/// (older ones shift up to <see cref="KeepFiles"/>), so the log never fills the disk.
/// </summary>
public sealed class RollingFileSink : IDisposable
{
    private readonly Lock _lock = new();
    private readonly string _folder;
    private FileStream? _stream;

    public RollingFileSink(string folder, long maxBytes = 1 << 20, int keepFiles = 3)
    {
        _folder = folder;
        MaxBytes = maxBytes;
        KeepFiles = keepFiles;
        Directory.CreateDirectory(folder);
    }

    public long MaxBytes { get; }
    public int KeepFiles { get; }
    public string CurrentPath => Path.Combine(_folder, "game.log");

    public void Append(LogEntry entry)
    {
        var line = new StringBuilder()
            .Append(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture))
            .Append(' ').Append(entry.Kind).Append(": ").Append(entry.Condition).Append('\n');
        if (entry.StackTrace.Length > 0) line.Append(entry.StackTrace).Append('\n');
        var bytes = Encoding.UTF8.GetBytes(line.ToString());
        lock (_lock)
        {
            try
            {
                _stream ??= new FileStream(CurrentPath, FileMode.Append, FileAccess.Write, FileShare.Read);
                // Tested before writing, and an empty file does not roll, so an entry larger than
                // MaxBytes is still written whole.
                if (_stream.Length + bytes.Length > MaxBytes && _stream.Length > 0) Roll();
                _stream.Write(bytes);
                _stream.Flush();
            }
            catch (IOException e)
            {
                // The log cannot report its own failure through itself.
                Console.Error.WriteLine($"log file: {e.Message}");
            }
        }
    }

    private void Roll()
    {
        _stream!.Dispose();
        // If a move below throws, the null makes the next Append reopen the file instead of using
        // a closed stream.
        _stream = null;
        // Oldest first, so no file is overwritten before it has moved: with KeepFiles 3,
        // game.1.log replaces game.2.log, then game.log becomes game.1.log.
        for (int i = KeepFiles - 1; i >= 1; i--)
        {
            string from = i == 1 ? CurrentPath : Path.Combine(_folder, $"game.{i - 1}.log");
            string to = Path.Combine(_folder, $"game.{i}.log");
            if (File.Exists(from)) File.Move(from, to, overwrite: true);
        }
        // With KeepFiles 1 nothing was moved, and Create empties game.log.
        _stream = new FileStream(CurrentPath, FileMode.Create, FileAccess.Write, FileShare.Read);
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _stream?.Dispose();
            _stream = null;
        }
    }
}
