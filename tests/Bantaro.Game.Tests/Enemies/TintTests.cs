/*
 * Checks how a mob's weapon and body colours reach its renderers. Part hangs named renderers under
 * the mob, the mob picks them by name and writes the colour into a property block, and Override
 * reads that block back. The shared material must stay as it was, since other renderers may use
 * it. A second test covers which palette each kind of mob has.
 */
using System.Numerics;
using Bantaro.Game.Enemies;
using Bantaro.Game.Tests.Player;
using Bantaro.Platform;
using Bantaro.Platform.Rendering;
using static Bantaro.Game.Tests.Enemies.EnemyFixture;
using Enemy = Bantaro.Game.Enemies.Enemy;

namespace Bantaro.Game.Tests.Enemies;

[Collection("Engine")]
public class TintTests
{
    /// <summary>
    /// The material gets only the colour properties passed in, because the tint depends on which of
    /// them it has.
    /// </summary>
    private static MeshRenderer Part(Enemy mob, string name, params (string property, Color color)[] colors)
    {
        var go = new GameObject(name);
        go.transform.SetParent(mob.transform, false);
        var r = go.AddComponent<MeshRenderer>();
        var m = new Material();
        foreach (var (p, c) in colors) m.SetColor(p, c);
        r.sharedMaterial = m;
        return r;
    }

    /// <summary>
    /// Returns clear when the block holds no such property, so a missing override can be told from
    /// a white one.
    /// </summary>
    private static Color Override(Renderer r, string property)
    {
        var block = new MaterialPropertyBlock();
        r.GetPropertyBlock(block, 0);
        return block.HasColor(property) ? block.GetColor(property) : Color.clear;
    }

    [Fact]
    public void Weapon_colours_go_by_prefix_body_colours_by_whole_name_and_the_material_alpha_stays()
    {
        using var run = TestEngine.Start();
        var mob = Mob(Vector3.Zero, setUp: e => e.mobNameType = Enemy.MobNameType.Goblin);
        // Half alpha, so the test can tell an alpha kept from the material from the palette's own.
        var white = new Color(1f, 1f, 1f, 0.5f);
        var weapon = Part(mob, "Mesh_Weapon_Club", ("_BaseColor", white), ("_Color", white));
        var belt = Part(mob, "Mesh_Belt", ("_Color", Color.white));
        var shield = Part(mob, "Mesh_AddOn_Shield_Round", ("_Color", Color.white));
        var body = Part(mob, "Mesh_Body", ("_Color", Color.white));
        var bodyish = Part(mob, "Mesh_Body_Upper", ("_Color", Color.white));
        var bare = Part(mob, "Mesh_Weapon_Bare", ("_Emission", Color.white));
        var material = weapon.sharedMaterial!;

        mob.ApplyWeaponColor(1);
        mob.ApplyWeaponColor(1);   // applying twice replaces, never blends
        mob.ApplyBodyColor(2);

        var c = Enemy.WeaponColors[1];
        Assert.Equal(new Color(c.r, c.g, c.b, 0.5f), Override(weapon, "_BaseColor"));
        // The material has both properties, but only _BaseColor is overridden; _Color serves parts
        // that lack it.
        Assert.Equal(Color.clear, Override(weapon, "_Color"));
        // A shield goes 35% of the way from grey 0.65 to the weapon colour: a red of 1 gives
        // 0.7725.
        Assert.Equal(0.65f + (c.r - 0.65f) * 0.35f, Override(shield, "_Color").r, 5);
        // A belt goes only 20% of the way from 0.5: a red of 1 gives 0.6.
        Assert.Equal(0.5f + (c.r - 0.5f) * 0.2f, Override(belt, "_Color").r, 5);
        Assert.Equal(Enemy.GoblinColors[2], Override(body, "_Color"));
        // Mesh_Body_Upper merely starts with a body name, and the bare weapon has neither colour
        // property, so both go without a block.
        Assert.False(bodyish.HasPropertyBlock());
        Assert.False(bare.HasPropertyBlock());
        Assert.Equal(white, material.GetColor("_BaseColor"));   // the shared material is untouched

        mob.ApplyWeaponColor(6);
        // Goblins have three body colours, so index 3 is past the end and the earlier colour
        // stays.
        mob.ApplyBodyColor(3);
        Assert.Equal(Enemy.GoblinColors[2], Override(body, "_Color"));
    }

    [Theory]
    [InlineData(Enemy.MobNameType.Wolf, 4)]
    [InlineData(Enemy.MobNameType.Goblin, 3)]
    [InlineData(Enemy.MobNameType.HammerGoblin, 3)]
    [InlineData(Enemy.MobNameType.GiantTroll, 3)]
    [InlineData(Enemy.MobNameType.Unspecified, 0)]
    public void Body_palettes_by_kind_and_none_for_a_boss(Enemy.MobNameType kind, int size)
    {
        using var run = TestEngine.Start();
        var mob = Mob(Vector3.Zero, setUp: e => e.mobNameType = kind);
        // A null palette counts as 0, so the Unspecified case accepts null as well as an empty
        // array.
        Assert.Equal(size, mob.GetBodyColors()?.Length ?? 0);
        var boss = Spawn<BossEnemy>(Template<BossEnemy>(Definition(), setUp: b => b.mobNameType = kind), Vector3.One);
        // The boss is given the same kind as the mob, which shows that being a boss outweighs the
        // kind.
        Assert.Null(boss.GetBodyColors());
    }
}
