using System.Reflection;
using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Player;

/// <summary>
/// Every hit in the game ends here: the target's health and defense are found by the names the caller gives,
/// the damage rules decide the amount, and the new health is written (or sent to the server in network play).
/// </summary>
public class Combatsystem : Behaviour
{
    private const BindingFlags FieldFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    [ClearOnReset] public static Combatsystem? instance;

    public bool critted;
    public Transform? target;
    public playerstate? Playerstate;
    public SaveGame? saveGame;
    public Playerdata? data;
    public bool canusepotion = true;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        target = Controller.Player ? Controller.Player!.transform : null;
        Playerstate = playerstate.instance;
        saveGame = SaveGame.Instance;
        data = saveGame ? saveGame!.playerData : null;
        Log.Info(target ? "target is not null" : "target is null");
        Log.Info(Playerstate ? "playerstate is ready(Combat System)" : "Not properly assigned(CB System)");
    }

    private static bool IsNetworked() => NetworkManager.Singleton;

    /// <summary>The player's hit on an enemy: critical test, defense, multiplier.</summary>
    public void dealdamage(GameObject entity, string comp, string script, string Defense, int damage, float critdamage, float crit, float damageMultiplier)
    {
        try
        {
            if (!Lookup(entity, comp, script, Defense, out var target, out var healthField, out float health, out int def)) return;
            float final = DamageRules.PlayerHit(damage, critdamage, crit, damageMultiplier, def, CombatRandom.Value(), out critted);
            if (critted) Log.Info("CRITICAL HIT!");
            if (IsNetworked() && target is NetworkBehaviour nb) nb.CallServerRpc("UpdateHealthServerRpc", health - final);
            else healthField.SetValue(target, health - final);
            if (Damagepopupgenerator.Instance) Damagepopupgenerator.Instance!.Showdamage(entity.transform.position, DamageRules.PopupText(final), critted);
        }
        catch (Exception e)
        {
            Log.Error($"Combatsystem: the hit on {(entity ? entity.name : "nothing")} was lost: {e.Message}");
        }
    }

    /// <summary>A hit on the player (or a pet's hit on an enemy): no critical test; the warrior's resolve after defense.</summary>
    public void dealdamage(GameObject entity, string comp, string Defense, string script, float damage)
    {
        try
        {
            if (!Lookup(entity, comp, script, Defense, out var target, out var healthField, out float health, out int def)) return;
            var state = target.gameObject.GetComponent<playerstate>();
            float final = DamageRules.IncomingHit(damage, def, state && state!.HasWarriorsResolve);
            if (IsNetworked())
            {
                if (state) state!.CallServerRpc(nameof(playerstate.updatehealthServerRpc), HealthReportRules.ClampForReport(health - final, state.maxhealth));
            }
            else healthField.SetValue(target, health - final);
            if (Damagepopupgenerator.Instance) Damagepopupgenerator.Instance!.Showdamage(entity.transform.position, DamageRules.PopupText(final));
        }
        catch (Exception e)
        {
            Log.Error($"Combatsystem: the hit on {(entity ? entity.name : "nothing")} was lost: {e.Message}");
        }
    }

    private static bool Lookup(GameObject entity, string comp, string script, string defenseName,
        out Component target, out FieldInfo healthField, out float health, out int def)
    {
        target = null!;
        healthField = null!;
        health = 0f;
        def = 0;
        if (!entity) return false;
        var c = entity.GetComponent(comp);
        if (c is null) return false;
        var h = c.GetType().GetField(script, FieldFlags);
        if (h is null || h.FieldType != typeof(float)) return false;
        target = c;
        healthField = h;
        health = (float)h.GetValue(c)!;
        var d = c.GetType().GetField(defenseName, FieldFlags);
        if (d is not null && d.FieldType == typeof(int)) def = (int)d.GetValue(c)!;
        return true;
    }

    /// <summary>The critical-hit test on the combat random source; sets <see cref="critted"/>.</summary>
    public int crittesting(int damage, float cr, float cdmg)
    {
        int result = DamageRules.CritTest(damage, cr, cdmg, CombatRandom.Value(), out critted);
        if (critted) Log.Info("CRITICAL HIT!");
        return result;
    }

    /// <summary>Heals the player state up to its maximum and returns what was gained.</summary>
    public float Regenerate(int amount)
    {
        if (!Playerstate) return 0f;
        float before = Playerstate!.currenthealth;
        Playerstate.currenthealth = MathF.Min(before + amount, Playerstate.maxhealth);
        return Playerstate.currenthealth - before;
    }

    /// <summary>The roster entry of a client, all zero when there is none.</summary>
    public Multiplayer.NetworkPlayerData Getnetworkdata(ulong ClientId) => PlayerStats.Entry(ClientId);
}
