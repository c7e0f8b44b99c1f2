namespace Bantaro.Platform.Net;

/// <summary>A connected client as the server knows it (on a client: only itself).</summary>
public sealed class NetworkClient
{
    internal NetworkClient(ulong id) { ClientId = id; }

    public ulong ClientId { get; }
    public NetworkObject? PlayerObject { get; internal set; }
}
