namespace Casino.Game.Net;

/// <summary>Why a backend request failed its await.</summary>
public enum BackendFailure
{
    /// <summary>No usable connection, or the request was refused before it left.</summary>
    Transport,
    /// <summary>No whole reply within the world's <see cref="App.Config.Configuration.RequestTimeout"/>.</summary>
    TimedOut,
    /// <summary>The server answered a status other than 200 to 299 or 304.</summary>
    HttpStatus,
    /// <summary>The reply text is not one JSON object.</summary>
    NotAnObject,
    /// <summary>The reply has no <c>code</c>, or its code is not a whole number.</summary>
    NoCode,
    /// <summary>The reply is a JSON object but a value does not fit the record.</summary>
    Unmapped,
}

/// <summary>
/// A backend request failed; the await of the caller ends with this. The message names the
/// address and what went wrong, never a form value or the reply text.
/// </summary>
public sealed class BackendRequestException : Exception
{
    public BackendRequestException()
    {
    }

    public BackendRequestException(string message) : base(message)
    {
    }

    public BackendRequestException(string message, Exception innerException) : base(message, innerException)
    {
    }

    internal BackendRequestException(BackendFailure failure, string url, string message, int status = 0, long length = -1)
        : base(message)
    {
        Failure = failure;
        Url = url;
        Status = status;
        Length = length;
    }

    public BackendFailure Failure { get; }

    /// <summary>The address as the caller gave it.</summary>
    public string Url { get; } = "";

    /// <summary>The HTTP status of the reply; 0 when none arrived.</summary>
    public int Status { get; }

    /// <summary>The reply's length in bytes; -1 when none arrived.</summary>
    public long Length { get; } = -1;
}
