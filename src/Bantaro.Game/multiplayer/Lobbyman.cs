using Bantaro.Game.UI;
using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Platform.Net;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Multiplayer;

/// <summary>
/// The lobby: the host starts hosting and takes everyone into the preparation room; friends join by typing the
/// host's address. Every peer that reaches the host's address and port is admitted.
/// </summary>
public class Lobbyman : NetworkBehaviour
{
    public const string PrepScene = "Prep";

    [ClearOnReset] public static Lobbyman? instance;

    /// <summary>Where the joining player types the host's address.</summary>
    public InputField? LobbyCode;
    public GameObject? notebook;
    /// <summary>The lobby's buttons, bound to their handlers when the lobby wakes.</summary>
    public Button? hostButton;
    public Button? joinButton;
    public Button? backButton;

    protected override void Awake()
    {
        instance = this;
        if (hostButton) hostButton!.onClick.AddListener(CreateLobby);
        if (joinButton) joinButton!.onClick.AddListener(joinLobby);
        if (backButton) backButton!.onClick.AddListener(back);
    }

    protected override void Start() => MultiplayerHelp.Ensure();

    private static NetworkManager? Manager => NetworkManager.Singleton;

    public void CreateLobby()
    {
        var m = Manager;
        if (m is null) { Log.Error("Lobby: no network manager in this scene."); return; }
        if (!m.StartHost())
        {
            // Most often the port is taken by another game on this machine; the player is told, the lobby stays.
            UI.NotYetAvailablePanel.ShowNotice("MULTIPLAYER", GameLanguage.Pick(
                $"Could not host a game on port {m.Transport.Port}: it may be in use by another program. Close it and try again.",
                $"Hindi makapagbukas ng laro sa port {m.Transport.Port}: maaaring ginagamit ito ng ibang programa. Isara iyon at subukang muli."));
            return;
        }
        m.SceneManager.LoadScene(PrepScene);
    }

    public void joinLobby()
    {
        try
        {
            var m = Manager ?? throw new InvalidOperationException("no network manager in this scene");
            string address = LobbyCode ? LobbyCode!.text : "";
            m.Transport.Address = address;
            m.StartClient();
            Log.Info(address);
        }
        catch (Exception e)
        {
            Log.Error("Error in joinLobby: " + e.Message);
        }
    }

    public void back()
    {
        var m = Manager;
        if (m)
        {
            m!.Shutdown(discardMessageQueue: false);
            Destroy(m.gameObject);
        }
        if (ListHandler.Instance) Destroy(ListHandler.Instance!.gameObject);
        StartUI.ReturnToMenu(StartUI.ReturnScreen.ModeSelection);
    }

    /// <summary>Round-trip time to the server in milliseconds, or -1 without a transport.</summary>
    public float GetCurrentPing()
    {
        var m = Manager;
        if (m is null || m.Transport is null) return -1f;
        return m.Transport.GetCurrentRtt(m.LocalClientId);
    }
}
