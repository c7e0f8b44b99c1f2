namespace Bantaro.Platform.Cloud;

public enum CloudErrorCode
{
    Unknown,
    InvalidArgument,
    NotFound,
    PermissionDenied,
    Unauthenticated,
    EmailAlreadyInUse,
    InvalidEmail,
    WeakPassword,
    WrongCredentials,
    Unavailable,
    Aborted,
    AlreadyExists,
}

/// <summary>A failed cloud operation; the message is readable as it stands and never holds a secret.</summary>
public sealed class CloudException : Exception
{
    public CloudErrorCode Code { get; }
    public CloudException(CloudErrorCode code, string message, Exception? inner = null) : base(message, inner) { Code = code; }
}
