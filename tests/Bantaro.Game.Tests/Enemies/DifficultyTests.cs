/*
 * Pins the difficulty rules in two stages. The first class treats them as plain functions of a
 * difficulty number, so no engine is started. The second starts one and goes through the
 * preference, where CurrentDifficulty, its name, its multiplier and CycleDifficulty all depend on
 * the same stored number.
 */
using Bantaro.Game.Enemies;
using Bantaro.Game.Tests.Player;
using Bantaro.Platform;

namespace Bantaro.Game.Tests.Enemies;

public class DifficultyTests
{
    /// <summary>
    /// Numbers outside 0 to 2 are read as Normal rather than moved to the nearest end, so 7 does
    /// not become Hard, nor -4 Easy.
    /// </summary>
    [Theory]
    [InlineData(0, 0.7f, 0.75f, "Easy")]
    [InlineData(1, 1f, 1f, "Normal")]
    [InlineData(2, 1.5f, 1.4f, "Hard")]
    [InlineData(7, 1f, 1f, "Normal")]
    [InlineData(-4, 1f, 1f, "Normal")]
    public void Multipliers_and_names_by_difficulty(int difficulty, float damage, float health, string name)
    {
        Assert.Equal(damage, DifficultyManager.DamageMultiplierFor(difficulty));
        Assert.Equal(health, DifficultyManager.HealthMultiplierFor(difficulty));
        Assert.Equal(name, DifficultyManager.NameFor(difficulty));
    }

    // The products are single-precision: 5 x 0.7 is exactly 3.5 there and rounds half to even.
    [Theory]
    [InlineData(5, 0, 4)]    // 3.5 -> 4
    [InlineData(15, 0, 10)]  // 10.5 -> 10
    [InlineData(25, 0, 18)]  // 17.5 -> 18
    [InlineData(10, 0, 7)]
    [InlineData(5, 2, 8)]    // 7.5 -> 8
    [InlineData(3, 2, 4)]    // 4.5 -> 4
    [InlineData(12, 1, 12)]
    [InlineData(12, 9, 12)]
    public void Scaled_damage_rounds_half_to_even(int damage, int difficulty, int expected)
        => Assert.Equal(expected, DifficultyManager.ScaledDamage(damage, difficulty));

    /// <summary>
    /// Health keeps its fraction, unlike damage: 50 on Easy stays 37.5.
    /// </summary>
    [Fact]
    public void Scaled_health_is_not_rounded()
    {
        Assert.Equal(75f, DifficultyManager.ScaledHealth(100f, 0));
        Assert.Equal(140f, DifficultyManager.ScaledHealth(100f, 2));
        Assert.Equal(37.5f, DifficultyManager.ScaledHealth(50f, 0));
    }
}

[Collection("Engine")]
public class DifficultyPreferenceTests
{
    [Fact]
    public void The_preference_is_clamped_on_write_only_and_cycles_back_into_range()
    {
        using var run = TestEngine.Start();
        Assert.Equal(DifficultyManager.Normal, DifficultyManager.CurrentDifficulty);

        // The setter pulls values into range before storing them: 7 is saved as 2 and -4 as 0.
        DifficultyManager.CurrentDifficulty = 7;
        Assert.Equal(2, PlayerPrefs.GetInt(DifficultyManager.PrefsKey));
        DifficultyManager.CurrentDifficulty = -4;
        Assert.Equal(0, DifficultyManager.CurrentDifficulty);

        // Writing the preference directly goes round the setter's clamp. The getter then hands
        // back the raw 9, and the name and multiplier fall back to Normal.
        PlayerPrefs.SetInt(DifficultyManager.PrefsKey, 9);
        Assert.Equal(9, DifficultyManager.CurrentDifficulty);
        Assert.Equal("Normal", DifficultyManager.CurrentDifficultyName);
        Assert.Equal(1f, DifficultyManager.EnemyDamageMultiplier);
        Assert.Equal(1, DifficultyManager.CycleDifficulty());   // (9 + 1) mod 3
        Assert.Equal(2, DifficultyManager.CycleDifficulty());
        Assert.Equal(0, DifficultyManager.CycleDifficulty());
        Assert.Equal(0.7f, DifficultyManager.EnemyDamageMultiplier);
    }
}
