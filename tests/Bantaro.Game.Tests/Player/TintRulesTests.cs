/*
 * Checks the tint rules on plain values, with no engine started: palette lookup, colour mixing,
 * random picks and the naming of trail parts.
 */
using Bantaro.Game.Player;
using Bantaro.Platform;

namespace Bantaro.Game.Tests.Player;

public class TintRulesTests
{
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(6, 5)]
    public void Palette_indices_are_clamped(int index, int expected)
    {
        // The palette's last index is 5, so 6 falls back to 5 and -1 rises to 0.
        Assert.Equal(CosmeticAttackTint.Colors[expected], CosmeticAttackTint.GetColor(index));
    }

    [Fact]
    public void A_tint_keeps_the_materials_brightness_and_alpha()
    {
        var c = CosmeticAttackTint.TintOf(new Color(0.2f, 0.5f, 0.1f, 0.8f), CosmeticAttackTint.GetColor(1));
        // The largest channel remains 0.5 while the hue moves from green to blue.
        Assert.Equal(0.2f, c.r, 4);
        Assert.Equal(0.35f, c.g, 4);
        Assert.Equal(0.5f, c.b, 4);
        Assert.Equal(0.8f, c.a, 4);
    }

    [Fact]
    public void Picks_cover_the_whole_palette()
    {
        // A fixed seed makes draws from CombatRandom repeatable, and 200 picks are ample for six
        // values to turn up.
        CombatRandom.Seed(5);
        var seen = Enumerable.Range(0, 200).Select(_ => CosmeticAttackTint.Pick()).ToHashSet();
        Assert.Equal(Enumerable.Range(0, 6).ToHashSet(), seen);
    }

    [Theory]
    [InlineData("Effect_Trail", true)]
    [InlineData("Effect_TrailLeft", true)]
    [InlineData("effect_trail", false)]
    [InlineData("Blade", false)]
    public void Trail_parts_are_named_with_the_case_sensitive_prefix(string name, bool trail)
    {
        Assert.Equal(trail, CosmeticAttackTint.IsTrailPart(name));
    }
}
