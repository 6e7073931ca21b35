namespace 序列化统一;

/// <summary>How the direct reader ended.</summary>
internal enum SpanReadOutcome : byte
{
    /// <summary>The stream is one of our layouts and the record was built.</summary>
    Read,

    /// <summary>The stream fails in a way the general decoder fails too (truncation, bytes after the end, a bound exceeded).</summary>
    Rejected,

    /// <summary>The stream takes a form the direct reader does not know; the general decoder decides.</summary>
    Declined,
}
