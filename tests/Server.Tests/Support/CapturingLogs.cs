/*
 * Collects warnings and errors logged by the code under test, acting as both factory and provider:
 * each logger it creates writes into one shared list, guarded by a lock on that list.
 */
using Microsoft.Extensions.Logging;

namespace QuizGame.Server.Tests.Support;

/// <summary>A logger factory that keeps every entry of warning level or above, from any thread.</summary>
internal sealed class CapturingLogs : ILoggerFactory, ILoggerProvider
{
    private readonly List<(LogLevel Level, string Text, Exception? Error)> entries = [];

    /// <summary>The entries kept so far, oldest first.</summary>
    public List<(LogLevel Level, string Text, Exception? Error)> Entries
    {
        // Returns a copy made under the lock, so a test can walk through it while other threads go
        // on logging.
        get
        {
            lock (entries)
            {
                return [.. entries];
            }
        }
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    public void AddProvider(ILoggerProvider provider)
    {
    }

    /// <summary>
    /// Leaves the entries in place, so they can still be read after disposal.
    /// </summary>
    public void Dispose()
    {
    }

    private sealed class Logger(CapturingLogs owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Log can be called without asking IsEnabled first, so the level is checked here
            // again.
            if (!IsEnabled(logLevel))
            {
                return;
            }

            lock (owner.entries)
            {
                owner.entries.Add((logLevel, formatter(state, exception), exception));
            }
        }
    }
}
