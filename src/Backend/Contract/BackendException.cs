namespace Durak.Backend;

public enum BackendErrorCode
{
    /// <summary>The backend cannot be reached (offline, unknown region or function).</summary>
    Unavailable,

    /// <summary>The access rules refused the read or write.</summary>
    PermissionDenied,

    /// <summary>The operation needs a signed-in user.</summary>
    Unauthenticated,

    /// <summary>The value cannot be stored: a malformed key, too deep, not a JSON number or string.</summary>
    InvalidArgument,

    /// <summary>The store itself failed.</summary>
    Internal,

    /// <summary>The change is refused by the value it would change: a balance would go below zero.</summary>
    FailedPrecondition,

    /// <summary>Stored data at the path is damaged and cannot be read.</summary>
    DataLoss,

    /// <summary>The account sent more requests than the backend serves it in a while; try again later.</summary>
    ResourceExhausted,
}

/// <summary>A failed backend read, write, call or sign-in.</summary>
public sealed class BackendException : Exception
{
    public BackendException()
        : this(BackendErrorCode.Internal, "Backend operation failed")
    {
    }

    public BackendException(string message)
        : this(BackendErrorCode.Internal, message)
    {
    }

    public BackendException(string message, Exception innerException)
        : this(BackendErrorCode.Internal, message, innerException)
    {
    }

    public BackendException(BackendErrorCode code, string message, Exception? innerException = null)
        : base(message, innerException)
    {
        Code = code;
    }

    public BackendErrorCode Code { get; }
}
