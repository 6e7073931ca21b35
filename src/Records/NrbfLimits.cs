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

    /// <summary>Largest element count of any array in the stream.</summary>
    public int MaxArrayLength { get; init; } = 1 << 20;

    /// <summary>Deepest nesting of records below the root.</summary>
    public int MaxDepth { get; init; } = 16;

    /// <summary>Most records in one stream.</summary>
    public int MaxRecordCount { get; init; } = 1 << 20;
}
