/*
 * Pins the damage arithmetic with worked numbers, from the raw hit to the text of the popup.
 * PlayerHit covers hits by the player, with crit and bonus multiplier; IncomingHit covers hits on
 * the player, with the boy's extra reduction. The random roll is passed in as a value, so the
 * rules are repeatable once CombatRandom is seeded. The basic-attack bonus keeps its count in a
 * variable the caller owns.
 */
using Bantaro.Game.Player;

namespace Bantaro.Game.Tests.Player;

public class DamageRulesTests
{
    // The worked examples of the damage model, rolled through the seeded combat random source.
    public static TheoryData<string, int, float, float, int, float, bool, string> PlayerHits => new()
    {
        // name, damage, critRate, critDamage, defense, expected final, crit, pop-up
        { "plain hit through defense 9", 40, 0f, 0f, 9, 34f, false, "34" },
        { "critical hit at crit damage 0.5", 40, 1f, 0.5f, 9, 54f, true, "54" },
        { "crit rate above 1 always crits", 10, 3f, 1f, 0, 20f, true, "20" },
        { "negative crit damage counts as 0", 10, 1f, -2f, 0, 10f, true, "10" },
        { "12.5 rounds to the even 12", 5, 1f, 1.5f, 0, 12f, true, "12" },
        { "13.5 rounds to the even 14", 9, 1f, 0.5f, 0, 14f, true, "14" },
        { "damage below the reduction floors at 0", 5, 0f, 0f, 9, 0f, false, "0" },
        { "defense 1 reduces nothing", 10, 0f, 0f, 1, 10f, false, "10" },
        { "defense 2 reduces 1", 10, 0f, 0f, 2, 9f, false, "9" },
        { "defense 3 reduces 2", 10, 0f, 0f, 3, 8f, false, "8" },
    };

    [Theory]
    [MemberData(nameof(PlayerHits))]
    public void A_players_hit_follows_the_worked_examples(string name, int damage, float critRate, float critDamage, int defense, float expected, bool crit, string popup)
    {
        // The rows use crit rates of 0 or at least 1, so their outcome does not hang on the value
        // rolled from this seed.
        CombatRandom.Seed(1234);
        // The crit is applied and rounded before defense is taken off: 5 * 2.5 = 12.5 becomes 12,
        // and 9 * 1.5 = 13.5 becomes 14. Then 54 is 60 less 6 for defense 9, and 5 less 6 stops at
        // 0.
        float final = DamageRules.PlayerHit(damage, critDamage, critRate, 1f, defense, CombatRandom.Value(), out bool critted);
        Assert.True(expected == final, $"{name}: {final}");
        Assert.Equal(crit, critted);
        Assert.Equal(popup, DamageRules.PopupText(final));
    }

    [Theory]
    [InlineData("enemy hit of 20 on the boy, defense 10", 20f, 10, true, 12.6f, "13")]
    [InlineData("enemy hit of 5 through defense 9", 5f, 9, false, 0f, "0")]
    [InlineData("the girl takes the full reduced hit", 20f, 10, false, 14f, "14")]
    [InlineData("a fractional hit is cut before defense", 9.9f, 3, false, 7f, "7")]
    [InlineData("the boy's resolve never turns 0 negative", 1f, 9, true, 0f, "0")]
    public void A_hit_on_the_player_takes_defense_then_the_warriors_resolve(string name, float damage, int defense, bool boy, float expected, string popup)
    {
        // The fraction is dropped first: 9.9 becomes 9, less 2 for defense 3 is 7, where rounding
        // would have given 8. The boy then takes nine tenths of what is left, so 14 becomes 12.6.
        float final = DamageRules.IncomingHit(damage, defense, boy);
        Assert.True(MathF.Abs(expected - final) < 1e-4f, $"{name}: {final}");
        Assert.Equal(popup, DamageRules.PopupText(final));
    }

    [Fact]
    public void A_seeded_run_of_rolls_crits_about_as_often_as_the_rate_and_repeats()
    {
        // Seeds again on every call, so two calls with the same seed see the same 4000 rolls.
        int Count(int seed)
        {
            CombatRandom.Seed(seed);
            int crits = 0;
            for (int i = 0; i < 4000; i++)
            {
                DamageRules.CritTest(10, 0.25f, 0.5f, CombatRandom.Value(), out bool c);
                if (c) crits++;
            }
            return crits;
        }
        int first = Count(99);
        Assert.Equal(first, Count(99));
        // A rate of 0.25 predicts 1000 crits in 4000 rolls; the band allows 100 either way.
        Assert.InRange(first, 900, 1100);
    }

    [Fact]
    public void Every_third_counted_basic_attack_carries_the_bonus_and_the_count_restarts()
    {
        int hits = 0;
        // ToArray runs the lazy query at once; without it the counter would still be 0 when
        // checked. The seventh call opens a new round of three, which leaves the count at 1.
        var seen = Enumerable.Range(0, 7).Select(_ => CharacterPassiveRules.NextBasicAttackMultiplier(ref hits)).ToArray();
        Assert.Equal(new[] { 1f, 1f, 1.25f, 1f, 1f, 1.25f, 1f }, seen);
        Assert.Equal(1, hits);
    }

    [Fact]
    public void The_third_hit_bonus_multiplies_the_reduced_damage()
    {
        // (40 - 6) * 1.25 = 42.5. Applying the bonus before defense would give 44, and the half
        // shows that the result is not rounded after the bonus.
        float final = DamageRules.PlayerHit(40, 0f, 0f, 1.25f, 9, 0.5f, out _);
        Assert.Equal(42.5f, final);
    }
}
