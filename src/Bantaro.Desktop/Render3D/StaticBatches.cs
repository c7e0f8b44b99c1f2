using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Bantaro.Platform.Rendering;
using RColor = Raylib_cs.Color;

namespace Bantaro.Desktop.Render3D;

/// <summary>
/// Merges shapes that have stopped moving into a few large meshes per area of the ground and per look, so a
/// stage of thousands of still primitives costs a few hundred draws (each draw has a fixed cost that dominates
/// with small shapes, above all on software GL). A shape that moves, changes colour or mesh, or goes away
/// leaves its batch (which is rebuilt) and is drawn on its own until it has been still for half a second
/// again. Batches are kept in GPU space (z mirrored), in a fine and a coarse version. In the first frames of a
/// scene, shapes that nothing is made to move (no animator, body, character controller, agent or network
/// transform above them) are merged at once, so the stage is batched at load and not half a second later.
/// </summary>
internal sealed class StaticBatches
{
    private const int StillFrames = 30;
    private const float CellSize = 32f;
    private const int MaxVertices = 60000;

    internal readonly record struct Look(RColor color, uint texture, Vector4 st, bool lit);
    private readonly record struct Key(int cx, int cz, int layer, Look look);

    private sealed class Track { public int hash; public int still; public Key? key; }

    /// <summary>Frames after a scene appears in which still-looking shapes are merged at once.</summary>
    private const int LoadFrames = 3;
    private int _loadFramesLeft = LoadFrames;

    /// <summary>Grows whenever the merged shapes change, so a picture of them knows when to be drawn again.</summary>
    public int Version { get; private set; }

    /// <summary>A new scene is shown: merge its still shapes at once.</summary>
    public void SceneChanged() => _loadFramesLeft = LoadFrames;

    internal sealed class Batch
    {
        public readonly List<MeshRenderer> members = new();
        public bool dirty = true;
        public int layer;
        public Look look;
        public Bounds bounds;
        public List<Raylib_cs.Mesh> fine = new(), coarse = new();
    }

    private readonly ConditionalWeakTable<MeshRenderer, Track> _tracks = new();
    private readonly Dictionary<Key, Batch> _batches = new();

    public IEnumerable<Batch> Batches => _batches.Values;
    /// <summary>Batches rebuilt since the start, for the bench.</summary>
    public static int Rebuilds { get; private set; }

    /// <summary>The shapes of this frame that are drawn on their own (moving, see-through, or several materials).</summary>
    public List<MeshRenderer> Single { get; } = new();

    /// <summary>Once a frame: notes which shapes are still, and moves them into or out of batches.</summary>
    public void Update(IReadOnlyList<Renderer> renderers, Func<MeshRenderer, Look> lookOf)
    {
        Single.Clear();
        foreach (var b in _batches.Values)
            for (int i = b.members.Count - 1; i >= 0; i--)
            {
                var m = b.members[i];
                if (m.IsAlive && m.isActiveAndEnabled) continue;
                b.members.RemoveAt(i); b.dirty = true;
                if (_tracks.TryGetValue(m, out var gone)) { gone.key = null; gone.still = 0; gone.hash = 0; }
            }
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer mr || !mr.isActiveAndEnabled || mr.DrawMesh is not { } mesh) continue;
            bool seen = _tracks.TryGetValue(mr, out var found);
            var track = found ?? new Track();
            if (!seen) _tracks.Add(mr, track);
            bool eligible = mr.materialSlotCount <= 1;
            var look = lookOf(mr);
            int hash = HashCode.Combine(mr.transform.version, mesh.Version, mesh, look, mr.gameObject.layer, eligible);
            if (!seen && _loadFramesLeft > 0 && !MadeToMove(mr))
            {
                track.hash = hash;
                track.still = StillFrames - 1;
            }
            else if (hash != track.hash)
            {
                track.hash = hash; track.still = 0;
                if (track.key is { } old && _batches.TryGetValue(old, out var ob)) { ob.members.Remove(mr); ob.dirty = true; }
                track.key = null;
                Single.Add(mr);
                continue;
            }
            if (track.key is not null) continue;
            if (!eligible || look.color.A < 255 || ++track.still < StillFrames) { Single.Add(mr); continue; }
            var p = mr.transform.position;
            var key = new Key((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize), mr.gameObject.layer & 31, look);
            if (!_batches.TryGetValue(key, out var batch)) _batches[key] = batch = new Batch { layer = key.layer, look = look };
            batch.members.Add(mr); batch.dirty = true;
            track.key = key;
        }
        if (_loadFramesLeft > 0) _loadFramesLeft--;
        List<Key>? empty = null;
        foreach (var (k, b) in _batches)
        {
            if (!b.dirty) continue;
            Version++;
            Release(b);
            if (b.members.Count == 0) { (empty ??= new()).Add(k); continue; }
            Build(b);
        }
        if (empty is not null) foreach (var k in empty) _batches.Remove(k);
    }

    /// <summary>Shapes under something that moves them: these wait to be seen still before they are merged.</summary>
    private static bool MadeToMove(MeshRenderer r)
    {
        var go = r.gameObject;
        return go.GetComponentInParent<Bantaro.Platform.Animation.Animator>(true) is not null
            || go.GetComponentInParent<Bantaro.Platform.Physics.Rigidbody>(true) is not null
            || go.GetComponentInParent<Bantaro.Platform.Physics.CharacterController>(true) is not null
            || go.GetComponentInParent<Bantaro.Platform.Navigation.NavMeshAgent>(true) is not null
            || go.GetComponentInParent<Bantaro.Platform.Net.NetworkTransform>(true) is not null;
    }

    private static void Release(Batch b)
    {
        foreach (var m in b.fine) Raylib_cs.Raylib.UnloadMesh(m);
        if (!ReferenceEquals(b.coarse, b.fine)) foreach (var m in b.coarse) Raylib_cs.Raylib.UnloadMesh(m);
        b.fine = new(); b.coarse = b.fine;
    }

    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    private static void Build(Batch b)
    {
        Rebuilds++;
        b.dirty = false;
        var bounds = b.members[0].bounds;
        foreach (var m in b.members) bounds.Encapsulate(m.bounds);
        b.bounds = bounds;
        b.fine = Merge(b.members, coarse: false);
        b.coarse = b.members.Any(m => m.DrawMesh!.Coarse is not null) ? Merge(b.members, coarse: true) : b.fine;
    }

    private static List<Raylib_cs.Mesh> Merge(List<MeshRenderer> members, bool coarse)
    {
        var pieces = new List<Raylib_cs.Mesh>();
        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<Vector2>(); var idx = new List<ushort>();
        foreach (var r in members)
        {
            var mesh = r.DrawMesh!;
            if (coarse && mesh.Coarse is { } c) mesh = c;
            if (mesh.vertexCount > MaxVertices) continue;
            if (v.Count + mesh.vertexCount > MaxVertices) { pieces.Add(Upload(v, n, t, idx)); v.Clear(); n.Clear(); t.Clear(); idx.Clear(); }
            var m = r.transform.localToWorldMatrix * Mirror;
            Matrix4x4.Invert(m, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            int start = v.Count;
            var mv = mesh.Vertices; var mn = mesh.Normals; var mt = mesh.UV;
            for (int i = 0; i < mv.Length; i++)
            {
                v.Add(Vector3.Transform(mv[i], m));
                var nn = Vector3.TransformNormal(i < mn.Length ? mn[i] : Vector3.UnitY, nm);
                n.Add(nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY);
                t.Add(i < mt.Length ? mt[i] : default);
            }
            foreach (var k in mesh.Triangles) idx.Add((ushort)(start + k));
        }
        if (v.Count > 0) pieces.Add(Upload(v, n, t, idx));
        return pieces;
    }

    private static Raylib_cs.Mesh Upload(List<Vector3> v, List<Vector3> n, List<Vector2> t, List<ushort> idx)
    {
        var m = new Raylib_cs.Mesh(v.Count, idx.Count / 3);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocIndices();
        CollectionsMarshal.AsSpan(v).CopyTo(m.VerticesAs<Vector3>());
        CollectionsMarshal.AsSpan(n).CopyTo(m.NormalsAs<Vector3>());
        CollectionsMarshal.AsSpan(t).CopyTo(m.TexCoordsAs<Vector2>());
        CollectionsMarshal.AsSpan(idx).CopyTo(m.IndicesAs<ushort>());
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        return m;
    }
}
