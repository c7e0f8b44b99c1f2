using Bantaro.Game.Core;
using Bantaro.Platform;

namespace Bantaro.Game.Multiplayer;

/// <summary>
/// The program's --host and --join flags: once the first scene stands, the player's own save is read, the lobby
/// opens and its host or join action runs, so the flags reach the same preparation room and match as the
/// lobby's buttons, with the same record.
/// </summary>
public sealed class LanStart : Behaviour
{
    public const string LobbyScene = "Lobby";

    /// <summary>Host when null; otherwise the address to join.</summary>
    public string? joinAddress;
    private bool _lobbyRequested;

    /// <summary>Starts hosting (address null) or joining the game at an address.</summary>
    public static LanStart Begin(string? joinAddress)
    {
        var go = new GameObject("LanStart");
        DontDestroyOnLoad(go);
        var start = go.AddComponent<LanStart>();
        start.joinAddress = joinAddress;
        return start;
    }

    protected override void Update()
    {
        if (!_lobbyRequested)
        {
            _lobbyRequested = true;
            // The record the room hands in is the player's save, as the splash reads it before the menus.
            if (SaveGame.Instance) SaveGame.Instance!.LoadData();
            if (!SceneManager.CanLoadScene(LobbyScene)) { Log.Error($"LanStart: no scene {LobbyScene}."); Destroy(gameObject); return; }
            SceneManager.LoadScene(LobbyScene);
            return;
        }
        var lobby = Lobbyman.instance;
        if (SceneManager.GetActiveScene().name != LobbyScene || !lobby) return;
        if (joinAddress is null) lobby!.CreateLobby();
        else
        {
            if (lobby!.LobbyCode) lobby.LobbyCode!.text = joinAddress;
            lobby.joinLobby();
        }
        Destroy(gameObject);
    }
}
