namespace 序列化统一;

/// <summary>A frame header announcing more bytes than the link accepts; the connection must end.</summary>
public sealed class FrameTooLargeException : Exception
{
    /// <summary>Creates the exception with no message.</summary>
    public FrameTooLargeException()
    {
    }

    /// <summary>Creates the exception with a message.</summary>
    public FrameTooLargeException(string message)
        : base(message)
    {
    }

    /// <summary>Creates the exception with a message and the failure underneath.</summary>
    public FrameTooLargeException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
