using Bantaro.Platform;

namespace Bantaro.Game.Enemies;

/// <summary>
/// The story difficulty the player chose for the level, kept in the preference store, and what it does to
/// enemies. Reads never clamp (a value written by other means falls back to Normal's figures); writes do.
/// </summary>
public static class DifficultyManager
{
    public const int Easy = 0;
    public const int Normal = 1;
    public const int Hard = 2;
    public const string PrefsKey = "storyDifficulty";

    /// <summary>The stored difficulty, Normal when unset, not clamped. Writing clamps to 0..2 and flushes at once.</summary>
    public static int CurrentDifficulty
    {
        get => PlayerPrefs.GetInt(PrefsKey, Normal);
        set
        {
            PlayerPrefs.SetInt(PrefsKey, Math.Clamp(value, Easy, Hard));
            PlayerPrefs.Save();
        }
    }

    public static float EnemyDamageMultiplier => DamageMultiplierFor(CurrentDifficulty);
    public static float EnemyHealthMultiplier => HealthMultiplierFor(CurrentDifficulty);
    public static string CurrentDifficultyName => NameFor(CurrentDifficulty);

    /// <summary>Moves to the next difficulty, Hard wrapping to Easy, and returns what was stored.</summary>
    public static int CycleDifficulty()
    {
        CurrentDifficulty = (CurrentDifficulty + 1) % 3;
        return CurrentDifficulty;
    }

    public static float DamageMultiplierFor(int difficulty) => difficulty switch { Easy => 0.7f, Hard => 1.5f, _ => 1f };
    public static float HealthMultiplierFor(int difficulty) => difficulty switch { Easy => 0.75f, Hard => 1.4f, _ => 1f };
    public static string NameFor(int difficulty) => difficulty switch { Easy => "Easy", Hard => "Hard", _ => "Normal" };

    /// <summary>
    /// A hit's damage at a difficulty: the product is taken in single precision (5 × 0.7 is then exactly 3.5)
    /// and rounded half to even, so 3.5 gives 4 and 10.5 gives 10.
    /// </summary>
    public static int ScaledDamage(int damage, int difficulty)
    {
        float product = damage * DamageMultiplierFor(difficulty);
        return (int)MathF.Round(product, MidpointRounding.ToEven);
    }

    /// <summary>Health at a difficulty, in single precision and not rounded.</summary>
    public static float ScaledHealth(float health, int difficulty)
    {
        float product = health * HealthMultiplierFor(difficulty);
        return product;
    }
}
