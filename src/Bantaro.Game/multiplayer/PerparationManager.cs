/*
 * Runs the room around the shared roster, ListHandler's playerDataList. On network spawn a peer
 * subscribes to the roster, draws its slots and, a frame later, hands in its own saved character;
 * the server's and the clients' records both end in StorePlayerData. Each roster change then
 * redraws the slots. The host's start button checks the roster against the connected ids, loads
 * the match scene and leaves a handler behind that calls CreatePlayerObject for each peer that
 * finishes loading. Event sources are kept in fields so that later teardown detaches from the same
 * objects.
 */
using System.Collections;
using Bantaro.Game.Core;
using Bantaro.Game.Player;
using Bantaro.Game.UI;
using Bantaro.Game.Stages;
using Bantaro.Platform;
using Bantaro.Platform.Content;
using Bantaro.Platform.Json;
using Bantaro.Platform.Net;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Multiplayer;

/// <summary>
/// The preparation room: every peer hands its saved character to the host, every peer shows the gathered
/// players in a row of slots with a preview model, and the host starts the match once every connected peer has
/// a record, creating one player object per client when the match scene has loaded on that peer.
/// </summary>
public class PerparationManager : NetworkBehaviour
{
    /// <summary>
    /// Used both to load the scene and to recognise it in the load-complete handler.
    /// </summary>
    public const string MatchScene = "Multiplayer";

    public GameObject? playerprefab;
    /// <summary>Preview models by character: 0 the boy, 1 the girl.</summary>
    public GameObject?[]? models;
    public Text?[]? names;
    /// <summary>One anchor per slot; the number of slots.</summary>
    public GameObject?[]? Holder;
    public Button? ReadyStart;
    public Text? ButtonText;
    /// <summary>
    /// The model now shown in each slot, or null; a redraw destroys these before it makes new ones.
    /// </summary>
    public GameObject?[]? _spawnedModels;
    public GameObject? Loadingpanel;
    public GameObject? readyindicator;
    public netlogger? logger;
    public GameObject? chosenmodel;
    /// <summary>The room's back button; bound to <see cref="back"/>.</summary>
    public Button? backButton;

    /// <summary>
    /// The list this peer subscribed to, kept because ListHandler.Instance may be gone or replaced
    /// by the time of the despawn.
    /// </summary>
    private NetworkList<NetworkPlayerData>? _watchedRoster;
    /// <summary>
    /// Set on the server only; null elsewhere, which makes the despawn skip the server callbacks.
    /// </summary>
    private NetworkManager? _serverEvents;
    /// <summary>
    /// The manager that currently holds the disconnect subscription; WatchDisconnects is its only
    /// writer.
    /// </summary>
    private NetworkManager? _disconnectEvents;
    /// <summary>
    /// Keeps a repeated network spawn from adding the start listener twice, which would run
    /// OnReadyHost twice per press.
    /// </summary>
    private bool _startBound;
    /// <summary>
    /// Set once the network accepts the scene load and not cleared afterwards, so one room object
    /// starts at most one match.
    /// </summary>
    private bool _matchStarted;

    protected override void Awake()
    {
        if (backButton) backButton!.onClick.AddListener(back);
    }

    protected override void Start()
    {
        if (AudioManager.instance) AudioManager.instance!.StopMusic();
        MultiplayerHelp.Ensure();
    }

    protected override void OnEnable() => WatchDisconnects(NetworkManager);

    protected override void OnDisable() => WatchDisconnects(null);

    /// <summary>
    /// Moves the single disconnect subscription to the given manager; null only removes it. The
    /// same manager returns at once, so OnEnable followed by OnNetworkSpawn still subscribes once
    /// and a disconnect is handled once.
    /// </summary>
    private void WatchDisconnects(NetworkManager? m)
    {
        if (ReferenceEquals(_disconnectEvents, m)) return;
        if (_disconnectEvents) _disconnectEvents!.OnClientDisconnectCallback -= OnClientDisconnectCallback;
        _disconnectEvents = m;
        if (m) m!.OnClientDisconnectCallback += OnClientDisconnectCallback;
    }

    public override void OnNetworkSpawn()
    {
        var m = NetworkManager!;
        // Repeated here because the manager may not have been available yet when the component was
        // enabled.
        WatchDisconnects(m);
        if (ListHandler.Instance)
        {
            _watchedRoster = ListHandler.Instance!.playerDataList;
            _watchedRoster.OnListChanged += OnPlayerDataListChanged;
        }
        foreach (var p in m.NetworkPrefabs) Log.Info($"Network template {p.Name}: {p.GlobalObjectIdHash}");
        if (IsServer)
        {
            _serverEvents = m;
            m.OnClientConnectedCallback += OnClientConnected;
            m.OnClientDisconnectCallback += OnClientDisconnect;
        }
        if (IsHost)
        {
            Log.Info("spawned connected");
            if (ReadyStart && !_startBound)
            {
                ReadyStart!.onClick.AddListener(OnReadyHost);
                _startBound = true;
            }
            if (ButtonText) ButtonText!.text = "Start Game";
        }
        else
        {
            if (ReadyStart) ReadyStart!.gameObject.SetActive(false);
            if (ButtonText) ButtonText!.text = "Ready";
        }
        // Draws the entries that were already in the roster before the subscription above.
        UpdateAllPlayerUIRpc();
        StartCoroutine(HandInOwnRecord());
    }

    /// <summary>
    /// Each step is guarded by its own field and clears it, so OnDestroy can call this again after
    /// a normal despawn without effect.
    /// </summary>
    public override void OnNetworkDespawn()
    {
        if (_watchedRoster is not null) _watchedRoster.OnListChanged -= OnPlayerDataListChanged;
        _watchedRoster = null;
        if (_serverEvents)
        {
            _serverEvents!.OnClientConnectedCallback -= OnClientConnected;
            _serverEvents.OnClientDisconnectCallback -= OnClientDisconnect;
        }
        _serverEvents = null;
        if (_startBound && ReadyStart) ReadyStart!.onClick.RemoveListener(OnReadyHost);
        _startBound = false;
    }

    protected override void OnDestroy()
    {
        OnNetworkDespawn();
        WatchDisconnects(null);
    }

    private void OnPlayerDataListChanged(NetworkListEvent<NetworkPlayerData> change) => UpdateAllPlayerUIRpc();

    // ---- the own record ----

    private IEnumerator HandInOwnRecord()
    {
        // Lets one frame pass, so the record goes out after OnNetworkSpawn has finished.
        yield return null;
        var text = OwnSaveText();
        // A peer without a save hands in nothing, and OnReadyHost refuses to start while a
        // connected peer has no record.
        if (text is null) yield break;
        Log.Info("File exists, loading player data...");
        NetworkPlayerData record;
        // Unreadable save text is logged and ends the coroutine without a record; exceptions of
        // other kinds are not caught here.
        try { record = BuildRecord(FieldJson.Deserialize<DataWrapper>(text), NetworkManager?.LocalClientId ?? 0); }
        catch (Exception e) when (e is JsonFormatException or FormatException or InvalidOperationException)
        {
            Log.Error($"The saved character could not be read for the room: {e.Message}");
            yield break;
        }
        // StorePlayerData does nothing off the server, so a client has to send its record by RPC
        // instead.
        if (IsServer)
        {
            StorePlayerData(record);
            Log.Info("submitted host " + record.name);
        }
        else
        {
            CallServerRpc(nameof(SubmitPlayerDataServerRpc), record);
            Log.Info("Requesting server to add player data.");
        }
    }

    /// <summary>The live record as saved text, else the save file's text, else none.</summary>
    private static string? OwnSaveText()
    {
        var save = SaveGame.Instance;
        // The live record is turned into text too, so both sources go through the same parsing
        // into DataWrapper; it is preferred because the file may lag behind it.
        if (save && save!.playerData is { } live) return FieldJson.Serialize(live);
        var path = GetPlayerFilePath();
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    /// <summary>A roster record from the save's keys; texts that do not fit are cut.</summary>
    public static NetworkPlayerData BuildRecord(DataWrapper save, ulong clientId)
    {
        // Each missing section is replaced by a fresh default object, so a save without, say, a
        // ring still gives a complete record instead of a null reference.
        var c = save.CharacterInfo ?? new DataWrapperCharacterInfo();
        var weapon = c.weaponequiped ?? new DataWrapperWeapon();
        var pendant = c.PendantEquiped ?? new DataWrapperPendant();
        var ring = c.RingEquiped ?? new DataWrapperRing();
        var usable = c.UsableEquipped ?? new DataWrapperUsable();
        return new NetworkPlayerData
        {
            ClientId = clientId,
            name = save.name,
            Points = save.Points,
            Level = save.Level,
            Exp = save.Exp,
            Gold = save.Gold,
            MaxExp = save.MaxExp,
            upgradepoints = save.upgradepoints,
            Spawned = false,
            IsReady = false,
            CharacterInfo = new NetworkCharacterInfo
            {
                Character = c.Character, Health = c.Health, defense = c.defense, Attack = c.Attack, AttackSpeed = c.AttackSpeed,
                CritRate = c.CritRate, CritDamage = c.CritDamage, Str = c.Str, Cons = c.Cons, Dex = c.Dex,
                weaponequiped = new NetworkCharacterInfo.equipedweapon
                {
                    Itemname = weapon.Itemname, prefabPath = weapon.prefabPath, type = weapon.type,
                    damage = weapon.damage, CritRate = weapon.CritRate, CritDamage = weapon.CritDamage,
                },
                PendantEquiped = new NetworkCharacterInfo.equipedpendant { Itemname = pendant.Itemname, defense = pendant.defense, health = pendant.health },
                RingEquiped = new NetworkCharacterInfo.equipedring { Itemname = ring.Itemname, damage = ring.damage, critrate = ring.critrate, critdamage = ring.critdamage },
                UsableEquiped = new NetworkCharacterInfo.equipedusable { Itemname = usable.Itemname, Buffname = usable.buffname },
            },
        };
    }

    /// <summary>A client's record, stored under the id of the client that sent it whatever id it names.</summary>
    [ServerRpc(RequireOwnership = false)]
    public void SubmitPlayerDataServerRpc(NetworkPlayerData newData)
    {
        Log.Info($"Server received SubmitPlayerDataServerRpc from {RpcSenderClientId}. newData.name={newData.name}");
        // Without this, a record that names another client's id would replace that client's entry
        // in StorePlayerData.
        newData.ClientId = RpcSenderClientId;
        StorePlayerData(newData);
    }

    /// <summary>Server: replaces the entry of the record's client in place, or appends it; then refreshes every mirror.</summary>
    public void StorePlayerData(NetworkPlayerData newData)
    {
        var roster = ListHandler.Instance;
        if (!IsServer || !roster) return;
        var list = roster!.playerDataList;
        // Stays -1 when the client has no entry yet.
        int at = -1;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ClientId == newData.ClientId) { at = i; break; }
        // Replacing in place keeps the player's slot, as slots are drawn in list order: a client
        // at index 1 of 3 that submits again stays in slot 1 and is not listed twice.
        if (at >= 0) list[at] = newData;
        else list.Add(newData);
        roster.RefreshMirrorForAllClients();
    }

    // ---- the slots ----

    /// <summary>Redraws every slot from the roster, on this peer only.</summary>
    public void UpdateAllPlayerUIRpc()
    {
        if (Holder is null || !ListHandler.Instance) return;
        if (_spawnedModels is null || _spawnedModels.Length != Holder.Length) _spawnedModels = new GameObject?[Holder.Length];
        for (int i = 0; i < Holder.Length; i++)
        {
            var old = _spawnedModels[i];
            if (old)
            {
                // Hidden before it is destroyed, so that the old model cannot show next to its
                // replacement should the removal take effect later.
                old!.SetActive(false);
                Destroy(old);
            }
            _spawnedModels[i] = null;
            if (names is not null && i < names.Length && names[i]) names[i]!.text = "";
        }
        int slot = 0;
        foreach (var entry in ListHandler.Instance!.playerDataList)
        {
            // Players beyond the last slot are not drawn but stay in the roster: with 4 slots and
            // 5 entries, the fifth is only missing from view.
            if (slot >= Holder.Length) break;
            if (names is not null && slot < names.Length && names[slot]) names[slot]!.text = entry.name;
            ShowCharacterModel(slot, entry);
            // Advances even when no model could be shown, so names and models keep the same index.
            slot++;
        }
    }

    /// <summary>Puts the record's preview model, holding its weapon, into one slot; it stays local to this peer.</summary>
    public void ShowCharacterModel(int slotIndex, NetworkPlayerData playerData)
    {
        if (Holder is null || slotIndex < 0 || slotIndex >= Holder.Length || !Holder[slotIndex]) return;
        int character = playerData.CharacterInfo.Character;
        // The character number comes from another peer's record and can be any integer, so it is
        // checked before it is used as an index. On a miss the slot keeps its name but has no
        // model.
        if (models is null || character < 0 || character >= models.Length || !models[character])
        {
            Log.Warning($"Missing multiplayer preview for character {character}.");
            return;
        }
        var model = Instantiate(models[character]!, Holder[slotIndex]!.transform);
        // Clears the local transform so the model stands exactly on its slot's anchor, at the
        // anchor's scale.
        model.transform.localPosition = System.Numerics.Vector3.Zero;
        model.transform.localRotation = System.Numerics.Quaternion.Identity;
        model.transform.localScale = System.Numerics.Vector3.One;
        // The preview is a local copy, so its network identity is removed at once, before the
        // model is activated.
        if (model.GetComponent<NetworkObject>() is { } identity) DestroyImmediate(identity);
        model.SetActive(true);
        _spawnedModels ??= new GameObject?[Holder.Length];
        // Stored before the weapon is handled: the returns below would otherwise leave a model
        // that the next redraw cannot find and destroy.
        _spawnedModels[slotIndex] = model;

        string path = playerData.CharacterInfo.weaponequiped.prefabPath;
        // The name comes from a peer's record and becomes part of a resource path, so one that
        // fails IsPlainName is not loaded; the model then stays without a weapon.
        if (string.IsNullOrEmpty(path) || !WeaponSpawnRules.IsPlainName(path)) return;
        var weapon = Resources.Load<GameObject>("Preview/" + path);
        if (!weapon) return;
        // Character 0 uses the boy's weapon manager, any other the girl's. Inactive children are
        // searched as well, and a model without a manager simply shows no weapon.
        if (character == 0) model.GetComponentInChildren<Weaponmanagerboypreview>(includeInactive: true)?.instantiateweap(weapon);
        else model.GetComponentInChildren<Weaponmanagergirlpreview>(includeInactive: true)?.instantiateweap(weapon);
    }

    // ---- starting ----

    /// <summary>Host: starts the match for everyone once every connected peer has a record.</summary>
    public void OnReadyHost()
    {
        var m = NetworkManager;
        if (!IsServer || m is null) return;
        var roster = ListHandler.Instance ? ListHandler.Instance!.playerDataList : null;
        // Looks up each connected id in the roster and stops at the first one missing. With
        // clients 0, 1 and 2 connected and records for 0 and 2, the notice appears because of 1
        // and nothing is loaded. A missing roster fails on the first id.
        foreach (var id in m.ConnectedClientsIds)
        {
            bool found = false;
            if (roster is not null)
                foreach (var e in roster)
                    if (e.ClientId == id) { found = true; break; }
            if (found) continue;
            NotYetAvailablePanel.ShowNotice("MULTIPLAYER", GameLanguage.Pick(
                "Wait for every player's character to appear before starting.",
                "Hintaying lumabas ang karakter ng bawat manlalaro bago magsimula."));
            return;
        }
        // One start per room: a second press must not load the match again or subscribe a second creator.
        if (_matchStarted) return;
        // Copied to a local so that the handler does not depend on this component, which the scene
        // change may destroy while peers are still loading.
        var template = playerprefab;
        NetworkSceneManager.OnLoadCompleteDelegate? handler = null;
        handler = (clientId, scene) =>
        {
            // After the session ends, the handler removes itself at the next load event rather
            // than creating objects in a later session.
            if (!m.IsListening) { m.SceneManager.OnLoadComplete -= handler; return; }
            if (scene == MatchScene) CreatePlayerObject(m, template, clientId);
        };
        // Subscribed first: the host's own load may complete within the call.
        m.SceneManager.OnLoadComplete += handler;
        // If the load is refused, the handler is taken off again, so the next press starts with a
        // single creator.
        if (m.SceneManager.LoadScene(MatchScene) == SceneEventProgressStatus.Started) _matchStarted = true;
        else m.SceneManager.OnLoadComplete -= handler;
    }

    /// <summary>The player object of a peer that finished loading the match, when that peer has a record and none yet.</summary>
    internal static void CreatePlayerObject(NetworkManager m, GameObject? template, ulong clientId)
    {
        if (!template) { Log.Error("PerparationManager: no player object template."); return; }
        bool hasRecord = false;
        if (ListHandler.Instance)
            foreach (var e in ListHandler.Instance!.playerDataList)
                if (e.ClientId == clientId) { hasRecord = true; break; }
        // A peer that finishes loading without a roster entry, for example because it was removed
        // meanwhile, gets no player object.
        if (!hasRecord) return;
        // A repeated load event for the same client must not give it a second player object.
        if (m.SpawnManager.GetPlayerNetworkObject(clientId) is not null) return;
        var go = Instantiate(template!, template!.transform.position, template.transform.rotation);
        // Not tied to the scene, so unloading the scene does not by itself destroy the player
        // object.
        go.GetComponent<NetworkObject>()!.SpawnAsPlayerObject(clientId, destroyWithScene: false);
        Log.Info($"Object hashcode is : {go.GetHashCode()} this is InstanceID: {go.GetInstanceID()}");
    }

    // ---- connections ----

    private void OnClientConnected(ulong clientId)
    {
        // Turns the start button back on after OnClientDisconnectCallback has turned it off.
        if (ReadyStart) ReadyStart!.interactable = true;
        Log.Info("Client connected: hehehehehehe " + clientId);
    }

    private void OnClientDisconnect(ulong clientId)
    {
        var roster = ListHandler.Instance;
        if (roster && IsServer)
        {
            var list = roster!.playerDataList;
            // Removes the first matching entry and stops at once, as the indexes shift after the
            // removal; StorePlayerData keeps one entry per client.
            for (int i = 0; i < list.Count; i++)
                if (list[i].ClientId == clientId) { list.RemoveAt(i); break; }
        }
        UpdateAllPlayerUIRpc();
    }

    public void OnClientDisconnectCallback(ulong clientId)
    {
        if (ReadyStart) ReadyStart!.interactable = false;
        var m = _disconnectEvents;
        // Only a client that has itself been disconnected goes back to the menu. The server stays
        // in the room when someone else leaves, because the id is not its own and it is the
        // server.
        if (m && clientId == m!.LocalClientId && !m.IsServer) SceneManager.LoadScene(StartUI.MenuScene);
    }

    /// <summary>Leaves the room and goes straight to the main menu.</summary>
    public void back()
    {
        var m = NetworkManager;
        // A running session is ended first, through Quitroom when the list handler exists and by a
        // direct shutdown otherwise. The menu is loaded in either case, also when no session was
        // running.
        if (m is { IsListening: true })
        {
            if (ListHandler.Instance) ListHandler.Instance!.Quitroom();
            else m.Shutdown(discardMessageQueue: false);
        }
        SceneManager.LoadScene(StartUI.MenuScene);
    }

    /// <summary>
    /// An unknown client, or a missing list, gives the all-zero record; for a non-zero id, a
    /// returned ClientId of 0 therefore means not found.
    /// </summary>
    public NetworkPlayerData getpdata(ulong id) => NetworkPlayerData.Find(ListHandler.Instance ? ListHandler.Instance!.playerDataList : null, id);

    public NetworkPlayerData Getnetworkplayerdata(ulong client) => getpdata(client);

    /// <summary>
    /// Only writes each entry's name, weapon name and id to the log; the roster and its IsReady
    /// values stay unchanged.
    /// </summary>
    public void OnReadyClient()
    {
        if (!ListHandler.Instance) return;
        foreach (var e in ListHandler.Instance!.playerDataList)
        {
            Log.Info(e.name + " In test1 func player data list " + e.CharacterInfo.weaponequiped.prefabPath);
            Log.Info(e.ClientId + " ID player data list");
        }
    }

    public static string GetPlayerFilePath() => SaveGame.GetPlayerFilePath();
}
