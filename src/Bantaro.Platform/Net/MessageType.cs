namespace Bantaro.Platform.Net;

/// <summary>The kinds of frames on the wire. Each frame is the kind, a length and a body.</summary>
internal enum MessageType : byte
{
    // server to client
    Welcome = 1,
    Spawn = 2,
    Despawn = 3,
    ClientRpc = 4,
    RpcRefused = 5,
    OwnerChange = 6,
    Parent = 7,
    SceneLoad = 8,
    SceneSpawnsDone = 9,
    SyncDone = 10,
    // either way (server to clients; an owner to the server)
    VariableDelta = 20,
    // client to server
    ServerRpc = 40,
    LoadComplete = 41,
    SyncComplete = 42,
}
