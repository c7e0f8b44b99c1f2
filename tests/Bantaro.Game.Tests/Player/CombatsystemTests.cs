/*
 * Exercises both forms of dealdamage against real components and checks the health left and the
 * number that pops up. The target's component and its fields are passed as strings, and the order
 * differs: the long form, with the crit values and a multiplier, takes health before defense,
 * while the short form takes defense before health. Swapping them would read the wrong field.
 * Popups must run before a hit, since it supplies the generator whose labels LastPopup looks for.
 */
using Bantaro.Game.Core;
using Bantaro.Game.Player;
using Bantaro.Platform;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Tests.Player;

[Collection("Engine")]
public class CombatsystemTests
{
    /// <summary>
    /// Has a Defense field but no currenthealth, so a lookup finds the component and then fails on
    /// the health field.
    /// </summary>
    private sealed class NoHealth : Behaviour { public int Defense = 3; }

    /// <summary>
    /// The label hangs under the template root, and its size of 12 is the baseline: a plain hit
    /// keeps it, a critical one changes it to 5.
    /// </summary>
    private static (Damagepopupgenerator popups, GameObject template) Popups()
    {
        var template = GameObject.CreateTemplate("Popup");
        var label = GameObject.CreateTemplate("Label");
        label.transform.SetParent(template.transform, false);
        label.AddComponent<Text>().fontSize = 12;
        var gen = new GameObject("Popups").AddComponent<Damagepopupgenerator>();
        gen.popup = template;
        return (gen, template);
    }

    /// <summary>
    /// Matches the parent's name by prefix, so a copy whose name carries a suffix is found too.
    /// Null means no number was shown; the template's own label is not returned.
    /// </summary>
    private static Text? LastPopup() => EngineObject.FindObjectsOfType<Text>().LastOrDefault(t => t.transform.parent is { } p && p.name.StartsWith("Popup", StringComparison.Ordinal));

    [Fact]
    public void A_players_hit_takes_defense_off_writes_health_and_shows_a_white_number()
    {
        using var run = TestEngine.Start();
        Popups();
        var combat = PlayerFixture.Combat();
        var wolf = PlayerFixture.Enemy(100f, defense: 9);
        // Defense 9 takes 6 off the 40, so 34 is dealt and 66 of 100 health remains.
        combat.dealdamage(wolf.gameObject, "Enemy", "currenthealth", "Defense", 40, 0f, 0f, 1f);
        Assert.Equal(66f, wolf.currenthealth);
        var popup = LastPopup();
        Assert.NotNull(popup);
        Assert.Equal("34", popup!.text);
        Assert.Equal(Color.white, popup.color);
        Assert.Equal(12f, popup.fontSize);
        Assert.Equal(3f, popup.transform.parent!.position.Y, 3);
    }

    [Fact]
    public void A_critical_hit_is_yellow_and_small()
    {
        using var run = TestEngine.Start();
        Popups();
        var combat = PlayerFixture.Combat();
        var wolf = PlayerFixture.Enemy(100f, defense: 9);
        // Crit damage 0.5 comes before crit rate 1, so the hit is certain to crit: 40 * 1.5 = 60,
        // less 6 for defense, gives 54 and leaves 46.
        combat.dealdamage(wolf.gameObject, "Enemy", "currenthealth", "Defense", 40, 0.5f, 1f, 1f);
        Assert.True(combat.critted);
        Assert.Equal(46f, wolf.currenthealth);
        var popup = LastPopup()!;
        Assert.Equal("54", popup.text);
        Assert.Equal(Color.FromBytes(255, 235, 4, 255), popup.color);
        Assert.Equal(5f, popup.fontSize);
    }

    [Fact]
    public void A_hit_on_the_boy_takes_his_resolve_and_shows_red()
    {
        using var run = TestEngine.Start();
        PlayerFixture.Save(health: 200, defense: 10);
        Popups();
        var combat = PlayerFixture.Combat();
        var boy = new GameObject("Boy").AddComponent<playerstate>();
        // The hit below relies on the component holding the saved 200 health and 10 defense after
        // this frame.
        run.Engine.Step(1f / 60f);
        // Defense 10 cuts 20 to 14, and the boy takes nine tenths of that, 12.6. Health loses the
        // exact fraction; only the popup is rounded, to 13.
        combat.dealdamage(boy.gameObject, "playerstate", "defense", "currenthealth", 20f);
        Assert.Equal(200f - 12.6f, boy.currenthealth, 3);
        var popup = LastPopup()!;
        Assert.Equal("13", popup.text);
        Assert.Equal(new Color(1, 0, 0, 1), popup.color);
    }

    [Fact]
    public void A_target_without_the_named_component_or_health_field_takes_nothing_and_shows_nothing()
    {
        using var run = TestEngine.Start();
        Popups();
        var combat = PlayerFixture.Combat();
        var rock = new GameObject("Rock").AddComponent<NoHealth>();
        var wolf = PlayerFixture.Enemy(100f);
        // Four ways to miss: the rock has no Enemy component, its NoHealth lacks the health field,
        // the wolf's Enemy has no field "hp", and the wolf has no playerstate. The last goes
        // through the short form.
        combat.dealdamage(rock.gameObject, "Enemy", "currenthealth", "Defense", 40, 0f, 0f, 1f);
        combat.dealdamage(rock.gameObject, "NoHealth", "currenthealth", "Defense", 40, 0f, 0f, 1f);
        combat.dealdamage(wolf.gameObject, "Enemy", "hp", "Defense", 40, 0f, 0f, 1f);
        combat.dealdamage(wolf.gameObject, "playerstate", "defense", "currenthealth", 40f);
        Assert.Equal(100f, wolf.currenthealth);
        Assert.Null(LastPopup());
    }
}
