/*
 * Watches the level's enemies and quest counters, and takes the player out once all are cleared.
 * Update keeps the portal's open state and button current. ShowComplete checks again, saves, shows
 * the panel and sets Interacted, without which SaveBeforeLeaving refuses. returnhome and
 * ActivatePortal both pass through SaveBeforeLeaving, and ActivatePortal then asks ResolveNext
 * where to go. In a networked session only the owner acts, and the level score is not recorded.
 */
using Bantaro.Game.Core;
using Bantaro.Game.Enemies;
using Bantaro.Game.Player;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Net;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Stages;

/// <summary>
/// The exit of an adventure level: shut while enemies or objectives remain, open when everything is done.
/// Entering it records the completion and the level score and saves; the completion panel then goes home or on
/// to the next level, the next arc or the adventure map.
/// </summary>
public class Portal : NetworkBehaviour
{
    public bool Paused;
    public float radius = 3f;
    public Transform? target;
    private bool _reportedMissing;
    public GameObject? button;
    public bool enemydetected;
    public GameObject? mainportal;
    public GameObject? Complete;
    public bool open;
    public bool Interacted;
    public Text? Energycheck;
    public LevelScore score = new();

    private static bool Networked => NetworkManager.Singleton;
    /// <summary>
    /// Offline, the portal counts as owned, so one check serves both modes.
    /// </summary>
    private bool Owns => !Networked || IsOwner;

    protected override void Awake() => Enemy.OnEnemyDied += RecordEnemyDeath;

    /// <summary>
    /// The event is static and outlives the scene; without this it would go on calling a destroyed
    /// portal.
    /// </summary>
    protected override void OnDestroy() => Enemy.OnEnemyDied -= RecordEnemyDeath;

    protected override void Start()
    {
        if (Controller.Player) target = Controller.Player!.transform;
    }

    public void RecordEnemyDeath(Enemy enemy)
    {
        if (Networked || SurvivalManager.IsSurvivalActive || !enemy) return;
        // The static event reports deaths from any loaded scene, so only enemies of this portal's
        // own scene count.
        if (!ReferenceEquals(enemy.gameObject.Scene, gameObject.Scene) || enemy.excludeFromQuestTracking) return;
        score.AddEnemy();
    }

    protected override void Update()
    {
        // Judges by the enemydetected value of the frame before, as the search comes after it;
        // ShowComplete searches first and then decides.
        OpenPortal();
        enemydetected = GameObject.FindGameObjectsWithTag("Enemy").Length > 0;
        if (!PlayerProximity.Track(ref target, ref _reportedMissing, "Portal")) return;
        if (open && button)
            button!.SetActive(!Interacted && System.Numerics.Vector3.Distance(target.position, transform.position) <= radius);
    }

    public void OpenPortal()
    {
        var q = QuestManager.questManagerinstance;
        // One enemy or one nonzero counter keeps the portal shut. Without a quest manager only the
        // enemies count.
        bool shut = enemydetected || (q && (q!.questitem != 0 || q.Enemycount != 0 || q.questions != 0));
        if (shut)
        {
            if (mainportal) mainportal!.SetActive(false);
            open = false;
            return;
        }
        if (mainportal) mainportal!.SetActive(true);
        if (!open) Log.Info("Portal is now open");
        open = true;
    }

    public void ShowComplete()
    {
        // Interacted is set only after the checks below pass, so a refused try can be repeated,
        // while a successful one cannot run twice.
        if (Interacted || !Owns) return;
        if (!Networked)
        {
            if (SurvivalManager.IsSurvivalActive) return;
            enemydetected = GameObject.FindGameObjectsWithTag("Enemy").Length > 0;
            OpenPortal();
            var save = SaveGame.Instance;
            if (!open || !Complete || !save || !save!.playerData) return;
            // Saved before the panel appears, so the completion is kept even if the player quits
            // there. It also fills in the objectives before the summary reads the score.
            SaveCompletion();
            LevelScoreSummary.Show(Complete, score);
        }
        Interacted = true;
        if (Complete) Complete!.SetActive(true);
        // Only an offline game is paused; a networked one runs on for the other players.
        if (!Networked)
        {
            Paused = true;
            Time.timeScale = 0f;
            Log.Info("paused");
        }
    }

    /// <summary>
    /// Needs a live SaveGame with player data; both callers check that first.
    /// </summary>
    public void SaveCompletion()
    {
        var save = SaveGame.Instance!;
        MarkStoryCompletion();
        var q = QuestManager.questManagerinstance;
        score.SetObjectives(q ? q!.CompletedQuestions : 0, q ? q!.CollectedItems : 0);
        // Read before Record is called. If the score was not yet recorded, saving is left to
        // Record through the delegate; if it was, SaveData writes the player record here.
        bool wasRecorded = score.IsRecorded;
        score.Record(save.playerData, save.SaveDataAsync);
        if (wasRecorded) save.SaveData(save.playerData!);
    }

    public void MarkStoryCompletion()
    {
        // An arcade run does not count as finishing a story level.
        if (Arcadesystem.arcadesysteminstance) return;
        var level = levelmanager.managelevel;
        var record = SaveGame.Instance ? SaveGame.Instance!.playerData : null;
        if (!level || !record || record!.StageCompleted is null) return;
        MarkCompletion(record.StageCompleted, level!.currentArc, level.currentLevel, DifficultyManager.CurrentDifficulty);
    }

    /// <summary>Sets the level's flag and keeps the higher of the old and the new difficulty; only an existing entry changes.</summary>
    public static void MarkCompletion(List<Playerdata.CompletedStage> stages, int arc, int level, int difficulty)
    {
        // An arc without an entry is left alone, and so is any level outside 1 to 3. An old
        // difficulty of 2 stays 2 after a win at 1, and becomes 3 after a win at 3.
        var entry = stages.FirstOrDefault(s => s is not null && s.Arcnumber == arc);
        if (entry is null) return;
        switch (level)
        {
            case 1: entry.level1 = true; entry.level1HighestDifficultyCompleted = Math.Max(entry.level1HighestDifficultyCompleted, difficulty); break;
            case 2: entry.level2 = true; entry.level2HighestDifficultyCompleted = Math.Max(entry.level2HighestDifficultyCompleted, difficulty); break;
            case 3: entry.level3 = true; entry.level3HighestDifficultyCompleted = Math.Max(entry.level3HighestDifficultyCompleted, difficulty); break;
        }
    }

    /// <summary>
    /// Returns true only when a save was requested, and the callers leave the level only then. A
    /// networked owner saves the story flags without a score.
    /// </summary>
    public bool SaveBeforeLeaving()
    {
        var save = SaveGame.Instance;
        if (!Interacted || SurvivalManager.IsSurvivalActive || !save || !save!.playerData) return false;
        if (Networked)
        {
            if (!IsOwner) return false;
            MarkStoryCompletion();
            save.SaveData(save.playerData!);
            return true;
        }
        SaveCompletion();
        return true;
    }

    public void returnhome()
    {
        if (!SaveBeforeLeaving()) return;
        Paused = false;
        StartUI.ReturnToMenu(StartUI.ReturnScreen.Adventure);
    }

    public void onarcard() => returnhome();

    public void ActivatePortal()
    {
        if (!SaveBeforeLeaving()) return;
        // Comes after the save, so a player without enough energy stays on the panel but keeps the
        // completion.
        if (Energymanager.Instance && !Energymanager.Instance!.CanPlay())
        {
            Log.Info("Not enough energy to proceed.");
            StartCoroutine(showtextenergy());
            return;
        }
        if (Networked && !IsOwner) return;
        var level = levelmanager.managelevel;
        var record = SaveGame.Instance!.playerData!;
        if (!level) return;
        var next = ResolveNext(record.StageCompleted, level!.stageinfo ? level.stageinfo!.Stages : null, level.currentArc, level.currentLevel);
        // Kind.Nothing has no case here, so the player stays where they are.
        switch (next.Where)
        {
            case NextLevel.Kind.AdventureMap:
                StartUI.ReturnToMenu(StartUI.ReturnScreen.Adventure);
                break;
            case NextLevel.Kind.Scene:
                // The next level's own manager finds its arc and level when that scene starts.
                ArcPackLoader.LoadScene(next.Scene!, null);
                break;
        }
    }

    /// <summary>
    /// The level after a completed one. The arc's catalogue entry is the one whose number matches, not the one at
    /// a list position, and a missing or blank scene name leads back to the adventure map rather than into a
    /// load that cannot succeed.
    /// </summary>
    public static NextLevel ResolveNext(IReadOnlyList<Playerdata.CompletedStage>? record, IReadOnlyList<Stage>? catalogue, int arc, int level)
    {
        if (record is null || !record.Any(s => s is not null && s.Arcnumber == arc)) return NextLevel.Nothing;
        if (level is not (1 or 2 or 3)) return NextLevel.Nothing;
        // Level 3 leads to level 1 of the next arc, so arc 2 level 3 gives arc 3 level 1, while
        // arc 2 level 1 gives arc 2 level 2.
        int nextArc = level == 3 ? arc + 1 : arc;
        int nextLevel = level == 3 ? 1 : level + 1;
        // The next arc must have an entry in the player's record; after the last arc there is
        // none, and the map is shown.
        if (level == 3 && !record.Any(s => s is not null && s.Arcnumber == nextArc)) return NextLevel.Map;
        var stage = catalogue?.FirstOrDefault(s => s is not null && s.Arcnumber == nextArc);
        // nextLevel can only be 1, 2 or 3 here, so the default arm means level 3. A missing
        // catalogue or entry gives null, which leads to the map.
        string? scene = nextLevel switch { 1 => stage?.lvl1SceneName, 2 => stage?.lvl2SceneName, _ => stage?.lvl3SceneName };
        if (string.IsNullOrWhiteSpace(scene)) return NextLevel.Map;
        return new NextLevel(NextLevel.Kind.Scene, scene, nextArc, nextLevel);
    }

    public System.Collections.IEnumerator showtextenergy()
    {
        if (!Energycheck) yield break;
        Energycheck!.gameObject.SetActive(true);
        Energycheck.text = GameLanguage.English ? "Not enough energy to proceed." : "Wala ng enerhiya para magpatuloy";
        // Waits in real time because ShowComplete has set timeScale to 0, and a scaled wait would
        // never end.
        yield return new WaitForSecondsRealtime(1f);
        // Tested again because the text may have been destroyed during the wait.
        if (Energycheck) Energycheck.gameObject.SetActive(false);
    }
}
