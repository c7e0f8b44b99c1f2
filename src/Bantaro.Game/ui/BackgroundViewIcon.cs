/*
 * Draws the icon as stacked shapes, later ones covering earlier ones: a shadow, a gold disc, a
 * dark disc that leaves a gold rim, the eye's outline and its pupil. Each colour is multiplied by
 * the graphic's own, so tints and fades affect the whole icon.
 */
using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.UI;

namespace Bantaro.Game.UI;

/// <summary>The splash's eye button: an eye on a gold disc, drawn in code.</summary>
public class BackgroundViewIcon : MaskableGraphic
{
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        var c = r.center;
        float R = 0.46f * MathF.Min(r.width, r.height);
        var col = color;
        var gold = new Color(0.88f * col.r, 0.69f * col.g, 0.34f * col.b, col.a);
        Disk(vh, new Vector2(c.X, c.Y - 2), R + 2, new Color(0, 0, 0, 0.24f * col.a));
        Disk(vh, c, R, gold);
        Disk(vh, c, R - 1.5f, new Color(0.055f * col.r, 0.065f * col.g, 0.08f * col.b, 0.92f * col.a));
        // The lids are two mirrored sine arcs of 32 strokes. In a 100 by 100 rectangle R is 46, so
        // the eye reaches 26.22 either side of the centre and 13.34 above and below.
        for (int i = 0; i < 32; i++)
        {
            float t0 = i / 32f, t1 = (i + 1) / 32f;
            float X(float t) => c.X + R * (1.14f * t - 0.57f);
            float H(float t) => 0.29f * R * MathF.Sin(MathF.PI * t);
            Stroke(vh, new Vector2(X(t0), c.Y + H(t0)), new Vector2(X(t1), c.Y + H(t1)), 1.7f, gold);
            Stroke(vh, new Vector2(X(t0), c.Y - H(t0)), new Vector2(X(t1), c.Y - H(t1)), 1.7f, gold);
        }
        Disk(vh, c, 0.15f * R, gold);
    }

    public static void Disk(VertexHelper vh, Vector2 c, float radius, Color color) => MeshShapes.Disk(vh, c, radius, color);

    public static void Stroke(VertexHelper vh, Vector2 a, Vector2 b, float width, Color color) => MeshShapes.Stroke(vh, a, b, width, color);
}
