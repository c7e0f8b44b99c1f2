using Bantaro.Platform;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Multiplayer;

/// <summary>Two bare start buttons: host, or client to the transport's configured address.</summary>
public class Multiplayermanager : Behaviour
{
    public void starthost() => NetworkManager.Singleton?.StartHost();

    public void startclient() => NetworkManager.Singleton?.StartClient();
}
