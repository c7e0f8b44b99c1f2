/*
 * Tests how a pet chooses between attacking, chasing and following the player, and how its shots
 * and melee hit box deal damage. Each test opens a Yard, which starts an engine and a player at
 * the origin and shuts the engine down when disposed. The player's Controller is disabled, so a
 * test names the nearest enemy by setting closestEnemy and the pet acts on that choice.
 * FollowLogic is called directly for movement, while shots and hits need engine frames for their
 * collisions.
 */
using System.Numerics;
using Bantaro.Game.Enemies;
using Bantaro.Game.Player;
using Bantaro.Game.Tests.Enemies;
using Bantaro.Game.Tests.Player;
using Bantaro.Platform;
using Bantaro.Platform.Physics;
using static Bantaro.Game.Tests.Enemies.EnemyFixture;
using Enemy = Bantaro.Game.Enemies.Enemy;

namespace Bantaro.Game.Tests.Survival;

[Collection("Engine")]
public class PetTests
{
    private sealed class Yard : IDisposable
    {
        public readonly TestEngine Run = TestEngine.Start();
        public readonly Controller Player;

        public Yard()
        {
            PlayerFixture.Combat();
            Player = new GameObject("Player") { tag = "Player" }.AddComponent<Controller>();
            Player.enabled = false;   // the test says which enemy is nearest
        }

        public static PetsSO Definition(PetAttackType kind, int damage = 12)
        {
            var d = DataAsset.CreateInstance<PetsSO>();
            d.petAttackType = kind;
            d.damage = damage;
            return d;
        }

        /// <summary>
        /// Configures a template first and then instantiates it, so the pet already has its data
        /// when it wakes. One frame runs before it is returned, and the last pet created is the one
        /// whose damage shots use.
        /// </summary>
        public PetScript Pet(PetAttackType kind, Vector3 at, int damage = 12, GameObject? shot = null)
        {
            var t = GameObject.CreateTemplate("Pet");
            t.AddComponent<AgentBehaviour>();
            var pet = t.AddComponent<PetScript>();
            pet.petData = Definition(kind, damage);
            pet.projectile = shot;
            var go = EngineObject.Instantiate(t, at, Quaternion.Identity);
            Run.Engine.Run(1);
            return go.GetComponent<PetScript>()!;
        }

        /// <summary>
        /// The mob has 100 health and no agent to move it, so it stays where it is put. It gets a
        /// collider because closestEnemy holds a collider and because shots and hit boxes must
        /// touch something.
        /// </summary>
        public Enemy Target(Vector3 at, int defense = 0)
        {
            var mob = Mob(at, EnemyFixture.Definition(health: 100, defense: defense), agent: false);
            mob.gameObject.AddComponent<SphereCollider>().radius = 0.5f;
            return mob;
        }

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// The look radius is inclusive: at exactly 10 the pet still chases, and at 10.05 it gives up
    /// and heads back to its follow point.
    /// </summary>
    [Theory]
    [InlineData(2f, true, false, true)]
    [InlineData(10f, false, true, true)]
    [InlineData(10.05f, false, true, false)]
    public void The_pet_attacks_within_its_attack_radius_chases_within_its_look_radius_else_returns(float distance, bool attacking, bool running, bool towardsEnemy)
    {
        using var y = new Yard();
        var pet = y.Pet(PetAttackType.Melee, new Vector3(0f, 0f, 20f));
        // Placed relative to the pet's position after its first frame, so the tested distance is
        // exact even if the pet has moved.
        var enemy = y.Target(pet.transform.position + new Vector3(distance, 0f, 0f));
        y.Player.closestEnemy = enemy.GetComponent<Collider>();
        pet.FollowLogic();
        Assert.Equal((attacking, running), (pet.isAttacking, pet.isRunning));
        var agent = pet.GetComponent<AgentBehaviour>()!;
        // An attacking pet must have no destination, otherwise the agent would keep walking during
        // the attack.
        if (attacking) Assert.Null(agent.destination);
        else Assert.Equal(towardsEnemy ? enemy.transform.position : new Vector3(0f, 0f, -2f), agent.destination);
    }

    /// <summary>
    /// The follow point depends on the attack kind: with the player at the origin, the melee pet
    /// waits behind at ground level and the ranged one above and in front.
    /// </summary>
    [Theory]
    [InlineData(PetAttackType.Melee, 0f, 0f, -2f)]
    [InlineData(PetAttackType.Range, 0f, 2f, 3.41f)]
    public void Without_an_enemy_the_pet_goes_to_its_follow_point_and_stands_there(PetAttackType kind, float x, float yUp, float z)
    {
        using var y = new Yard();
        var follow = new Vector3(x, yUp, z);
        var pet = y.Pet(kind, new Vector3(8f, 0f, 8f));
        pet.FollowLogic();
        Assert.True(pet.isRunning);
        var went = pet.GetComponent<AgentBehaviour>()!.destination!.Value;
        Assert.True(Vector3.Distance(follow, went) < 1e-4f, $"went to {went}");

        // 0.4 units from the follow point counts as having arrived, so the pet stands instead of
        // correcting small gaps.
        pet.transform.position = follow + new Vector3(0.4f, 0f, 0f);
        pet.FollowLogic();
        Assert.False(pet.isRunning || pet.isAttacking);
    }

    [Fact]
    public void Shots_fly_at_the_nearest_enemy_hurt_any_enemy_they_touch_with_the_last_pet_s_damage_and_vanish()
    {
        using var y = new Yard();
        var shotTemplate = GameObject.CreateTemplate("Shot");
        shotTemplate.AddComponent<SphereCollider>().isTrigger = true;
        shotTemplate.AddComponent<homing>();
        var shooter = y.Pet(PetAttackType.Range, new Vector3(0f, 0f, 0f), damage: 12, shot: shotTemplate);
        y.Pet(PetAttackType.Range, new Vector3(30f, 0f, 0f), damage: 40);   // created last: its damage is used

        shooter.castproj();   // nobody to shoot at
        y.Run.Engine.Run(1);
        // Both names are tried so that the check does not depend on how an instance is named. The
        // template is not found by name, or this would fail.
        Assert.Null(GameObject.Find("Shot(Clone)") ?? GameObject.Find("Shot"));

        var target = y.Target(new Vector3(0f, 0f, 8f));
        // Stands halfway along the path to the real target at z = 8.
        var inTheWay = y.Target(new Vector3(0f, 0f, 4f));
        y.Player.closestEnemy = target.GetComponent<Collider>();
        shooter.castproj();
        var shot = EngineObject.FindObjectOfType<homing>()!;
        Assert.Equal(target.transform, shot.target);
        Assert.True(y.Run.Engine.RunUntil(() => !shot, 120));
        // 100 - 40 leaves 60, using the second pet's damage even though the first one fired. The
        // shot is spent on the enemy in between, so the intended target keeps its 100.
        Assert.Equal(60f, inTheWay.currenthealth);
        Assert.Equal(100f, target.currenthealth);
    }

    [Fact]
    public void A_shot_without_a_target_flies_straight_on_and_hurts_nobody()
    {
        using var y = new Yard();
        // The static reference is cleared so that the shot finds no pet and so gets no target.
        PetScript.instance = null;
        var t = GameObject.CreateTemplate("Shot");
        t.AddComponent<SphereCollider>().isTrigger = true;
        t.AddComponent<homing>();
        var enemy = y.Target(new Vector3(0f, 0f, 3f));
        var shot = EngineObject.Instantiate(t, Vector3.Zero, Quaternion.Identity).GetComponent<homing>()!;
        y.Run.Engine.Run(60);
        Assert.Equal(100f, enemy.currenthealth);
        // The shot passed through the enemy at z = 3 and covered about 10 units in 60 frames.
        Assert.Equal(10f, shot.transform.position.Z, 0.5f);
    }

    [Fact]
    public void The_melee_hit_box_deals_once_per_four_tenths_of_a_second()
    {
        using var y = new Yard();
        var pet = y.Pet(PetAttackType.Melee, Vector3.Zero, damage: 9);
        var box = new GameObject("HitBox");
        box.transform.SetParent(pet.transform, false);
        var trigger = box.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 1f;
        box.AddComponent<PetCollider>().pet = pet;
        pet.gameObject.AddComponent<Rigidbody>().isKinematic = true;   // a still hit box needs a body to meet a still enemy
        pet.col = trigger;
        pet.enablehit(0);
        var enemy = y.Target(new Vector3(0f, 0f, 0.5f), defense: 3);   // 9 - 3/1.5 = 7 a hit

        // One swing: the hit box is on for 3 frames, long enough for the physics to report
        // contact, then off for 3 so that the next call makes a new contact.
        void Touch()
        {
            pet.enablehit(1);
            y.Run.Engine.Run(3);
            pet.enablehit(0);
            y.Run.Engine.Run(3);
        }
        Touch();
        Touch();   // within 0.4 s of the first
        // The second swing starts 6 frames after the first and is ignored: 100 - 7 = 93, not 86.
        Assert.Equal(93f, enemy.currenthealth);
        // With these 24 frames the third swing starts 36 frames after the first, beyond the pause
        // between hits, so another 7 comes off.
        y.Run.Engine.Run(24);
        Touch();
        Assert.Equal(86f, enemy.currenthealth);
    }
}
