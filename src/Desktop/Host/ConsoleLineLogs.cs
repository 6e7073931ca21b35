using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace QuizGame.Desktop.Host;

/// <summary>
/// Writes each log entry on standard output as one line, "info: Category[0] message" (an exception's text on the
/// lines after it), from a writer thread of its own, so a frame never waits for the terminal. Set up in a moment: the
/// framework's console logger, with its options and formatters, cost some 35 ms of the start before the first picture.
/// </summary>
public sealed class ConsoleLineLogs : ILoggerProvider
{
    // As the framework's console logger: a full queue makes the logging thread wait rather than lose lines.
    private readonly BlockingCollection<string> _lines = new(2500);
    private readonly Thread _writer;
    private readonly TextWriter _output;

    /// <summary>Starts the writer thread on <paramref name="output"/> (standard output when null).</summary>
    public ConsoleLineLogs(TextWriter? output = null)
    {
        _output = output ?? Console.Out;
        _writer = new Thread(Write) { IsBackground = true, Name = "log lines" };
        _writer.Start();
    }

    /// <inheritdoc/>
    public ILogger CreateLogger(string categoryName) => new Lines(this, categoryName);

    private void Write()
    {
        foreach (string line in _lines.GetConsumingEnumerable())
        {
            _output.WriteLine(line);
            if (_lines.Count == 0)
                _output.Flush();
        }
        _output.Flush();
    }

    private void Add(string line)
    {
        try
        {
            _lines.Add(line);
        }
        catch (InvalidOperationException)
        {
            // Logged after the end: written straight away.
            _output.WriteLine(line);
        }
    }

    /// <summary>Writes what is queued and stops the writer thread.</summary>
    public void Dispose()
    {
        _lines.CompleteAdding();
        _writer.Join(TimeSpan.FromSeconds(2));
        _lines.Dispose();
    }

    private sealed class Lines(ConsoleLineLogs owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
                return;
            ArgumentNullException.ThrowIfNull(formatter);
            string level = logLevel switch
            {
                LogLevel.Trace => "trce",
                LogLevel.Debug => "dbug",
                LogLevel.Information => "info",
                LogLevel.Warning => "warn",
                LogLevel.Error => "fail",
                _ => "crit",
            };
            // One line for the entry, as the framework's single-line console format has it.
            string message = formatter(state, exception).ReplaceLineEndings(" ");
            string line = $"{level}: {category}[{eventId.Id}] {message}";
            owner.Add(exception is null ? line : line + Environment.NewLine + exception);
        }
    }
}
