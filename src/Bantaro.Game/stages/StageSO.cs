using Bantaro.Platform;

namespace Bantaro.Game.Stages;

/// <summary>The arc catalogue: arc n sits at position n - 1.</summary>
public class StageSO : DataAsset
{
    public List<Stage> Stages = new();

    /// <summary>The intro video plays by resource name, so the name must follow the clip assigned in content.</summary>
    public override void OnBeforeSerialize()
    {
        foreach (var s in Stages)
            if (s is not null) s.videopath = s.video ? s.video!.name : null;
    }

    public override void OnAfterDeserialize() { }

    /// <summary>
    /// The arc and level of a scene by its exact name, first entry in list order and level 1, 2, 3 within it.
    /// False when no entry lists the name.
    /// </summary>
    public bool TryFindLevel(string? sceneName, out int arc, out int level)
    {
        arc = 0;
        level = 0;
        if (sceneName is null) return false;
        foreach (var s in Stages)
        {
            if (s is null) continue;
            level = string.Equals(s.lvl1SceneName, sceneName, StringComparison.Ordinal) ? 1
                : string.Equals(s.lvl2SceneName, sceneName, StringComparison.Ordinal) ? 2
                : string.Equals(s.lvl3SceneName, sceneName, StringComparison.Ordinal) ? 3
                : 0;
            if (level == 0) continue;
            arc = s.Arcnumber;
            return true;
        }
        level = 0;
        return false;
    }
}
