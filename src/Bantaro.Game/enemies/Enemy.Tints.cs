/*
 * Tints an enemy's weapon, accent, belt and body meshes from fixed palettes, each colour chosen by
 * its index. An unspawned enemy picks its indices locally and applies them at once; the server
 * pick writes them to replicated variables instead, whose change handlers call the same apply
 * methods. Both routes end in ApplyMeshTint, which writes per-slot property blocks and leaves the
 * shared materials as they are.
 */
using Bantaro.Game.Player;
using Bantaro.Platform;
using Bantaro.Platform.Rendering;

namespace Bantaro.Game.Enemies;

public partial class Enemy
{
    public const string WeaponMeshPrefix = "Mesh_Weapon_";
    public const string BodyMesh = "Mesh_Body";
    public const string BeltMesh = "Mesh_Belt";
    private static readonly string[] s_accentPrefixes = { "Mesh_AddOn_Shield_", "Mesh_AddOn_Head_", "Mesh_AddOn_UpperArm_" };
    private static readonly string[] s_colorProperties = { "_BaseColor", "_Color" };

    public static readonly Color[] GoblinColors = { new(0.65f, 0.9f, 0.5f, 1f), new(0.7f, 0.7f, 0.4f, 1f), new(0.65f, 0.45f, 0.3f, 1f) };
    public static readonly Color[] TrollColors = { new(0.65f, 0.65f, 0.65f, 1f), new(0.7f, 0.5f, 0.35f, 1f), new(0.5f, 0.65f, 0.35f, 1f) };
    public static readonly Color[] WolfColors = { new(0.6f, 0.6f, 0.6f, 1f), new(0.65f, 0.45f, 0.3f, 1f), new(0.18f, 0.18f, 0.18f, 1f), new(1f, 1f, 1f, 1f) };
    /// <summary>
    /// Only the index is replicated, so the order and length of a palette must match on every peer,
    /// or the same index shows different colours.
    /// </summary>
    public static readonly Color[] WeaponColors =
    {
        new(1f, 0.45f, 0.35f, 1f), new(0.35f, 0.65f, 1f, 1f), new(0.4f, 1f, 0.55f, 1f),
        new(1f, 0.8f, 0.3f, 1f), new(0.8f, 0.4f, 1f, 1f), new(0.85f, 0.9f, 1f, 1f),
    };

    private readonly MaterialPropertyBlock _tintBlock = new();

    /// <summary>The body palette of the mob's kind; bosses and unnamed kinds have none.</summary>
    public Color[]? GetBodyColors()
    {
        // Tested before the kind, so a boss whose mobNameType is Goblin still gets no palette.
        if (this is BossEnemy) return null;
        return mobNameType switch
        {
            MobNameType.Wolf => WolfColors,
            MobNameType.Goblin or MobNameType.HammerGoblin => GoblinColors,
            MobNameType.GiantTroll => TrollColors,
            _ => null,
        };
    }

    public void ApplyWeaponColor(int index)
    {
        // The replicated index starts at -1; an index outside the palette leaves the present tint
        // alone.
        if (index < 0 || index >= WeaponColors.Length) return;
        var c = WeaponColors[index];
        ApplyMeshTint(WeaponMeshPrefix, c, true);
        CosmeticAttackTint.ApplyWeaponTrails(gameObject, c);
        // Accents take only 35% of the weapon colour over grey: for index 0, red is 0.65 + (1 -
        // 0.65) * 0.35 = 0.7725 and green is 0.65 + (0.45 - 0.65) * 0.35 = 0.58.
        var accent = Mix(new Color(0.65f, 0.65f, 0.65f, 1f), c, 0.35f);
        foreach (var prefix in s_accentPrefixes) ApplyMeshTint(prefix, accent, true);
        ApplyMeshTint(BeltMesh, Mix(new Color(0.5f, 0.35f, 0.22f, 1f), c, 0.2f), false);
    }

    public void ApplyBodyColor(int index)
    {
        var palette = GetBodyColors();
        if (palette is null || index < 0 || index >= palette.Length) return;
        ApplyMeshTint(BodyMesh, palette[index], false);
    }

    private static Color Mix(Color from, Color to, float t)
        => new(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t, from.b + (to.b - from.b) * t, from.a + (to.a - from.a) * t);

    /// <summary>Sets the colour of the named meshes through per-slot overrides, keeping each material's alpha.</summary>
    public void ApplyMeshTint(string meshName, Color color, bool matchPrefix)
    {
        foreach (var r in GetComponentsInChildren<Renderer>(true))
        {
            if (r is not MeshRenderer && r is not SkinnedMeshRenderer) continue;
            string n = r.gameObject.name;
            // An exact name always matches; a longer name such as "Mesh_Weapon_" plus a suffix
            // matches only when matchPrefix is set.
            if (!string.Equals(n, meshName, StringComparison.Ordinal) && !(matchPrefix && n.StartsWith(meshName, StringComparison.Ordinal))) continue;
            var materials = r.sharedMaterials;
            for (int slot = 0; slot < materials.Length; slot++)
            {
                var material = materials[slot];
                if (!material) continue;
                string? property = null;
                foreach (var p in s_colorProperties)
                {
                    // The first property the material has wins, so "_BaseColor" goes before
                    // "_Color"; a slot with neither is skipped.
                    if (material!.HasColor(p)) { property = p; break; }
                }
                if (property is null) continue;
                _tintBlock.Clear();
                // Loads the slot's present overrides into the shared block first, because setting
                // the block replaces them all and other properties would be lost.
                r.GetPropertyBlock(_tintBlock, slot);
                // Alpha is read from the material, not the palette or the earlier override, so
                // repeated tints don't change it.
                _tintBlock.SetColor(property, new Color(color.r, color.g, color.b, material!.GetColor(property).a));
                r.SetPropertyBlock(_tintBlock, slot);
            }
        }
    }

    private void PickColorsLocally()
    {
        ApplyWeaponColor(EnemyRandom.Range(0, WeaponColors.Length));
        if (GetBodyColors() is { } palette) ApplyBodyColor(EnemyRandom.Range(0, palette.Length));
    }

    private void PickColorsOnServer()
    {
        // Tints nothing itself: the colour appears through OnWeaponColorChanged once the handlers
        // are attached.
        weaponColorIndex.Value = EnemyRandom.Range(0, WeaponColors.Length);
        if (GetBodyColors() is { } palette) bodyColorIndex.Value = EnemyRandom.Range(0, palette.Length);
    }

    public void OnWeaponColorChanged(int previousValue, int newValue) => ApplyWeaponColor(newValue);
    public void OnBodyColorChanged(int previousValue, int newValue) => ApplyBodyColor(newValue);

    private void AttachColorHandlers()
    {
        // Detaching first keeps one subscription per handler however often this runs; removing an
        // absent handler does nothing.
        DetachColorHandlers();
        weaponColorIndex.OnValueChanged += OnWeaponColorChanged;
        bodyColorIndex.OnValueChanged += OnBodyColorChanged;
    }

    private void DetachColorHandlers()
    {
        weaponColorIndex.OnValueChanged -= OnWeaponColorChanged;
        bodyColorIndex.OnValueChanged -= OnBodyColorChanged;
    }
}
