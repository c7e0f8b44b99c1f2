/*
 * Follows damage from an enemy to a player along two routes: a hit box that BasicEnemy switches on
 * and off, and a projectile that it throws. Both tests run on Hard with a definition damage of 5,
 * which separates the routes, since the hit box uses the mob's scaled 8 and the projectile the
 * unscaled 5. Each compares the player's health before and after some engine frames.
 */
using System.Numerics;
using Bantaro.Game.Enemies;
using Bantaro.Game.Player;
using Bantaro.Game.Tests.Player;
using Bantaro.Platform;
using Bantaro.Platform.Physics;
using static Bantaro.Game.Tests.Enemies.EnemyFixture;
using Enemy = Bantaro.Game.Enemies.Enemy;

namespace Bantaro.Game.Tests.Enemies;

[Collection("Engine")]
public class EnemyAttackTests
{
    /// <summary>
    /// Builds a player that can really be hurt, with a controller and a playerstate. The save is
    /// made first, with zero defence, and health is then set to 200 by hand so that there is room
    /// for several hits.
    /// </summary>
    private static playerstate Target(Vector3 at)
    {
        PlayerFixture.Save(health: 200, defense: 0);
        PlayerFixture.Combat();
        var go = new GameObject("Player") { tag = "Player" };
        go.transform.position = at;
        go.AddComponent<CharacterController>().center = new Vector3(0f, 1f, 0f);
        var state = go.AddComponent<playerstate>();
        state.currenthealth = 200f;
        return state;
    }

    /// <summary>
    /// Expected losses come from the same DamageRules call with the player's present defence and
    /// resolve, so the assertions check which damage goes in and how often, not the formula.
    /// </summary>
    private static float Hit(float damage, playerstate state) => DamageRules.IncomingHit(damage, state.defense, state.HasWarriorsResolve);

    [Fact]
    public void A_hit_box_hurts_a_player_once_per_reset_time_with_the_mob_s_scaled_damage()
    {
        using var run = TestEngine.Start();
        DifficultyManager.CurrentDifficulty = DifficultyManager.Hard;
        var state = Target(new Vector3(0f, 0f, 1f));
        var mob = Mob(new Vector3(0f, 0f, 0f), Definition(damage: 5), agent: false);
        var box = new GameObject("HitBox");
        box.transform.SetParent(mob.transform, false);
        var col = box.AddComponent<BoxCollider>();
        col.isTrigger = true;
        // The box starts switched off, so contact can only begin when enablehit(1) opens it.
        col.enabled = false;
        var hitbox = box.AddComponent<EnemyCollider>();
        var thrower = mob.gameObject.AddComponent<BasicEnemy>();
        thrower.col = col;
        // Damage is scaled when the mob starts, so frames must run before its value is read.
        run.Engine.Run(2);
        Assert.Equal(8, mob.damage);   // 7.5 rounds to 8
        Assert.Equal(new Vector3(2.5f, 2f, 2.5f), col.size);
        Assert.Equal(1f, col.center.Y);
        float before = state.currenthealth;

        thrower.enablehit(1);
        run.Engine.Run(2);
        Assert.Equal(before - Hit(8f, state), state.currenthealth);
        Assert.True(hitbox.Alreadyhit);

        thrower.enablehit(0);
        run.Engine.Run(1);
        thrower.enablehit(2);   // neither on nor off
        Assert.False(col.enabled);
        thrower.enablehit(1);   // a second swing inside the reset time
        run.Engine.Run(2);
        Assert.Equal(before - Hit(8f, state), state.currenthealth);

        // The box is closed before the wait, so the player is not struck again as soon as the lock
        // is released. The next swing then brings the total to two hits.
        thrower.enablehit(0);
        run.Engine.Run(40);     // past the half second
        Assert.False(hitbox.Alreadyhit);
        thrower.enablehit(1);
        run.Engine.Run(2);
        Assert.Equal(before - 2 * Hit(8f, state), state.currenthealth);
    }

    [Fact]
    public void A_projectile_deals_the_definition_s_unscaled_damage_to_the_first_player_and_goes()
    {
        using var run = TestEngine.Start();
        DifficultyManager.CurrentDifficulty = DifficultyManager.Hard;
        var state = Target(new Vector3(0f, 1f, 4f));
        var stone = GameObject.CreateTemplate("Stone");
        stone.AddComponent<Rigidbody>();
        stone.AddComponent<SphereCollider>().isTrigger = true;
        stone.AddComponent<ProjectileEnemy>();
        // The attack radius of 8 is wider than the player's distance of 4, so the stone arrives
        // before it would be removed for leaving the radius.
        var mob = Mob(Vector3.Zero, Definition(damage: 5, type: MobSO.Mobtype.Rangetype), e => e.Attackradius = 8f, agent: false);
        var point = new GameObject("ThrowPoint");
        point.transform.SetParent(mob.transform, false);
        point.transform.localPosition = new Vector3(0f, 1f, 0.5f);
        var thrower = mob.gameObject.AddComponent<BasicEnemy>();
        thrower.Projectile = stone;
        thrower.spawnpoint = point.transform;
        thrower.speed = 20;
        run.Engine.Run(1);
        float before = state.currenthealth;

        thrower.throwproj();
        var thrown = thrower.proj!;
        Assert.Same(mob.mob, thrown.GetComponent<ProjectileEnemy>()!.data);
        run.Engine.Run(30);
        Assert.Equal(before - Hit(5f, state), state.currenthealth);
        // A destroyed engine object tests as false, which is how the stone's removal is seen here.
        Assert.False(thrown);

        // One that misses is taken away once it leaves the attack radius.
        state.gameObject.SetActive(false);
        thrower.throwproj();
        thrown = thrower.proj!;
        run.Engine.Run(40);
        Assert.False(thrown);
    }
}
