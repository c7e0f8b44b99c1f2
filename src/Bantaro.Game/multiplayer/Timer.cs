/*
 * Runs a countdown on the server and mirrors it to the other peers through one network variable.
 * Spawning sets the start value on the server and hooks the change handler on each peer; after
 * that the server's Update lowers the value, and each change redraws the text. Once the value has
 * reached zero, a client call opens the end panel. Separately, a client that loses its own
 * connection returns to the menu scene.
 */
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Net;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Multiplayer;

/// <summary>
/// The match clock: the server counts the replicated time down by the game's frame time, every peer shows it
/// as minutes and seconds, and when it is out every peer shows the level-end panel.
/// </summary>
public class Timer : NetworkBehaviour
{
    public int totalTimeInSeconds = 300;
    public Text? timerText;
    /// <summary>The level-end panel.</summary>
    public GameObject? Gameobj;
    public NetworkVariable<float> remainingTime = new(0f);
    public bool isRunning;

    private NetworkManager? _disconnects;

    public override void OnNetworkSpawn()
    {
        if (IsServer)
        {
            remainingTime.Value = totalTimeInSeconds;
            isRunning = true;
        }
        remainingTime.OnValueChanged += OnRemainingChanged;
    }

    public override void OnNetworkDespawn() => remainingTime.OnValueChanged -= OnRemainingChanged;

    private void OnRemainingChanged(float previous, float current) => UpdateTimerUI(current);

    protected override void OnEnable()
    {
        // Kept so that OnDisable unsubscribes from the same manager, even if NetworkManager
        // returns another one by then.
        _disconnects = NetworkManager;
        if (_disconnects) _disconnects!.OnClientDisconnectCallback += OnDisconnect;
    }

    protected override void OnDisable()
    {
        if (_disconnects) _disconnects!.OnClientDisconnectCallback -= OnDisconnect;
        _disconnects = null;
    }

    private void OnDisconnect(ulong clientId)
    {
        var m = _disconnects;
        if (m && !m!.IsServer && clientId == m.LocalClientId) SceneManager.LoadScene(StartUI.MenuScene);
    }

    protected override void Update()
    {
        if (!IsServer || !isRunning) return;
        if (remainingTime.Value > 0f)
        {
            // The finish comes one frame after the value reaches zero: with 0.01 s left and a
            // 0.016 s frame this stores 0 and returns, and the next Update falls through to the
            // code below.
            remainingTime.Value = MathF.Max(0f, remainingTime.Value - Time.deltaTime);
            Log.Debug("Online Timer Running: " + remainingTime.Value);
            return;
        }
        remainingTime.Value = 0f;
        isRunning = false;
        Log.Info("Online Timer Finished!");
        CallClientRpc(nameof(enablefinalizeClientRpc));
    }

    [ClientRpc]
    public void enablefinalizeClientRpc()
    {
        if (Gameobj) Gameobj!.SetActive(true);
    }

    public void UpdateTimerUI(float time)
    {
        if (timerText) timerText!.text = Format(time);
    }

    /// <summary>"mm:ss" of the whole seconds left.</summary>
    public static string Format(float time)
    {
        // Both parts round down: 65.9 gives 1 and 5, shown as "01:05", and 0.5 already shows
        // "00:00".
        int minutes = (int)MathF.Floor(time / 60f);
        int seconds = (int)MathF.Floor(time % 60f);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
    }
}
