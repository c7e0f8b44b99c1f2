/*
 * Turns collider shapes into a grid of standing places (nodes), several of which can share one
 * column at different heights. Build samples each solid at column centres, merges the resulting
 * spans, makes nodes of the usable tops, links neighbours, strips a margin along edges and numbers
 * connected regions. Each step reads arrays filled by the one before, so their order matters.
 * Nodes are numbered column by column, and the node arrays (H, Area, Col, Link, Walk, Region)
 * share that index, which the path search relies on.
 */
using System.Numerics;
using Bantaro.Platform.Physics;

namespace Bantaro.Platform.Navigation;

internal sealed partial class NavGrid
{
    /// <summary>A solid that takes part in a build, with the area its top surface gets.</summary>
    public readonly record struct Source(Shape Shape, byte Area);

    public sealed class Settings
    {
        /// <summary>
        /// A size outside 0.01 to 100, or NaN, is replaced by 0.25 in Build.
        /// </summary>
        public float CellSize = 0.25f;
        public float AgentRadius = 0.5f;
        public float AgentHeight = 2f;
        public float AgentClimb = 0.4f;
        /// <summary>
        /// Degrees from level; Build clamps it to 0 to 89.9 so that its cosine stays above zero.
        /// </summary>
        public float AgentSlope = 45f;
        public int MaxColumns = 8_000_000;
    }

    /// <summary>Builds the grid from solids inside a world box; null (with the reason) when nothing can be built.</summary>
    public static NavGrid? Build(IReadOnlyList<Source> sources, Vector3 volMin, Vector3 volMax, Settings s, out string? problem)
    {
        problem = null;
        float cs = s.CellSize is > 0.01f and < 100f ? s.CellSize : 0.25f;
        // the grid covers the volume where solids are
        var lo = new Vector3(float.MaxValue); var hi = new Vector3(float.MinValue);
        foreach (var src in sources) { lo = Vector3.Min(lo, src.Shape.Min); hi = Vector3.Max(hi, src.Shape.Max); }
        lo = Vector3.Max(lo, volMin); hi = Vector3.Min(hi, volMax);
        // Only X and Z are tested here; solids that miss the volume in height drop out later and
        // end in the "no walkable surface" result.
        if (sources.Count == 0 || lo.X >= hi.X || lo.Z >= hi.Z) { problem = "no solid colliders inside the volume"; return null; }
        int w = (int)MathF.Ceiling((hi.X - lo.X) / cs), d = (int)MathF.Ceiling((hi.Z - lo.Z) / cs);
        // The product is taken as long so that a huge area is refused here instead of wrapping
        // round in the int used for cols.
        if ((long)w * d > s.MaxColumns) { problem = $"the area needs {(long)w * d} cells, more than {s.MaxColumns}"; return null; }
        var g = new NavGrid
        {
            Cell = cs, MinX = lo.X, MinZ = lo.Z, MinY = lo.Y, MaxY = hi.Y, W = w, D = d,
            AgentRadius = MathF.Max(0f, s.AgentRadius), AgentHeight = MathF.Max(0.01f, s.AgentHeight), Climb = MathF.Max(0f, s.AgentClimb),
        };
        int cols = w * d;

        // 1. vertical spans of every solid, per column
        var head = new int[cols];
        // Spans of one column form a linked list inside the shared list: head holds the newest
        // span's index, next the one added before it, and -1 ends the chain.
        Array.Fill(head, -1);
        var spans = new List<(float bottom, float top, float ny, byte area, int next)>(cols + cols / 4);
        foreach (var src in sources)
        {
            var sh = src.Shape;
            // The shape's bounds are clipped to the grid, so c below is a valid column index.
            int x0 = Math.Max(0, (int)MathF.Floor((sh.Min.X - lo.X) / cs)), x1 = Math.Min(w - 1, (int)MathF.Floor((sh.Max.X - lo.X) / cs));
            int z0 = Math.Max(0, (int)MathF.Floor((sh.Min.Z - lo.Z) / cs)), z1 = Math.Min(d - 1, (int)MathF.Floor((sh.Max.Z - lo.Z) / cs));
            bool upright = sh.IsBox && MathF.Abs(sh.AxisY.Y) > 0.99999f;
            for (int z = z0; z <= z1; z++)
            {
                float pz = lo.Z + (z + 0.5f) * cs;
                for (int x = x0; x <= x1; x++)
                {
                    float px = lo.X + (x + 0.5f) * cs;
                    float bottom, top; Vector3 n;
                    if (upright)
                    {
                        // a box standing upright: inside its footprint the span is its height
                        var l = sh.ToLocal(new Vector3(px, sh.Center.Y, pz));
                        if (MathF.Abs(l.X) > sh.Half.X || MathF.Abs(l.Z) > sh.Half.Z) continue;
                        bottom = sh.Min.Y; top = sh.Max.Y; n = Vector3.UnitY;
                    }
                    else if (!Geometry.VerticalSpan(sh, px, pz, out bottom, out top, out n)) continue;
                    // A span that pokes out of the volume is kept whole, because it can still
                    // swallow or cap other spans in its column.
                    if (top < volMin.Y || bottom > volMax.Y) continue;
                    int c = z * w + x;
                    spans.Add((bottom, top, n.Y, src.Area, head[c]));
                    head[c] = spans.Count - 1;
                }
            }
        }

        // 2. merge each column's spans; a walkable node is a top with headroom, flat enough, inside the volume
        float cosSlope = MathF.Cos(Math.Clamp(s.AgentSlope, 0f, 89.9f) * MathX.Deg2Rad);
        // Nodes of column c are colStart[c] up to, not including, colStart[c + 1]. The start is
        // written before empty columns are skipped, so those get an empty range.
        var colStart = new int[cols + 1];
        var hList = new List<float>(cols); var aList = new List<byte>(cols); var cList = new List<int>(cols);
        var tmp = new List<(float bottom, float top, float ny, byte area)>();
        for (int c = 0; c < cols; c++)
        {
            colStart[c] = hList.Count;
            if (head[c] < 0) continue;
            tmp.Clear();
            for (int i = head[c]; i >= 0; i = spans[i].next) tmp.Add((spans[i].bottom, spans[i].top, spans[i].ny, spans[i].area));
            if (tmp.Count > 1) tmp.Sort((p, q) => p.bottom.CompareTo(q.bottom));
            int m = 0;
            for (int i = 1; i < tmp.Count; i++)
            {
                var cur = tmp[m];
                var nx = tmp[i];
                // Sorting by bottom lets one pass merge overlapping or touching spans. The higher
                // top brings its own slope and area: (0, 1) and (0.5, 2) become (0, 2) with the
                // second's surface. On equal tops the earlier one stays.
                if (nx.bottom <= cur.top + 1e-3f)
                {
                    if (nx.top > cur.top) tmp[m] = (cur.bottom, nx.top, nx.ny, nx.area);
                }
                else tmp[++m] = nx;
            }
            int count = m + 1;
            for (int i = 0; i < count; i++)
            {
                var sp = tmp[i];
                float ceiling = i + 1 < count ? tmp[i + 1].bottom : float.PositiveInfinity;
                // Headroom runs to the next span's bottom and is unlimited above the last. A solid
                // of area 1 yields no node, yet it has already merged with and capped the others.
                if (ceiling - sp.top < g.AgentHeight || sp.ny < cosSlope || sp.top > volMax.Y || sp.top < volMin.Y || sp.area == 1) continue;
                hList.Add(sp.top); aList.Add(sp.area); cList.Add(c);
            }
        }
        colStart[cols] = hList.Count;
        int n0 = hList.Count;
        g.ColStart = colStart; g.H = hList.ToArray(); g.Area = aList.ToArray(); g.Col = cList.ToArray(); g.Count = n0;
        g.NX = new int[n0]; g.NZ = new int[n0];
        for (int n = 0; n < n0; n++) { g.NX[n] = g.Col[n] % w; g.NZ[n] = g.Col[n] / w; }
        if (n0 == 0) { problem = "no walkable surface inside the volume"; return null; }

        // 3. links to the neighbouring columns where the step is climbable
        var link = new int[n0 * 4];
        for (int n = 0; n < n0; n++)
        {
            int c = g.Col[n], cx = c % w, cz = c / w;
            float h = g.H[n];
            for (int dir = 0; dir < 4; dir++)
            {
                int x = cx + s_dx[dir], z = cz + s_dz[dir];
                int best = -1;
                if (x >= 0 && z >= 0 && x < w && z < d)
                {
                    // The closest height within the climb wins. Tops ascend within a column, so on
                    // a tie between a step down and a step up, the later, higher node is taken.
                    // Links are chosen from each side separately, so one need not have a matching
                    // link back.
                    int nc = z * w + x; float bestDh = g.Climb + 1e-4f;
                    for (int k = colStart[nc]; k < colStart[nc + 1]; k++)
                    {
                        float dh = MathF.Abs(g.H[k] - h);
                        if (dh <= bestDh) { bestDh = dh; best = k; }
                    }
                }
                link[n * 4 + dir] = best;
            }
        }
        g.Link = link;

        // 4. keep the agent radius clear of every edge: distances in half cells (2 straight, 3 diagonal)
        var walk = new bool[n0];
        var dist = new int[n0];
        Array.Fill(dist, int.MaxValue);
        // With radius 0.5 and cell 0.25 the limit is 5, which gives 9 buckets, enough to pass the
        // 4 half cells needed.
        int limit = (int)MathF.Ceiling(2f * g.AgentRadius / cs) + 1;
        var buckets = new List<int>[limit + 4];
        for (int i = 0; i < buckets.Length; i++) buckets[i] = new List<int>();
        // A node lacking a neighbour on any side is an edge; its centre lies half a cell from that
        // side, hence distance 1.
        for (int n = 0; n < n0; n++)
            if (link[n * 4] < 0 || link[n * 4 + 1] < 0 || link[n * 4 + 2] < 0 || link[n * 4 + 3] < 0) { dist[n] = 1; buckets[1].Add(n); }
        for (int b = 0; b < buckets.Length; b++)
        {
            var list = buckets[b];
            // Buckets are emptied in rising distance. Relax adds at least 2, so it never appends
            // to the list being walked.
            for (int i = 0; i < list.Count; i++)
            {
                int u = list[i];
                // A node that was later given a shorter distance still has its old entry in a
                // farther bucket; this skips it.
                if (dist[u] != b) continue;
                for (int dir = 0; dir < 4; dir++)
                {
                    int v = link[u * 4 + dir];
                    if (v >= 0) Relax(v, b + 2);
                    // diagonal neighbours through either side
                    if (v >= 0)
                    {
                        int side = link[v * 4 + ((dir + 1) & 3)];
                        if (side >= 0) Relax(side, b + 3);
                    }
                }
            }
        }
        void Relax(int v, int nd)
        {
            // A distance past the last bucket already exceeds what the radius needs, so it is
            // noted but not spread further.
            if (nd >= dist[v] || nd >= buckets.Length) { if (nd < dist[v]) dist[v] = nd; return; }
            dist[v] = nd;
            buckets[nd].Add(v);
        }
        float need = g.AgentRadius * 2f / cs; // in half cells
        // Distances grow 1, 3, 5 inward from a straight edge; with 4 needed, the first two rows
        // are closed and the third is walkable. Nodes never reached keep int.MaxValue and pass.
        for (int n = 0; n < n0; n++) walk[n] = dist[n] >= need - 1e-4f;
        g.Walk = walk;

        // 5. connected regions, so a path to unreachable ground is known to be partial at once
        var region = new int[n0];
        Array.Fill(region, -1);
        var queue = new Queue<int>();
        int next = 0;
        for (int n = 0; n < n0; n++)
        {
            // Nodes that are not walkable keep region -1 and are left out of the member lists
            // below.
            if (!walk[n] || region[n] >= 0) continue;
            region[n] = next;
            queue.Enqueue(n);
            while (queue.Count > 0)
            {
                int u = queue.Dequeue();
                for (int dir = 0; dir < 4; dir++)
                {
                    int v = link[u * 4 + dir];
                    if (v >= 0 && walk[v] && region[v] < 0) { region[v] = next; queue.Enqueue(v); }
                }
            }
            next++;
        }
        g.Region = region;
        // each region's nodes together, so the nearest reachable node of a small region is found by a short scan
        var start = new int[next + 1];
        for (int n = 0; n < n0; n++) if (region[n] >= 0) start[region[n] + 1]++;
        for (int r = 0; r < next; r++) start[r + 1] += start[r];
        var fill = (int[])start.Clone();
        var members = new int[start[next]];
        for (int n = 0; n < n0; n++) if (region[n] >= 0) members[fill[region[n]]++] = n;
        g.RegionStart = start; g.RegionNodes = members;
        return g;
    }
}
