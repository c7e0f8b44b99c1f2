using System.Numerics;
using Bantaro.Platform.Physics;

namespace Bantaro.Platform.Navigation;

/// <summary>
/// Walks its object over built navigation data: towards a destination along a smoothed path, with speed,
/// acceleration, turning rate and a stopping distance, staying on walkable ground and keeping clear of other
/// agents. Moved every frame by the <see cref="NavigationWorld"/> after the every-frame callbacks.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    public int agentTypeID;
    public float speed = 3.5f;
    /// <summary>Degrees per second.</summary>
    public float angularSpeed = 120f;
    public float acceleration = 8f;
    public float stoppingDistance;
    public bool autoBraking = true;
    public float radius = 0.5f;
    public float height = 2f;
    public float baseOffset;
    public int avoidancePriority = 50;
    public int areaMask = NavMesh.AllAreas;
    public bool updatePosition = true;
    public bool updateRotation = true;
    public bool autoRepath = true;

    private NavGrid? _grid;
    private int _node = -1;
    private Vector3 _pos;
    private Vector3 _velocity, _desired;
    private readonly NavMeshPath _path = new();
    private int _corner;
    private bool _hasPath, _pending, _stopped;
    private Vector3 _requested;
    private int _seenVersion = -1;
    private Vector3 _lastWritten = new(float.NaN);

    private NavigationWorld World => Engine.Current.System<NavigationWorld>();

    /// <summary>Standing on built data. An agent that was off it looks again once data has been added or removed.</summary>
    public bool isOnNavMesh
    {
        get
        {
            if (!isActiveAndEnabled) return false;
            var w = World;
            if (_grid is not null && !w.grids.Contains(_grid)) { _grid = null; _node = -1; ClearPath(); }
            if (_grid is null && _seenVersion != w.Version) Attach(transform.position);
            return _grid is not null;
        }
    }
    public bool isOnOffMeshLink => false;
    public bool hasPath => _hasPath;
    /// <summary>True while a requested path waits for its turn (a few are searched per frame).</summary>
    public bool pathPending => _pending;
    public bool isPathStale => false;
    public NavMeshPathStatus pathStatus => _path.status;
    public bool isStopped { get => _stopped; set => _stopped = value; }
    public Vector3 velocity { get => _velocity; set => _velocity = Collider.Finite(value) ? value : Vector3.Zero; }
    public Vector3 desiredVelocity => _desired;
    public Vector3 nextPosition => _pos + new Vector3(0, baseOffset, 0);
    internal Vector3 simulatedPosition => _pos;
    public Vector3 steeringTarget => _hasPath && _corner < _path.cornerList.Count ? _path.cornerList[_corner] : _pos;

    /// <summary>Where the agent is going: the end of its path, or the point last asked for.</summary>
    public Vector3 destination
    {
        get => _hasPath && _path.cornerList.Count > 0 ? _path.cornerList[^1] : _requested;
        set => SetDestination(value);
    }

    /// <summary>The current path (a copy); setting it is <see cref="SetPath"/>.</summary>
    public NavMeshPath path
    {
        get { var p = new NavMeshPath(); p.CopyFrom(_path); return p; }
        set => SetPath(value);
    }

    /// <summary>Distance left along the path's corners; infinite while a first path is still pending.</summary>
    public float remainingDistance
    {
        get
        {
            if (!_hasPath) return _pending ? float.PositiveInfinity : 0f;
            var c = _path.cornerList;
            if (_corner >= c.Count) return 0f;
            float sum = Vector3.Distance(_pos, c[_corner]);
            for (int i = _corner + 1; i < c.Count; i++) sum += Vector3.Distance(c[i - 1], c[i]);
            return sum;
        }
    }

    protected internal override void OnEnable()
    {
        World.Register(this);
        Attach(transform.position);
    }

    protected internal override void OnDisable()
    {
        Engine.Current.FindSystem<NavigationWorld>()?.Unregister(this);
        _grid = null; _node = -1;
        ClearPath();
        _velocity = Vector3.Zero;
    }

    private float Reach(NavGrid? g) => MathF.Max(MathF.Max((g?.Cell ?? 0.25f) * 2f, radius), height * 0.5f);

    private bool Attach(Vector3 p)
    {
        _seenVersion = World.Version;
        var w = World;
        if (!w.Locate(p - new Vector3(0, baseOffset, 0), Reach(w.grids.Count > 0 ? w.grids[0] : null), areaMask, out var g, out int node, out var q))
        {
            _grid = null; _node = -1;
            return false;
        }
        _grid = g; _node = node; _pos = q;
        WriteTransform();
        return true;
    }

    /// <summary>Asks for a path to a point near the target. False when the agent is off the mesh or nothing walkable is near the target.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!isOnNavMesh || !Collider.Finite(target)) return false;
        var g = _grid!;
        if (!g.Sample(target, MathF.Max(g.AgentHeight, g.Cell * 4f), areaMask, out var end, out _)) return false;
        _requested = target;
        // a target that moved a little keeps the path and only shifts its end
        if (_hasPath && !_pending && _path.cornerList.Count >= 2 && _path.status == NavMeshPathStatus.PathComplete)
        {
            var last = _path.cornerList[^1];
            float tol = MathF.Max(g.Cell, 0.1f * Vector3.Distance(_pos, end));
            if (Vector3.DistanceSquared(last, end) <= tol * tol)
            {
                _path.cornerList[^1] = end;
                return true;
            }
        }
        if (World.TakePathBudget()) return ComputePath(target);
        if (!_pending) { _pending = true; World.Enqueue(this); }
        return true;
    }

    internal void ComputePendingPath()
    {
        _pending = false;
        if (isOnNavMesh) ComputePath(_requested);
    }

    private bool ComputePath(Vector3 target)
    {
        _pending = false;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        bool found = _grid!.FindPath(_pos, target, areaMask, _path.cornerList, out bool partial);
        World.SpentOnPath(System.Diagnostics.Stopwatch.GetTimestamp() - t0);
        if (!found)
        {
            ClearPath();
            return false;
        }
        _path.status = partial ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete;
        _hasPath = true;
        _corner = Math.Min(1, _path.cornerList.Count - 1);
        return true;
    }

    /// <summary>Follows a path computed elsewhere; false for an invalid or empty path, or when off the mesh.</summary>
    public bool SetPath(NavMeshPath newPath)
    {
        if (newPath is null || !isOnNavMesh || newPath.status == NavMeshPathStatus.PathInvalid || newPath.cornerList.Count == 0) return false;
        _path.CopyFrom(newPath);
        _pending = false;
        _hasPath = true;
        _corner = Math.Min(1, _path.cornerList.Count - 1);
        _requested = _path.cornerList[^1];
        return true;
    }

    public bool CalculatePath(Vector3 targetPosition, NavMeshPath result)
    {
        if (result is null) return false;
        result.ClearCorners();
        if (!isOnNavMesh || !_grid!.FindPath(_pos, targetPosition, areaMask, result.cornerList, out bool partial)) return false;
        result.status = partial ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete;
        return true;
    }

    public void ResetPath() => ClearPath();

    private void ClearPath()
    {
        _path.ClearCorners();
        _hasPath = false;
        _pending = false;
        _corner = 0;
    }

    /// <summary>Puts the agent at a walkable point near the position (clearing its path); false when there is none.</summary>
    public bool Warp(Vector3 newPosition)
    {
        if (!isActiveAndEnabled || !Collider.Finite(newPosition)) return false;
        var w = World;
        if (!w.Locate(newPosition, Reach(w.grids.Count > 0 ? w.grids[0] : null), areaMask, out var g, out int node, out var q)) return false;
        _grid = g; _node = node; _pos = q;
        _velocity = Vector3.Zero;
        ClearPath();
        WriteTransform();
        return true;
    }

    /// <summary>Moves by an offset over walkable ground (stopping at edges).</summary>
    public void Move(Vector3 offset)
    {
        if (!isOnNavMesh || !Collider.Finite(offset)) return;
        _pos = _grid!.MoveAlong(_pos, _node, _pos + offset, areaMask, out _node);
        WriteTransform();
    }

    internal void Nudge(Vector3 offset)
    {
        if (_grid is null) return;
        _pos = _grid.MoveAlong(_pos, _node, _pos + offset, areaMask, out _node);
    }

    internal void Tick(float dt)
    {
        if (!isActiveAndEnabled) return;
        var w = World;
        if (_grid is not null && !w.grids.Contains(_grid)) { _grid = null; _node = -1; ClearPath(); }
        if (_grid is null)
        {
            if (_seenVersion != w.Version) Attach(transform.position);
            if (_grid is null) return;
        }
        // moved by someone else (a script setting the position): follow onto the ground there
        if (updatePosition && (transform.position - _lastWritten).LengthSquared() > 1e-6f && !Attach(transform.position)) { ClearPath(); return; }
        if (dt <= 0f) return;

        _desired = Vector3.Zero;
        if (_hasPath && !_stopped)
        {
            var c = _path.cornerList;
            int last = c.Count - 1;
            while (_corner < last && Flat(c[_corner] - _pos).LengthSquared() <= 0.01f) _corner++;
            float remaining = remainingDistance;
            if (!(_corner == last && remaining <= MathF.Max(stoppingDistance, 0.01f)))
            {
                var dir = Flat(c[_corner] - _pos);
                float len = dir.Length();
                float sp = speed;
                if (autoBraking && _corner == last)
                    sp = MathF.Min(sp, MathF.Sqrt(2f * MathF.Max(acceleration, 0.01f) * MathF.Max(0f, remaining - stoppingDistance)) + 0.05f);
                if (len > 1e-5f) _desired = dir / len * sp;
            }
        }
        // speed follows the acceleration, the heading follows the path at once, so corners are not overshot
        float acc = MathF.Max(acceleration, 0.01f) * dt;
        float newSpeed = MathX.MoveTowards(_velocity.Length(), _desired.Length(), acc);
        if (_desired != Vector3.Zero) _velocity = Vector3.Normalize(_desired) * newSpeed;
        else _velocity = MathX.SafeNormalize(_velocity) * newSpeed;
        var step = _velocity * dt;
        if (_hasPath && _corner < _path.cornerList.Count)
        {
            // never overshoot the corner being walked to
            float toCorner = Flat(_path.cornerList[_corner] - _pos).Length();
            float sl = step.Length();
            if (sl > toCorner && sl > 1e-6f) step *= toCorner / sl;
        }
        if (step != Vector3.Zero) _pos = _grid.MoveAlong(_pos, _node, _pos + step, areaMask, out _node);

        if (updateRotation)
        {
            var face = Flat(_velocity);
            if (face.LengthSquared() > 1e-4f)
                transform.rotation = MathX.RotateTowards(transform.rotation, MathX.LookRotation(face), angularSpeed * dt);
        }
    }

    internal void WriteTransform()
    {
        if (!updatePosition || _grid is null) return;
        var p = _pos + new Vector3(0, baseOffset, 0);
        transform.position = p;
        _lastWritten = transform.position;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
