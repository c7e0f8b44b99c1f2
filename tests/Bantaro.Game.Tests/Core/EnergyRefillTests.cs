/*
 * Checks the rules for buying energy refills: half-day windows, a daily limit that turns over at
 * Philippine midnight, and the order in which refusals are decided. Times are passed in, never
 * read from the clock, so each case is repeatable. The counters live in Playerdata; TryBuy updates
 * them, and the tests read them directly or through Remaining.
 */
using Bantaro.Game.Core;

namespace Bantaro.Game.Tests.Core;

public class EnergyRefillTests
{
    // Philippine time (UTC+8) written as a UTC instant.
    private static DateTime Ph(int day, int hour, int minute = 0) => new DateTime(2026, 3, day, hour, minute, 0, DateTimeKind.Utc).AddHours(-8);

    /// <summary>
    /// The price is 100, so the gold left over shows how many purchases went through.
    /// </summary>
    private static readonly Bantaro.Game.Core.Items Card = new() { price = 100 };

    [Fact]
    public void Windows_are_half_days_and_days_are_whole_days_of_Philippine_time()
    {
        Assert.Equal(EnergyRefill.Window(Ph(10, 0)), EnergyRefill.Window(Ph(10, 11, 59)));
        // Noon starts the next window, numbered exactly one higher; 11:59 still belongs to the
        // morning's.
        Assert.Equal(EnergyRefill.Window(Ph(10, 0)) + 1, EnergyRefill.Window(Ph(10, 12)));
        Assert.Equal(EnergyRefill.Day(Ph(10, 0)), EnergyRefill.Day(Ph(10, 23, 59)));
        Assert.Equal(EnergyRefill.Day(Ph(10, 0)) + 1, EnergyRefill.Day(Ph(11, 0)));
        // 16:00 UTC is midnight in Manila.
        Assert.Equal(EnergyRefill.Day(new DateTime(2026, 3, 10, 16, 0, 0, DateTimeKind.Utc)), EnergyRefill.Day(Ph(11, 0)));
    }

    [Fact]
    public void Three_morning_purchases_use_up_the_day_not_just_the_window()
    {
        var data = new Playerdata { Gold = 1000 };
        foreach (var t in new[] { Ph(10, 8), Ph(10, 9), Ph(10, 11, 59) })
        {
            Assert.True(EnergyRefill.TryBuy(data, Card, t, out _));
            // Emptying the stock keeps the limit of three held refills from refusing the next
            // purchase, so only the daily count is tested.
            data.energyRefillStock = 0; // used straight away
        }

        Assert.Equal(0, EnergyRefill.Remaining(data, Ph(10, 11, 59)));
        Assert.Equal(0, EnergyRefill.Remaining(data, Ph(10, 12)));  // new window, same day
        Assert.Equal(0, EnergyRefill.Remaining(data, Ph(10, 23, 59)));
        Assert.Equal(3, EnergyRefill.Remaining(data, Ph(11, 0)));
        // Three purchases at 100 each leave 700 of the 1000 gold.
        Assert.Equal(700, data.Gold);
    }

    [Fact]
    public void Purchases_either_side_of_midnight_count_against_two_days()
    {
        var data = new Playerdata { Gold = 1000 };
        Assert.True(EnergyRefill.TryBuy(data, Card, Ph(10, 23, 59), out _));
        Assert.True(EnergyRefill.TryBuy(data, Card, Ph(11, 0), out _));
        // The purchase at 23:59 made the count 1. The one at midnight starts again from zero and
        // makes it 1, not 2, which leaves 3 - 1 = 2.
        Assert.Equal(1, data.energyRefillsPurchasedToday);
        Assert.Equal(2, EnergyRefill.Remaining(data, Ph(11, 0, 1)));
    }

    // held, bought this window, bought today, gold, price (null: no card) -> result and message
    [Theory]
    [InlineData(3, 0, 0, 500, 100, false, "You can hold only 3 refills. Use one from Inventory > Consumables first.")]
    [InlineData(3, 3, 3, 500, 100, false, "Daily limit reached (3 refills). Your allowance resets at midnight Philippine time.")]
    [InlineData(0, 1, 3, 500, 100, false, "Daily limit reached (3 refills). Your allowance resets at midnight Philippine time.")]
    [InlineData(0, 0, 0, 500, null, false, "Energy refill is unavailable.")]
    [InlineData(0, 0, 0, 500, -1, false, "Energy refill is unavailable.")]
    [InlineData(0, 0, 0, 99, 100, false, "Not enough gold. This refill costs 100 gold.")]
    [InlineData(0, 0, 0, 100, 100, true, "Added to Inventory > Consumables. Select it and press Use to restore 1 life.")]
    [InlineData(2, 2, 2, 0, 0, true, "Added to Inventory > Consumables. Select it and press Use to restore 1 life.")]
    public void Checks_run_in_order_and_the_first_failure_decides(int held, int window, int today, int gold, int? price, bool bought, string message)
    {
        // The rows fix the order of the checks: with three held and three bought today, the daily
        // limit is the reason given, so it comes before the stock limit. A price of 0 is valid
        // even with no gold, while -1 counts as unavailable.
        var now = Ph(10, 9);
        // Window and day are set to those of now, so the row's counters are current and are not
        // reset before the checks.
        var data = new Playerdata
        {
            Gold = gold, energyRefillStock = held, energyRefillsPurchased = window, energyRefillsPurchasedToday = today,
            energyRefillWindow = EnergyRefill.Window(now), energyRefillDay = EnergyRefill.Day(now),
        };
        Bantaro.Game.Core.Items? card = price is null ? null : new Bantaro.Game.Core.Items { price = price.Value };

        bool result = EnergyRefill.TryBuy(data, card, now, out string text);

        Assert.Equal((bought, message), (result, text));
        // A purchase takes the price and raises all three counters by one; a refusal must leave
        // the four values as they were.
        Assert.Equal(bought ? (gold - price!.Value, held + 1, window + 1, today + 1) : (gold, held, window, today),
            (data.Gold, data.energyRefillStock, data.energyRefillsPurchased, data.energyRefillsPurchasedToday));
    }

    [Fact]
    public void A_day_ahead_of_today_keeps_its_counters_until_it_is_reached()
    {
        var now = Ph(10, 9);
        // The record is dated two days ahead, on the 12th, with the allowance used up, as can
        // happen when a clock is set back.
        var data = new Playerdata { energyRefillDay = EnergyRefill.Day(now) + 2, energyRefillsPurchasedToday = 3, energyRefillWindow = EnergyRefill.Window(now) + 4, energyRefillsPurchased = 3 };

        Assert.Equal(0, EnergyRefill.Remaining(data, now));
        // Asking on the 10th must not clear the count; otherwise moving the clock would give new
        // refills.
        Assert.Equal(3, data.energyRefillsPurchasedToday);
        // The recorded day itself still counts as the day of those purchases.
        Assert.Equal(0, EnergyRefill.Remaining(data, Ph(12, 12)));
        // The 13th is the first day after the recorded one, so the full allowance of three
        // returns.
        Assert.Equal(3, EnergyRefill.Remaining(data, Ph(13, 0)));
    }

    [Fact]
    public void A_refusal_still_keeps_the_new_day_it_noticed()
    {
        // The stored day and window differ from those of the purchase time, and with no gold the
        // purchase is bound to fail.
        var data = new Playerdata { Gold = 0, energyRefillDay = 5, energyRefillsPurchasedToday = 3, energyRefillWindow = 10, energyRefillsPurchased = 3 };
        Assert.False(EnergyRefill.TryBuy(data, Card, Ph(10, 9), out _));
        // Both counters are back to zero and the day is the current one, although nothing was
        // bought.
        Assert.Equal((0, 0, EnergyRefill.Day(Ph(10, 9))), (data.energyRefillsPurchasedToday, data.energyRefillsPurchased, data.energyRefillDay));
    }
}
