using Bantaro.Platform.Cloud;

namespace Bantaro.Services;

/// <summary>Settings of the game web service.</summary>
public sealed class ServiceOptions
{
    /// <summary>The data folder: cloud.db, outbox/, packs/ and topup.json.</summary>
    public required string DataDir { get; init; }
    /// <summary>
    /// The origin written into mailed links and pack addresses (scheme, host, port). Null: the address the
    /// service listens on. Never taken from a request's Host header, so a request cannot point links elsewhere.
    /// </summary>
    public string? PublicOrigin { get; set; }
    public TimeSpan VerificationCooldown { get; init; } = TimeSpan.FromSeconds(60);
    public TimeSpan ResetCooldown { get; init; } = TimeSpan.FromSeconds(60);
    public TimeSpan VerificationLinkLifetime { get; init; } = TimeSpan.FromHours(24);
    public TimeSpan ResetLinkLifetime { get; init; } = TimeSpan.FromHours(1);
    public TimeSpan PaymentTokenLifetime { get; init; } = TimeSpan.FromHours(1);
    public CloudSettings Cloud { get; init; } = CloudSettings.Default;
    /// <summary>
    /// Hosted inside another program: the program owns the process's signals and its shutdown, so the service
    /// neither reacts to Ctrl+C or SIGTERM itself nor waits long for open connections when it is stopped.
    /// </summary>
    public bool Embedded { get; init; }
}
