/*
 * Answers path queries on a grid that Build has filled. FindPath puts both ends on nodes, swaps an
 * unreachable target for the nearest node of the start's region, and tries a straight leg before
 * running Search. The parent links Search leaves behind become _chain, which Smooth reduces to
 * corners. The scratch arrays, heap and chain belong to the instance and are overwritten by the
 * next query, so queries on one grid must not overlap.
 */
using System.Numerics;

namespace Bantaro.Platform.Navigation;

internal sealed partial class NavGrid
{
    // search state, reused between queries (one query at a time, main thread)
    private float[] _g = Array.Empty<float>();
    /// <summary>
    /// The _g and _parent entries of a node count only while its _seen stamp equals the current
    /// search id; raising the id thus discards old results without clearing the arrays.
    /// </summary>
    private int[] _parent = Array.Empty<int>();
    private int[] _seen = Array.Empty<int>();
    private int[] _closed = Array.Empty<int>();
    private int _searchId;
    /// <summary>
    /// A binary min-heap on f; only the first _heapCount entries are live.
    /// </summary>
    private (float f, int n)[] _heap = new (float, int)[256];
    private int _heapCount;
    private readonly List<int> _chain = new();

    /// <summary>How much the distance estimate is trusted over the cost so far; above 1 searches far less for slightly longer raw paths, which smoothing straightens.</summary>
    public float HeuristicWeight = 1.5f;

    private const float Sqrt2 = 1.41421356f;

    /// <summary>
    /// Finds corners from a point to a target. Complete when the target's ground is reached; partial when it
    /// cannot be, ending at the nearest reachable point; false (invalid) when either end is off the grid.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, int areaMask, List<Vector3> corners, out bool partial)
    {
        corners.Clear(); partial = false;
        int start = NodeAt(from, AgentHeight, areaMask);
        Vector3 startPos;
        if (start < 0)
        {
            if (!Sample(from, MathF.Max(Cell * 2f, AgentRadius), areaMask, out startPos, out start)) return false;
        }
        else startPos = new Vector3(from.X, H[start], from.Z);
        if (!Sample(to, MathF.Max(AgentHeight, Cell * 4f), areaMask, out var endPos, out int end)) return false;
        // Comparing region numbers spares a search that would have to exhaust the start's region
        // before failing.
        if (Region[end] != Region[start])
        {
            partial = true;
            if (!NearestInRegion(to, Region[start], areaMask, out endPos, out end)) return false;
        }
        // open ground between the ends: one straight leg, no search
        if (!partial && LineOfSight(startPos, start, endPos, end, areaMask))
        {
            corners.Add(startPos);
            corners.Add(endPos);
            return true;
        }
        // Even within one region the area mask can cut the way, so the search may still fail; the
        // path then ends at the closest node it expanded.
        if (!Search(start, end, areaMask, out int reached))
        {
            partial = true;
            end = reached;
            endPos = Center(reached);
        }
        _chain.Clear();
        // Parents lead from the end back to the start, so the chain is collected backwards and
        // then reversed. When both are the same node, the chain holds just that one.
        for (int n = end; n != start; n = _parent[n]) _chain.Add(n);
        _chain.Add(start);
        _chain.Reverse();
        Smooth(startPos, endPos, areaMask, corners);
        return true;
    }

    private bool NearestInRegion(Vector3 p, int region, int areaMask, out Vector3 point, out int node)
    {
        point = default; node = -1;
        int size = RegionStart[region + 1] - RegionStart[region];
        if (size <= 8192)
        {
            // a small region: look at each of its nodes
            float bestD = float.MaxValue;
            for (int i = RegionStart[region]; i < RegionStart[region + 1]; i++)
            {
                int n = RegionNodes[i];
                if (!Allowed(n, areaMask)) continue;
                float d2 = Vector3.DistanceSquared(Center(n), p);
                if (d2 < bestD) { bestD = d2; node = n; }
            }
            if (node >= 0) point = Center(node);
            return node >= 0;
        }
        // a large region is near almost everywhere: search outward from the target
        int cx = Math.Clamp((int)MathF.Floor((p.X - MinX) / Cell), 0, W - 1), cz = Math.Clamp((int)MathF.Floor((p.Z - MinZ) / Cell), 0, D - 1);
        float best = float.MaxValue;
        int maxR = Math.Max(W, D);
        for (int r = 0; r <= maxR; r++)
        {
            for (int dz = -r; dz <= r; dz++)
            {
                // The first and last rows of the ring are walked in full; rows between jump by 2r,
                // touching just the two side cells, since the inner ones belong to earlier rings.
                int step = (dz == -r || dz == r) ? 1 : Math.Max(2 * r, 1);
                for (int dx = -r; dx <= r; dx += step)
                {
                    int x = cx + dx, z = cz + dz;
                    if (x < 0 || z < 0 || x >= W || z >= D) continue;
                    int c = z * W + x;
                    for (int n = ColStart[c]; n < ColStart[c + 1]; n++)
                    {
                        if (Region[n] != region || !Allowed(n, areaMask)) continue;
                        var q = Center(n);
                        float d2 = Vector3.DistanceSquared(q, p);
                        if (d2 < best) { best = d2; node = n; point = q; }
                    }
                    if (r == 0) break;
                }
            }
            // Cells in later rings have centres at least r + 0.5 cells away, so nothing closer
            // remains once the best is within r cells. With cell 0.25, a node within 1 unit ends
            // the scan after ring 4.
            if (node >= 0 && best <= (r * Cell) * (r * Cell)) break;
        }
        return node >= 0;
    }

    private float Heuristic(int n, int gx, int gz)
    {
        int dx = Math.Abs(NX[n] - gx), dz = Math.Abs(NZ[n] - gz);
        int mn = Math.Min(dx, dz), mx = Math.Max(dx, dz);
        // Distance in cells with diagonal moves, ignoring height: 5 across and 2 down is 3
        // straight plus 2 diagonal, about 5.83, or 8.74 after the weight of 1.5.
        return (mx - mn + mn * Sqrt2) * HeuristicWeight;
    }

    /// <summary>A* over the nodes with eight moves (no corner cutting); on failure 'reached' is the node nearest the goal.</summary>
    private bool Search(int start, int goal, int areaMask, out int reached)
    {
        if (_g.Length < Count)
        {
            _g = new float[Count]; _parent = new int[Count]; _seen = new int[Count]; _closed = new int[Count];
        }
        int id = ++_searchId;
        // Before the id can overflow, the stamps are wiped and counting restarts at 1; 0 is what
        // fresh arrays hold, so it must never be a live id.
        if (id == int.MaxValue) { Array.Clear(_seen); Array.Clear(_closed); _searchId = id = 1; }
        int gx = NX[goal], gz = NZ[goal];
        _heapCount = 0;
        _g[start] = 0; _parent[start] = start; _seen[start] = id;
        Push(Heuristic(start, gx, gz), start);
        reached = start;
        float bestH = float.MaxValue;
        while (_heapCount > 0)
        {
            int u = Pop();
            // Open pushes a node again when it finds a cheaper way and leaves the old entry in the
            // heap; the late duplicate is dropped here.
            if (_closed[u] == id) continue;
            _closed[u] = id;
            if (u == goal) { reached = goal; return true; }
            float hu = Heuristic(u, gx, gz);
            // Tracked over expanded nodes so that a failed search can still offer an end whose
            // parent chain is complete.
            if (hu < bestH) { bestH = hu; reached = u; }
            float gu = _g[u];
            for (int dir = 0; dir < 4; dir++)
            {
                int v = Link[u * 4 + dir];
                if (v >= 0 && Allowed(v, areaMask)) Open(v, u, gu + 1f, gx, gz, id);
            }
            for (int k = 0; k < 4; k++)
            {
                // k runs through (1, 1), (-1, 1), (-1, -1) and (1, -1).
                int dx = k == 0 || k == 3 ? 1 : -1, dz = k < 2 ? 1 : -1;
                if (Diagonal(u, dx, dz, areaMask, out int v)) Open(v, u, gu + Sqrt2, gx, gz, id);
            }
        }
        return false;
    }

    private void Open(int v, int u, float g, int gx, int gz, int id)
    {
        // A closed node is not reopened even for a lower cost, which together with a weight above
        // 1 is why raw paths can be slightly long.
        if (_closed[v] == id) return;
        if (_seen[v] == id && _g[v] <= g) return;
        _seen[v] = id; _g[v] = g; _parent[v] = u;
        Push(g + Heuristic(v, gx, gz), v);
    }

    private void Push(float f, int n)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        int i = _heapCount++;
        // Larger parents slide down into the gap, and the new entry is written once, where it
        // belongs.
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heap[p].f <= f) break;
            _heap[i] = _heap[p];
            i = p;
        }
        _heap[i] = (f, n);
    }

    /// <summary>
    /// Needs a non-empty heap. The last entry is taken out and sinks from the root, with the
    /// smaller child moving up at each level.
    /// </summary>
    private int Pop()
    {
        var top = _heap[0].n;
        var last = _heap[--_heapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= _heapCount) break;
            int r = l + 1;
            int m = r < _heapCount && _heap[r].f < _heap[l].f ? r : l;
            if (_heap[m].f >= last.f) break;
            _heap[i] = _heap[m];
            i = m;
        }
        if (_heapCount > 0) _heap[i] = last;
        return top;
    }

    /// <summary>
    /// String pulling: from each corner, go to the farthest node of the chain still in straight sight (found by
    /// doubling then halving the look-ahead), so agents walk straight lines wherever the ground allows.
    /// </summary>
    private void Smooth(Vector3 startPos, Vector3 endPos, int areaMask, List<Vector3> corners)
    {
        corners.Add(startPos);
        int m = _chain.Count;
        int i = 0;
        var anchor = startPos;
        int endNode = _chain[m - 1];
        while (true)
        {
            if (i >= m - 1 || LineOfSight(anchor, _chain[i], endPos, endNode, areaMask)) break;
            // The next chain node is accepted without a sight test because it is one legal move
            // away, so i always advances and the loop ends.
            int lo = i + 1, step = 2, k = i + step, hiFail = m - 1;
            while (k < m - 1)
            {
                if (LineOfSight(anchor, _chain[i], Center(_chain[k]), _chain[k], areaMask)) { lo = k; step *= 2; k = i + step; }
                else { hiFail = k; break; }
            }
            // Sight reaches lo and fails at hiFail. Starting at node 0, if 2 and 4 are seen but 8
            // is not, 6 is tried next, then 5 or 7.
            while (hiFail - lo > 1)
            {
                int mid = (lo + hiFail) >> 1;
                if (LineOfSight(anchor, _chain[i], Center(_chain[mid]), _chain[mid], areaMask)) lo = mid; else hiFail = mid;
            }
            i = lo;
            anchor = Center(_chain[i]);
            corners.Add(anchor);
        }
        // An end within 0.0001 of the last corner is not repeated, but a lone start still gets
        // one, so the result has at least two corners.
        if (Vector3.DistanceSquared(corners[^1], endPos) > 1e-8f || corners.Count == 1) corners.Add(endPos);
    }
}
