using Bantaro.Game.Stages;
using Bantaro.Platform;

namespace Bantaro.Game.Core;

/// <summary>
/// Lives for adventure play: one spent at each death in an adventure level, all back one hour after the
/// first was lost from full. Lives and the refill clock live in the preference store, shared by every
/// account on the device.
/// </summary>
public class Energymanager : Behaviour
{
    public const string ENERGY_KEY = "ENERGY";
    public const string LAST_TIME_KEY = "LAST_ENERGY_TIME";

    private static readonly TimeSpan RefillAfter = TimeSpan.FromHours(1);

    [ClearOnReset] public static Energymanager? Instance { get; private set; }

    /// <summary>The clock energy reads; tests put a fake one here (cleared with the engine).</summary>
    [ClearOnReset] internal static Func<DateTime>? ClockOverride;

    public int maxEnergy = 3;
    public int currentEnergy;

    /// <summary>Lives are spent only in an adventure level: not in menus, Survival, arcade levels or a network game.</summary>
    public static bool UsesAdventureLives =>
        levelmanager.managelevel
        && !PlaySession.Is(PlaySession.SurvivalRunning)
        && !PlaySession.Is(PlaySession.ArcadeLevel)
        && !PlaySession.Is(PlaySession.NetworkGame);

    private static DateTime UtcNow => DateTime.SpecifyKind((ClockOverride ?? (() => DateTime.UtcNow))().ToUniversalTime(), DateTimeKind.Utc);

    protected override void Awake()
    {
        if (!PersistentService.Claim(this, Instance)) return;
        Instance = this;
        currentEnergy = PlayerPrefs.GetInt(ENERGY_KEY, maxEnergy);
        if (!PlayerPrefs.HasKey(LAST_TIME_KEY)) WriteClock(UtcNow);
        CheckEnergyRefill();
        InvokeRepeating(nameof(CheckEnergyRefill), 1f, 1f);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public bool CanPlay()
    {
        CheckEnergyRefill();
        return currentEnergy >= 1;
    }

    public void UseEnergy()
    {
        CheckEnergyRefill();
        if (currentEnergy < 1) return;
        // Only the first life lost from full starts the clock; later losses wait for the same refill.
        if (currentEnergy >= maxEnergy) WriteClock(UtcNow);
        currentEnergy -= 1;
        Save();
    }

    /// <summary>A refill card's life; the refill clock is left alone.</summary>
    public bool TryAddLife()
    {
        CheckEnergyRefill();
        if (currentEnergy >= maxEnergy) return false;
        currentEnergy += 1;
        Save();
        return true;
    }

    public void ReplenishFullEnergy()
    {
        currentEnergy = maxEnergy;
        PlayerPrefs.SetInt(ENERGY_KEY, currentEnergy);
        WriteClock(UtcNow);
        PlayerPrefs.Save();
    }

    public TimeSpan GetTimeUntilRefill()
    {
        CheckEnergyRefill();
        if (currentEnergy >= maxEnergy || !PlayerPrefs.HasKey(LAST_TIME_KEY)) return TimeSpan.Zero;
        var now = UtcNow;
        var left = ReadClock(now) + RefillAfter - now;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    public string GetEnergyStatus() => currentEnergy + "/" + maxEnergy;

    public void CheckEnergyRefill()
    {
        if (currentEnergy >= maxEnergy) return;
        var now = UtcNow;
        if ((now - ReadClock(now)).TotalHours < RefillAfter.TotalHours) return;
        currentEnergy = maxEnergy;
        WriteClock(now);
        Save();
    }

    /// <summary>
    /// The refill clock. A value that cannot be read, or one ahead of now (the device clock was set back),
    /// is rewritten with now: left as it was, it would hold the refill back until it became readable or
    /// until real time caught up with it, which may be never.
    /// </summary>
    private static DateTime ReadClock(DateTime now)
    {
        string? text = PlayerPrefs.HasKey(LAST_TIME_KEY) ? PlayerPrefs.GetString(LAST_TIME_KEY, "") : null;
        if (!EnergyClock.TryParse(text, out var clock))
        {
            Log.Warning($"Energymanager: the refill clock \"{text}\" cannot be read; it starts again now.");
            WriteClock(now);
            return now;
        }
        if (clock > now)
        {
            Log.Warning($"Energymanager: the refill clock {EnergyClock.Format(clock)} is ahead of now; it starts again now.");
            WriteClock(now);
            return now;
        }
        return clock;
    }

    private static void WriteClock(DateTime utc)
    {
        PlayerPrefs.SetString(LAST_TIME_KEY, EnergyClock.Format(utc));
        PlayerPrefs.Save();
    }

    private void Save()
    {
        PlayerPrefs.SetInt(ENERGY_KEY, currentEnergy);
        PlayerPrefs.Save();
    }
}
