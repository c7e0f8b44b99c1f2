using Bantaro.Game.Stages;
using Bantaro.Platform.Graphics;

namespace Bantaro.Game.UI;

/// <summary>The pause card's stage lines and its fit to the screen, as plain rules.</summary>
public static class StageDetails
{
    public const float CardWidth = 600f, CardHeight = 420f;

    /// <summary>
    /// Arc and stage from a stage scene's name ("5-1(1)" is arc 5, stage 1): a whole number before the first
    /// hyphen and a run of digits right after it. Anything else is (0, 0).
    /// </summary>
    public static (int arc, int stage) FromSceneName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return (0, 0);
        int dash = name.IndexOf('-');
        if (dash <= 0 || dash + 1 >= name.Length) return (0, 0);
        if (!int.TryParse(name.AsSpan(0, dash), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int arc)) return (0, 0);
        int end = dash + 1;
        while (end < name.Length && name[end] is >= '0' and <= '9') end++;
        if (end == dash + 1 || !int.TryParse(name.AsSpan(dash + 1, end - dash - 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int stage)) return (0, 0);
        return (arc, stage);
    }

    /// <summary>The stage line and the arc-name line for the pause card.</summary>
    public static (string stageLine, string nameLine) Lines(bool hasLevelManager, int managerArc, int managerStage, StageSO? catalogue, string sceneName)
    {
        int arc, stage;
        string arcName = "";
        if (hasLevelManager)
        {
            arc = managerArc;
            stage = managerStage;
            var entry = catalogue?.Stages?.FirstOrDefault(s => s is not null && s.Arcnumber == arc);
            arcName = entry?.stagename ?? "";
            if (arc <= 0 || stage <= 0) (arc, stage) = FromSceneName(sceneName);
        }
        else (arc, stage) = FromSceneName(sceneName);

        if (arc <= 0 || stage <= 0) return ("CURRENT GAME", sceneName.ToUpperInvariant());
        return (string.Format(System.Globalization.CultureInfo.InvariantCulture, "ARC {0}   |   STAGE {1}", arc, stage),
            string.IsNullOrWhiteSpace(arcName) ? "CURRENT ADVENTURE" : arcName.ToUpperInvariant());
    }

    /// <summary>The card's scale in screen pixels per reference unit for a safe area and screen height.</summary>
    public static float CardScale(Rect safe, float screenHeight)
        => MathF.Min(MathF.Min(safe.width * 0.86f / CardWidth, safe.height * 0.82f / CardHeight), screenHeight / 720f);
}
