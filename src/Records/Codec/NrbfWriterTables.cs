namespace 序列化统一;

/// <summary>
/// The look-up tables and working buffer of one stream being written. One set per thread is reused, so encoding a
/// small message allocates nothing but its bytes; a set that grew for a large message is dropped instead of kept.
/// </summary>
internal sealed class NrbfWriterTables
{
    private const int KeptEntries = 1024;

    /// <summary>The largest working buffer kept for the next stream; a voice clip's text is formatted elsewhere.</summary>
    public const int KeptBufferBytes = 64 * 1024;

    // A stream names two or three libraries and a few classes, and points to a few objects: short lists beat hashing.
    private const int ListedObjects = 16;

    [ThreadStatic]
    private static NrbfWriterTables? spare;

    private readonly List<(string Name, int Id)> libraries = [];
    private readonly List<(string TypeName, int Id)> classes = [];
    private readonly List<(object Value, int Id)> listedObjects = [];
    private readonly Dictionary<object, int> objects = new(ReferenceEqualityComparer.Instance);

    /// <summary>Text to the ID of its string record.</summary>
    public NrbfStringTable Strings { get; } = new();

    /// <summary>Objects pointed to and not yet written.</summary>
    public Queue<(int Id, object Value)> Deferred { get; } = new();

    /// <summary>The working buffer, kept from the last stream written on this thread.</summary>
    public byte[] Buffer { get; set; } = new byte[1024];

    /// <summary>This thread's set, or a new one while it is in use.</summary>
    public static NrbfWriterTables Rent()
    {
        var tables = spare ?? new NrbfWriterTables();
        spare = null;
        return tables;
    }

    /// <summary>The ID of the library, 0 when it was not written yet.</summary>
    public int LibraryId(string name) => Find(libraries, name);

    public void AddLibrary(string name, int id) => libraries.Add((name, id));

    /// <summary>The ID of the record that declared the class, 0 when none did yet.</summary>
    public int ClassId(string typeName) => Find(classes, typeName);

    public void AddClass(string typeName, int id) => classes.Add((typeName, id));

    /// <summary>The ID given to the object, 0 when it was not met yet.</summary>
    public int ObjectId(object value)
    {
        if (listedObjects.Count <= ListedObjects)
        {
            foreach (var (listed, id) in listedObjects)
            {
                if (ReferenceEquals(listed, value))
                {
                    return id;
                }
            }

            return 0;
        }

        return objects.GetValueOrDefault(value);
    }

    public void AddObject(object value, int id)
    {
        if (listedObjects.Count < ListedObjects)
        {
            listedObjects.Add((value, id));
            return;
        }

        if (listedObjects.Count == ListedObjects)
        {
            foreach (var (listed, listedId) in listedObjects)
            {
                objects.Add(listed, listedId);
            }

            // One more entry marks the list as moved to the dictionary.
            listedObjects.Add((value, id));
        }

        objects.Add(value, id);
    }

    /// <summary>Empties the set and keeps it for the next stream on this thread, unless it grew large.</summary>
    public void Return()
    {
        if (Strings.Count > KeptEntries || objects.Count > KeptEntries || Deferred.Count > KeptEntries)
        {
            return;
        }

        Strings.Clear();
        libraries.Clear();
        classes.Clear();
        listedObjects.Clear();
        if (objects.Count > 0)
        {
            objects.Clear();
        }

        Deferred.Clear();
        spare = this;
    }

    private static int Find(List<(string Key, int Id)> list, string key)
    {
        foreach (var (listed, id) in list)
        {
            if (string.Equals(listed, key))
            {
                return id;
            }
        }

        return 0;
    }
}
