using Bantaro.Platform;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Multiplayer;

/// <summary>A round trip of remote calls: the owner asks the server, the server tells every client.</summary>
public class Helloworldtest : NetworkBehaviour
{
    public void test1()
    {
        if (!IsOwner)
        {
            Log.Error("Helloworldtest: only the owner of the object may send the test.");
            return;
        }
        CallServerRpc(nameof(NotifyclientsServerRpc));
    }

    [ServerRpc]
    public void NotifyclientsServerRpc() => CallClientRpc(nameof(UpdateButtonStateClientRpc));

    [ClientRpc]
    public void UpdateButtonStateClientRpc() => Log.Info("TEST FROM CLIENT, OWNED BY CLIENT: " + OwnerClientId);
}
