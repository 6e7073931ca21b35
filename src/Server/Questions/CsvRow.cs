namespace QuizGame.Server.Questions;

/// <summary>One record of a CSV file.</summary>
/// <param name="Line">1-based line where the record starts (a quoted field may span several lines).</param>
/// <param name="Fields">The record's fields, unquoted.</param>
/// <param name="Error">Why the record could not be read, or null.</param>
internal sealed record CsvRow(int Line, IReadOnlyList<string> Fields, string? Error)
{
    /// <summary>True for an empty line, which carries no question.</summary>
    public bool IsBlank => Error is null && Fields.Count == 1 && Fields[0].Length == 0;
}
