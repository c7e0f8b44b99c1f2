using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Enemies;

public partial class Enemy
{
    /// <summary>Every frame: the bar shows the health left, and the mob dies at zero.</summary>
    public void healthmanage()
    {
        if (slider) slider!.value = maxhealth > 0f ? currenthealth / maxhealth : 0f;
        if (currenthealth > 0f) return;
        if (Networked)
        {
            if (IsServer) NetworkDeath();
            else CallServerRpc(nameof(NotifyEnemyDeathServerRpc));
            return;
        }
        SinglePlayerDeath();
        Destroy(gameObject);
    }

    /// <summary>Raises the death event and grants experience and objective progress, once.</summary>
    private void SinglePlayerDeath()
    {
        if (deathReported) return;
        deathReported = true;
        OnEnemyDied?.Invoke(this);
        if (SaveGame.Instance is { } save && save && save.playerData is { } record && record && mob)
            record.AddExperience(mob!.Exp);
        if (!excludeFromQuestTracking) EnemyObjectives.EnemyKilled();
    }

    /// <summary>On the server: the kill goes to the last attacker, the wave count falls, the mob leaves the network.</summary>
    private void NetworkDeath()
    {
        if (_networkDeathDone) return;
        _networkDeathDone = true;
        var last = GetComponent<LastAttacker>();
        ulong killer = last ? last!.lastAttackerId.Value : 0;
        CallClientRpc(nameof(addkillClientRpc), killer);
        if (EnemySpawnerMultiplayer.Instance) EnemySpawnerMultiplayer.Instance!.enemycount--;
        var no = NetworkObject;
        if (no is not null && no && no.IsSpawned) no.Despawn(destroy: true);
        else Destroy(gameObject);
    }

    /// <summary>
    /// A peer's hit, as the health it leaves. Only a finite value that does not rise above the server's is
    /// taken, so no client can heal a mob or poison its health with NaN.
    /// </summary>
    [ServerRpc(RequireOwnership = false)]
    public void UpdateHealthServerRpc(float newHealth)
    {
        if (!AcceptsHealth(networkhealth.Value, newHealth)) return;
        networkhealth.Value = newHealth;
    }

    /// <summary>The server's rule for a reported health.</summary>
    public static bool AcceptsHealth(float current, float reported) => float.IsFinite(reported) && reported <= current;

    /// <summary>A client saw the mob at zero; the server acts only when its own health agrees.</summary>
    [ServerRpc(RequireOwnership = false)]
    public void NotifyEnemyDeathServerRpc()
    {
        if (currenthealth <= 0f) NetworkDeath();
    }

    [ClientRpc]
    public void addkillClientRpc(ulong killerid)
    {
        Log.Info("Finding player");
        var m = NetworkManager;
        if (m is not null && killerid == m.LocalClientId)
        {
            Log.Info("Kill recording");
            if (killcount.Instance) killcount.Instance!.AddKill();
        }
        else Log.Info("cant find player");
    }

    /// <summary>Spawned on the network: colours from the server, the server's health replicated to every peer.</summary>
    public override void OnNetworkSpawn()
    {
        AttachColorHandlers();
        if (IsServer) PickColorsOnServer();
        ApplyWeaponColor(weaponColorIndex.Value);
        ApplyBodyColor(bodyColorIndex.Value);
        if (IsServer)
        {
            networkhealth.Value = currenthealth;
            damage = mob ? mob!.damage : damage;
        }
        Log.Info(IsSpawned ? $"{name}: network id {NetworkObjectId}" : $"{name}: not spawned yet");
        networkhealth.OnValueChanged += OnNetworkHealthChanged;
        // A client (a late joiner above all) starts from the server's health, not from its own copy of the
        // definition. Zero means the server has not written it yet: its first write arrives as a change.
        if (!IsServer && networkhealth.Value > 0f) currenthealth = networkhealth.Value;
    }

    public override void OnNetworkDespawn() => DetachColorHandlers();

    private void OnNetworkHealthChanged(float previous, float value) => currenthealth = value;
}
