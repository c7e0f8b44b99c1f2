using Bantaro.Platform;
using Bantaro.Game.Core;
using Bantaro.Platform.Cloud;

namespace Bantaro.Game.Online;

/// <summary>
/// The account service and document database the gateway opens at start-up. By default the game service's
/// cloud API at the configured service address (the program's own local service when none is set); a program
/// or a test may put another in place before the gateway starts.
/// </summary>
public sealed class CloudServices : IDisposable
{
    private readonly IDisposable? _owner;

    public ICloudAuth Auth { get; }
    public ICloudDocuments Db { get; }

    public CloudServices(ICloudAuth auth, ICloudDocuments db, IDisposable? owner = null)
    {
        Auth = auth;
        Db = db;
        _owner = owner;
    }

    /// <summary>Opens the services for a run; null means the data folder's store.</summary>
    [ClearOnReset] public static Func<CloudServices>? Factory;

    public static CloudServices Open()
    {
        if (Factory is not null) return Factory();
        // This run's settings, read here on the main thread: the client's threads read only their address, which
        // the program fills in once its local service is up.
        var settings = GameSettings.Current;
        var client = new CloudServiceClient(() => settings.serviceAddress.TrimEnd('/'), Path.Combine(Engine.Current.DataDir, CloudServiceClient.SessionFileName));
        return new CloudServices(client, client, client);
    }

    public void Dispose() => _owner?.Dispose();
}
