namespace 序列化统一;

/// <summary>
/// The look-up tables of one stream being written. One set per thread is reused, so encoding a small message
/// allocates nothing but its bytes; a set that grew for a large message is dropped instead of kept.
/// </summary>
internal sealed class NrbfWriterTables
{
    private const int KeptEntries = 1024;

    [ThreadStatic]
    private static NrbfWriterTables? spare;

    /// <summary>Text to the ID of its string record.</summary>
    public Dictionary<string, int> Strings { get; } = new(StringComparer.Ordinal);

    /// <summary>Type name to the ID of the record that declared the class.</summary>
    public Dictionary<string, int> Classes { get; } = new(StringComparer.Ordinal);

    /// <summary>Library name to its ID.</summary>
    public Dictionary<string, int> Libraries { get; } = new(StringComparer.Ordinal);

    /// <summary>Referenced object to its ID.</summary>
    public Dictionary<object, int> Objects { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>Objects pointed to and not yet written.</summary>
    public Queue<(int Id, object Value)> Deferred { get; } = new();

    /// <summary>This thread's set, or a new one while it is in use.</summary>
    public static NrbfWriterTables Rent()
    {
        var tables = spare ?? new NrbfWriterTables();
        spare = null;
        return tables;
    }

    /// <summary>Empties the set and keeps it for the next stream on this thread, unless it grew large.</summary>
    public void Return()
    {
        if (Strings.Count > KeptEntries || Objects.Count > KeptEntries || Deferred.Count > KeptEntries)
        {
            return;
        }

        Strings.Clear();
        Classes.Clear();
        Libraries.Clear();
        Objects.Clear();
        Deferred.Clear();
        spare = this;
    }
}
