namespace Bantaro.Platform.Net;

/// <summary>Optional targets of a client call; none means every client.</summary>
public struct ClientRpcParams
{
    public ClientRpcSendParams Send;
}

public struct ClientRpcSendParams
{
    public IReadOnlyList<ulong>? TargetClientIds;
}
