/*
 * Gives one networked player object to the host in Start and one to each later client from the
 * connection callback. Both paths turn the save loaded in Awake into a template index and meet in
 * SpawnPlayerPrefab, which instantiates the template under gamestore and spawns it under the
 * client's id. Awake has to run first, because without the save the index falls back to 0.
 */
using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Multiplayer;

/// <summary>
/// A server-side spawner that gives each connecting client a player object; it knows only the host's save, so
/// every player gets the character the host chose.
/// </summary>
public class ManagePlayerMultiplayer : Behaviour
{
    public SaveGame? saveGame;
    public Transform? gamestore;
    public GameObject?[]? Characters;
    [ClearOnReset] public static ManagePlayerMultiplayer? Instance;

    private Playerdata? _save;
    private NetworkManager? _events;

    protected override void Awake()
    {
        Instance = this;
        _save = saveGame ? saveGame!.LoadData() : null;
        var m = NetworkManager.Singleton;
        if (m is null) { Log.Error("ManagePlayerMultiplayer: the network manager is not initialised."); return; }
        _events = m;
        m.OnClientConnectedCallback += OnClientConnected;
    }

    protected override void Start()
    {
        var m = NetworkManager.Singleton;
        if (m is null) { Log.Error("ManagePlayerMultiplayer: the network manager is not set up."); return; }
        if (!m.IsHost) return;
        Log.Info("Host starting. Spawning player for the host.");
        SpawnHostPlayer();
    }

    /// <summary>
    /// No save, or a save with the Boy, gives 0; any other character gives 1.
    /// </summary>
    private int HostIndex() => _save is not null && _save.CharacterInfo.Character != CharacterInfo.CharacterType.Boy ? 1 : 0;

    public void SpawnHostPlayer()
    {
        int index = HostIndex();
        Log.Info($"Spawning host character index: {index}");
        SpawnPlayerPrefab(index, NetworkManager.Singleton!.LocalClientId);
    }

    public void OnClientConnected(ulong clientId)
    {
        var m = NetworkManager.Singleton;
        // The host's own id is skipped because Start already spawns for it.
        if (m is null || clientId == m.LocalClientId) return;
        int index = HostIndex();
        Log.Info($"Client {clientId} connected. Spawning character index: {index}");
        SpawnPlayerPrefab(index, clientId);
    }

    public void SpawnPlayerPrefab(int selectedCharacterIndex, ulong clientId)
    {
        // Any non-zero index means slot 1, but only when a second template exists: index 1 with
        // one template uses slot 0. A null or empty array gives null and ends in the error below.
        var template = Characters is { Length: > 0 } ? Characters[selectedCharacterIndex != 0 && Characters.Length > 1 ? 1 : 0] : null;
        if (!template) { Log.Error("ManagePlayerMultiplayer: no player template."); return; }
        var go = Instantiate(template!, gamestore);
        var no = go.GetComponent<NetworkObject>();
        if (no is null) { Log.Error($"ManagePlayerMultiplayer: {template!.name} has no network identity."); return; }
        no.SpawnAsPlayerObject(clientId, destroyWithScene: false);
    }

    protected override void OnDestroy()
    {
        // Unsubscribes from the manager stored in Awake, since Singleton may be a different one by
        // now.
        if (_events) _events!.OnClientConnectedCallback -= OnClientConnected;
        _events = null;
    }
}
