/*
 * Draws the trails and particle systems a camera sees by sending their vertices to rlgl's batch.
 * DrawEffects walks the renderers once and hands each match to DrawTrail or DrawParticles, which
 * share Tint and Vertex. Trails are built in world space from camPos and converted by
 * Render3DPass.M at the end, while right and up are added after that conversion, so they must
 * already be in the converted space.
 */
using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.Rendering;
using Raylib_cs;
using PColor = Bantaro.Platform.Color;

namespace Bantaro.Desktop.Render3D;

/// <summary>Trails as camera-facing ribbons and particles as camera-facing squares, in immediate mode after the meshes.</summary>
internal static class EffectDrawing
{
    private const int Triangles = 0x0004, Quads = 0x0007;

    public static void DrawEffects(RenderWorld world, Camera cam, Vector3 camPos, Vector3 right, Vector3 up)
    {
        bool any = false;
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r is not (TrailRenderer or ParticleSystem) || !r.IsDrawnBy(cam)) continue;
            // State changes only once something is to be drawn. With depth writes off, overlapping
            // effects don't hide one another.
            if (!any) { any = true; Rlgl.DisableBackfaceCulling(); Rlgl.DisableDepthMask(); }
            if (r is TrailRenderer t) DrawTrail(t, camPos);
            else DrawParticles((ParticleSystem)r, right, up);
        }
        if (!any) return;
        // rlgl only queues vertices, so they are flushed here, before the restored state could
        // apply to them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawTrail(TrailRenderer t, Vector3 camPos)
    {
        int n = t.positionCount;
        if (n < 2) return;
        var tint = Tint(t);
        // The floor on life keeps the age division below from dividing by zero.
        float now = Time.time, life = Math.Max(1e-4f, t.time);
        Span<Vector3> left = n <= 256 ? stackalloc Vector3[n] : new Vector3[n];
        Span<Vector3> rightSide = n <= 256 ? stackalloc Vector3[n] : new Vector3[n];
        Span<PColor> colors = n <= 256 ? stackalloc PColor[n] : new PColor[n];
        for (int i = 0; i < n; i++)
        {
            var p = t.GetPosition(i);
            // The last point has no successor and reuses the segment before it; n >= 2 ensures
            // there is one.
            var along = i + 1 < n ? t.GetPosition(i + 1) - p : p - t.GetPosition(i - 1);
            var side = Vector3.Cross(along, camPos - p);
            // A segment pointing straight at the camera gives a near-zero cross product, which
            // would normalise to NaN.
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitY;
            // k runs from 0 at the head (newest) to 1 at the tail.
            float k = Math.Clamp(t.AgeOf(i, now) / life, 0f, 1f);
            // Widths 1 to 0 at k = 0.25 give 0.75 before the multiplier.
            float width = (t.startWidth + (t.endWidth - t.startWidth) * k) * t.widthMultiplier;
            left[i] = Render3DPass.M(p - side * width * 0.5f);
            rightSide[i] = Render3DPass.M(p + side * width * 0.5f);
            colors[i] = PColor.Lerp(t.startColor, t.endColor, k) * tint;
        }
        Rlgl.CheckRenderBatchLimit(n * 6);
        Rlgl.Begin(Triangles);
        for (int i = 0; i + 1 < n; i++)
        {
            // Two triangles join each pair of neighbouring points: 3 points make 12 vertices,
            // within the 18 reserved.
            Vertex(left[i], colors[i]); Vertex(rightSide[i], colors[i]); Vertex(rightSide[i + 1], colors[i + 1]);
            Vertex(left[i], colors[i]); Vertex(rightSide[i + 1], colors[i + 1]); Vertex(left[i + 1], colors[i + 1]);
        }
        Rlgl.End();
    }

    private static void DrawParticles(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        var tint = Tint(ps);
        var parts = ps.Particles;
        if (parts.Count == 0) return;
        Rlgl.CheckRenderBatchLimit(parts.Count * 4);
        Rlgl.Begin(Quads);
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            var (pos, size, col) = ps.Look(p);
            var c = col * tint;
            var centre = Render3DPass.M(pos);
            var r = right * (size * 0.5f); var u = up * (size * 0.5f);
            Vertex(centre - r - u, c); Vertex(centre + r - u, c); Vertex(centre + r + u, c); Vertex(centre - r + u, c);
        }
        Rlgl.End();
    }

    // Effects made in code often carry no material: they show their own colours rather than the missing-material pink.
    private static PColor Tint(Bantaro.Platform.Rendering.Renderer r) => r.sharedMaterial is null && !r.HasPropertyBlock() ? PColor.white : r.GetDrawColor(0);

    private static void Vertex(Vector3 p, PColor c)
    {
        var rc = Render3DPass.C(c);
        // The colour goes first because rlgl applies the current colour to the vertices that
        // follow.
        Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
