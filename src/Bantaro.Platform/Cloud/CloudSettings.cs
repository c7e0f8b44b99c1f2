namespace Bantaro.Platform.Cloud;

/// <summary>Tunables of the embedded store.</summary>
public sealed class CloudSettings
{
    /// <summary>PBKDF2 (SHA-256) iterations for new password hashes; stored per account, so changing it keeps old accounts working.</summary>
    public int PasswordIterations { get; init; } = 210_000;
    public TimeSpan IdTokenLifetime { get; init; } = TimeSpan.FromHours(1);
    public TimeSpan RefreshTokenLifetime { get; init; } = TimeSpan.FromDays(60);
    /// <summary>How often listeners look for writes made by other processes.</summary>
    public TimeSpan ListenerPollInterval { get; init; } = TimeSpan.FromMilliseconds(250);
    /// <summary>The clock; tests replace it.</summary>
    public Func<DateTime> UtcNow { get; init; } = () => DateTime.UtcNow;

    public static CloudSettings Default { get; } = new();
}
