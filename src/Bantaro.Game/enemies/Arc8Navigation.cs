using System.Numerics;
using Bantaro.Game.Player;
using Bantaro.Platform;
using Bantaro.Platform.Navigation;
using Bantaro.Platform.Physics;

namespace Bantaro.Game.Enemies;

/// <summary>
/// Builds the stage's navigation mesh from its colliders when the stage starts and sets every actor (player,
/// enemies, characters, quest items, the portal) down on walkable ground. The actors are left out of the build
/// so that nobody walks on a head. Put it on the scene's last object: the colliders of the objects before it
/// have joined the physics world by the time it wakes.
/// </summary>
public class Arc8Navigation : Behaviour
{
    /// <summary>Components that make an object an actor, by type name; some belong to the level's own code.</summary>
    public static readonly string[] ActorComponents = { nameof(Enemy), "NPC", "QuestItem", nameof(Controller), "Portal" };

    public NavMeshSurface? surface;

    protected override void Awake()
    {
        var actors = new List<Transform>();
        foreach (var root in gameObject.Scene?.GetRootGameObjects() ?? Array.Empty<GameObject>())
        {
            foreach (var t in root.GetComponentsInChildren<Transform>(true))
            {
                if (!IsActor(t.gameObject)) continue;
                var modifier = t.gameObject.GetComponent<NavMeshModifier>() ?? t.gameObject.AddComponent<NavMeshModifier>();
                modifier.ignoreFromBuild = true;
                if (t.gameObject.activeInHierarchy) actors.Add(t);
            }
        }

        surface = gameObject.AddComponent<NavMeshSurface>();
        surface.collectObjects = CollectObjects.Volume;
        surface.center = new Vector3(0f, 60f, 0f);
        surface.size = new Vector3(400f, 160f, 400f);
        surface.useGeometry = NavMeshCollectGeometry.PhysicsColliders;
        Physics.SyncTransforms();
        surface.BuildNavMesh();

        foreach (var actor in actors) Place(actor);
        Physics.SyncTransforms();
    }

    public static bool IsActor(GameObject go)
    {
        foreach (var kind in ActorComponents)
            if (go.GetComponent(kind) is { } c && c) return true;
        return false;
    }

    private void Place(Transform actor)
    {
        var p = actor.position;
        float height = GroundHeight(p);
        if (!NavMesh.SamplePosition(new Vector3(p.X, height, p.Z), out var hit, 12f, NavMesh.AllAreas))
        {
            Log.Error($"{gameObject.Scene?.name}: no walkable ground near {actor.gameObject.name}. Check its placement.");
            return;
        }
        var agent = actor.gameObject.GetComponent<NavMeshAgent>();
        if (agent && agent!.enabled && agent.Warp(hit.position)) return;
        bool questItem = actor.gameObject.GetComponent("QuestItem") is { } q && q;
        actor.position = hit.position + (questItem ? Vector3.UnitY : Vector3.Zero);
    }

    /// <summary>The highest flat-enough ground under the point that is not an actor, or the point's own height.</summary>
    private static float GroundHeight(Vector3 p)
    {
        float best = float.NegativeInfinity;
        foreach (var h in Physics.RaycastAll(p + new Vector3(0f, 60f, 0f), -Vector3.UnitY, 120f, Physics.AllLayers, QueryTriggerInteraction.Ignore))
        {
            if (h.collider is null || h.collider.GetComponentInParent<NavMeshModifier>() is not null) continue;
            if (Vector3.Dot(h.normal, Vector3.UnitY) < 0.7f) continue;
            best = MathF.Max(best, h.point.Y);
        }
        return float.IsNegativeInfinity(best) ? p.Y : best;
    }

    protected override void OnDestroy()
    {
        if (surface) surface!.RemoveData();
    }
}
