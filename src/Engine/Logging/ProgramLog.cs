namespace QuizGame.Engine.Logging;

/// <summary>
/// The program log. Any thread may write. <see cref="EntryWrittenThreaded"/> fires on the writing thread;
/// <see cref="EntryWritten"/> always fires on the main thread (at once there, otherwise at the start of the next frame),
/// so subscribers may touch scene objects.
/// </summary>
public sealed class ProgramLog
{
    private readonly Lock _pendingLock = new();
    private readonly List<LogEntry> _pending = [];
    private readonly List<LogEntry> _batch = [];
    private int _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Every entry, on the main thread.</summary>
    public event Action<LogEntry>? EntryWritten;
    /// <summary>Every entry, on the thread that wrote it.</summary>
    public event Action<LogEntry>? EntryWrittenThreaded;

    /// <summary>The file sink, when one is attached.</summary>
    public RollingFileSink? FileSink { get; set; }

    public void Message(string text) => Write(text, "", LogKind.Message);
    public void Warning(string text) => Write(text, "", LogKind.Warning);
    public void Error(string text) => Write(text, "", LogKind.Error);

    /// <summary>Writes an assertion entry when <paramref name="condition"/> is false.</summary>
    public void Assert(bool condition, string text)
    {
        if (!condition) Write(text, Environment.StackTrace, LogKind.Assertion);
    }

    /// <summary>Writes an exception entry: "Type: message" with its stack trace.</summary>
    public void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write($"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? "", LogKind.Exception);
    }

    /// <summary>Writes one entry of any kind.</summary>
    public void Write(string condition, string stackTrace, LogKind kind)
    {
        var entry = new LogEntry(condition, stackTrace, kind);
        FileSink?.Append(entry);
        Raise(EntryWrittenThreaded, entry);
        if (Environment.CurrentManagedThreadId == _mainThreadId)
        {
            Raise(EntryWritten, entry);
            return;
        }
        lock (_pendingLock) _pending.Add(entry);
    }

    /// <summary>Makes the calling thread the main thread (the runtime does this when it is created).</summary>
    internal void BindMainThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Delivers entries written on other threads since the last call; main thread only.</summary>
    internal void DeliverPending()
    {
        lock (_pendingLock)
        {
            if (_pending.Count == 0) return;
            _batch.AddRange(_pending);
            _pending.Clear();
        }
        foreach (var e in _batch) Raise(EntryWritten, e);
        _batch.Clear();
    }

    private static void Raise(Action<LogEntry>? handlers, LogEntry entry)
    {
        if (handlers is null) return;
        foreach (Action<LogEntry> h in handlers.GetInvocationList())
        {
            // A failing subscriber must not silence the others nor loop back into the log.
            try { h(entry); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Console.Error.WriteLine($"log subscriber failed: {e.Message}");
            }
        }
    }
}
