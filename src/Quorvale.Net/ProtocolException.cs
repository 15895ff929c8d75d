namespace Quorvale.Net;

/// <summary>A message that does not read as the protocol says: truncated, oversized, a bad text or a value out of range.</summary>
public sealed class ProtocolException : Exception
{
    public ProtocolException(string message)
        : base(message)
    {
    }

    public ProtocolException()
    {
    }

    public ProtocolException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
