using System.Numerics;
using Bantaro.Platform.Physics;

namespace Bantaro.Platform.Navigation;

/// <summary>
/// Built navigation data: a grid of columns over x and z, each holding the walkable surfaces (nodes) found in
/// it, so floors above floors work. Nodes link to the four neighbouring columns where the height step is
/// climbable; a node is walkable when it lies at least the agent radius from every edge, drop or wall.
/// </summary>
internal sealed partial class NavGrid
{
    public float Cell;
    public float MinX, MinZ, MinY, MaxY;
    public int W, D;
    public int[] ColStart = Array.Empty<int>();   // W*D+1
    public int[] Col = Array.Empty<int>();        // node -> column
    public int[] NX = Array.Empty<int>(), NZ = Array.Empty<int>(); // node -> cell coordinates
    public float[] H = Array.Empty<float>();
    public byte[] Area = Array.Empty<byte>();
    public bool[] Walk = Array.Empty<bool>();
    public int[] Region = Array.Empty<int>();
    public int[] RegionStart = Array.Empty<int>(), RegionNodes = Array.Empty<int>();
    public int[] Link = Array.Empty<int>();       // node*4 + dir: +x, +z, -x, -z
    public int Count;
    public float AgentRadius, AgentHeight, Climb;
    public object? Owner;

    private static readonly int[] s_dx = { 1, 0, -1, 0 };
    private static readonly int[] s_dz = { 0, 1, 0, -1 };

    public int ColumnOf(float x, float z)
    {
        int cx = (int)MathF.Floor((x - MinX) / Cell), cz = (int)MathF.Floor((z - MinZ) / Cell);
        if (cx < 0 || cz < 0 || cx >= W || cz >= D) return -1;
        return cz * W + cx;
    }

    public Vector3 Center(int node)
    {
        int c = Col[node];
        return new Vector3(MinX + (c % W + 0.5f) * Cell, H[node], MinZ + (c / W + 0.5f) * Cell);
    }

    public bool Allowed(int node, int areaMask) => node >= 0 && Walk[node] && (areaMask & (1 << Area[node])) != 0;

    /// <summary>The walkable node under or near a point: in its column, the surface closest in height within maxDy.</summary>
    public int NodeAt(Vector3 p, float maxDy, int areaMask)
    {
        int c = ColumnOf(p.X, p.Z);
        if (c < 0) return -1;
        int best = -1; float bestDy = maxDy;
        for (int n = ColStart[c]; n < ColStart[c + 1]; n++)
        {
            if (!Allowed(n, areaMask)) continue;
            float dy = MathF.Abs(H[n] - p.Y);
            if (dy <= bestDy) { bestDy = dy; best = n; }
        }
        return best;
    }

    /// <summary>The nearest walkable point within maxDistance (straight-line), searched ring by ring outward.</summary>
    public bool Sample(Vector3 p, float maxDistance, int areaMask, out Vector3 point, out int node)
    {
        point = default; node = -1;
        if (!(maxDistance >= 0f) || !Collider.Finite(p)) return false;
        float gx = (p.X - MinX) / Cell, gz = (p.Z - MinZ) / Cell;
        int cx = (int)MathF.Floor(gx), cz = (int)MathF.Floor(gz);
        int rings = (int)MathF.Min(MathF.Ceiling(maxDistance / Cell) + 1, W + D);
        // far outside: no ring can reach the grid
        float outX = MathF.Max(0, MathF.Max(MinX - p.X, p.X - (MinX + W * Cell)));
        float outZ = MathF.Max(0, MathF.Max(MinZ - p.Z, p.Z - (MinZ + D * Cell)));
        if (outX * outX + outZ * outZ > maxDistance * maxDistance) return false;
        float best = maxDistance * maxDistance;
        bool found = false;
        for (int r = 0; r <= rings; r++)
        {
            for (int dz = -r; dz <= r; dz++)
            {
                int step = (dz == -r || dz == r) ? 1 : 2 * r;
                for (int dx = -r; dx <= r; dx += Math.Max(step, 1))
                {
                    int x = cx + dx, z = cz + dz;
                    if (x < 0 || z < 0 || x >= W || z >= D) continue;
                    int c = z * W + x;
                    float x0 = MinX + x * Cell, z0 = MinZ + z * Cell;
                    float qx = Math.Clamp(p.X, x0, x0 + Cell), qz = Math.Clamp(p.Z, z0, z0 + Cell);
                    float dxz = (qx - p.X) * (qx - p.X) + (qz - p.Z) * (qz - p.Z);
                    if (dxz > best) continue;
                    for (int n = ColStart[c]; n < ColStart[c + 1]; n++)
                    {
                        if (!Allowed(n, areaMask)) continue;
                        float dy = H[n] - p.Y;
                        float d2 = dxz + dy * dy;
                        if (d2 <= best) { best = d2; node = n; point = new Vector3(qx, HeightAt(n, qx, qz), qz); found = true; }
                    }
                    if (r == 0) break;
                }
            }
            if (found && best <= (r * Cell) * (r * Cell)) break;
        }
        return found;
    }

    private bool Diagonal(int n, int dx, int dz, int areaMask, out int target)
    {
        target = -1;
        int ix = dx > 0 ? 0 : 2, iz = dz > 0 ? 1 : 3;
        int a = Link[n * 4 + ix], b = Link[n * 4 + iz];
        if (!Allowed(a, areaMask) || !Allowed(b, areaMask)) return false;
        int t1 = Link[a * 4 + iz], t2 = Link[b * 4 + ix];
        if (t1 < 0 || t1 != t2 || !Allowed(t1, areaMask)) return false;
        target = t1;
        return true;
    }

    /// <summary>Whether a straight walk from a point on node 'from' reaches 'to' over walkable nodes only.</summary>
    public bool LineOfSight(Vector3 a, int from, Vector3 b, int to, int areaMask)
    {
        float gx0 = (a.X - MinX) / Cell, gz0 = (a.Z - MinZ) / Cell, gx1 = (b.X - MinX) / Cell, gz1 = (b.Z - MinZ) / Cell;
        int x = (int)MathF.Floor(gx0), z = (int)MathF.Floor(gz0);
        int xe = (int)MathF.Floor(gx1), ze = (int)MathF.Floor(gz1);
        float ddx = gx1 - gx0, ddz = gz1 - gz0;
        int sx = ddx > 0 ? 1 : -1, sz = ddz > 0 ? 1 : -1;
        float tMaxX = MathF.Abs(ddx) < 1e-9f ? float.PositiveInfinity : ((x + (sx > 0 ? 1 : 0)) - gx0) / ddx;
        float tMaxZ = MathF.Abs(ddz) < 1e-9f ? float.PositiveInfinity : ((z + (sz > 0 ? 1 : 0)) - gz0) / ddz;
        float tdx = MathF.Abs(ddx) < 1e-9f ? float.PositiveInfinity : 1f / MathF.Abs(ddx);
        float tdz = MathF.Abs(ddz) < 1e-9f ? float.PositiveInfinity : 1f / MathF.Abs(ddz);
        int cur = from;
        int guard = Math.Abs(xe - x) + Math.Abs(ze - z) + 2;
        while ((x != xe || z != ze) && guard-- > 0)
        {
            int dir;
            if (tMaxX < tMaxZ) { dir = sx > 0 ? 0 : 2; x += sx; tMaxX += tdx; }
            else { dir = sz > 0 ? 1 : 3; z += sz; tMaxZ += tdz; }
            int next = Link[cur * 4 + dir];
            if (!Allowed(next, areaMask)) return false;
            cur = next;
        }
        return to < 0 || cur == to;
    }

    /// <summary>
    /// Moves from a point on a node towards a target over walkable ground, one axis at a time in short steps,
    /// so that a blocked axis stops at the edge while the other keeps going (sliding along walls).
    /// </summary>
    public Vector3 MoveAlong(Vector3 a, int from, Vector3 b, int areaMask, out int node)
    {
        node = from;
        var p = a;
        var delta = b - a;
        float len = MathF.Sqrt(delta.X * delta.X + delta.Z * delta.Z);
        int steps = Math.Clamp((int)MathF.Ceiling(len / (0.5f * Cell)), 1, 4096);
        for (int i = 1; i <= steps; i++)
        {
            var target = a + delta * (i / (float)steps);
            p.X = Axis(ref node, target.X, true, areaMask);
            p.Z = Axis(ref node, target.Z, false, areaMask);
        }
        p.Y = HeightAt(node, p.X, p.Z);
        return p;
    }

    /// <summary>Ground height at a point of a node's cell, leaning towards the linked neighbours so ramps are smooth.</summary>
    public float HeightAt(int node, float x, float z)
    {
        int c = Col[node];
        float fx = (x - MinX) / Cell - (c % W + 0.5f), fz = (z - MinZ) / Cell - (c / W + 0.5f);
        float h = H[node];
        int nx = Link[node * 4 + (fx >= 0 ? 0 : 2)], nz = Link[node * 4 + (fz >= 0 ? 1 : 3)];
        if (nx >= 0) h += (H[nx] - H[node]) * MathF.Abs(fx);
        if (nz >= 0) h += (H[nz] - H[node]) * MathF.Abs(fz);
        return h;
    }

    private float Axis(ref int node, float target, bool xAxis, int areaMask)
    {
        int c = Col[node];
        int cur = xAxis ? c % W : c / W;
        float origin = xAxis ? MinX : MinZ;
        int tc = (int)MathF.Floor((target - origin) / Cell);
        while (cur != tc)
        {
            int dir = xAxis ? (tc > cur ? 0 : 2) : (tc > cur ? 1 : 3);
            int next = Link[node * 4 + dir];
            if (!Allowed(next, areaMask))
            {
                float lo = origin + cur * Cell;
                return Math.Clamp(target, lo + 0.001f, lo + Cell - 0.001f);
            }
            node = next;
            cur += tc > cur ? 1 : -1;
        }
        return target;
    }
}
