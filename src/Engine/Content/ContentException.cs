namespace Casino.Engine.Content;

/// <summary>Content could not be found, fetched or trusted; the message says which and why.</summary>
public sealed class ContentException : Exception
{
    public ContentException()
    {
    }

    public ContentException(string message) : base(message)
    {
    }

    public ContentException(string message, Exception innerException) : base(message, innerException)
    {
    }
}
