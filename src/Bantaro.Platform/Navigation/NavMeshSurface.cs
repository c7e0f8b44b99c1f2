using System.Numerics;
using Bantaro.Platform.Physics;

namespace Bantaro.Platform.Navigation;

/// <summary>
/// Builds navigation data at run time from the solid colliders it collects (all, inside its box volume, or
/// under it), leaving out what a <see cref="NavMeshModifier"/> excludes and the bodies of agents. The data is in use while the surface
/// is enabled; <see cref="RemoveData"/> drops it.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    public int agentTypeID;
    public CollectObjects collectObjects = CollectObjects.All;
    /// <summary>The volume, in this object's local space.</summary>
    public Vector3 center = new(0, 2, 0);
    public Vector3 size = new(10, 4, 10);
    public NavMeshCollectGeometry useGeometry = NavMeshCollectGeometry.PhysicsColliders;
    public int layerMask = -1;
    public int defaultArea;
    /// <summary>Side of one grid cell in metres.</summary>
    public float cellSize = 0.25f;
    public float agentRadius = 0.5f;
    public float agentHeight = 2f;
    /// <summary>The highest step an agent walks up.</summary>
    public float agentClimb = 0.4f;
    public float agentSlope = 45f;
    /// <summary>Builds at the first frame when no code does it (content scenes that only need walkable ground).</summary>
    public bool buildOnStart;

    private bool _added;

    public NavMeshData? navMeshData { get; private set; }

    /// <summary>Builds now, replacing this surface's earlier data. On failure the surface has no data and says why.</summary>
    public void BuildNavMesh()
    {
        var physics = Engine.Current.System<PhysicsWorld>();
        physics.SyncTransforms();
        if (useGeometry != NavMeshCollectGeometry.PhysicsColliders)
            Log.Warning($"NavMeshSurface: \"{gameObject.name}\" asks for render meshes; only physics colliders are used.");
        var (vmin, vmax) = Volume();
        var sources = new List<NavGrid.Source>();
        foreach (var c in physics.ActiveColliders())
        {
            if (c.isTrigger || c is CharacterController || (layerMask & (1 << (c.gameObject.layer & 31))) == 0) continue;
            // what walks the mesh is no wall of it: a mob's own body would otherwise cut it off the ground it stands on
            if (c.GetComponentInParent<NavMeshAgent>() is not null) continue;
            if (collectObjects == CollectObjects.Children && !c.transform.IsChildOf(transform)) continue;
            var mod = NavMeshModifier.For(c.gameObject);
            if (mod is not null && mod.ignoreFromBuild) continue;
            if (!c.TryBuildShape(out var shape)) continue;
            if (shape.Max.X < vmin.X || shape.Min.X > vmax.X || shape.Max.Y < vmin.Y || shape.Min.Y > vmax.Y || shape.Max.Z < vmin.Z || shape.Min.Z > vmax.Z) continue;
            int area = mod is not null && mod.overrideArea ? mod.area : defaultArea;
            sources.Add(new NavGrid.Source(shape, (byte)Math.Clamp(area, 0, 31)));
        }
        var settings = new NavGrid.Settings { CellSize = cellSize, AgentRadius = agentRadius, AgentHeight = agentHeight, AgentClimb = agentClimb, AgentSlope = agentSlope };
        var grid = NavGrid.Build(sources, vmin, vmax, settings, out var problem);
        RemoveData();
        if (grid is null)
        {
            Log.Warning($"NavMeshSurface: nothing built on \"{gameObject.name}\": {problem}.");
            return;
        }
        grid.Owner = this;
        navMeshData = new NavMeshData(grid);
        if (isActiveAndEnabled) AddToWorld();
    }

    /// <summary>Drops this surface's data; agents standing on it are then off the mesh.</summary>
    public void RemoveData()
    {
        RemoveFromWorld();
        navMeshData = null;
    }

    private (Vector3 min, Vector3 max) Volume()
    {
        if (collectObjects != CollectObjects.Volume) return (new Vector3(float.MinValue), new Vector3(float.MaxValue));
        var m = transform.localToWorldMatrix;
        var lo = new Vector3(float.MaxValue); var hi = new Vector3(float.MinValue);
        var h = size * 0.5f;
        for (int i = 0; i < 8; i++)
        {
            var corner = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            var w = Vector3.Transform(corner, m);
            lo = Vector3.Min(lo, w); hi = Vector3.Max(hi, w);
        }
        return (lo, hi);
    }

    private void AddToWorld()
    {
        if (_added || navMeshData is null) return;
        Engine.Current.System<NavigationWorld>().Add(navMeshData.Grid);
        _added = true;
    }

    private void RemoveFromWorld()
    {
        if (!_added || navMeshData is null) return;
        Engine.Current.FindSystem<NavigationWorld>()?.Remove(navMeshData.Grid);
        _added = false;
    }

    protected internal override void Start()
    {
        if (buildOnStart && navMeshData is null) BuildNavMesh();
    }

    protected internal override void OnEnable() => AddToWorld();
    protected internal override void OnDisable() => RemoveFromWorld();
}
