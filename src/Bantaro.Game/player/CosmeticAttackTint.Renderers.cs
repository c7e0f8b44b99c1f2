using Bantaro.Platform;
using Bantaro.Platform.Rendering;

namespace Bantaro.Game.Player;

public static partial class CosmeticAttackTint
{
    /// <summary>Tints every renderer of the object and its descendants, inactive ones included.</summary>
    public static void ApplyEffect(GameObject? root, Color tint)
    {
        if (!root) return;
        foreach (var r in root!.GetComponentsInChildren<Renderer>(true)) ApplyRenderer(r, tint);
    }

    /// <summary>
    /// Tints one renderer through its per-slot overrides: each colour property the slot's material has becomes
    /// the tint at the material's own brightness and alpha. Slots without any of them are left alone.
    /// </summary>
    public static void ApplyRenderer(Renderer? renderer, Color tint)
    {
        if (!renderer) return;
        var materials = renderer!.sharedMaterials;
        for (int slot = 0; slot < materials.Length; slot++)
        {
            var material = materials[slot];
            if (!material) continue;
            var block = new MaterialPropertyBlock();
            renderer.GetPropertyBlock(block, slot);
            bool wrote = false;
            foreach (var property in ColorProperties)
            {
                if (!material!.HasColor(property)) continue;
                block.SetColor(property, TintOf(material.GetColor(property), tint));
                wrote = true;
            }
            if (wrote) renderer.SetPropertyBlock(block, slot);
        }
    }

    /// <summary>Tints the renderers under the root that sit on, or below, an object named as a trail part.</summary>
    public static void ApplyWeaponTrails(GameObject? root, Color tint)
    {
        if (!root) return;
        foreach (var r in root!.GetComponentsInChildren<Renderer>(true))
        {
            for (var t = r.transform; t is not null; t = t.parent)
            {
                if (IsTrailPart(t.gameObject.name))
                {
                    ApplyRenderer(r, tint);
                    break;
                }
                if (t == root.transform) break;
            }
        }
    }

    /// <summary>The weapon's trail parts, then every trail renderer of the weapon whatever its name.</summary>
    public static void ApplyEquippedWeaponTrails(GameObject? weapon, Color tint)
    {
        if (!weapon) return;
        ApplyWeaponTrails(weapon, tint);
        foreach (var trail in weapon!.GetComponentsInChildren<TrailRenderer>(true)) ApplyRenderer(trail, tint);
    }
}
