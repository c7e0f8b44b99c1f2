namespace Bantaro.Platform.Net;

/// <summary>
/// The UDP transport's settings: the address a client connects to, the port (7777 unless set; 0 lets a
/// server take any free port) and the address a server listens on. Addresses are IP literals or "localhost";
/// no name lookups are made.
/// </summary>
public sealed class NetworkTransport
{
    public const ushort DefaultPort = 7777;

    public string Address = "127.0.0.1";
    public ushort Port = DefaultPort;
    public string ListenAddress = "0.0.0.0";

    [NonSerialized] internal NetworkManager? manager;

    public void SetConnectionData(string address, ushort port, string? listenAddress = null)
    {
        Address = address;
        Port = port;
        if (listenAddress is not null) ListenAddress = listenAddress;
    }

    /// <summary>Round-trip time to a client (on the server) or to the server (on a client), in milliseconds.</summary>
    public ulong GetCurrentRtt(ulong clientId) => manager?.GetRoundTripTime(clientId) ?? 0;
}
