namespace 序列化统一;

/// <summary>JSON text that is not valid, or holds a value of the wrong kind for a member.</summary>
public sealed class JsonRecordException : Exception
{
    /// <summary>Creates the exception with no message.</summary>
    public JsonRecordException()
    {
    }

    /// <summary>Creates the exception with a message.</summary>
    public JsonRecordException(string message)
        : base(message)
    {
    }

    /// <summary>Creates the exception with a message and the failure underneath.</summary>
    public JsonRecordException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
