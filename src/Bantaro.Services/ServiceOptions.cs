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
    /// <summary>The folder of chapter packs and their catalog.json; null: packs/ in the data folder.</summary>
    public string? PacksDir { get; init; }
    /// <summary>A PostgreSQL connection string; null keeps the store in the data folder's SQLite file.</summary>
    public string? Database { get; init; }
    /// <summary>PEM files of the certificate and its key for https addresses; null serves plain http only.</summary>
    public string? CertificateFile { get; init; }
    public string? CertificateKeyFile { get; init; }
    /// <summary>The remote content a new store starts with; null: the one copied beside the program.</summary>
    public string? DefaultContentFile { get; init; }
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
