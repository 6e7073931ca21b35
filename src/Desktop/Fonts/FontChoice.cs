namespace QuizGame.Desktop.Fonts;

/// <summary>The faces the host draws with: a regular face and, when the system has one, its bold sibling.</summary>
public sealed record FontChoice(FontFileRef Regular, FontFileRef? Bold);
