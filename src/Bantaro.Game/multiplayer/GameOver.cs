/*
 * Handles leaving, restarting and spectating once the player is out. The camera list is rebuilt
 * from the spawned player objects when the panel is enabled and again at each switch, so
 * team-mates who have died since drop out. An index kept between presses steps through it.
 */
using Bantaro.Game.UI;
using Bantaro.Game.Player;
using Bantaro.Platform;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Multiplayer;

/// <summary>
/// The game-over panel's handlers: home, try again in single-player play, and a spectator view cycling through
/// the cameras of team-mates still alive.
/// </summary>
public class GameOver : NetworkBehaviour
{
    [ClearOnReset] public static GameOver? instance;

    public List<GameObject> cameras = new();
    public int currentCamIndex;

    protected override void Awake()
    {
        instance = this;
        GameOverStyle.Create(this);
    }

    protected override void OnEnable() => RefreshCameras();

    public void QuitGame()
    {
        var m = NetworkManager ?? NetworkManager.Singleton;
        // Messages already queued are still sent before the connection closes.
        if (m is { IsListening: true }) m.Shutdown(discardMessageQueue: false);
        Buttons.NavigateHome();
    }

    public void RestartGame()
    {
        var m = NetworkManager ?? NetworkManager.Singleton;
        // Does nothing while a network session is running; a restart is for single-player play
        // only.
        if (m is { IsListening: true }) return;
        Buttons.RestartCurrentStage();
    }

    public void RefreshCameras()
    {
        cameras ??= new List<GameObject>();
        cameras.Clear();
        var m = NetworkManager ?? NetworkManager.Singleton;
        if (m is not { IsListening: true }) return;
        foreach (var no in m.SpawnManager.SpawnedObjectsList)
        {
            // Passes over objects that aren't players and the local player's own.
            if (!no || !no.IsPlayerObject || no.OwnerClientId == m.LocalClientId) continue;
            var state = no.GetComponent<playerstate>();
            if (state && state!.currenthealth > 0f && state.gamecam) cameras.Add(state.gamecam!);
        }
    }

    public void SwitchToNextPlayerCam()
    {
        RefreshCameras();
        if (cameras.Count == 0) return;
        // The list may have shrunk since the last press: index 2 with two cameras left becomes 0.
        currentCamIndex %= cameras.Count;
        // All go off first, so just one listed camera stays active.
        foreach (var c in cameras) c.SetActive(false);
        cameras[currentCamIndex].SetActive(true);
        currentCamIndex = (currentCamIndex + 1) % cameras.Count;
    }
}
