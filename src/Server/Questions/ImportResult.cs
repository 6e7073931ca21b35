namespace QuizGame.Server.Questions;

/// <summary>The questions that passed validation and the problems found in the rest.</summary>
/// <param name="Questions">Valid questions, in file order.</param>
/// <param name="Errors">Problems, in file order; empty when the whole file is sound.</param>
public sealed record ImportResult(IReadOnlyList<BankQuestion> Questions, IReadOnlyList<ImportError> Errors)
{
    /// <summary>True when the file had no problem at all.</summary>
    public bool IsClean => Errors.Count == 0;
}
