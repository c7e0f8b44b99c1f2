using Bantaro.Platform;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Multiplayer;

/// <summary>
/// The object templates that a multiplayer scene spawns over the network, registered with the game's network
/// manager on every peer so that both ends know them by the same id.
/// </summary>
public class NetworkTemplates : Behaviour
{
    public List<GameObject> templates = new();

    protected override void Awake() => Register();

    protected override void Start() => Register();

    public void Register()
    {
        var m = NetworkManager.Singleton;
        if (m is null) return;
        foreach (var t in templates)
            if (t && t.GetComponent<NetworkObject>() is not null) m.AddNetworkPrefab(t);
    }
}
