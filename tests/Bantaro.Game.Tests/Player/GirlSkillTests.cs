/*
 * Checks the girl kit's two skills and the lock on the HUD buttons by stepping a test engine 0.02
 * s at a time and reading the state after a counted number of steps. Each test starts the engine
 * and saves a player record first, then lets Girl() build the player, the kit and the templates
 * the first skill copies. The test then calls the kit's methods by hand. A skill's setup call
 * (InitialSkill1, InitialSkill2ScaleUp) comes before the call that fires it. The expected heights
 * and scales follow from step count times step length, so changing one means recounting the other.
 */
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Player;
using Bantaro.Platform;
using Bantaro.Platform.Animation;
using Bantaro.Platform.Input;
using Bantaro.Platform.UI;
using Bantaro.Platform.Physics;

namespace Bantaro.Game.Tests.Player;

/// <summary>
/// These tests work through the process-wide Engine.Current, and xUnit doesn't run classes of one
/// collection in parallel, so they can't step each other's engine.
/// </summary>
[Collection("Engine")]
public class GirlSkillTests
{
    private const float Step = 0.02f;

    /// <summary>
    /// Needs a running engine, because it ends by stepping Engine.Current. That step also passes
    /// for whatever the test created before the call, such as the enemy in the pillar test.
    /// </summary>
    private static (Controller player, GirlAttacks kit) Girl()
    {
        var root = new GameObject("Girl") { tag = "Player" };
        root.AddComponent<CharacterController>().center = new Vector3(0, 1, 0);
        var player = root.AddComponent<Controller>();
        var model = new GameObject("Model");
        model.transform.SetParent(root.transform, false);
        var kit = model.AddComponent<GirlAttacks>();
        var pointb = new GameObject("ZonePoint");
        pointb.transform.SetParent(model.transform, false);
        // The pillar test's heights count from this anchor: 0.2 minus 5 is a start at -4.8, and
        // each step adds 10 * 0.02 = 0.2.
        pointb.transform.localPosition = new Vector3(0, 0.2f, 3);
        kit.pointb = pointb.transform;
        kit.ultspawnpoint = pointb.transform;
        var zone = GameObject.CreateTemplate("Zone");
        zone.AddComponent<Rigidbody>();
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(4, 2, 4);
        box.center = new Vector3(0, 1, 0);
        zone.AddComponent<UltScript>();
        kit.initialskill1 = zone;
        kit.Ult = GameObject.CreateTemplate("Pillar");
        kit.UltSpeed = 10f;
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        Engine.Current.Step(Step);
        return (player, kit);
    }

    [Fact]
    public void The_pillar_rises_from_below_arms_the_zone_near_the_top_and_both_go_after_it_arrives()
    {
        using var run = TestEngine.Start();
        var record = PlayerFixture.Save(attack: 25);
        // The weapon is worth 100 so that a zone that added it would take 125, which the check for
        // a loss of 25 would catch.
        record.CharacterInfo.weaponequiped = new WeaponData { damage = 100 };
        PlayerFixture.Combat();
        var target = PlayerFixture.Enemy(1000f);
        target.transform.position = new Vector3(0, 0.5f, 3);
        target.gameObject.AddComponent<BoxCollider>();
        var (player, kit) = Girl();

        kit.InitialSkill1();
        var zone = kit.initial_skill1!;
        Assert.False(zone.GetComponent<BoxCollider>()!.enabled);
        kit.skill1();
        var pillar = kit.UltObject!;
        Assert.Equal(-4.6f, pillar.transform.position.Y, 3);        // 5 below the anchor, then the first step up
        Assert.True(player.isAttacking);
        run.Engine.Run(20, Step);                                    // 0.4 s at 10 per second: 4 up, still 0.8 away
        Assert.False(zone.GetComponent<BoxCollider>()!.enabled);
        Assert.Equal(1000f, target.currenthealth);
        // The missing 0.8 takes four steps of 0.2, so the pillar has arrived within these five.
        run.Engine.Run(5, Step);
        Assert.True(zone.GetComponent<BoxCollider>()!.enabled);
        run.Engine.Run(2, Step);
        Assert.Equal(1000f - 25f, target.currenthealth);             // the base attack only: no weapon in the zone
        Assert.True(pillar != null);
        run.Engine.Run(12, Step);                                    // 0.2 s after arriving
        // Both locals still hold their references; they equal null here because the platform's
        // objects compare equal to null once destroyed.
        Assert.True(pillar == null && zone == null);
        Assert.False(player.isAttacking);
    }

    /// <summary>
    /// Only the skill2 trigger leads out of Idle, and the 0.5 cross-fade is long enough to inspect
    /// the buttons while "2nd skill" is still the next state and not the current one.
    /// </summary>
    private const string States = """
    {"parameters":[{"name":"skill2","type":"Trigger"}],
     "layers":[{"name":"Base Layer","states":[{"name":"Idle"},{"name":"2nd skill","length":1}],
       "transitions":[{"from":"Idle","to":"2nd skill","duration":0.5,"conditions":[{"parameter":"skill2","mode":"If"}]}]}]}
    """;

    [Fact]
    public void While_the_next_state_is_a_skill_every_button_is_off_even_without_a_cooldown()
    {
        using var run = TestEngine.Start();
        PlayerFixture.Save();
        var (player, kit) = Girl();
        var animator = kit.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = AnimatorController.FromJson(States, "Animators/Lock.json");
        kit.animator = animator;
        var buttons = new[] { "S1", "S2", "potion", "Dodge" }.Select(n =>
        {
            var b = new GameObject(n).AddComponent<OnScreenButton>();
            // GetField finds public fields by exact name, so the four strings must match fields of
            // Controller. After a rename it returns null and the test stops with an exception.
            typeof(Controller).GetField(n)!.SetValue(player, b);
            return b;
        }).ToArray();
        run.Engine.Step(Step);
        Assert.All(buttons, b => Assert.True(b.enabled));
        animator.SetTrigger("skill2");
        run.Engine.Run(3, Step);                                    // cross-fading: the next state is "2nd skill"
        Assert.True(animator.IsInTransition(0));
        // With no cooldown running, only the coming skill state can explain the disabled buttons.
        Assert.False(player.isSkill2OnCooldown);
        Assert.All(buttons, b => Assert.False(b.enabled));
        player.isSkill1OnCooldown = true;
        // Five seconds outlast the two steps (0.04 s) below, so the cooldown of S1 is still
        // running when the lock ends.
        player.skill1CooldownTimer = 5f;
        animator.Play("Idle");
        run.Engine.Run(2, Step);
        Assert.False(buttons[0].enabled);                           // back from the skill: only the cooling one stays off
        Assert.True(buttons[1].enabled && buttons[2].enabled && buttons[3].enabled);
    }

    [Fact]
    public void The_beam_grows_holds_shrinks_and_leaves_with_the_charge_effect()
    {
        using var run = TestEngine.Start();
        PlayerFixture.Save();
        var (_, kit) = Girl();
        kit.skill1point = kit.pointb;
        kit.initialskill2 = GameObject.CreateTemplate("Charge");
        kit.Beamobj = GameObject.CreateTemplate("Beam");
        kit.retract = 0.4f;
        kit.InitialSkill2ScaleUp();
        kit.skill2();
        var beam = kit.beam_obj!;
        var charge = kit.initial_skill2!;
        Assert.Equal(0.1f, beam.transform.localScale.X, 3);
        // Growth goes from 0.1 to 1 in 0.5 s, so at 0.26 s the scale is about 0.1 + 0.9 * 0.52 =
        // 0.57.
        run.Engine.Run(13, Step);                                   // 0.26 s: about half grown
        Assert.InRange(beam.transform.localScale.X, 0.5f, 0.6f);
        // 33 steps in, at 0.66 s: growth ended near 0.5 s and the hold runs until about 0.9 s.
        run.Engine.Run(20, Step);                                   // grown, holding
        Assert.Equal(1f, beam.transform.localScale.X, 3);
        Assert.Equal(1f, charge.transform.localScale.X, 3);
        run.Engine.Run(20, Step);                                   // shrinking after the 0.4 s hold
        Assert.True(beam != null && beam.transform.localScale.X < 1f);
        // 83 steps in, at 1.66 s, both the hold and the shrinking are over.
        run.Engine.Run(30, Step);
        Assert.True(beam == null && charge == null);
    }
}
