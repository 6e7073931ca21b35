namespace 序列化统一;

/// <summary>A binary stream that is not the expected record.</summary>
public sealed class RecordFormatException : Exception
{
    /// <summary>Creates the exception with no message.</summary>
    public RecordFormatException()
    {
    }

    /// <summary>Creates the exception with a message.</summary>
    public RecordFormatException(string message)
        : base(message)
    {
    }

    /// <summary>Creates the exception with a message and the failure underneath.</summary>
    public RecordFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
