namespace QuizGame.Desktop.Fonts;

/// <summary>A face in a font file: the path and, for a .ttc collection, the member index.</summary>
public sealed record FontFileRef(string Path, int Index)
{
    /// <summary>Reads "PATH" or "PATH#INDEX" (the form <c>--font</c> takes).</summary>
    public static FontFileRef Parse(string text)
    {
        int hash = text.LastIndexOf('#');
        if (hash > 0 && int.TryParse(text.AsSpan(hash + 1), out int index) && index >= 0)
            return new FontFileRef(text[..hash], index);
        return new FontFileRef(text, -1);
    }

    /// <summary>Whether the index was left to the host to choose.</summary>
    public bool IndexUnspecified => Index < 0;

    /// <inheritdoc/>
    public override string ToString() => Index > 0 ? $"{Path}#{Index}" : Path;
}
