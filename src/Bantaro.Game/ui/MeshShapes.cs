/*
 * Appends flat-coloured shapes to a VertexHelper that the caller owns and clears. Each method
 * notes the vertex count before adding its own vertices and offsets its triangle indices by it, so
 * several shapes can share one mesh.
 */
using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.UI;

namespace Bantaro.Game.UI;

/// <summary>Discs and strokes for the menus' code-drawn icons; every vertex carries zero texture coordinates.</summary>
public static class MeshShapes
{
    /// <summary>A fan of <paramref name="segments"/> triangles; with <paramref name="closedRim"/> the rim repeats its first vertex.</summary>
    public static void Disk(VertexHelper vh, Vector2 c, float radius, Color color, int segments = 64, bool closedRim = true)
    {
        int start = vh.currentVertCount;
        Color32 col = color;
        vh.AddVert(new Vector3(c, 0), col, Vector2.Zero);
        // With 48 segments an open rim adds 48 vertices and the last triangle wraps from rim
        // vertex 47 back to 0; a closed rim adds 49, and the last triangle uses the repeated
        // vertex 48 instead.
        int rim = closedRim ? segments + 1 : segments;
        for (int k = 0; k < rim; k++)
        {
            float a = 2 * MathF.PI * k / segments;
            vh.AddVert(new Vector3(c.X + radius * MathF.Cos(a), c.Y + radius * MathF.Sin(a), 0), col, Vector2.Zero);
        }
        for (int k = 0; k < segments; k++)
        {
            int next = closedRim ? k + 1 : (k + 1) % segments;
            vh.AddTriangle(start, start + 1 + k, start + 1 + next);
        }
    }

    public static void Stroke(VertexHelper vh, Vector2 a, Vector2 b, float width, Color color)
    {
        var d = b - a;
        float len = d.Length();
        // Points that nearly coincide would divide by zero; a zero direction makes the normal zero
        // too, so the stroke collapses and draws nothing.
        var u = len > 0.00001f ? d / len : Vector2.Zero;
        var n = new Vector2(-u.Y, u.X) * width / 2;
        int s = vh.currentVertCount;
        Color32 col = color;
        vh.AddVert(new Vector3(a - n, 0), col, Vector2.Zero);
        vh.AddVert(new Vector3(a + n, 0), col, Vector2.Zero);
        vh.AddVert(new Vector3(b + n, 0), col, Vector2.Zero);
        vh.AddVert(new Vector3(b - n, 0), col, Vector2.Zero);
        vh.AddTriangle(s, s + 1, s + 2);
        vh.AddTriangle(s, s + 2, s + 3);
    }

    /// <summary>
    /// The two triangles share the p0-p2 diagonal, so the corners must be passed in order round the
    /// outline, not crosswise.
    /// </summary>
    public static void Quad(VertexHelper vh, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color color)
    {
        int s = vh.currentVertCount;
        Color32 col = color;
        vh.AddVert(new Vector3(p0, 0), col, Vector2.Zero);
        vh.AddVert(new Vector3(p1, 0), col, Vector2.Zero);
        vh.AddVert(new Vector3(p2, 0), col, Vector2.Zero);
        vh.AddVert(new Vector3(p3, 0), col, Vector2.Zero);
        vh.AddTriangle(s, s + 1, s + 2);
        vh.AddTriangle(s, s + 2, s + 3);
    }
}
