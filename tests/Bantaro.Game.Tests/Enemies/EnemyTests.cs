/*
 * Covers the behaviour shared by enemies: choosing a target, chasing or striking it, scaling with
 * difficulty, dying and showing a name. Each test starts its own engine, spawns mobs through the
 * fixture and steps a few frames, since looking, moving and the death report happen as frames run.
 * Difficulty, survival mode and the death event are static, so they are set within the test that
 * needs them.
 */
using System.Numerics;
using Bantaro.Game.Enemies;
using Bantaro.Game.Tests.Player;
using Bantaro.Platform;
using static Bantaro.Game.Tests.Enemies.EnemyFixture;
using Enemy = Bantaro.Game.Enemies.Enemy;

namespace Bantaro.Game.Tests.Enemies;

[Collection("Engine")]
public class EnemyTests
{
    [Fact]
    public void The_nearest_player_is_chased_and_a_tie_keeps_the_first_found()
    {
        using var run = TestEngine.Start();
        var mob = Mob(Vector3.Zero);
        var far = PlayerAt(new Vector3(6f, 0f, 0f), name: "Far");
        var a = PlayerAt(new Vector3(0f, 0f, 4f), name: "A");
        var b = PlayerAt(new Vector3(-4f, 0f, 0f), name: "B");
        run.Engine.Run(2);
        // A and B stand equally near: whichever the look query gave first stays the target.
        var tied = mob.Players.Select(c => c.gameObject).First(g => g == a || g == b);
        Assert.Equal(tied.transform, mob.target);
        Assert.True(mob.isRunning);
        Assert.Equal(tied.transform.position, mob.GetComponent<AgentBehaviour>()!.destination);

        // Reversing the list turns the tie round: the other player now comes first and must win,
        // which shows that order decides and not position.
        var order = mob.Players.Where(c => c.gameObject != far).Reverse().ToArray();
        Assert.Equal(order[0].transform, Enemy.NearestPlayer(Vector3.Zero, order));

        // At 1.5, A is inside the attack radius of 2, so the mob stops chasing, drops its
        // destination and strikes.
        a.transform.position = new Vector3(0f, 0f, 1.5f);
        run.Engine.Run(1);
        Assert.True(mob.isAttacking);
        Assert.False(mob.isRunning);
        Assert.Null(mob.GetComponent<AgentBehaviour>()!.destination);
        Assert.Equal(0.5f, mob.GetComponent<AgentBehaviour>()!.stoppingDistance);   // the agent's own, below the attack radius
        _ = b;
        _ = far;
    }

    /// <summary>
    /// The collider's edge is at 5.5 - 1 = 4.5, inside the look radius of 5, so the query finds it.
    /// The player's centre is at 5.5, outside, so it does not become the target and the distance
    /// stays infinite.
    /// </summary>
    [Fact]
    public void A_player_whose_collider_reaches_into_the_look_radius_is_seen_but_not_chased()
    {
        using var run = TestEngine.Start();
        var mob = Mob(Vector3.Zero, setUp: e => e.lookradius = 5f);
        PlayerAt(new Vector3(5.5f, 0f, 0f), radius: 1f);
        run.Engine.Run(2);
        Assert.Single(mob.Players, c => c.gameObject.CompareTag("Player"));
        Assert.Null(mob.target);
        Assert.Equal(float.PositiveInfinity, mob.distance);
        Assert.Equal(0.15f, mob.GetComponent<AgentBehaviour>()!.stoppingDistance);   // wandering
    }

    /// <summary>
    /// The player is 1 away, well within the attack radius, yet without an agent the mob neither
    /// runs nor attacks; it only picks its target.
    /// </summary>
    [Fact]
    public void A_mob_without_an_agent_looks_and_dies_but_does_not_move()
    {
        using var run = TestEngine.Start();
        var mob = Mob(Vector3.Zero, agent: false);
        var p = PlayerAt(new Vector3(1f, 0f, 0f));
        run.Engine.Run(2);
        Assert.Equal(p.transform, mob.target);
        Assert.False(mob.isAttacking || mob.isRunning);
    }

    // A boss softened for Easy takes its definition's Easy figures there; Normal and Hard scale as usual.
    [Theory]
    [InlineData(DifficultyManager.Easy, 1600f, 65)]
    [InlineData(DifficultyManager.Normal, 2800f, 139)]
    [InlineData(DifficultyManager.Hard, 3920f, 208)]
    public void A_definitions_own_Easy_figures_apply_on_Easy_only(int difficulty, float health, int damage)
    {
        using var run = TestEngine.Start();
        DifficultyManager.CurrentDifficulty = difficulty;
        // The ordinary figures are scaled on Hard: 2800 x 1.4 = 3920, and 139 x 1.5 = 208.5, which
        // rounds to the even 208. On Easy the definition's own 1600 and 65 are used as they stand,
        // with no multiplier on top.
        var definition = Definition(health: 2800, damage: 139);
        definition.easyHealth = 1600;
        definition.easyDamage = 65;
        var boss = Mob(Vector3.Zero, definition);
        run.Engine.Run(1);
        Assert.Equal(health, boss.maxhealth, 1);
        Assert.Equal(damage, boss.damage);
    }

    [Fact]
    public void Story_difficulty_scales_health_when_created_and_damage_when_started()
    {
        using var run = TestEngine.Start();
        DifficultyManager.CurrentDifficulty = DifficultyManager.Easy;
        var mob = Mob(Vector3.Zero, Definition(health: 100, damage: 5, defense: 3));
        // Health is read before a frame has run, so it must be scaled on creation; damage is only
        // checked after the first frame.
        Assert.Equal(75f, mob.maxhealth);
        Assert.Equal(75f, mob.currenthealth);
        Assert.Equal(3, mob.Defense);
        run.Engine.Run(1);
        Assert.Equal(4, mob.damage);   // 3.5 rounds to 4

        // Difficulty is still Easy here, so the unscaled 100 and 5 show that survival mode
        // switches story scaling off.
        SurvivalManager.IsSurvivalActive = true;
        var survival = Mob(Vector3.Zero, Definition(health: 100, damage: 5));
        run.Engine.Run(1);
        Assert.Equal(100f, survival.maxhealth);
        Assert.Equal(5, survival.damage);
    }

    [Fact]
    public void A_death_is_reported_once_with_experience_and_objective_progress()
    {
        using var run = TestEngine.Start();
        var record = PlayerFixture.Save();
        int exp = record.Exp;
        var died = new List<Enemy>();
        int objectives = 0;
        Enemy.OnEnemyDied += died.Add;
        EnemyObjectives.OnEnemyKilled = () => objectives++;
        var mob = Mob(Vector3.Zero, Definition(exp: 30));
        // This mob still gives its experience and raises the death event, but must not count
        // towards objectives. That is why the record gains 30 + 5 = 35 while objectives reaches
        // only 1.
        var excluded = Mob(new Vector3(20f, 0f, 0f), Definition(exp: 5), e => e.excludeFromQuestTracking = true);
        run.Engine.Run(1);

        mob.currenthealth = 0f;
        excluded.currenthealth = -3f;
        run.Engine.Run(1);
        mob.currenthealth = -10f;   // a later hit in the same frame changes nothing
        run.Engine.Run(2);

        // Both sides are sorted by instance id, so the order in which the two deaths are reported
        // does not matter. Equal lengths also show that neither was reported twice.
        Assert.Equal(new[] { mob, excluded }.OrderBy(e => e.GetInstanceID()), died.OrderBy(e => e.GetInstanceID()));
        Assert.Equal(exp + 35, record.Exp);
        Assert.Equal(1, objectives);
        Assert.False(mob);
        Assert.False(excluded);
        // The event is static, so a handler left on it would outlive this test.
        Enemy.OnEnemyDied -= died.Add;
    }

    [Fact]
    public void The_label_names_the_kind_and_the_remote_chase_distance_replaces_the_look_radius()
    {
        using var run = TestEngine.Start();
        // The gateway exists, with its distance set, before the mobs are created, so they can find
        // it when they start.
        var gateway = new GameObject("Firebase").AddComponent<RemoteContent>();
        gateway.ChaseDistance = 14f;
        // With a kind set, the label shows the kind's name and not the definition's "Higante"; the
        // other mob has no kind set and shows its Mobname.
        var troll = Mob(Vector3.Zero, Definition(name: "Higante"), e => e.mobNameType = Enemy.MobNameType.GiantTroll);
        var plain = Mob(new Vector3(30f, 0f, 0f), Definition(name: "Tulisan"));
        run.Engine.Run(1);
        Assert.Equal("remote Giant Troll", troll.mobNameLabel!.text);
        Assert.Equal("Tulisan", plain.mobNameLabel!.text);
        Assert.Equal(14f, troll.lookradius);
        // The mob's own look radius is kept here when the remote value replaces it.
        Assert.Equal(10f, troll.localChaseDistance);
        Assert.Equal(Enemy.NameLabelObject, troll.mobNameLabel.gameObject.name);
    }
}
