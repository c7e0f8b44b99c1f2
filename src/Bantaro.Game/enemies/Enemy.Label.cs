using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.Rendering;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Enemies;

public partial class Enemy
{
    public const string NameLabelObject = "Mob Name";

    // The label's type sizes are points at ten to the world unit; the engine's world text sizes are units.
    private const float PointsToUnits = 0.1f;

    /// <summary>The floating name over the mob, at the top of its drawn body.</summary>
    private void BuildNameLabel()
    {
        // A world text of its own, outside any canvas: the label keeps unit size whatever the mob's scale.
        var go = new GameObject(NameLabelObject, typeof(RectTransform)) { layer = gameObject.layer };
        go.transform.SetParent(transform, false);
        var rect = (RectTransform)go.transform;
        rect.pivot = new Vector2(0.5f, 0f);
        rect.sizeDelta = new Vector2(4f, 0.5f);
        var text = go.AddComponent<Text>();
        text.fontSize = 3f * PointsToUnits;
        text.enableAutoSizing = true;
        text.fontSizeMin = 1.5f * PointsToUnits;
        text.fontSizeMax = 3f * PointsToUnits;
        text.richText = false;
        text.enableWordWrapping = false;
        text.overflowMode = TextOverflow.Ellipsis;
        text.alignment = TextAlignment.Center;
        text.color = Color.white;
        text.outlineColor = Color.black;
        text.outlineWidth = 0.15f;   // a share of the glyph size, not a length
        text.raycastTarget = false;
        mobNameLabel = text;
        mobNameHeight = LabelHeight();
    }

    /// <summary>Height of the label above the mob's origin: 0.3 over the highest drawn part of the mob.</summary>
    private float LabelHeight()
    {
        float baseY = transform.position.Y;
        float top = float.NegativeInfinity;
        foreach (var r in GetComponentsInChildren<Renderer>())
        {
            if (r is not MeshRenderer && r is not SkinnedMeshRenderer) continue;
            if (!r.isActiveAndEnabled || r.gameObject.GetComponent<Text>() is not null) continue;
            top = MathF.Max(top, r.bounds.max.Y);
        }
        if (float.IsNegativeInfinity(top)) top = baseY + 2f;
        return top - baseY + 0.3f;
    }

    private void PlaceNameLabel()
    {
        if (!mobNameLabel) return;
        var t = mobNameLabel!.transform;
        t.position = transform.position + new Vector3(0f, mobNameHeight, 0f);
        if (Camera.main is { } cam && cam) t.rotation = cam.transform.rotation;
        t.localScale = Vector3.One;
        var world = t.lossyScale;
        t.localScale = new Vector3(1f / MathF.Max(MathF.Abs(world.X), 0.0001f), 1f / MathF.Max(MathF.Abs(world.Y), 0.0001f), 1f / MathF.Max(MathF.Abs(world.Z), 0.0001f));
    }

    /// <summary>Rewrites the label and the chase distance from the names and distances known now.</summary>
    public void RefreshMobName()
    {
        bool boss = this is BossEnemy;
        if (mobNameLabel && mob)
        {
            if (mobNameType != MobNameType.Unspecified && !boss)
            {
                string key = mobNameType.ToString();
                string local = LocalTypeName(mobNameType);
                mobNameLabel!.text = nameProvider ? nameProvider!.GetMobTypeDisplayName(key, local) : local;
            }
            else mobNameLabel!.text = mob!.DisplayName;
        }
        if (!boss && mob)
            lookradius = nameProvider ? nameProvider!.GetMobChaseDistance(mob!.nameArc, localChaseDistance) : localChaseDistance;
    }

    public static string LocalTypeName(MobNameType type) => type switch
    {
        MobNameType.HammerGoblin => "Hammer Goblin",
        MobNameType.GiantTroll => "Giant Troll",
        _ => type.ToString(),
    };
}
