using System.Globalization;
using Bantaro.Game.Online;
using Bantaro.Game.Stages;
using Bantaro.Platform;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Enemies;

/// <summary>The boss bar on the HUD: the boss's name and its health as a bar and as figures.</summary>
public class Bossstatus : Behaviour
{
    public Text? text;
    public Text? bossname;
    public Enemy? status;
    public float maxhealth;
    public float currenthealth;
    /// <summary>Shown while the boss lives.</summary>
    public GameObject? thishandler;
    public Slider? slider;
    public string localBossName = "Boss";

    private bool _subscribed;

    protected override void Start()
    {
        // The bar follows the level's boss even when another mob was created after it.
        status = FindBoss();
        slider = GetComponent<Slider>();
        localBossName = status && status!.mob ? status.mob!.LocalName : "Boss";
        RefreshName();
        if (FirebaseManager.Instance)
        {
            FirebaseManager.OnGameContentNamesChanged += RefreshName;
            _subscribed = true;
        }
    }

    /// <summary>The boss of the scene; the enemy created last when the scene has none.</summary>
    public static Enemy? FindBoss()
    {
        BossEnemy? boss = null;
        foreach (var b in FindObjectsOfType<BossEnemy>())
            if (b && (boss is null || b.GetInstanceID() > boss.GetInstanceID())) boss = b;
        return boss ?? (Enemy.Enemyinstance ? Enemy.Enemyinstance : null);
    }

    protected override void OnDestroy()
    {
        if (_subscribed) FirebaseManager.OnGameContentNamesChanged -= RefreshName;
        _subscribed = false;
    }

    private void RefreshName()
    {
        if (!bossname) return;
        bossname!.text = FirebaseManager.Instance is { } gateway && gateway ? gateway.GetBossDisplayName(CurrentArc(), localBossName) : localBossName;
    }

    /// <summary>The arc of the level: the level manager's, else read from the scene name ("3-2", "arcade3").</summary>
    public static int CurrentArc()
    {
        if (levelmanager.managelevel is { } lm && lm && lm.currentArc > 0) return lm.currentArc;
        return ArcOfSceneName(Engine.Current.ActiveScene.name);
    }

    public static int ArcOfSceneName(string name)
    {
        int dash = name.IndexOf('-');
        if (dash > 0 && int.TryParse(name.AsSpan(0, dash), NumberStyles.Integer, CultureInfo.InvariantCulture, out int arc)) return arc;
        if (name.StartsWith("arcade", StringComparison.Ordinal))
            return int.TryParse(name.AsSpan(6), NumberStyles.Integer, CultureInfo.InvariantCulture, out int a) ? a : 0;
        return 0;
    }

    protected override void Update()
    {
        if (!status)
        {
            // A boss destroyed before the bar saw it at zero must not leave a full bar on the screen.
            if (status is not null && thishandler) thishandler!.SetActive(false);
            return;
        }
        maxhealth = status!.maxhealth;
        currenthealth = status.currenthealth;
        if (slider) slider!.value = maxhealth > 0f ? currenthealth / maxhealth : 0f;
        if (text) text!.text = HealthText(currenthealth, maxhealth);
        if (thishandler) thishandler!.SetActive(currenthealth > 0f);
    }

    /// <summary>"current/maximum" in the general numeric format: 112.5/150.</summary>
    public static string HealthText(float current, float max)
        => current.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
}
