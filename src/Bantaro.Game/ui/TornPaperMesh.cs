/*
 * Reshapes the mesh of a sprite image so that it shows one strip of the sheet, with part 1 the
 * top, 2 the middle and 3 the bottom. SetPart attaches the effect and stores the part, then marks
 * the vertices dirty so that ModifyMesh rebuilds the strip as columns of vertex pairs. Tear is a
 * pure function of boundary and column, which is why two strips computed separately get the same
 * edge.
 */
using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.UI;

namespace Bantaro.Game.UI;

/// <summary>
/// Draws one horizontal third of an image's sprite with torn edges; neighbouring thirds share their tear line,
/// so the three strips fit together.
/// </summary>
public class TornPaperMesh : BaseMeshEffect
{
    public int part;

    public const int Columns = 33;

    public static void SetPart(Image? image, int value)
    {
        if (!image) return;
        var effect = image!.GetComponent<TornPaperMesh>();
        // Part 0 means untorn: no effect is added for it, and one already attached stays but
        // leaves the mesh alone.
        if (effect is null && value == 0) return;
        effect ??= image.gameObject.AddComponent<TornPaperMesh>();
        effect.part = Math.Clamp(value, 0, 3);
        image.SetVerticesDirty();
    }

    /// <summary>The tear line's offset at one column, as a fraction of the sheet's height (about ±0.0225).</summary>
    public static float Tear(int boundary, int column)
    {
        unchecked
        {
            uint h = (uint)boundary * 668265263u + (uint)column * 374761393u;
            h ^= h >> 13;
            // The low ten bits give k from 0 to 1023, so the result runs from -0.0225 to 0.0225.
            uint k = (h * 865u) & 1023u;
            return (k / 1023f - 0.5f) * 0.045f;
        }
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!isActiveAndEnabled || part == 0 || vh.currentVertCount == 0) return;
        if (graphic is not Image image || image.sprite is null) return;
        var r = image.GetPixelAdjustedRect();
        var uv = image.sprite.UV;
        float uL = uv.X, vB = uv.Y, uR = uv.Z, vT = uv.W;
        Color32 col = image.color;
        vh.Clear();
        // For part 2, L is 1/3 and H is 2/3; its lower edge uses boundary 1, which is also the
        // upper edge of part 3.
        float L = (3 - part) / 3f, H = (4 - part) / 3f;
        for (int c = 0; c < Columns; c++)
        {
            float g = part == 3 ? 0 : L + Tear(3 - part, c);
            float e = part == 1 ? 1 : H + Tear(4 - part, c);
            // 33 columns make 32 gaps, so this divisor must stay Columns - 1 for t to end at 1.
            float t = c / 32f;
            float x = r.x + r.width * t, u = uL + (uR - uL) * t;
            // A third is enlarged to 86% of the rect's height: g = L lands at 0.07 and H at 0.93.
            // The largest tear moves an edge by about 0.058, so it stays inside the rect.
            vh.AddVert(new Vector3(x, r.y + r.height * Math.Clamp((g - L) * 2.58f + 0.07f, 0, 1), 0), col, new Vector2(u, vB + (vT - vB) * Math.Clamp(g, 0, 1)));
            vh.AddVert(new Vector3(x, r.y + r.height * Math.Clamp((e - L) * 2.58f + 0.07f, 0, 1), 0), col, new Vector2(u, vB + (vT - vB) * Math.Clamp(e, 0, 1)));
            if (c > 0)
            {
                vh.AddTriangle(2 * c - 2, 2 * c - 1, 2 * c);
                vh.AddTriangle(2 * c, 2 * c - 1, 2 * c + 1);
            }
        }
    }
}
