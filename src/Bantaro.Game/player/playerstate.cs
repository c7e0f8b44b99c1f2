using Bantaro.Game.Core;
using Bantaro.Game.Multiplayer;

using Bantaro.Platform;
using Bantaro.Platform.Net;

#pragma warning disable CS8981 // the game's own lower-case type names

namespace Bantaro.Game.Player;

using UI = Bantaro.Game.UI.UI;

/// <summary>
/// The character's health, defense and experience, and what follows its death: a life spent and the game-over
/// card in single play, the HUD's panel and removal by the server in network play.
/// </summary>
public class playerstate : NetworkBehaviour
{
    [ClearOnReset] public static playerstate? instance;
    [ClearOnReset] public static playerstate? instancenetwork;
    [ClearOnReset] public static event Action? OnLocalPlayerReady;
    [ClearOnReset] public static event Action? OnPlayerDeath;

    public int maxhealth;
    public int defense;
    public float currenthealth;
    public int exp;
    public int maxexp;
    public bool isdead;
    public GameObject? gameoverpanel;
    public GameObject? gamecam;

    /// <summary>Replicated: the authoritative health in network play, written by the server only.</summary>
    public NetworkVariable<float> networkhealth = new(0f);

    /// <summary>The boy's passive: from the roster when spawned, else from the save.</summary>
    public bool HasWarriorsResolve
    {
        get
        {
            if (IsSpawned)
            {
                if (!ListHandler.Instance) return false;
                return PlayerStats.TryEntry(OwnerClientId, out var e) && e.CharacterInfo.Character == 0;
            }
            var save = SaveGame.Instance;
            return save && save!.playerData is { } record && record.CharacterInfo.Character == CharacterInfo.CharacterType.Boy;
        }
    }

    private static Playerdata? Record => SaveGame.Instance ? SaveGame.Instance!.playerData : null;

    protected override void Awake()
    {
        instance = this;
        if (Record is { } r) TakeRecord(r, withPendantDefense: false);
    }

    protected override void OnEnable() => Playerdata.ExperienceChanged += OnExperienceChanged;
    protected override void OnDisable() => Playerdata.ExperienceChanged -= OnExperienceChanged;

    protected override void Start()
    {
        if (Record is { } r) TakeRecord(r, withPendantDefense: true);
    }

    // The pendant's defense counts from the first frame on; at creation only its health does.
    private void TakeRecord(Playerdata r, bool withPendantDefense)
    {
        var c = r.CharacterInfo;
        maxhealth = c.Health + (c.PendantEquiped?.health ?? 0);
        defense = c.defense + (withPendantDefense ? c.PendantEquiped?.defense ?? 0 : 0);
        exp = r.Exp;
        maxexp = r.MaxExp;
        currenthealth = maxhealth;
        Log.Info("playerstate: Exp: " + exp + " max exp is" + maxexp);
    }

    private void OnExperienceChanged(Playerdata record, bool levelledUp)
    {
        if (!ReferenceEquals(record, Record)) return;
        exp = record.Exp;
        maxexp = record.MaxExp;
        // One card per level-up: only the character this peer plays announces it.
        if (levelledUp && (IsSpawned ? IsOwner : this == instance)) LevelUpNotification.Show(record.Level, Playerdata.UpgradePointsPerLevel);
    }

    public override void OnNetworkSpawn()
    {
        if (IsServer) networkhealth.Value = currenthealth;
        if (IsOwner)
        {
            instancenetwork = this;
            OnLocalPlayerReady?.Invoke();
            if (Status.instance) Status.instance!.updatestatus(maxhealth, currenthealth);
        }
        networkhealth.OnValueChanged += OnHealthChanged;
    }

    public override void OnNetworkDespawn() => networkhealth.OnValueChanged -= OnHealthChanged;

    public void OnHealthChanged(float previous, float current)
    {
        currenthealth = current;
        if (IsOwner && Status.instance) Status.instance!.updatestatus(maxhealth, current);
    }

    private bool InNetworkGame => NetworkManager is { IsListening: true };

    protected override void Update()
    {
        // A copy that is no longer (or not yet) spawned in a running network game is on its way out: its death
        // is the owner's to handle, and the single-player steps (a life, the death event) never run for it.
        bool networked = InNetworkGame;
        if (networked && !IsSpawned) return;
        var hud = UI.managerui;
        var panel = hud ? hud!.gameoverpanel : null;
        var statuses = hud ? hud!.statuses : null;
        var situation = new DeathSituation(
            Networked: networked,
            IsOwner: IsOwner,
            Health: currenthealth,
            IsDead: isdead,
            HasAnimatorManager: networked ? AnimatorManager.netanims : AnimatorManager.animatorManager,
            HasHudGameOver: panel,
            StatusesOutsidePanel: statuses && panel && !panel!.transform.IsChildOf(statuses!.transform),
            UsesAdventureLives: Energymanager.UsesAdventureLives,
            HasEnergyService: Energymanager.Instance,
            HasGameOverCard: gameoverpanel,
            SurvivalActive: Enemies.SurvivalManager.IsSurvivalActive);
        foreach (var step in DeathRules.Plan(situation)) Run(step, panel, statuses);
    }

    private void Run(DeathStep step, GameObject? hudPanel, GameObject? statuses)
    {
        switch (step)
        {
            case DeathStep.MarkDead: isdead = true; break;
            case DeathStep.PlayDeathAnimation: AnimatorManager.netanims?.isdead(); break;
            case DeathStep.ShowHudGameOver: hudPanel!.SetActive(true); break;
            case DeathStep.HideStatuses: statuses!.SetActive(false); break;
            case DeathStep.RequestDespawn: CallServerRpc(nameof(RequestDespawnServerRpc)); break;
            case DeathStep.UseLife: Energymanager.Instance!.UseEnergy(); break;
            case DeathStep.RaiseOnPlayerDeath: OnPlayerDeath?.Invoke(); break;
            case DeathStep.ShowGameOverCard: dies(); break;
        }
    }

    /// <summary>The single-player game over: the card, the death animation, and the character removed 2 s later.</summary>
    public void dies()
    {
        if (!isdead) return;
        if (gameoverpanel) Instantiate(gameoverpanel!);
        if (AnimatorManager.animatorManager) AnimatorManager.animatorManager!.isdead();
        Invoke(nameof(destroyplayer), 2f);
    }

    public void destroyplayer() => Destroy(gameObject);

    /// <summary>
    /// A peer's new health for this character. Only its owner or the server may report, and only a finite value
    /// within 0 and the maximum; anything else is dropped with a warning.
    /// </summary>
    [ServerRpc(RequireOwnership = false)]
    public void updatehealthServerRpc(float value)
    {
        if (!HealthReportRules.Accept(RpcSenderClientId, OwnerClientId, NetworkManager.ServerClientId, value, maxhealth, out var refusal))
        {
            Log.Warning($"playerstate: health report refused: {refusal}.");
            return;
        }
        networkhealth.Value = value;
    }

    /// <summary>The owner asks the server to remove its dead character.</summary>
    [ServerRpc]
    public void RequestDespawnServerRpc()
    {
        var no = NetworkObject;
        if (no && no!.IsSpawned) no.Despawn(true);
    }
}
