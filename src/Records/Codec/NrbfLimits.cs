namespace 序列化统一;

/// <summary>What one decoded binary stream may cost; anything beyond a limit fails the decode.</summary>
public sealed record NrbfLimits
{
    /// <summary>Limits that let a 15-second voice message (220500 strings, at most about 3.6 MiB) through.</summary>
    public static NrbfLimits Default { get; } = new();

    /// <summary>Largest stream accepted, in bytes.</summary>
    /// <remarks>
    /// The longest voice message, every sample a distinct 11-character text, is 3.58 MiB; 4 MiB leaves room for its
    /// other members. The general decoder, which takes the streams the direct reader declines, can use some 25 times
    /// a stream's size, so this bound is also what a hostile stream can cost.
    /// </remarks>
    public int MaxStreamBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>Largest element count of any array in the stream, runs of nulls counted like any other element.</summary>
    /// <remarks>The longest array a record holds is a 15-second voice payload; no array may claim more.</remarks>
    public int MaxArrayLength { get; init; } = VoicePayload.MaxSamples;

    /// <summary>Deepest nesting of records below the root.</summary>
    public int MaxDepth { get; init; } = 16;

    /// <summary>Most records in one stream.</summary>
    public int MaxRecordCount { get; init; } = 1 << 20;

    /// <summary>Largest stream handed to the general decoder when the direct reader declines it.</summary>
    /// <remarks>
    /// The general decoder can use some 25 times a stream's size; every writer we talk to produces the direct reader's
    /// layout, so only small unusual streams need it.
    /// </remarks>
    public int MaxGeneralDecoderStreamBytes { get; init; } = 256 * 1024;

    /// <summary>
    /// Limits for a connection that has not logged in: a login is a few hundred bytes, holds no list, and comes from a
    /// writer the direct reader knows, so nothing goes to the general decoder (whose failures cost an exception each).
    /// </summary>
    public static NrbfLimits BeforeLogin { get; } = new() { MaxStreamBytes = 4 * 1024, MaxArrayLength = 16, MaxRecordCount = 64, MaxGeneralDecoderStreamBytes = 0 };
}
