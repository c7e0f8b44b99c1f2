/*
 * Turns a shape kind into a finished triangle mesh. Build makes a fresh Builder, appends surfaces
 * to its parallel vertex, normal and uv lists through Grid, Lathe and Disc, and hands the arrays
 * to Mesh.Set, which also computes the bounds. The surface methods may list a triangle's corners
 * in either order, because Fixed settles the winding last from the stored normals, so those must
 * be final before it runs. Surfaces never share vertices with each other, which keeps the edges
 * between them sharp.
 */
using System.Numerics;

namespace Bantaro.Platform.Rendering;

/// <summary>Builds the built-in shapes with sharp edges where a shape has them.</summary>
internal static class PrimitiveMeshes
{
    public static Mesh Build(PrimitiveType type, bool low = false)
    {
        var b = new Builder();
        // Only the round shapes read this; cube, plane and quad come out the same with low set.
        int seg = low ? 6 : 16;
        switch (type)
        {
            // Each face adds its own four corners, 24 vertices in all, so a corner can carry a
            // different normal for each of its three faces.
            case PrimitiveType.Cube:
                // u runs to the right of someone looking at the face from outside.
                b.Grid(new(0, 0, 0.5f), -Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, 0.5f, 0.5f, 1);
                b.Grid(new(0, 0, -0.5f), Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ, 0.5f, 0.5f, 1);
                b.Grid(new(0.5f, 0, 0), Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, 0.5f, 0.5f, 1);
                b.Grid(new(-0.5f, 0, 0), -Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX, 0.5f, 0.5f, 1);
                b.Grid(new(0, 0.5f, 0), Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, 0.5f, 0.5f, 1);
                b.Grid(new(0, -0.5f, 0), Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitY, 0.5f, 0.5f, 1);
                break;
            case PrimitiveType.Plane:
                b.Grid(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, 5f, 5f, 10);
                break;
            case PrimitiveType.Quad:
                b.Grid(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ, 0.5f, 0.5f, 1);
                break;
            case PrimitiveType.Sphere:
                b.Lathe(seg, low ? 4 : 10, a => (0.5f * MathF.Sin(a * MathF.PI), -0.5f * MathF.Cos(a * MathF.PI)));
                break;
            case PrimitiveType.Capsule:
            {
                // Two hemispheres of radius 0.5 joined by a straight part from -0.5 to 0.5.
                int rings = low ? 4 : 10;
                // Must be set before the Lathe call, which reads both for its normals and resets
                // them at its end.
                b.CenterLow = -0.5f; b.CenterHigh = 0.5f;
                b.Lathe(seg, rings + 1, a =>
                {
                    // Recovers the whole ring number, since the division and multiplication may
                    // land just off an integer. With rings = 10, ring 5 gives radius 0.5 at y =
                    // -0.5 and ring 6 repeats that angle at y = 0.5, so the band between them is
                    // the straight side.
                    int i = (int)MathF.Round(a * (rings + 1));
                    if (i <= rings / 2) { float t = i / (float)rings * MathF.PI; return (0.5f * MathF.Sin(t), -0.5f - 0.5f * MathF.Cos(t)); }
                    else { float t = (i - 1) / (float)rings * MathF.PI; return (0.5f * MathF.Sin(t), 0.5f - 0.5f * MathF.Cos(t)); }
                });
                break;
            }
            case PrimitiveType.Cylinder:
                // One band from y = -1 to 1 that keeps Lathe's horizontal normals; the discs bring
                // their own rim vertices, so the cap edges stay hard.
                b.Lathe(seg, 1, a => (0.5f, a * 2f - 1f), smoothAlongY: false);
                b.Disc(new(0, 1, 0), Vector3.UnitY, 0.5f, seg);
                b.Disc(new(0, -1, 0), -Vector3.UnitY, 0.5f, seg);
                break;
        }
        var m = new Mesh();
        m.Set(b.V.ToArray(), b.N.ToArray(), b.T.ToArray(), b.Fixed());
        return m;
    }

    private sealed class Builder
    {
        public readonly List<Vector3> V = new(), N = new();
        public readonly List<Vector2> T = new();
        public readonly List<int> I = new();

        private int Add(Vector3 p, Vector3 n, Vector2 uv) { V.Add(p); N.Add(n); T.Add(uv); return V.Count - 1; }

        /// <summary>A rectangle at a centre spanned by two half axes, facing n, cut into cells x cells squares.</summary>
        public void Grid(Vector3 c, Vector3 u, Vector3 v, Vector3 n, float hu, float hv, int cells)
        {
            int start = V.Count;
            for (int j = 0; j <= cells; j++)
                for (int i = 0; i <= cells; i++)
                {
                    float fu = i / (float)cells, fv = j / (float)cells;
                    Add(c + u * ((fu * 2 - 1) * hu) + v * ((fv * 2 - 1) * hv), n, new Vector2(fu, fv));
                }
            for (int j = 0; j < cells; j++)
                for (int i = 0; i < cells; i++)
                {
                    // Rows hold cells + 1 vertices. With cells = 10 and start = 0, cell i = 2, j =
                    // 1 has corners 13, 14, 24 and 25.
                    int a = start + j * (cells + 1) + i, b = a + 1, d = a + cells + 1, e = d + 1;
                    I.AddRange(new[] { a, d, b, b, d, e });
                }
        }

        /// <summary>A surface of revolution about y: profile(a) gives (radius, height) for a from 0 to 1 over the given number of rings.</summary>
        public void Lathe(int segments, int rings, Func<float, (float r, float y)> profile, bool smoothAlongY = true)
        {
            int start = V.Count;
            for (int j = 0; j <= rings; j++)
            {
                float a = j / (float)rings;
                var (r, y) = profile(a);
                // The last column repeats the first one's position with u = 1 instead of 0, so the
                // texture doesn't run backwards across the seam.
                for (int i = 0; i <= segments; i++)
                {
                    float ang = i / (float)segments * MathF.PI * 2f;
                    var dir = new Vector3(MathF.Cos(ang), 0, MathF.Sin(ang));
                    var p = new Vector3(dir.X * r, y, dir.Z * r);
                    Add(p, dir, new Vector2(i / (float)segments, a));
                }
            }
            for (int j = 0; j < rings; j++)
                for (int i = 0; i < segments; i++)
                {
                    int a = start + j * (segments + 1) + i, b = a + 1, d = a + segments + 1, e = d + 1;
                    I.AddRange(new[] { a, d, b, b, d, e });
                }
            if (smoothAlongY)
            {
                // Normals of a round body point away from the centre of its curvature.
                for (int k = start; k < V.Count; k++)
                {
                    var p = V[k];
                    // The nearest point on the axis segment is the centre of curvature: a capsule
                    // vertex at y = 0.9 measures from 0.5, while a sphere, with both limits 0,
                    // measures from the origin.
                    float cy = Math.Clamp(p.Y, CenterLow, CenterHigh);
                    var n = p - new Vector3(0, cy, 0);
                    N[k] = n.LengthSquared() > 1e-10f ? Vector3.Normalize(n) : new Vector3(0, MathF.Sign(p.Y), 0);
                }
            }
            CenterLow = CenterHigh = 0;
        }

        /// <summary>The straight part of a capsule's axis, so its normals are radial there.</summary>
        public float CenterLow, CenterHigh;

        /// <summary>
        /// The rim lies in the xz plane whatever n is, so n should be plus or minus y.
        /// </summary>
        public void Disc(Vector3 c, Vector3 n, float r, int segments)
        {
            int mid = Add(c, n, new Vector2(0.5f, 0.5f));
            for (int i = 0; i <= segments; i++)
            {
                float ang = i / (float)segments * MathF.PI * 2f;
                Add(c + new Vector3(MathF.Cos(ang) * r, 0, MathF.Sin(ang) * r), n, new Vector2(0.5f + MathF.Cos(ang) * 0.5f, 0.5f + MathF.Sin(ang) * 0.5f));
                // Rim vertex i sits at mid + 1 + i, so this joins the centre to the previous and
                // current rim points; i = 0 has no previous one.
                if (i > 0) I.AddRange(new[] { mid, mid + i, mid + i + 1 });
            }
        }

        /// <summary>Puts every triangle in clockwise order as seen from the side its normals face.</summary>
        public int[] Fixed()
        {
            var t = I.ToArray();
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                var a = V[t[i]]; var b = V[t[i + 1]]; var c = V[t[i + 2]];
                // A right-hand cross product along the normals means counter-clockwise, so two
                // corners swap. The quad's first triangle 0, 2, 1 has its cross product along -z,
                // like its normals, and becomes 0, 1, 2.
                var rh = Vector3.Cross(b - a, c - a);
                var n = N[t[i]] + N[t[i + 1]] + N[t[i + 2]];
                if (Vector3.Dot(rh, n) > 0) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
            }
            return t;
        }
    }
}
