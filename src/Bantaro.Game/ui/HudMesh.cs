using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.UI;

namespace Bantaro.Game.UI;

/// <summary>Discs and rings for the HUD graphics that draw their own mesh.</summary>
public static class HudMesh
{
    public const int Segments = 64;

    /// <summary>
    /// A fan of one centre vertex and 64 rim vertices. With <paramref name="repeatFirst"/> the rim carries a 65th
    /// vertex on top of the first and the fan ends on it; without, the last triangle closes back to the first.
    /// </summary>
    public static void Disk(VertexHelper vh, Vector2 centre, float radius, Color tint, bool repeatFirst)
    {
        int start = vh.currentVertCount;
        Color32 c = tint;
        vh.AddVert(new Vector3(centre, 0), c, Vector2.Zero);
        int rim = repeatFirst ? Segments + 1 : Segments;
        for (int i = 0; i < rim; i++)
        {
            float a = i * 2f * MathF.PI / Segments;
            vh.AddVert(new Vector3(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, 0), c, Vector2.Zero);
        }
        if (repeatFirst)
            for (int i = 1; i <= Segments; i++) vh.AddTriangle(start, start + i, start + i + 1);
        else
            for (int i = 0; i < Segments; i++) vh.AddTriangle(start, start + 1 + i, start + 1 + (i + 1) % Segments);
    }

    /// <summary>
    /// A band between two radii from <paramref name="startDegrees"/> over <paramref name="sweepDegrees"/>
    /// (negative runs clockwise) in <paramref name="steps"/> steps: steps + 1 outer/inner pairs, each pair joined
    /// to the one before by two triangles.
    /// </summary>
    public static void Band(VertexHelper vh, Vector2 centre, float inner, float outer, float startDegrees, float sweepDegrees, int steps, Color tint)
    {
        int start = vh.currentVertCount;
        Color32 c = tint;
        for (int i = 0; i <= steps; i++)
        {
            float a = (startDegrees + sweepDegrees * i / steps) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            vh.AddVert(new Vector3(centre + dir * outer, 0), c, Vector2.Zero);
            vh.AddVert(new Vector3(centre + dir * inner, 0), c, Vector2.Zero);
            if (i == 0) continue;
            int o = start + i * 2, p = o - 2;
            vh.AddTriangle(p, o, o + 1);
            vh.AddTriangle(p, o + 1, p + 1);
        }
    }

    public static Color Multiply(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
}
