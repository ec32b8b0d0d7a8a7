namespace Playbox.Service.Client;

public enum ServiceErrorKind
{
    None,
    /// <summary>The service could not be reached (refused, reset, DNS); Status is 0.</summary>
    Network,
    /// <summary>No answer within the client's time-out; Status is 0.</summary>
    Timeout,
    /// <summary>The service answered with a non-success status.</summary>
    Http,
    /// <summary>The answer was not the JSON expected, or too large.</summary>
    Parse,
}

/// <summary>Outcome of one call. Error never contains a token or credential.</summary>
public sealed record ServiceResult<T>(bool Ok, T? Value, int Status, ServiceErrorKind ErrorKind, string? Error)
{
    public static ServiceResult<T> Success(T value, int status) => new(true, value, status, ServiceErrorKind.None, null);

    public static ServiceResult<T> Failure(ServiceErrorKind kind, int status, string error) => new(false, default, status, kind, error);

    /// <summary>True when the caller should fall back to cached data.</summary>
    public bool IsUnreachable => ErrorKind is ServiceErrorKind.Network or ServiceErrorKind.Timeout;
}
