/*
 * Exercises the boss's size, enrage and heal rules and the health bar that follows it. The first
 * class calls static helpers of Bossstatus and needs no engine; the second starts a TestEngine per
 * test, spawns a boss from a template through Boss, and steps frames so that the components can
 * react. State is changed by writing currenthealth directly, and the result is read from the boss,
 * its own animator and the bar.
 */
using System.Numerics;
using Bantaro.Game.Enemies;
using Bantaro.Game.Tests.Player;
using Bantaro.Platform;
using Bantaro.Platform.UI;
using static Bantaro.Game.Tests.Enemies.EnemyFixture;

namespace Bantaro.Game.Tests.Enemies;

public class BossBarRulesTests
{
    /// <summary>
    /// A name yields 0 when it has no usable number: "-3" has nothing before the dash and "x-1" has
    /// no digits there, while "arcade7" takes its number from the end.
    /// </summary>
    [Theory]
    [InlineData("3-2", 3)]
    [InlineData("10-1(1)", 10)]
    [InlineData("-3", 0)]
    [InlineData("x-1", 0)]
    [InlineData("arcade7", 7)]
    [InlineData("arcade", 0)]
    [InlineData("MainMenu", 0)]
    public void Arc_from_the_scene_name(string scene, int arc) => Assert.Equal(arc, Bossstatus.ArcOfSceneName(scene));

    [Theory]
    [InlineData(112.5f, 150f, "112.5/150")]
    [InlineData(210f, 200f, "210/200")]
    [InlineData(-5f, 200f, "-5/200")]
    public void Health_text(float current, float max, string text) => Assert.Equal(text, Bossstatus.HealthText(current, max));
}

[Collection("Engine")]
public class BossTests
{
    /// <summary>
    /// The animator goes onto the template, so the spawned boss carries one of its own. It is
    /// returned beside the boss so that a test can tell it from the animator that the shared
    /// instance points to.
    /// </summary>
    private static (BossEnemy boss, EnemyAnimator own) Boss(Vector3 at, float size = 1.3f)
    {
        var t = Template<BossEnemy>(Definition(health: 200, damage: 20, name: "Datu"), setUp: b =>
        {
            b.bossSizeMultiplier = size;
            b.lookradius = 12f;
        }, name: "Boss");
        t.AddComponent<EnemyAnimator>();
        var boss = Spawn<BossEnemy>(t, at);
        return (boss, boss.GetComponent<EnemyAnimator>()!);
    }

    /// <summary>
    /// A factor below 1 does not shrink the boss: 0.5 is applied as 1. With 1.3, the fixture's
    /// attack radius of 2 becomes 2.6 and the agent radius of 0.5 becomes 0.65.
    /// </summary>
    [Theory]
    [InlineData(1.3f, 1.3f)]
    [InlineData(0.5f, 1f)]
    public void The_size_factor_grows_the_boss_its_reach_and_its_agent(float factor, float applied)
    {
        using var run = TestEngine.Start();
        var (boss, _) = Boss(Vector3.Zero, factor);
        Assert.Equal(applied, boss.transform.localScale.X, 5);
        Assert.Equal(2f * applied, boss.Attackradius, 5);
        Assert.Equal(0.5f * applied, boss.GetComponent<AgentBehaviour>()!.radius, 5);
    }

    [Fact]
    public void Enrage_and_bar_act_on_the_boss_even_when_a_mob_is_created_after_it()
    {
        using var run = TestEngine.Start();
        DifficultyManager.CurrentDifficulty = DifficultyManager.Normal;
        var (boss, own) = Boss(Vector3.Zero);
        // The later mob takes over the static animator instance, so a boss that enraged through
        // that instance would speed up the wrong creature.
        var late = Mob(new Vector3(40f, 0f, 0f));
        var lateAnimator = late.gameObject.AddComponent<EnemyAnimator>();
        Assert.Same(lateAnimator, EnemyAnimator.EnemyAnimatorinstance);

        var bar = new GameObject("BossBar");
        var slider = bar.AddComponent<Slider>();
        var status = bar.AddComponent<Bossstatus>();
        var figures = new GameObject("Figures").AddComponent<Text>();
        var shown = new GameObject("Shown");
        status.text = figures;
        status.thishandler = shown;

        PlayerAt(new Vector3(0f, 0f, 1f));
        run.Engine.Run(2);
        Assert.Same(boss, status.status);
        Assert.Equal(100f, boss.enragetreshhold);
        Assert.Equal(200f / 3f, boss.healtreshhold, 4);

        // 60 lies under both thresholds, 100 and about 66.7, so the boss enrages and heals in the
        // same run. It gains 150 and ends above its maximum; the text shows 210/200, while the
        // slider reads 1.
        boss.currenthealth = 60f;
        run.Engine.Run(3);
        Assert.True(boss.enraged);
        Assert.Equal(0.8f, own.attackInterval);
        Assert.Equal(1f, lateAnimator.attackInterval);
        Assert.Equal(210f, boss.currenthealth);
        Assert.Equal("210/200", figures.text);
        Assert.Equal(1f, slider.value);
        Assert.True(shown.activeSelf);

        boss.currenthealth = 0f;
        run.Engine.Run(2);
        Assert.False(boss);
        Assert.False(shown.activeSelf);
    }

    [Fact]
    public void A_boss_off_the_mesh_moves_to_walkable_ground_or_stays_still()
    {
        using var run = TestEngine.Start();
        var (boss, _) = Boss(new Vector3(0f, 5f, 0f));
        var agent = boss.GetComponent<AgentBehaviour>()!;
        agent.isOnNavMesh = false;
        agent.Sample = p => new Vector3(p.X, 0f, p.Z);
        run.Engine.Run(1);
        Assert.Equal(Vector3.Zero, boss.transform.position);
        Assert.True(agent.enabled);

        // No walkable point can be found for this boss, so its agent is switched off instead of
        // being moved.
        var (stuck, _) = Boss(new Vector3(50f, 0f, 0f));
        var a2 = stuck.GetComponent<AgentBehaviour>()!;
        a2.isOnNavMesh = false;
        a2.Sample = _ => null;
        run.Engine.Run(1);
        Assert.False(a2.enabled);
    }
}
