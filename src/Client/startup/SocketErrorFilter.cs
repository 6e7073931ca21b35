using QuizGame.Engine.Logging;

namespace QuizGame.Client.startup;

/// <summary>Which program log entries mean the server link is broken.</summary>
public static class SocketErrorFilter
{
    private static readonly string Rule = "\n" + new string('-', 63) + "\n";

    /// <summary>
    /// True for an error, assertion or exception entry whose text (condition, stack trace and a rule line)
    /// mentions both "Socket" and "Exception"; messages and warnings never count.
    /// </summary>
    public static bool MeansLinkLost(LogEntry entry)
    {
        if (entry.Kind is LogKind.Message or LogKind.Warning) return false;
        string text = entry.Condition + "\n" + entry.StackTrace + Rule;
        return text.Contains("Socket", StringComparison.Ordinal) && text.Contains("Exception", StringComparison.Ordinal);
    }
}
