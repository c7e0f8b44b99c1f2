using Bantaro.Platform;
using Bantaro.Platform.Rendering;

namespace Bantaro.Game.Stages;

/// <summary>Clothing materials that may stand in for one another, so the characters of a level do not all look alike.</summary>
public class NPCClothingPalette : DataAsset
{
    public const string PalettePath = "NPCClothingPalette";

    public Material?[]? materials;

    /// <summary>The random source of the pick; tests replace it.</summary>
    [ClearOnReset] internal static Func<int, int>? Pick;

    public void Randomize(GameObject? npc)
    {
        if (!npc || materials is not { Length: > 0 }) return;
        int index = Pick?.Invoke(materials.Length) ?? Random.Shared.Next(materials.Length);
        var picked = materials[index];
        if (!picked) return;
        foreach (var renderer in npc!.GetComponentsInChildren<Renderer>(true))
        {
            var shared = renderer.sharedMaterials;
            bool changed = false;
            for (int i = 0; i < shared.Length; i++)
            {
                if (shared[i] is null || Array.IndexOf(materials, shared[i]) < 0) continue;
                shared[i] = picked;
                changed = true;
            }
            if (changed) renderer.sharedMaterials = shared;
        }
    }
}
