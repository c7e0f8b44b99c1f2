using System.Collections;
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Online;
using Bantaro.Game.Player;
using Bantaro.Game.Stages;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Navigation;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Enemies;

/// <summary>
/// Survival on an arena stage: when the scene was loaded for it, the session builds its cards, waits for the
/// player and the opening dialogue, then spawns endless enemies around the player with rising damage until the
/// player dies. Its three static flags are how the rest of the game switches its adventure rules off.
/// </summary>
public partial class SurvivalManager : Behaviour
{
    [ClearOnReset] private static bool s_mode;
    [ClearOnReset] private static bool s_active;
    private static readonly Func<bool> s_probe = () => s_mode || s_active;

    /// <summary>The next arena that loads starts a Survival session.</summary>
    [ClearOnReset] public static bool StartSurvivalOnLoad;

    /// <summary>A Survival session owns the current scene.</summary>
    public static bool IsSurvivalMode
    {
        get => s_mode;
        set { s_mode = value; if (value) RegisterProbe(); }
    }

    /// <summary>Whether this component set <see cref="IsSurvivalMode"/>; only the owner clears it.</summary>
    public bool ownsSurvivalSession;

    /// <summary>
    /// A run has been started in the current session (still true on its game-over card). The core's play-session
    /// probe says the same, so the lives and the player's death agree with the enemies whichever of the two is asked.
    /// </summary>
    public static bool IsSurvivalActive
    {
        get => s_active || (PlaySession.SurvivalRunning is { } probe && probe != s_probe && probe());
        set { s_active = value; if (value) RegisterProbe(); }
    }

    private static void RegisterProbe()
    {
        if (PlaySession.SurvivalRunning is null) PlaySession.SurvivalRunning = s_probe;
    }

    public GameObject?[]? enemyPrefabs;
    public float spawnInterval = 3f;
    public float spawnRadiusMax = 14f;
    public float spawnRadiusMin = 6f;
    public int maxConcurrentEnemies = 12;
    public float difficultyIntervalSeconds = 10f;

    public int score;
    public int difficultyMultiplier = 1;
    public float spawnTimer, difficultyTimer, elapsed;
    public bool running;
    public bool hudBuilt;
    public List<GameObject> spawnedEnemies = new();

    public Text? scoreText, timeText;
    public GameObject? scoreTimeHud;
    public GameObject? difficultyPopup;
    public Text? difficultyPopupText;
    public Routine? popupRoutine;
    public GameObject? gameOverPanel;
    public Text? finalStatsText;
    public GameObject? readyPanel;
    public GameObject? infoOverlay;

    private const float PlayerWaitLimit = 30f;
    private const float ReadyDelay = 1.2f;
    private const float ScaleDelay = 0.2f;
    private const float PopupSeconds = 2f;
    private const int SpawnPositionTries = 10;
    private const float NavSampleDistance = 4f;

    /// <summary>Session start: runs when the component is enabled, normally as its scene loads.</summary>
    protected override void OnEnable()
    {
        if (!StartSurvivalOnLoad)
        {
            enabled = false;
            return;
        }
        StartSurvivalOnLoad = false;
        ownsSurvivalSession = true;
        IsSurvivalMode = true;
        Enemy.OnEnemyDied += HandleEnemyDied;
        playerstate.OnPlayerDeath += HandlePlayerDeath;
        if (!hudBuilt)
        {
            BuildHud();
            hudBuilt = true;
        }
        StartCoroutine(WaitForIntroThenShowReady());
    }

    /// <summary>Session end: runs when the component is disabled, normally as its scene unloads.</summary>
    protected override void OnDisable()
    {
        if (ownsSurvivalSession)
        {
            ownsSurvivalSession = false;
            IsSurvivalMode = false;
        }
        Enemy.OnEnemyDied -= HandleEnemyDied;
        playerstate.OnPlayerDeath -= HandlePlayerDeath;
        IsSurvivalActive = false;
    }

    public IEnumerator WaitForIntroThenShowReady()
    {
        float waited = 0f;
        while (!Controller.Player && waited < PlayerWaitLimit)
        {
            waited += Time.deltaTime;
            yield return null;
        }
        yield return new WaitForSeconds(ReadyDelay);
        while (DialogueOpen()) yield return null;
        ShowReadyScreen();
    }

    public void ShowReadyScreen()
    {
        running = false;
        SetShown(readyPanel, true);
        SetShown(gameOverPanel, false);
        SetShown(difficultyPopup, false);
        SetShown(scoreTimeHud, false);
    }

    public void OnStartClicked()
    {
        SetShown(readyPanel, false);
        StartRun();
    }

    public void StartRun()
    {
        difficultyTimer = 0f;
        elapsed = 0f;
        score = 0;
        difficultyMultiplier = 1;
        running = true;
        spawnTimer = spawnInterval;
        IsSurvivalActive = true;
        PruneDestroyedEnemies();
        SetShown(readyPanel, false);
        SetShown(gameOverPanel, false);
        SetShown(difficultyPopup, false);
        SetShown(scoreTimeHud, true);
        UpdateScoreText();
        UpdateTimeText();
    }

    public void RestartRun() => Buttons.RestartCurrentStage();

    public void BackToMenu() => Buttons.NavigateHome(StartUI.ReturnScreen.ModeSelection);

    /// <summary>The stage's dialogue panel is up (the scene's dialogue switch exists and its panel is active).</summary>
    private static bool DialogueOpen()
    {
        var talk = TalkNPC.talknpc;
        return talk && talk!.opendia && talk.opendia!.activeSelf;
    }

    /// <summary>Runs every frame; only a run under way moves on, in game time.</summary>
    protected override void Update()
    {
        if (!running) return;
        float dt = Time.deltaTime;
        elapsed += dt;
        UpdateTimeText();
        spawnTimer += dt;
        if (spawnTimer >= spawnInterval)
        {
            spawnTimer = 0f;
            TrySpawnEnemy();
        }
        difficultyTimer += dt;
        if (difficultyTimer >= difficultyIntervalSeconds)
        {
            difficultyTimer = 0f;
            difficultyMultiplier++;
            ShowDifficultyPopup();
        }
    }

    public void TrySpawnEnemy()
    {
        if (enemyPrefabs is null || enemyPrefabs.Length == 0) return;
        PruneDestroyedEnemies();
        if (spawnedEnemies.Count >= maxConcurrentEnemies) return;
        var player = Controller.Player;
        if (!player) return;
        if (!TryFindSpawnPosition(player!.transform.position, out var at)) return;
        var template = DrawTemplate();
        if (template is null) return;

        var go = Instantiate(template, at, Quaternion.Identity);
        var enemy = go.GetComponent<Enemy>();
        if (enemy) enemy!.excludeFromQuestTracking = true;
        spawnedEnemies.Add(go);
        StartCoroutine(ScaleEnemyAfterSpawn(go, difficultyMultiplier));
    }

    /// <summary>At most one draw per entry, repeats allowed; stand-ins and templates without a mob definition are passed over.</summary>
    private GameObject? DrawTemplate()
    {
        int n = enemyPrefabs!.Length;
        for (int i = 0; i < n; i++)
        {
            var t = enemyPrefabs[EnemyRandom.Range(0, n)];
            if (!t || PlaceholderTemplates.IsPlaceholder(t!.name)) continue;
            var e = t.GetComponent<Enemy>();
            if (e && e!.mob) return t;
        }
        return null;
    }

    public bool TryFindSpawnPosition(Vector3 centre, out Vector3 position)
    {
        for (int i = 0; i < SpawnPositionTries; i++)
        {
            float angle = EnemyRandom.Range(0f, MathF.Tau);
            float radius = EnemyRandom.Range(spawnRadiusMin, spawnRadiusMax);
            var candidate = SurvivalRules.RingPoint(centre, angle, radius);
            if (NavMesh.SamplePosition(candidate, out var hit, NavSampleDistance, NavMesh.AllAreas))
            {
                position = hit.position;
                return true;
            }
        }
        position = default;
        return false;
    }

    public void PruneDestroyedEnemies() => spawnedEnemies.RemoveAll(e => !e);

    /// <summary>Overrides the damage the enemy's own start-up took from its definition, once that has run.</summary>
    public IEnumerator ScaleEnemyAfterSpawn(GameObject enemyObject, int multiplier)
    {
        yield return new WaitForSeconds(ScaleDelay);
        if (!enemyObject) yield break;
        var enemy = enemyObject.GetComponent<Enemy>();
        if (!enemy || !enemy!.mob) yield break;
        enemy.damage = SurvivalRules.ScaledDamage(enemy.mob!.damage, multiplier);
    }

    public void ShowDifficultyPopup()
    {
        if (difficultyPopupText) difficultyPopupText!.text = SurvivalRules.DifficultyText(difficultyMultiplier);
        if (difficultyPopup)
        {
            difficultyPopup!.SetActive(true);
            difficultyPopup.transform.SetAsLastSibling();
        }
        if (popupRoutine is not null) StopCoroutine(popupRoutine);
        popupRoutine = StartCoroutine(HidePopupAfterDelay());
    }

    public IEnumerator HidePopupAfterDelay()
    {
        yield return new WaitForSeconds(PopupSeconds);
        SetShown(difficultyPopup, false);
        popupRoutine = null;
    }

    public void HandleEnemyDied(Enemy enemy)
    {
        if (!running) return;
        score++;
        UpdateScoreText();
    }

    public void HandlePlayerDeath()
    {
        if (!running) return;
        running = false;
        ShowGameOver();
    }

    public void ShowGameOver()
    {
        int? best = null;
        bool saveFailed = false;
        var save = SaveGame.Instance;
        var record = save ? save!.playerData : null;
        if (record)
        {
            if (score > 0)
            {
                int old = record!.SurvivalBestKills;
                record.SurvivalBestKills = Math.Max(old, score);
                try
                {
                    save!.SaveData(record);
                }
                catch (Exception e)
                {
                    record.SurvivalBestKills = old;
                    saveFailed = true;
                    Log.Warning("SurvivalManager: the best score could not be saved: " + e.Message);
                }
            }
            best = record!.SurvivalBestKills;
        }
        var gateway = FirebaseManager.Instance;
        bool verified = gateway && gateway!.IsEmailVerified;
        if (finalStatsText) finalStatsText!.text = SurvivalRules.GameOverText(score, elapsed, best, saveFailed, verified);
        if (gameOverPanel)
        {
            gameOverPanel!.SetActive(true);
            gameOverPanel.transform.SetAsLastSibling();
        }
    }

    public void UpdateScoreText()
    {
        if (scoreText) scoreText!.text = SurvivalRules.KillsText(score);
    }

    public void UpdateTimeText()
    {
        if (timeText) timeText!.text = SurvivalRules.ClockText(elapsed);
    }

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go) go!.SetActive(shown);
    }
}
