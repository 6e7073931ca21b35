namespace 序列化统一;

/// <summary>What one decoded binary stream may cost; anything beyond a limit fails the decode.</summary>
public sealed record NrbfLimits
{
    /// <summary>Limits that let a 15-second voice message (about 3.5 MB, 220500 strings) through.</summary>
    public static NrbfLimits Default { get; } = new();

    /// <summary>Largest stream accepted, in bytes.</summary>
    public int MaxStreamBytes { get; init; } = 16 * 1024 * 1024;

    /// <summary>Largest element count of any array in the stream.</summary>
    public int MaxArrayLength { get; init; } = 1 << 20;

    /// <summary>Deepest nesting of records below the root.</summary>
    public int MaxDepth { get; init; } = 16;

    /// <summary>Most records in one stream.</summary>
    public int MaxRecordCount { get; init; } = 1 << 20;
}
