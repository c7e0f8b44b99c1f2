using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Bantaro.Game.Online;
using Bantaro.Platform;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Enemies;

/// <summary>
/// Lets the remote game content set how many ordinary mobs the first two levels of each arc hold: surplus
/// mobs are switched off, missing ones cloned near the existing ones.
/// </summary>
public static partial class AdventureMobCounts
{
    public const int MaxCount = 100;

    [GeneratedRegex(@"^(10|[1-9])-([12])(?:\(1\))?$", RegexOptions.CultureInvariant)]
    private static partial Regex LevelName();

    /// <summary>The arc and level of a scene whose mobs the remote count governs.</summary>
    public static bool TryLevel(string sceneName, out int arc, out int level)
    {
        arc = level = 0;
        var m = LevelName().Match(sceneName);
        if (!m.Success) return false;
        arc = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        level = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>Called once by the level's objective counter, before it counts the enemies.</summary>
    public static void Apply(Scene scene)
    {
        if (SurvivalManager.StartSurvivalOnLoad || SurvivalManager.IsSurvivalMode) return;
        if (NetworkManager.Singleton is { IsListening: true }) return;
        if (!TryLevel(scene.name, out int arc, out int level)) return;
        var gateway = FirebaseManager.Instance;
        if (!gateway) return;
        if (gateway!.GetMobCount(arc, level) is not int count) return;
        Apply(scene, count);
    }

    /// <summary>Brings the scene's ordinary mobs to the count (clamped to 0..100).</summary>
    public static void Apply(Scene scene, int count)
    {
        var mobs = new List<Enemy>();
        foreach (var e in EngineObject.FindObjectsOfType<Enemy>())
        {
            if (!e || !e.isActiveAndEnabled || e is BossEnemy || e.excludeFromQuestTracking) continue;
            var go = e.gameObject;
            if (!ReferenceEquals(go.Scene, scene) || !go.activeInHierarchy || !go.CompareTag("Enemy")) continue;
            mobs.Add(e);
        }
        mobs.Sort((a, b) => HierarchyOrder.Compare(a.transform, b.transform));
        int n = mobs.Count;
        int t = Math.Clamp(count, 0, MaxCount);
        for (int i = t; i < n; i++) mobs[i].gameObject.SetActive(false);
        if (t <= n || n == 0) return;
        for (int i = n; i < t; i++)
        {
            var template = mobs[(i - n) % n];
            var p = template.transform.position;
            var clone = EngineObject.Instantiate(template.gameObject, SpawnPoint(p, i), template.transform.rotation, template.transform.parent);
            clone.name = template.gameObject.name + " (additional mob " + (i + 1).ToString(CultureInfo.InvariantCulture) + ")";
            var label = clone.transform.Find(Enemy.NameLabelObject);
            if (label is not null)
            {
                label.gameObject.SetActive(false);
                EngineObject.Destroy(label.gameObject);
            }
        }
    }

    /// <summary>A walkable point on a spiral around the template's position, or the position itself.</summary>
    public static Vector3 SpawnPoint(Vector3 p, int i)
    {
        for (int j = 0; j < 12; j++)
        {
            double angle = (i * 137.5 + j * 30) * Math.PI / 180.0;
            float distance = 2f + 0.5f * j;
            var candidate = p + new Vector3(distance * (float)Math.Cos(angle), 0f, distance * (float)Math.Sin(angle));
            if (EnemyNavigation.SampleAnyArea(candidate, 2f, out var point)) return point;
        }
        return p;
    }
}
