/*
 * Puts short messages on screen and in the log, and passes them between peers. A client's message
 * goes to the server by server call, which broadcasts it to the clients and displays it itself; a
 * host's LogMessage is only displayed locally, so LogMessageforall is the way to reach everyone
 * from the server. All routes end in DisplayLog.
 */
using Bantaro.Platform;
using Bantaro.Platform.Net;
using Bantaro.Platform.UI;

#pragma warning disable CS8981 // the game's own lower-case type names

namespace Bantaro.Game.Multiplayer;

/// <summary>Log lines on screen, gathered from every peer on the host and shared with everyone.</summary>
public class netlogger : NetworkBehaviour
{
    public const string LinePrefix = "[Network Log  ";

    [ClearOnReset] public static netlogger? Instance;

    /// <summary>Template of one on-screen line.</summary>
    public Text? status;
    public GameObject? parent;

    protected override void Awake()
    {
        if (!Instance) Instance = this;
    }

    public void LogMessage(string message)
    {
        if (IsHost) DisplayLog("[Host]: " + message);
        else CallServerRpc(nameof(SendLogToServerRpc), "[Client]: " + message);
    }

    public void LogMessageforall(string message)
    {
        // The closing bracket pairs with the one LinePrefix opens: "hi" is shown as "[Network Log
        // Server to all]: hi".
        if (IsServer) CallClientRpc(nameof(BroadcastLogClientRpc), "Server to all]: " + message);
    }

    public void DisplayLog(string? message)
    {
        string line = LinePrefix + message;
        if (status && parent)
        {
            // The copy is activated explicitly, so the template itself can stay inactive.
            var copy = Instantiate(status!, parent!.transform);
            copy.text = line;
            copy.gameObject.SetActive(true);
        }
        Log.Info(line);
    }

    [ServerRpc(RequireOwnership = false)]
    public void SendLogToServerRpc(string? message)
    {
        CallClientRpc(nameof(BroadcastLogClientRpc), message);
        DisplayLog(message);
    }

    [ClientRpc]
    public void BroadcastLogClientRpc(string? message) => DisplayLog(message);
}
