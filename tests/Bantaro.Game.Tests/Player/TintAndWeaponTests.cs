/*
 * Checks how CosmeticAttackTint colours renderers and how the weapon managers use it. Small
 * helpers build materials, rendered parts and templates, and Override reads back the property
 * block that a tint leaves on a renderer. The first tests call the tint code directly on hand-made
 * objects; the later ones equip weapons through a manager and look at the resulting children,
 * colours and lifetimes. Materials are shared between parts on purpose, so that a tint written to
 * the material instead of the renderer would show.
 */
using System.Numerics;
using Bantaro.Game.Player;
using Bantaro.Platform;
using Bantaro.Platform.Rendering;

namespace Bantaro.Game.Tests.Player;

[Collection("Engine")]
public class TintAndWeaponTests
{
    /// <summary>
    /// Called with no pairs it gives a material on which no colour was set, which the tinting has
    /// to pass over.
    /// </summary>
    private static Material Mat(params (string name, Color c)[] colors)
    {
        var m = new Material();
        foreach (var (n, c) in colors) m.SetColor(n, c);
        return m;
    }

    /// <summary>
    /// The child is a template when its parent is one, so that a whole template tree can be built
    /// and later instantiated together.
    /// </summary>
    private static MeshRenderer Part(GameObject parent, string name, Material m)
    {
        var go = parent.IsTemplate ? GameObject.CreateTemplate(name) : new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = m;
        return r;
    }

    /// <summary>
    /// Reads the override from the renderer's block for one slot, not from the material, whose
    /// colour stays as it was.
    /// </summary>
    private static Color Override(Renderer r, string property, int slot = 0)
    {
        var block = new MaterialPropertyBlock();
        r.GetPropertyBlock(block, slot);
        return block.GetColor(property);
    }

    [Fact]
    public void Tinting_writes_per_slot_overrides_from_each_properties_own_colour_and_leaves_the_material()
    {
        using var run = TestEngine.Start();
        var shared = Mat(("_BaseColor", new Color(0.2f, 0.5f, 0.1f, 0.8f)), ("_Color", new Color(1f, 1f, 1f, 1f)));
        var plain = Mat();
        var go = new GameObject("Blade");
        var r = go.AddComponent<MeshRenderer>();
        // Slot 0 has two colour properties and slot 1 none, so the two slots must end up with
        // different blocks.
        r.sharedMaterials = new[] { shared, plain };
        var other = new GameObject("Other").AddComponent<MeshRenderer>();
        other.sharedMaterial = shared;

        CosmeticAttackTint.ApplyRenderer(r, CosmeticAttackTint.GetColor(0));
        CosmeticAttackTint.ApplyRenderer(r, CosmeticAttackTint.GetColor(1));  // a later tint replaces the first
        var baseColor = Override(r, "_BaseColor");
        // The largest channel stays 0.5 as in the material's own colour, and alpha stays 0.8. The
        // white _Color next to it has full brightness, so it becomes the palette colour itself.
        Assert.Equal(new Color(0.2f, 0.35f, 0.5f, 0.8f).ToString(), baseColor.ToString());
        Assert.Equal(CosmeticAttackTint.GetColor(1).ToString(), Override(r, "_Color").ToString());
        var block = new MaterialPropertyBlock();
        r.GetPropertyBlock(block, 1);
        Assert.True(block.isEmpty);                                    // no colour property: no override
        Assert.Equal(new Color(0.2f, 0.5f, 0.1f, 0.8f), shared.GetColor("_BaseColor"));
        Assert.False(other.HasPropertyBlock());                        // the other user of the material is untouched
        Assert.Same(shared, r.sharedMaterials[0]);
    }

    [Fact]
    public void Only_parts_named_as_trails_below_the_root_are_tinted_and_every_trail_renderer_of_a_weapon()
    {
        using var run = TestEngine.Start();
        var m = Mat(("_Color", Color.white));
        // This name carries the trail prefix but sits above the weapon; if the search climbed past
        // the weapon root, the blade would be tinted too.
        var holder = new GameObject("Effect_Trail holder");
        var weapon = new GameObject("Sword");
        weapon.transform.SetParent(holder.transform, false);
        var blade = Part(weapon, "Blade", m);
        var trail = Part(weapon, "Effect_TrailTip", m);
        var lower = Part(weapon, "effect_trail", m);
        // The group has no renderer of its own; its child Spark counts as a trail through the name
        // of this parent.
        var trailGroup = new GameObject("Effect_Trail");
        trailGroup.transform.SetParent(weapon.transform, false);
        var inGroup = Part(trailGroup, "Spark", m);
        var streak = new GameObject("Streak");
        streak.transform.SetParent(weapon.transform, false);
        var trailRenderer = streak.AddComponent<TrailRenderer>();
        trailRenderer.sharedMaterial = m;
        var tint = CosmeticAttackTint.GetColor(2);

        CosmeticAttackTint.ApplyWeaponTrails(weapon, tint);
        Assert.True(trail.HasPropertyBlock());
        Assert.True(inGroup.HasPropertyBlock());
        Assert.False(lower.HasPropertyBlock());
        Assert.False(blade.HasPropertyBlock());     // the holder above the root does not count
        // Streak has no trail prefix, so ApplyWeaponTrails passes it by although it is a
        // TrailRenderer; ApplyEquippedWeaponTrails below takes it for its type.
        Assert.False(trailRenderer.HasPropertyBlock());
        CosmeticAttackTint.ApplyEquippedWeaponTrails(weapon, tint);
        Assert.True(trailRenderer.HasPropertyBlock());
        Assert.False(blade.HasPropertyBlock());
    }

    /// <summary>
    /// The root stays without a renderer and the single child carries it, so tests find the
    /// renderer through the child and the template's name on its parent.
    /// </summary>
    private static GameObject Template(string name, Material m, bool trail)
    {
        var t = GameObject.CreateTemplate(name);
        Part(t, trail ? "Effect_Trail" : "Body", m);
        return t;
    }

    [Fact]
    public void The_boy_holds_his_weapon_in_his_colour_and_his_slashes_share_it_for_half_a_second()
    {
        using var run = TestEngine.Start();
        var m = Mat(("_Color", Color.white));
        var boy = new GameObject("Boy");
        var hand = new GameObject("Hand");
        hand.transform.SetParent(boy.transform, false);
        hand.transform.localPosition = new Vector3(0.5f, 1f, 0f);
        var manager = boy.AddComponent<Weaponmanagerboy>();
        manager.weaponslot = hand.transform;
        manager.parentslash = hand.transform;
        // The slash's part is named Body, not as a trail, and is still expected in the boy's
        // colour below.
        manager.Slash = Template("Slash", m, trail: false);
        // The index is set before the weapon is made, since its tint is checked right after
        // instantiateweap with no frame run between.
        manager.localEffectColorIndex = 4;
        var sword = Template("Sword", m, trail: true);
        sword.transform.localScale = new Vector3(0.7f);

        manager.instantiateweap(sword);
        Assert.Same(hand.transform, manager.newweap!.transform.parent);
        Assert.Equal(new Vector3(0.7f), manager.newweap.transform.localScale);   // single play keeps the template's scale
        var expected = CosmeticAttackTint.TintOf(Color.white, CosmeticAttackTint.GetColor(4));
        Assert.Equal(expected, Override(manager.newweap.GetComponentInChildren<MeshRenderer>()!, "_Color"));

        manager.Slashepek();
        // Matches the renderer by its parent's name, and Single also proves that one call makes
        // one slash.
        var slash = EngineObject.FindObjectsOfType<MeshRenderer>().Single(r => r.transform.parent?.name.StartsWith("Slash", StringComparison.Ordinal) == true);
        // The slash root has no parent, although parentslash is the hand, so it does not follow
        // the hand's movement.
        Assert.Null(slash.transform.parent!.parent);
        Assert.Equal(expected, Override(slash, "_Color"));
        // 25 frames of 0.02 s are 0.5 s, when the slash must still exist; two more make 0.54 s and
        // it must be gone.
        run.Engine.Run(25, 0.02f);
        Assert.True(slash != null);
        run.Engine.Run(2, 0.02f);
        Assert.True(slash == null);
    }

    [Fact]
    public void The_girl_preview_keeps_one_book_and_the_boy_preview_two_swords()
    {
        using var run = TestEngine.Start();
        var m = Mat(("_Color", Color.white));
        var girl = new GameObject("Girl").AddComponent<Weaponmanagergirlpreview>();
        // Each preview is its own weapon slot, so childCount below counts the weapons it holds.
        girl.weaponslot = girl.transform;
        var boy = new GameObject("Boy").AddComponent<Weaponmanagerboypreview>();
        boy.weaponslot = boy.transform;
        var book = Template("Book", m, false);
        var sword = Template("Sword", m, true);
        girl.instantiateweap(book);
        girl.instantiateweap(book);
        boy.instantiateweap(sword);
        boy.instantiateweap(sword);
        // One frame passes before counting, which gives the replaced book time to be removed; both
        // swords must survive it.
        run.Engine.Step(1f / 60f);
        Assert.Equal(1, girl.transform.childCount);
        Assert.Equal(2, boy.transform.childCount);
    }
}
