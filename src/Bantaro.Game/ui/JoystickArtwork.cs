/*
 * Fills the image's mesh with flat coloured shapes, scaled to the smaller side of its rectangle
 * and tinted by the image's colour. Pad and thumb share the base disc and ring, then IsThumb picks
 * either the inner discs or the arrows; the shapes come from HudMesh, and later ones lie over
 * earlier ones.
 */
using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.UI;

namespace Bantaro.Game.UI;

/// <summary>The movement stick's drawing: the pad (dark disc, gold ring, four arrows) or the thumb (discs and a gold dot).</summary>
public class JoystickArtwork : Image
{
    public bool IsThumb;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        var c = r.center;
        // A 100 x 80 rectangle gives 80 * 0.48 = 38.4, which leaves a small margin inside the
        // edge.
        float rd = MathF.Min(r.width, r.height) * 0.48f;
        var k = color;
        var gold = new Color(k.r * 0.85f, k.g * 0.67f, k.b * 0.36f, 1f);
        float ringAlpha = k.a * (IsThumb ? 0.95f : 0.70f);
        // The disc stops 2 units short, where the ring's inner edge begins, so the two translucent
        // shapes meet without overlapping.
        Disk(vh, c, rd - 2f, new Color(k.r * 0.06f, k.g * 0.08f, k.b * 0.12f, k.a * (IsThumb ? 0.95f : 0.60f)));
        Ring(vh, c, rd, 2f, gold with { a = ringAlpha });
        if (IsThumb)
        {
            Disk(vh, c, rd * 0.68f, new Color(k.r * 0.2f, k.g * 0.23f, k.b * 0.28f, k.a * 0.95f));
            Disk(vh, c, rd * 0.12f, gold with { a = ringAlpha });
            return;
        }
        for (int i = 0; i < 4; i++)
        {
            float t = i * MathF.PI / 2f;
            var u = new Vector2(MathF.Cos(t), MathF.Sin(t));
            // The outward direction u turned a quarter circle; it spreads the arrow's base to both
            // sides.
            var n = new Vector2(-MathF.Sin(t), MathF.Cos(t));
            int start = vh.currentVertCount;
            Color32 g = gold with { a = ringAlpha };
            vh.AddVert(new Vector3(c + u * rd * 0.85f, 0), g, Vector2.Zero);
            vh.AddVert(new Vector3(c + u * rd * 0.72f + n * rd * 0.06f, 0), g, Vector2.Zero);
            vh.AddVert(new Vector3(c + u * rd * 0.72f - n * rd * 0.06f, 0), g, Vector2.Zero);
            vh.AddTriangle(start, start + 1, start + 2);
        }
    }

    public static void Disk(VertexHelper mesh, Vector2 center, float radius, Color tint)
        => HudMesh.Disk(mesh, center, radius, tint, repeatFirst: true);

    public static void Ring(VertexHelper mesh, Vector2 center, float radius, float width, Color tint)
        => HudMesh.Band(mesh, center, radius - width, radius, 0f, 360f, HudMesh.Segments, tint);
}
