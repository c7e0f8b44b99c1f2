/*
 * Runs both characters' basic attacks and the boy's dodge through real physics steps, and reads
 * the outcome from enemy health, positions and the kits' flags. Foe, Floor, Boy, Girl and Bolt
 * build the scene; the tests then call the kit methods by hand and count steps of 0.02 s. The
 * engine must be started and the player record saved before a character is built, and tests that
 * deal damage set up combat first. Enemies have 1000 health and no defense, so each loss equals
 * the damage dealt.
 */
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Player;
using Bantaro.Platform;
using Bantaro.Platform.Physics;

namespace Bantaro.Game.Tests.Player;

[Collection("Engine")]
public class KitTests
{
    private const float Step = 0.02f;

    /// <summary>An enemy the physics sees: a solid box on a kinematic body, tagged "Enemy".</summary>
    private static Enemy Foe(Vector3 at, float health = 1000f, int defense = 0)
    {
        var e = PlayerFixture.Enemy(health, defense);
        e.transform.position = at;
        e.gameObject.AddComponent<Rigidbody>();
        e.gameObject.AddComponent<BoxCollider>();
        return e;
    }

    /// <summary>
    /// The slab is 1 thick and centred at -0.5, so its top lies at height 0, where the characters
    /// stand.
    /// </summary>
    private static void Floor()
    {
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(60, 1, 60);
    }

    /// <summary>
    /// Builds the player root, the model with kit and weapon manager, and a sword in the hand. The
    /// returned blade is the collider of the manager's copy, not of the template, so it shows what
    /// the kit switches.
    /// </summary>
    private static (Controller player, BoyAttacks kit, BoxCollider blade) Boy()
    {
        var root = new GameObject("Boy") { tag = "Player" };
        root.AddComponent<CharacterController>().center = new Vector3(0, 1, 0);
        var player = root.AddComponent<Controller>();
        var model = new GameObject("Model");
        model.transform.SetParent(root.transform, false);
        var kit = model.AddComponent<BoyAttacks>();
        var manager = model.AddComponent<Weaponmanagerboy>();
        var hand = new GameObject("Hand");
        hand.transform.SetParent(model.transform, false);
        manager.weaponslot = hand.transform;
        var sword = GameObject.CreateTemplate("Sword");
        var box = sword.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.2f, 0.2f, 1.2f);
        // Half the length forward, so the blade reaches from the hand at 0 to 1.2 ahead, across
        // the enemy placed at 0.8.
        box.center = new Vector3(0, 0, 0.6f);
        // Starts off, so the enemy standing inside loses nothing until the kit switches the blade
        // on.
        box.enabled = false;
        sword.AddComponent<ColliderHandler>();
        manager.instantiateweap(sword);
        Engine.Current.Step(Step);
        return (player, kit, manager.newweap!.GetComponent<BoxCollider>()!);
    }

    [Fact]
    public void The_boys_blade_hits_each_enemy_once_per_swing_even_one_standing_inside_when_it_turns_on()
    {
        using var run = TestEngine.Start();
        Floor();
        PlayerFixture.Save(attack: 10);
        PlayerFixture.Combat();
        var inside = Foe(new Vector3(0, 0.5f, 0.8f));
        var (_, kit, blade) = Boy();
        run.Engine.Run(3, Step);
        Assert.Equal(1000f, inside.currenthealth);      // the blade is off

        kit.enableweaponcol(1);
        run.Engine.Run(1, Step);
        Assert.Equal(990f, inside.currenthealth);       // hit at the next step, without a new contact
        run.Engine.Run(20, Step);
        Assert.Equal(990f, inside.currenthealth);       // still inside: no second hit in this swing
        kit.enableweaponcol(2);                         // neither on nor off
        Assert.True(blade.enabled);
        kit.enableweaponcol(0);
        // These steps run with the blade off, which closes the swing; the next switch-on is then a
        // new one and may hit the same enemy again.
        run.Engine.Run(2, Step);
        kit.enableweaponcol(1);
        run.Engine.Run(2, Step);
        Assert.Equal(980f, inside.currenthealth);       // a new swing hits once more
        kit.enableweaponcol(0);
        run.Engine.Run(2, Step);

        // A long frame runs the clip past its "on" and "off" events together: no physics step sees the blade on,
        // and the swing still lands, once.
        kit.enableweaponcol(1);
        kit.enableweaponcol(0);
        run.Engine.Run(2, Step);
        Assert.Equal(970f, inside.currenthealth);
        Assert.False(blade.enabled);
    }

    /// <summary>
    /// Controller.Player names only one character, so a kit that used it would flag and move the
    /// wrong one as soon as two exist.
    /// </summary>
    [Fact]
    public void Each_kit_flags_and_dashes_its_own_character_not_the_one_that_woke_last()
    {
        using var run = TestEngine.Start();
        Floor();
        PlayerFixture.Save();
        var (first, kit, _) = Boy();
        // Built second on purpose: it takes over Controller.Player, while the kit under test
        // belongs to the first.
        var (second, _, _) = Boy();
        Assert.Same(second, Controller.Player);
        kit.autoattack();
        Assert.True(first.isAttacking);
        Assert.False(second.isAttacking);
        var start = first.transform.position;
        kit.dodge();
        run.Engine.Run(15, Step);
        Assert.InRange(Vector3.Distance(start, first.transform.position), 1.6f, 2.4f);
        // Height is left out, since only sideways movement would show that the dash reached the
        // wrong character.
        Assert.True(MathF.Abs(second.transform.position.Z) < 0.01f && MathF.Abs(second.transform.position.X) < 0.01f);
        kit.enablemovements();
        Assert.False(first.isAttacking);
    }

    [Fact]
    public void A_second_dodge_during_a_dash_or_within_its_cooldown_does_nothing()
    {
        using var run = TestEngine.Start();
        Floor();
        PlayerFixture.Save();
        var (player, kit, _) = Boy();
        kit.dodge();
        run.Engine.Run(5, Step);
        // 0.1 s into the dash, so this call must be ignored.
        kit.dodge();
        Assert.False(kit.canDash);
        // 35 steps, 0.7 s after the first dodge: the character stands still again, but canDash has
        // not come back.
        run.Engine.Run(30, Step);                        // dash over, cooling
        var before = player.transform.position;
        kit.dodge();
        run.Engine.Run(10, Step);
        Assert.True(Vector3.Distance(before, player.transform.position) < 0.01f);
        // 85 steps, 1.7 s after the first dodge, the cooldown has ended.
        run.Engine.Run(40, Step);
        Assert.True(kit.canDash);
    }

    /// <summary>
    /// Takes the bolt template from the caller and steps once, so the kit is ready to fire on
    /// return.
    /// </summary>
    private static GirlAttacks Girl(GameObject bolt)
    {
        var root = new GameObject("Girl") { tag = "Player" };
        root.AddComponent<CharacterController>().center = new Vector3(0, 1, 0);
        root.AddComponent<Controller>();
        var model = new GameObject("Model");
        model.transform.SetParent(root.transform, false);
        var kit = model.AddComponent<GirlAttacks>();
        var muzzle = new GameObject("Muzzle");
        muzzle.transform.SetParent(model.transform, false);
        muzzle.transform.localPosition = new Vector3(0, 1, 0.5f);
        kit.spawnpoint = muzzle.transform;
        kit.projectile = bolt;
        kit.speed = 20f;
        // At speed 20 a bolt covers 12 units in 0.6 s, or 30 steps, so the 40 steps the tests wait
        // are enough for it to leave.
        kit.range = 12f;
        Engine.Current.Step(Step);
        return kit;
    }

    /// <summary>
    /// The collider is a trigger, so a bolt reports its contacts without being stopped and can go
    /// on to a second enemy.
    /// </summary>
    private static GameObject Bolt()
    {
        var t = GameObject.CreateTemplate("Bolt");
        t.AddComponent<Rigidbody>();
        var s = t.AddComponent<SphereCollider>();
        s.isTrigger = true;
        s.radius = 0.2f;
        t.AddComponent<Projectile>();
        return t;
    }

    /// <summary>
    /// The count goes by bolts and not by enemies. Each bolt here hits two, so counting enemies
    /// would already bring the bonus in the second shot.
    /// </summary>
    [Fact]
    public void Every_third_bolt_that_hits_deals_the_bonus_to_each_enemy_it_pierces_and_the_count_restarts()
    {
        using var run = TestEngine.Start();
        Floor();
        PlayerFixture.Save(attack: 40);
        PlayerFixture.Combat();
        var near = Foe(new Vector3(0, 1, 3));
        var far = Foe(new Vector3(0, 1, 6));
        var kit = Girl(Bolt());
        var taken = new List<(float near, float far)>();
        for (int shot = 0; shot < 4; shot++)
        {
            // Health before the shot, so that each entry holds the loss from this bolt alone.
            float n = near.currenthealth, f = far.currenthealth;
            kit.autoattack();
            run.Engine.Run(40, Step);                    // past both enemies and out of range
            taken.Add((n - near.currenthealth, f - far.currenthealth));
        }
        // The third bolt deals 40 + 10 to both enemies, and the fourth is back at 40 because the
        // count restarted.
        Assert.Equal(new[] { (40f, 40f), (40f, 40f), (50f, 50f), (40f, 40f) }, taken);
        Assert.Empty(EngineObject.FindObjectsOfType<Projectile>());
    }

    [Fact]
    public void A_bolt_that_hits_nothing_is_not_counted_and_every_bolt_leaves_past_its_range()
    {
        using var run = TestEngine.Start();
        Floor();
        PlayerFixture.Save(attack: 40);
        PlayerFixture.Combat();
        var kit = Girl(Bolt());
        kit.autoattack();
        kit.autoattack();
        run.Engine.Run(2, Step);
        // Both bolts are in flight after 0.04 s; this shows that the empty result further down
        // comes from their removal and not from a failure to fire.
        Assert.Equal(2, EngineObject.FindObjectsOfType<Projectile>().Length);
        run.Engine.Run(40, Step);
        // The bolt template carries a Projectile too, so the empty result also shows that the
        // search skips templates.
        Assert.Empty(EngineObject.FindObjectsOfType<Projectile>());
        Assert.Equal(0, kit.basicAttackHits);
    }
}
