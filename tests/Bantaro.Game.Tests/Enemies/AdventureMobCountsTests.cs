/*
 * Checks how many ordinary mobs a level ends up with once AdventureMobCounts has been applied. The
 * first class covers only the parsing of scene names and needs no engine. The second starts an
 * engine in each test, builds a level with the shared Level helper, calls Apply with an explicit
 * count or with the count held by a RemoteContent gateway, and then inspects which mobs are active
 * or cloned. Bosses and mobs excluded from quest tracking are placed in the level to show that
 * they are neither counted nor switched off.
 */
using System.Numerics;
using Bantaro.Game.Enemies;
using Bantaro.Game.Tests.Player;
using Bantaro.Platform;
using static Bantaro.Game.Tests.Enemies.EnemyFixture;
using Enemy = Bantaro.Game.Enemies.Enemy;

namespace Bantaro.Game.Tests.Enemies;

public class AdventureMobCountsRulesTests
{
    [Theory]
    [InlineData("1-1", 1, 1)]
    [InlineData("10-2(1)", 10, 2)]
    [InlineData("9-2", 9, 2)]
    [InlineData("3-3", 0, 0)]
    [InlineData("0-1", 0, 0)]
    [InlineData("11-1", 0, 0)]
    [InlineData("arcade3", 0, 0)]
    [InlineData("1-1(2)", 0, 0)]
    public void Only_the_first_two_levels_of_an_arc_are_governed(string scene, int arc, int level)
    {
        // An expected arc of 0 doubles as "not governed", so those rows also require both out
        // values to be 0 on refusal. The suffix "(1)" is accepted in "10-2(1)", but "(2)" in
        // "1-1(2)" is not.
        bool governed = AdventureMobCounts.TryLevel(scene, out int a, out int l);
        Assert.Equal(arc != 0, governed);
        Assert.Equal((arc, level), (a, l));
    }
}

[Collection("Engine")]
public class AdventureMobCountsTests
{
    /// <summary>A level: a group "Mobs" with A, B and C, a boss, an excluded mob and one switched off.</summary>
    private static (Scene scene, GameObject group, Enemy[] mobs) Level(TestEngine run, string name = "2-1")
    {
        // The scene is replaced first so that the objects created below belong to the new one.
        var scene = run.Engine.ReplaceActiveScene(name);
        var group = new GameObject("Mobs");
        var mobs = new[] { "A", "B", "C" }.Select((n, i) =>
        {
            // A, B and C stand at x = 0, 10 and 20. Tests that check clone positions rely on this
            // spacing.
            var e = Spawn<Enemy>(Template<Enemy>(Definition(), name: n), new Vector3(10f * i, 0f, 0f));
            e.transform.SetParent(group.transform, true);
            return e;
        }).ToArray();
        Spawn<BossEnemy>(Template<BossEnemy>(Definition(), name: "Boss"), new Vector3(0f, 0f, 50f));
        Mob(new Vector3(0f, 0f, -50f), setUp: e => e.excludeFromQuestTracking = true).gameObject.name = "Excluded";
        // An inactive mob must not count towards the total; the checks for exact totals would be
        // one off if it did.
        Mob(new Vector3(0f, 0f, -60f)).gameObject.SetActive(false);
        // The first mob in scene order is C: it comes before the group.
        mobs[2].transform.SetParent(null, true);
        // With C at the root ahead of the "Mobs" group, scene order becomes C, A, B, which differs
        // from both name order and creation order.
        mobs[2].transform.SetSiblingIndex(0);
        return (scene, group, mobs);
    }

    [Fact]
    public void Three_mobs_and_a_count_of_seven_add_clones_of_C_A_B_and_C_named_and_placed()
    {
        using var run = TestEngine.Start();
        // Replaces the ground lookup, so no navigation mesh is needed. A false result rejects the
        // candidate point, which forces A, at x = 0, to get its clone on the +x side.
        EnemyNavigation.Override = (Vector3 p, float max, out Vector3 point) =>
        {
            point = new Vector3(p.X, 0f, p.Z);
            return p.X > 1f;   // only ground on the +x side is walkable
        };
        var (scene, group, mobs) = Level(run);
        run.Engine.Run(1);   // the mobs have built their labels
        AdventureMobCounts.Apply(scene, 7);
        run.Engine.Run(1);

        var clones = EngineObject.FindObjectsOfType<Enemy>().Where(e => e.name.Contains("(additional mob")).OrderBy(e => e.name).ToArray();
        // Three mobs exist, so clones are numbered from 4 up to the target 7, and their sources
        // cycle through scene order: C, A, B, then C again.
        Assert.Equal(new[] { "A (additional mob 5)", "B (additional mob 6)", "C (additional mob 4)", "C (additional mob 7)" }, clones.Select(c => c.name));
        foreach (var clone in clones)
        {
            var source = mobs.Single(m => clone.name.StartsWith(m.name + " ", StringComparison.Ordinal));
            Assert.Same(source.transform.parent, clone.transform.parent);
            Assert.True(clone.transform.position.X > 1f);
            float d = Vector3.Distance(MathXFlat(clone.transform.position), MathXFlat(source.transform.position));
            // Clones belong 2 to 7.5 units from their source; the extra 0.001 at each end absorbs
            // float rounding.
            Assert.InRange(d, 1.999f, 7.501f);
            // The source already had a label when it was cloned, so a clone that kept the copied
            // one and built its own would show two.
            Assert.Single(clone.GetComponentsInChildren<Bantaro.Platform.UI.Text>(true));   // its own label only
        }
        Assert.Equal(7, EngineObject.FindObjectsOfType<Enemy>().Count(e => e is not BossEnemy && !e.excludeFromQuestTracking));
        _ = group;
    }

    /// <summary>
    /// Drops the height so that distances are measured along the ground.
    /// </summary>
    private static Vector3 MathXFlat(Vector3 v) => new(v.X, 0f, v.Z);

    [Fact]
    public void Surplus_mobs_are_switched_off_in_scene_order_and_bosses_and_excluded_mobs_stay()
    {
        using var run = TestEngine.Start();
        var (scene, _, mobs) = Level(run);
        AdventureMobCounts.Apply(scene, 1);
        Assert.True(mobs[2].gameObject.activeSelf);   // C is first in scene order
        Assert.False(mobs[0].gameObject.activeSelf);
        Assert.False(mobs[1].gameObject.activeSelf);

        // The second call works on what the first left: C is the only counted mob still active,
        // and a count of 0 switches it off too.
        AdventureMobCounts.Apply(scene, 0);
        Assert.False(mobs[2].gameObject.activeSelf);
        Assert.NotNull(EngineObject.FindObjectOfType<BossEnemy>());
        Assert.NotNull(GameObject.Find("Excluded"));
    }

    [Fact]
    public void Counts_are_capped_at_a_hundred_and_nothing_is_cloned_from_no_mob()
    {
        using var run = TestEngine.Start();
        var (scene, _, _) = Level(run);
        AdventureMobCounts.Apply(scene, 250);
        // The cap is on the total, not on the clones: the 3 mobs already there plus 97 clones make
        // 100.
        Assert.Equal(100, EngineObject.FindObjectsOfType<Enemy>().Count(e => e is not BossEnemy && !e.excludeFromQuestTracking));

        // A governed level without mobs offers nothing to copy, so a count of 5 must add nothing.
        var empty = run.Engine.ReplaceActiveScene("1-2");
        AdventureMobCounts.Apply(empty, 5);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Enemy>(), e => ReferenceEquals(e.gameObject.Scene, empty));
    }

    [Fact]
    public void The_remote_count_applies_only_to_governed_levels_outside_survival()
    {
        using var run = TestEngine.Start();
        var gateway = new GameObject("Firebase").AddComponent<RemoteContent>();
        // Level replaces the active scene twice below, and the gateway has to outlive both
        // changes.
        EngineObject.DontDestroyOnLoad(gateway.gameObject);
        gateway.MobCount = 1;
        // Each of the first three cases blocks the count for one reason: an ungoverned level,
        // survival mode, then no remote value. The last case removes all three blocks, which
        // proves the setup could have changed the level.
        var (scene, _, mobs) = Level(run, "3-3");
        AdventureMobCounts.Apply(scene);
        Assert.All(mobs, m => Assert.True(m.gameObject.activeSelf));

        (scene, _, mobs) = Level(run, "3-1");
        SurvivalManager.IsSurvivalMode = true;
        AdventureMobCounts.Apply(scene);
        Assert.All(mobs, m => Assert.True(m.gameObject.activeSelf));

        SurvivalManager.IsSurvivalMode = false;
        gateway.MobCount = null;
        AdventureMobCounts.Apply(scene);
        Assert.All(mobs, m => Assert.True(m.gameObject.activeSelf));

        gateway.MobCount = 1;
        AdventureMobCounts.Apply(scene);
        // From here a count of 1 takes effect, leaving one of the three mobs active.
        Assert.Equal(1, mobs.Count(m => m.gameObject.activeSelf));
    }
}
