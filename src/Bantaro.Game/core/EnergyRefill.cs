using Bantaro.Platform;

namespace Bantaro.Game.Core;

/// <summary>
/// Purchase rules of energy-refill cards: at most three bought per half-day and per day of Philippine time
/// (UTC+8), at most three held. The counters live in the player record.
/// </summary>
public static class EnergyRefill
{
    public const int Limit = 3;

    private static readonly long PhilippineOffsetTicks = TimeSpan.FromHours(8).Ticks;
    private static readonly long WindowTicks = TimeSpan.FromHours(12).Ticks;

    /// <summary>The refill card definition, read from content on every use so edits to content show at once.</summary>
    public static Items? Item => Resources.Load<Items>("EnergyRefill");

    /// <summary>Half-days of UTC+8: midnight to noon, noon to midnight.</summary>
    public static long Window(DateTime utcNow) => (AsUtc(utcNow).Ticks + PhilippineOffsetTicks) / WindowTicks;

    /// <summary>Days of UTC+8 (16:00 to 16:00 UTC).</summary>
    public static long Day(DateTime utcNow) => (int)Window(utcNow) / 2;

    /// <summary>How many cards may be bought now; starts a new window or day in the record when one began.</summary>
    public static int Remaining(Playerdata data, DateTime utcNow)
    {
        long w = Window(utcNow);
        long d = Day(utcNow);
        if (data.energyRefillDay < d)
        {
            data.energyRefillDay = d;
            data.energyRefillsPurchasedToday = 0;
        }
        int windowAllowance;
        if (data.energyRefillWindow < w)
        {
            data.energyRefillWindow = w;
            data.energyRefillsPurchased = 0;
            windowAllowance = Limit;
        }
        else windowAllowance = Limit - data.energyRefillsPurchased;
        return Math.Max(0, Math.Min(windowAllowance, Limit - data.energyRefillsPurchasedToday));
    }

    /// <summary>Buys one card when every check passes; the first failing check names the refusal. Does not save.</summary>
    public static bool TryBuy(Playerdata data, Items? item, DateTime utcNow, out string message)
    {
        if (Remaining(data, utcNow) == 0)
        {
            message = "Daily limit reached (3 refills). Your allowance resets at midnight Philippine time.";
            return false;
        }
        if (data.energyRefillStock >= Limit)
        {
            message = "You can hold only 3 refills. Use one from Inventory > Consumables first.";
            return false;
        }
        if (item is null || !item || item.price < 0)
        {
            message = "Energy refill is unavailable.";
            return false;
        }
        if (data.Gold < item.price)
        {
            message = "Not enough gold. This refill costs " + item.price + " gold.";
            return false;
        }
        data.Gold -= item.price;
        data.energyRefillStock += 1;
        data.energyRefillsPurchased += 1;
        data.energyRefillsPurchasedToday += 1;
        message = "Added to Inventory > Consumables. Select it and press Use to restore 1 life.";
        return true;
    }

    public static void ResetSaveFields(Playerdata data)
    {
        data.energyRefillStock = 0;
        data.energyRefillsPurchased = 0;
        data.energyRefillWindow = 0;
        data.energyRefillDay = 0;
        data.energyRefillsPurchasedToday = 0;
    }

    private static DateTime AsUtc(DateTime t) => t.Kind == DateTimeKind.Local ? t.ToUniversalTime() : t;
}
