using System.Text.Json;
using Bantaro.Platform;
using Bantaro.Platform.Cloud;

namespace Bantaro.Services;

/// <summary>What the endpoints share: the store, the outbox, the waits between mails and the public origin.</summary>
public sealed class GameService : IDisposable
{
    public const int MaxJsonBody = 64 * 1024;

    public ServiceOptions Options { get; }
    public CloudDatabase Db { get; }
    public Outbox Outbox { get; }
    public Cooldowns VerificationWaits { get; } = new();
    public Cooldowns ResetWaits { get; } = new();
    public PackCatalogSource Packs { get; }
    public TopUpConfig TopUp => TopUpConfig.Load(Options.DataDir);
    private string? _listenOrigin;

    public GameService(ServiceOptions options)
    {
        Options = options;
        Directory.CreateDirectory(options.DataDir);
        Db = string.IsNullOrWhiteSpace(options.Database)
            ? CloudDatabase.OpenFolder(options.DataDir, options.Cloud)
            : PostgresCloudDialect.Open(options.Database, options.Cloud);
        AdminCommand.SeedNewStore(Db, options.DefaultContentFile);
        Outbox = new Outbox(options.DataDir);
        Packs = new PackCatalogSource(options.PacksDir ?? Path.Combine(options.DataDir, "packs"));
    }

    public DateTime UtcNow => Options.Cloud.UtcNow();

    /// <summary>Scheme, host and port that links point at.</summary>
    public string Origin => (Options.PublicOrigin ?? _listenOrigin ?? "http://127.0.0.1").TrimEnd('/');

    /// <summary>The address the service listens on (null before it started).</summary>
    public string? ListenOrigin => _listenOrigin;

    internal void SetListenOrigin(string origin) => _listenOrigin = origin.TrimEnd('/');

    /// <summary>The account behind "Authorization: Bearer ID-TOKEN", or null.</summary>
    public CloudDatabase.Account? Authenticate(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        const string prefix = "Bearer ";
        if (!header.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return null;
        return Db.VerifyIdToken(header[prefix.Length..].Trim());
    }

    /// <summary>
    /// Reads a request body that must be one JSON object whose texts are all valid Unicode (raw bytes that are
    /// not UTF-8 and escaped lone surrogates are refused here, so no endpoint meets them later); the error says
    /// why it is refused.
    /// </summary>
    public static async Task<(JsonElement body, string? error)> ReadJsonObject(HttpRequest request)
    {
        if (request.ContentLength > MaxJsonBody) return (default, TooLarge(request));
        using var ms = new MemoryStream();
        var buffer = new byte[8192];
        int n;
        try
        {
            while ((n = await request.Body.ReadAsync(buffer)) > 0)
            {
                ms.Write(buffer, 0, n);
                if (ms.Length > MaxJsonBody) return (default, TooLarge(request));
            }
        }
        catch (Microsoft.AspNetCore.Http.BadHttpRequestException e)
        {
            LogWarning($"refused a request to {request.Path}: {e.Message}");
            return (default, "The request body could not be read: " + e.Message);
        }
        if (ms.Length == 0) return (default, "The request body is empty; a JSON object is expected.");
        try
        {
            s_strictUtf8.GetCharCount(ms.GetBuffer(), 0, (int)ms.Length);
            using var doc = JsonDocument.Parse(ms.ToArray());
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return (default, "The request body must be a JSON object.");
            CheckTexts(doc.RootElement);
            return (doc.RootElement.Clone(), null);
        }
        catch (JsonException e)
        {
            return (default, "The request body is not valid JSON: " + e.Message);
        }
        catch (Exception e) when (e is System.Text.DecoderFallbackException or InvalidOperationException)
        {
            return (default, "The request body holds text that is not valid UTF-8.");
        }
    }

    private static readonly System.Text.UTF8Encoding s_strictUtf8 = new(false, true);

    private static string TooLarge(HttpRequest request)
    {
        LogWarning($"refused a request to {request.Path}: the body is larger than {MaxJsonBody} bytes.");
        return "The request body is too large.";
    }

    // Decoding every text once makes a bad one fail here rather than in an endpoint.
    private static void CheckTexts(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: e.GetString(); break;
            case JsonValueKind.Array: foreach (var x in e.EnumerateArray()) CheckTexts(x); break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) { _ = p.Name; CheckTexts(p.Value); }
                break;
        }
    }

    public static string? GetString(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    public void Dispose() => Db.Dispose();

    internal static void LogInfo(string message) => Log.Info("GameService: " + message);
    internal static void LogWarning(string message) => Log.Warning("GameService: " + message);
}
