namespace Bantaro.Platform.Net;

/// <summary>Filled in by the server for a server call: who sent it, as the transport reports it.</summary>
public struct ServerRpcParams
{
    public ServerRpcReceiveParams Receive;
}

public struct ServerRpcReceiveParams
{
    public ulong SenderClientId;
}
