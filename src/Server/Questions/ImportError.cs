namespace QuizGame.Server.Questions;

/// <summary>One problem found in an import file.</summary>
/// <param name="Line">1-based line where the offending question starts; 0 for a problem with the file as a whole.</param>
/// <param name="Message">What is wrong, in words an operator can act on.</param>
public sealed record ImportError(int Line, string Message)
{
    /// <inheritdoc />
    public override string ToString() => Line > 0 ? $"line {Line}: {Message}" : Message;
}
