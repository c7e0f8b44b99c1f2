using System.Globalization;
using System.Numerics;
using System.Text;

namespace Bantaro.Game.Enemies;

/// <summary>The texts and numbers of a Survival run, free of the scene so they are checked on their own.</summary>
public static class SurvivalRules
{
    /// <summary>Whole seconds as minutes and seconds, at least two digits each: 65.7 s is "01:05", 6,000 s "100:00".</summary>
    public static string ClockText(float elapsed)
    {
        long s = float.IsFinite(elapsed) && elapsed > 0 ? (long)MathF.Floor(elapsed) : 0;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", s / 60, s % 60);
    }

    public static string KillsText(int score) => "Kills: " + score.ToString(CultureInfo.InvariantCulture);

    /// <summary>The banner of a difficulty step (two spaces after the exclamation mark).</summary>
    public static string DifficultyText(int multiplier)
        => "DIFFICULTY UP!  x" + multiplier.ToString(CultureInfo.InvariantCulture) + " DAMAGE";

    /// <summary>A candidate spawn point on the ring around the centre, at the centre's height.</summary>
    public static Vector3 RingPoint(Vector3 centre, float angle, float radius)
        => new(centre.X + MathF.Cos(angle) * radius, centre.Y, centre.Z + MathF.Sin(angle) * radius);

    /// <summary>A template's damage for a run's multiplier, in whole numbers.</summary>
    public static int ScaledDamage(int definitionDamage, int multiplier) => definitionDamage * multiplier;

    /// <summary>
    /// The game-over card's statistics. <paramref name="best"/> is null when there is no save service or
    /// record, which leaves out the best and the sync hint.
    /// </summary>
    public static string GameOverText(int score, float elapsed, int? best, bool saveFailed, bool emailVerified)
    {
        var sb = new StringBuilder();
        sb.Append(KillsText(score)).Append("\nTime survived: ").Append(ClockText(elapsed));
        if (best is null) return sb.ToString();
        if (saveFailed) sb.Append("\nCould not save this best score.");
        sb.Append("\nPersonal best: ").Append(best.Value.ToString(CultureInfo.InvariantCulture)).Append(" kills");
        sb.Append(emailVerified
            ? "\nBest score syncs to the Survival leaderboard when online."
            : "\nVerify your email to sync your best to the Survival leaderboard.");
        return sb.ToString();
    }
}
