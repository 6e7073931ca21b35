namespace QuizGame.Desktop.Fonts;

/// <summary>
/// The opened faces the whole host draws and measures with. Without a bold face, bold text is
/// drawn from the regular face with a little extra weight (see the text painter).
/// </summary>
public sealed class FontLibrary : IDisposable
{
    /// <summary>A character every face we accept must have: the game's own name uses it.</summary>
    private const int ProbeCodepoint = '答';

    private FontLibrary(FontFace regular, FontFace? bold)
    {
        Regular = regular;
        Bold = bold;
    }

    /// <summary>The regular face.</summary>
    public FontFace Regular { get; }
    /// <summary>The bold face, when the system has one.</summary>
    public FontFace? Bold { get; }

    /// <summary>The face for <paramref name="bold"/> text (the regular one when there is no bold face).</summary>
    public FontFace Face(bool bold) => bold && Bold is not null ? Bold : Regular;

    /// <summary>Whether bold text has to be emboldened by the painter.</summary>
    public bool SynthesizesBold => Bold is null;

    /// <summary>Opens the faces of <paramref name="choice"/>.</summary>
    /// <exception cref="FontNotFoundException">The regular face cannot be read or has no Chinese characters.</exception>
    public static FontLibrary Open(FontChoice choice)
    {
        FontFace regular;
        try
        {
            regular = OpenCjkFace(choice.Regular)
                ?? throw new FontNotFoundException($"{choice.Regular.Path} has no Chinese characters. {FontNotFoundException.Advice}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new FontNotFoundException($"{choice.Regular.Path} cannot be read ({e.Message}). {FontNotFoundException.Advice}", e);
        }

        FontFace? bold = null;
        if (choice.Bold is { } boldRef)
        {
            try
            {
                // The bold file of a collection is ordered like the regular one.
                bold = OpenCjkFace(boldRef.IndexUnspecified ? boldRef with { Index = regular.Index } : boldRef);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                bold = null;
            }
        }
        return new FontLibrary(regular, bold);
    }

    /// <summary>Opens the requested face, or for a collection without an index the best Chinese member.</summary>
    private static FontFace? OpenCjkFace(FontFileRef font)
    {
        if (!font.IndexUnspecified)
        {
            var face = FontFace.Open(font.Path, font.Index);
            if (face.HasGlyph(ProbeCodepoint))
                return face;
            face.Dispose();
            return null;
        }

        int count = FontFace.CountFaces(font.Path);
        FontFace? best = null;
        for (int i = 0; i < count; i++)
        {
            var face = FontFace.Open(font.Path, i);
            bool simplified = face.FamilyName().EndsWith(" SC", StringComparison.Ordinal);
            if (face.HasGlyph(ProbeCodepoint) && (best is null || simplified))
            {
                best?.Dispose();
                best = face;
                if (simplified)
                    break;
            }
            else
            {
                face.Dispose();
            }
        }
        return best;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        Regular.Dispose();
        Bold?.Dispose();
    }
}
