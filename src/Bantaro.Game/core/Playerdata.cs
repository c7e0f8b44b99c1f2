using Bantaro.Platform;

namespace Bantaro.Game.Core;

/// <summary>
/// The one player record of the run. Its public fields, in this order, are the save format of
/// player.txt, the account copies and the cloud save; the record is overwritten in place, never replaced.
/// </summary>
public class Playerdata : DataAsset
{
    /// <summary>One arc's completion; entries come from content or a save, code only updates them.</summary>
    [Serializable]
    public class CompletedStage
    {
        public int Arcnumber;
        public bool level1;
        public bool level2;
        public bool level3;
        public int level1HighestDifficultyCompleted = -1;
        public int level2HighestDifficultyCompleted = -1;
        public int level3HighestDifficultyCompleted = -1;
    }

    /// <summary>Attribute points granted per level.</summary>
    internal const int UpgradePointsPerLevel = 3;

    public string? _id;
    public new string? name;
    public int Points;
    public int SurvivalBestKills;
    public bool IsStarted;
    public CharacterInfo CharacterInfo = new();
    public int Level;
    public int Exp;
    public int Gold;
    public int energyRefillStock;
    public int energyRefillsPurchased;
    public long energyRefillWindow;
    public long energyRefillDay;
    public int energyRefillsPurchasedToday;
    public int MaxExp;
    public int upgradepoints;
    public List<CompletedStage> StageCompleted = new();

    /// <summary>
    /// Raised after experience changed, with whether the change was a level-up. The player's health state
    /// mirrors Exp (and MaxExp on a level-up) from here, and the level-up card shows itself on a level-up;
    /// the record does not know either of them.
    /// </summary>
    [ClearOnReset] public static event Action<Playerdata, bool>? ExperienceChanged;

    /// <summary>Every enable starts a fresh progression before a save is read into it.</summary>
    public override void OnEnable()
    {
        IsStarted = false;
        Level = 1;
        Exp = 0;
        MaxExp = 100;
        upgradepoints = 0;
        CharacterInfo ??= new CharacterInfo();
        CharacterInfo.Str = 0;
        CharacterInfo.Cons = 0;
        CharacterInfo.Dex = 0;
    }

    /// <summary>Adds experience and levels up at most once per call; a surplus waits for the next call.</summary>
    public void AddExperience(int amount)
    {
        Exp += amount;
        if (Exp >= MaxExp) LevelUp();
        ExperienceChanged?.Invoke(this, false);
    }

    public void LevelUp()
    {
        Level += 1;
        Exp -= MaxExp;
        MaxExp += 100;
        upgradepoints += UpgradePointsPerLevel;
        Log.Info("Level Up! New Level: " + Level);
        ExperienceChanged?.Invoke(this, true);
    }
}
