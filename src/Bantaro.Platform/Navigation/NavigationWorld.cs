using System.Numerics;

namespace Bantaro.Platform.Navigation;

/// <summary>
/// The navigation of one engine: the built data in use and the agents. Each frame, after the every-frame
/// callbacks and routines, it works off waiting path requests (a few per frame), moves every agent along its
/// path, and pushes overlapping agents apart.
/// </summary>
public sealed class NavigationWorld : EngineSystem
{
    internal readonly List<NavGrid> grids = new();
    private readonly List<NavMeshAgent> _agents = new();
    private readonly Queue<NavMeshAgent> _pending = new();
    private readonly Dictionary<long, List<NavMeshAgent>> _cells = new();
    private int _pathsThisFrame;

    /// <summary>Changes whenever data is added or removed, so agents off the mesh look again.</summary>
    internal int Version { get; private set; }

    /// <summary>Path searches per frame for agents; further requests wait for the next frames.</summary>
    public int maxPathsPerFrame = 8;
    /// <summary>Time per frame for agents' path searches; the first search of a frame always runs.</summary>
    public float pathMillisecondsPerFrame = 0.5f;
    private long _pathTicks;

    public override int Order => 50;

    internal void Add(NavGrid g) { if (!grids.Contains(g)) { grids.Add(g); Version++; } }
    internal void Remove(NavGrid g) { if (grids.Remove(g)) Version++; }
    internal void RemoveAll() { if (grids.Count > 0) { grids.Clear(); Version++; } }

    internal void Register(NavMeshAgent a) { if (!_agents.Contains(a)) _agents.Add(a); }
    internal void Unregister(NavMeshAgent a) => _agents.Remove(a);

    internal bool TakePathBudget()
    {
        if (_pathsThisFrame >= maxPathsPerFrame) return false;
        if (_pathsThisFrame > 0 && _pathTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency >= pathMillisecondsPerFrame) return false;
        _pathsThisFrame++;
        return true;
    }

    /// <summary>Counts a search's time against this frame's budget.</summary>
    internal void SpentOnPath(long ticks) => _pathTicks += ticks;

    internal void Enqueue(NavMeshAgent a) => _pending.Enqueue(a);

    internal bool Sample(Vector3 p, float maxDistance, int areaMask, out NavMeshHit hit)
    {
        hit = default;
        float best = float.MaxValue;
        foreach (var g in grids)
        {
            if (!g.Sample(p, maxDistance, areaMask, out var q, out int node)) continue;
            float d = Vector3.Distance(p, q);
            if (d >= best) continue;
            best = d;
            hit = new NavMeshHit { position = q, distance = d, normal = Vector3.UnitY, mask = 1 << g.Area[node], hit = true };
        }
        return hit.hit;
    }

    /// <summary>The data and node an agent or a path start stands on, within a small reach.</summary>
    internal bool Locate(Vector3 p, float reach, int areaMask, out NavGrid? grid, out int node, out Vector3 point)
    {
        grid = null; node = -1; point = default;
        float best = float.MaxValue;
        foreach (var g in grids)
        {
            if (!g.Sample(p, reach, areaMask, out var q, out int n)) continue;
            float d = Vector3.DistanceSquared(p, q);
            if (d < best) { best = d; grid = g; node = n; point = q; }
        }
        return grid is not null;
    }

    internal bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavMeshPath path)
    {
        if (path is null) return false;
        path.ClearCorners();
        foreach (var g in grids)
        {
            if (g.NodeAt(from, g.AgentHeight, areaMask) < 0 && !g.Sample(from, MathF.Max(g.Cell * 2f, g.AgentRadius), areaMask, out _, out _)) continue;
            if (!g.FindPath(from, to, areaMask, path.cornerList, out bool partial)) continue;
            path.status = partial ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete;
            return true;
        }
        return false;
    }

    public override void Poll() { _pathsThisFrame = 0; _pathTicks = 0; }

    public override void AfterUpdate()
    {
        while (_pending.Count > 0)
        {
            var a = _pending.Peek();
            if (!a.IsAlive || !a.pathPending) { _pending.Dequeue(); continue; }
            if (!TakePathBudget()) break;
            _pending.Dequeue();
            a.ComputePendingPath();
        }
        float dt = Time.deltaTime;
        var list = _agents.ToArray();
        foreach (var a in list) if (a.IsAlive) a.Tick(dt);
        Separate(list);
        GiveWayToMovers(list);
        foreach (var a in list) if (a.IsAlive) a.WriteTransform();
    }

    /// <summary>Overlapping agents are pushed apart; the more important one (lower priority number) gives less way.</summary>
    private void Separate(NavMeshAgent[] list)
    {
        const float cell = 2f;
        foreach (var l in _cells.Values) l.Clear();
        foreach (var a in list)
        {
            if (!a.IsAlive || !a.isOnNavMesh) continue;
            var p = a.simulatedPosition;
            long k = ((long)(int)MathF.Floor(p.X / cell) << 32) ^ (uint)(int)MathF.Floor(p.Z / cell);
            if (!_cells.TryGetValue(k, out var bucket)) _cells[k] = bucket = new List<NavMeshAgent>();
            bucket.Add(a);
        }
        foreach (var a in list)
        {
            if (!a.IsAlive || !a.isOnNavMesh) continue;
            var p = a.simulatedPosition;
            int cx = (int)MathF.Floor(p.X / cell), cz = (int)MathF.Floor(p.Z / cell);
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    if (!_cells.TryGetValue(((long)(cx + dx) << 32) ^ (uint)(cz + dz), out var bucket)) continue;
                    foreach (var b in bucket)
                    {
                        if (b.GetInstanceID() <= a.GetInstanceID()) continue;
                        var pa = a.simulatedPosition; var pb = b.simulatedPosition;
                        if (MathF.Abs(pa.Y - pb.Y) > MathF.Max(a.height, b.height)) continue;
                        var d = new Vector3(pb.X - pa.X, 0, pb.Z - pa.Z);
                        float r = a.radius + b.radius;
                        float len2 = d.LengthSquared();
                        if (len2 >= r * r) continue;
                        float len = MathF.Sqrt(len2);
                        var n = len > 1e-5f ? d / len : new Vector3(1, 0, 0);
                        // a little sideways, always the same way round, so two agents meeting head-on slip past
                        n = Vector3.Normalize(n + new Vector3(-n.Z, 0, n.X) * 0.35f);
                        float push = r - len;
                        float shareA = a.avoidancePriority == b.avoidancePriority ? 0.5f : a.avoidancePriority < b.avoidancePriority ? 0.2f : 0.8f;
                        a.Nudge(-n * push * shareA);
                        b.Nudge(n * push * (1f - shareA));
                    }
                }
        }
    }

    /// <summary>
    /// Agents keep out of the character movers (the players): a mover does not yield, and an agent inside one
    /// would push it out of its way, a crowd of them through a wall.
    /// </summary>
    private static void GiveWayToMovers(NavMeshAgent[] list)
    {
        var movers = Engine.Current.FindSystem<Physics.PhysicsWorld>()?.Movers;
        if (movers is null || movers.Count == 0) return;
        foreach (var m in movers)
        {
            if (!m.IsAlive || !m.isActiveAndEnabled) continue;
            var mp = m.transform.position + m.center;
            var s = Vector3.Abs(m.transform.lossyScale);
            float mr = m.radius * MathF.Max(s.X, s.Z), mh = MathF.Max(m.height * s.Y, 2f * mr);
            foreach (var a in list)
            {
                if (!a.IsAlive || !a.isOnNavMesh) continue;
                var pa = a.simulatedPosition;
                if (pa.Y > mp.Y + mh * 0.5f || pa.Y + a.height < mp.Y - mh * 0.5f) continue;
                var d = new Vector3(pa.X - mp.X, 0, pa.Z - mp.Z);
                float r = a.radius + mr, len2 = d.LengthSquared();
                if (len2 >= r * r) continue;
                float len = MathF.Sqrt(len2);
                var n = len > 1e-5f ? d / len : new Vector3(1, 0, 0);
                a.Nudge(n * (r - len));
            }
        }
    }

    public override void Shutdown()
    {
        grids.Clear();
        _agents.Clear();
        _pending.Clear();
    }
}
