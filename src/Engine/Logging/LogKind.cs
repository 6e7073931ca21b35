namespace QuizGame.Engine.Logging;

/// <summary>The five kinds of program log entries.</summary>
public enum LogKind
{
    Message,
    Warning,
    Error,
    Assertion,
    Exception,
}

/// <summary>One program log entry as the event stream delivers it.</summary>
public readonly record struct LogEntry(string Condition, string StackTrace, LogKind Kind);
