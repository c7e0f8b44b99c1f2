/*
 * Keeps one entry per registered collider with its last computed world shape, and files it in the
 * grid that narrows down queries, mover checks and trigger tests before the exact geometry runs.
 * Sync is the way a changed transform or size reaches both shape and grid, so it must run before
 * they are read. A physics step syncs everything, moves the bodies, syncs their colliders again,
 * then compares overlaps with the remembered contacts and sends the callbacks last. Queries reuse
 * shared lists, so a result must be copied out before the next query.
 */
using System.Numerics;

namespace Bantaro.Platform.Physics;

/// <summary>
/// The physics of one engine: the registered colliders in a broad-phase grid, kinematic bodies, trigger
/// contacts, queries, layer names and the layer ignore matrix. Transforms are read at the start of each frame,
/// at each physics step and on <see cref="Physics.SyncTransforms"/>; movers and bodies update their own entry.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    internal sealed class Proxy
    {
        public required Collider C;
        public Shape Shape;
        public bool Valid;
        public int Stamp;
        /// <summary>
        /// The cells the entry was last filed under; the grid needs them to take it out again.
        /// </summary>
        public int X0, Z0, X1, Z1;
        public bool InGrid, Large;
        /// <summary>
        /// The transform version last read. The starting value means not read yet, so the first
        /// sync does not count as movement.
        /// </summary>
        public int Version = int.MinValue;
        public (Vector3, Vector3, Vector4) Key;
        /// <summary>
        /// Set by Sync when the transform version changes after the first read, and not reset by
        /// it: a collider that has moved once keeps counting as moving.
        /// </summary>
        public bool Moved;
        public Rigidbody? Body;
        public bool IsMover;
        /// <summary>
        /// Lets the character mover resolve moving things before still ones.
        /// </summary>
        public bool Dynamic => Moved || IsMover || Body is not null;
    }

    /// <summary>
    /// A touching pair remembered between steps, so that a step can tell a new contact from a
    /// lasting one. A is the trigger that found it.
    /// </summary>
    private sealed class Contact
    {
        public required Collider A, B;
        public int Stamp;
    }

    private readonly BroadPhase _grid = new(4f);
    private readonly List<Proxy> _proxies = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly Dictionary<(int, int), Contact> _contacts = new();
    private readonly HashSet<(int, int)> _ignoredPairs = new();
    /// <summary>
    /// One row per layer, one bit per other layer. Both rows of a pair are always written together,
    /// so a test may read either.
    /// </summary>
    private readonly uint[] _ignoreMatrix = new uint[32];
    private readonly string[] _layerNames = new string[32];
    private readonly List<Proxy> _scratch = new();
    // joined this frame: their fields are usually set right after they are added, so queries read them again
    private readonly List<Proxy> _fresh = new();
    private readonly List<Proxy> _triggerCandidates = new();
    private readonly List<Proxy> _found = new();
    /// <summary>
    /// Holds overlap results in grid order until they are copied out, then is cleared so it does
    /// not keep colliders alive.
    /// </summary>
    private Collider[] _sorted = new Collider[64];
    private readonly List<Contact> _enters = new(), _stays = new(), _exits = new();
    private readonly List<Component> _receivers = new();
    private int _step;
    /// <summary>
    /// Set when a body joins or leaves; the next full sync then looks up every collider's body
    /// again, which avoids a search through the parents each frame.
    /// </summary>
    private bool _bodiesDirty;

    public Vector3 gravity = new(0f, -9.81f, 0f);
    /// <summary>What queries do with triggers when they ask for the default.</summary>
    public bool queriesHitTriggers = true;
    /// <summary>When set, every query first reads all transforms (slower; the default reads them per frame and step).</summary>
    public bool autoSyncTransforms;

    public PhysicsWorld()
    {
        _layerNames[0] = "Default";
        _layerNames[1] = "TransparentFX";
        _layerNames[2] = "Ignore Raycast";
        _layerNames[4] = "Water";
        _layerNames[5] = "UI";
    }

    public override int Order => -100;

    /// <summary>Colliders taking part now (enabled, on active objects, with a usable size).</summary>
    public int ColliderCount => _proxies.Count;

    private readonly List<CharacterController> _movers = new();

    /// <summary>The character movers taking part now (the navigation keeps agents out of them).</summary>
    internal IReadOnlyList<CharacterController> Movers => _movers;

    internal IEnumerable<Collider> ActiveColliders()
    {
        // Runs lazily over the live list, so registering or unregistering a collider during the
        // enumeration makes it throw.
        foreach (var p in _proxies) if (p.Valid) yield return p.C;
    }

    // ---- layers ----

    internal int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        // With duplicate names the lowest layer wins.
        for (int i = 0; i < 32; i++) if (_layerNames[i] == name) return i;
        return -1;
    }

    internal string LayerToName(int layer) => layer is >= 0 and < 32 ? _layerNames[layer] ?? "" : "";

    internal void SetLayerName(int layer, string name)
    {
        if (layer is < 0 or >= 32) { Log.Warning($"PhysicsWorld: layer {layer} is out of range 0..31."); return; }
        _layerNames[layer] = name;
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if (a is < 0 or >= 32 || b is < 0 or >= 32) { Log.Warning($"PhysicsWorld: layer pair {a}, {b} is out of range 0..31."); return; }
        // For layers 3 and 8 this sets bit 8 in row 3 and bit 3 in row 8.
        if (ignore) { _ignoreMatrix[a] |= 1u << b; _ignoreMatrix[b] |= 1u << a; }
        else { _ignoreMatrix[a] &= ~(1u << b); _ignoreMatrix[b] &= ~(1u << a); }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => a is >= 0 and < 32 && b is >= 0 and < 32 && (_ignoreMatrix[a] & (1u << b)) != 0;

    private static (int, int) PairKey(Collider a, Collider b)
    {
        int x = a.GetInstanceID(), y = b.GetInstanceID();
        // The smaller id goes first, so (a, b) and (b, a) give one key.
        return x < y ? (x, y) : (y, x);
    }

    public void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        if (a is null || b is null) return;
        if (ignore) _ignoredPairs.Add(PairKey(a, b)); else _ignoredPairs.Remove(PairKey(a, b));
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => a is not null && b is not null && _ignoredPairs.Contains(PairKey(a, b));

    /// <summary>Whether two colliders may touch: the ignore matrix, excluded layers, ignored pairs, same object or body.</summary>
    internal bool Allowed(Proxy p, Proxy o)
    {
        var ga = p.C.gameObject; var gb = o.C.gameObject;
        if (ReferenceEquals(ga, gb)) return false;
        // Parts of one body move together and would otherwise touch each other all the time.
        if (p.Body is not null && ReferenceEquals(p.Body, o.Body)) return false;
        // Keeps the layer within the 32 rows and bits of the matrix.
        int la = ga.layer & 31, lb = gb.layer & 31;
        if ((_ignoreMatrix[la] & (1u << lb)) != 0) return false;
        // An exclusion on either side is enough.
        if (p.C.excludeLayers.Contains(lb) || o.C.excludeLayers.Contains(la)) return false;
        return _ignoredPairs.Count == 0 || !_ignoredPairs.Contains(PairKey(p.C, o.C));
    }

    // ---- registration ----

    internal void Register(Collider c)
    {
        // A second call for the same collider must not add a second entry.
        if (c.proxy is not null) return;
        var p = new Proxy { C = c, IsMover = c is CharacterController, Body = c.attachedRigidbody };
        c.proxy = p;
        _proxies.Add(p);
        if (p.IsMover) _movers.Add((CharacterController)c);
        _fresh.Add(p);
        // Forced, so the shape and the grid place exist as soon as the collider is registered.
        Sync(p, force: true);
    }

    internal void Unregister(Collider c)
    {
        var p = c.proxy;
        if (p is null) return;
        c.proxy = null;
        _grid.Remove(p);
        _proxies.Remove(p);
        if (p.IsMover) _movers.Remove((CharacterController)c);
        _fresh.Remove(p);
        // its contacts end at the next physics step, which reports the exits
    }

    internal void AddBody(Rigidbody b) { if (!_bodies.Contains(b)) _bodies.Add(b); _bodiesDirty = true; }
    internal void RemoveBody(Rigidbody b) { _bodies.Remove(b); _bodiesDirty = true; }

    internal void Sync(Proxy p, bool force = false)
    {
        var c = p.C;
        int v = c.transform.version;
        var key = c.ShapeKey;
        // The version catches a moved, turned or scaled transform; the key catches edited fields
        // such as a radius, which leave the version alone.
        if (!force && v == p.Version && key == p.Key) return;
        if (p.Version != int.MinValue && p.Version != v) p.Moved = true;
        p.Version = v; p.Key = key;
        p.Valid = c.TryBuildShape(out p.Shape);
        if (!p.Valid)
        {
            if (!c.warnedDegenerate)
            {
                c.warnedDegenerate = true;
                Log.Warning($"PhysicsWorld: {c.GetType().Name} on \"{c.gameObject.name}\" has no size and is ignored.");
            }
            // The entry leaves the grid but stays registered, so it returns once a later sync
            // finds a usable size.
            _grid.Remove(p);
            return;
        }
        // Re-arms the warning for the next time the size is lost.
        c.warnedDegenerate = false;
        _grid.Update(p);
    }

    /// <summary>Reads every collider's transform and shape again.</summary>
    public void SyncTransforms()
    {
        if (_bodiesDirty)
        {
            _bodiesDirty = false;
            foreach (var p in _proxies) p.Body = p.C.attachedRigidbody;
        }
        foreach (var p in _proxies) Sync(p);
    }

    // ---- the frame ----

    public override void Poll()
    {
        SyncTransforms();
        // Everything has just been read, so the colliders added earlier no longer need the extra
        // read before queries.
        _fresh.Clear();
    }

    /// <summary>Before a query or a move: colliders added this frame are read again.</summary>
    internal void CatchUp()
    {
        if (autoSyncTransforms) { SyncTransforms(); return; }
        foreach (var p in _fresh) Sync(p);
    }

    public override void FixedStep(float dt)
    {
        SyncTransforms();
        // Works on a copy, so bodies may join or leave during the loop; the check below skips one
        // destroyed meanwhile.
        foreach (var b in _bodies.ToArray())
        {
            if (!b.IsAlive) continue;
            // Speed changes before position. From rest with a step of 0.02 and the default
            // gravity, the speed becomes -0.1962 and the body drops 0.003924 in that first step.
            if (b.useGravity) b.velocity += gravity * dt;
            var v = b.velocity;
            if (v != Vector3.Zero) b.transform.position += v * dt;
            // The move made the shapes read above outdated, and the trigger test below needs the
            // new ones.
            foreach (var c in b.GetComponentsInChildren<Collider>())
                if (c.proxy is { } p) Sync(p);
        }
        UpdateTriggers();
    }

    public override void Shutdown()
    {
        _proxies.Clear();
        _movers.Clear();
        _contacts.Clear();
        _bodies.Clear();
    }

    private void UpdateTriggers()
    {
        int step = ++_step;
        _enters.Clear(); _stays.Clear(); _exits.Clear();
        var candidates = _triggerCandidates;
        foreach (var t in _proxies)
        {
            if (!t.Valid || !t.C.isTrigger) continue;
            // Solids do not search for themselves; a pair is found from its trigger side. The
            // result includes the trigger itself.
            _grid.Query(t.Shape.Min, t.Shape.Max, candidates);
            foreach (var o in candidates)
            {
                if (ReferenceEquals(o, t) || !o.Valid) continue;
                // Two triggers need a body or mover on one side. A trigger and a solid also
                // qualify if either has moved, so a still trigger resting on a still floor reports
                // nothing.
                bool bodies = t.Body is not null || t.IsMover || o.Body is not null || o.IsMover;
                if (o.C.isTrigger && !bodies) continue;
                if (!bodies && !t.Moved && !o.Moved) continue;
                if (!Allowed(t, o)) continue;
                var key = PairKey(t.C, o.C);
                // Two overlapping triggers find each other twice in a step; the stamp drops the
                // second find.
                if (_contacts.TryGetValue(key, out var existing) && existing.Stamp == step) continue;
                if (!Geometry.Overlap(t.Shape, o.Shape)) continue;
                if (existing is not null) { existing.Stamp = step; _stays.Add(existing); }
                else
                {
                    var c = new Contact { A = t.C, B = o.C, Stamp = step };
                    _contacts[key] = c;
                    _enters.Add(c);
                }
            }
        }
        // Each contact seen in this step is in one of the two lists, so a surplus means some have
        // ended: 5 remembered with 1 new and 3 lasting leaves 1 exit. Without a surplus the
        // dictionary is not copied. Unregistered colliders and pairs no longer allowed end here
        // too.
        if (_contacts.Count > _enters.Count + _stays.Count)
        {
            foreach (var (k, c) in _contacts.ToArray())
                if (c.Stamp != step) { _contacts.Remove(k); _exits.Add(c); }
        }
        // Callbacks wait until the scan is over, because they may add or remove colliders and so
        // change the list being walked.
        foreach (var c in _enters) Deliver(c, 0);
        foreach (var c in _stays) Deliver(c, 1);
        foreach (var c in _exits) Deliver(c, 2);
    }

    private void Deliver(Contact c, int kind)
    {
        Send(c.A, c.B, kind);
        Send(c.B, c.A, kind);
    }

    private void Send(Collider self, Collider other, int kind)
    {
        if (!self.IsAttached) return;
        var go = self.gameObject;
        _receivers.Clear();
        if (go.IsAlive) _receivers.AddRange(go.AllComponents);
        // A collider that has been unregistered has no entry left, so its body is looked up
        // through the parents to let the exit reach it.
        var body = self.proxy?.Body ?? (go.IsAlive ? self.attachedRigidbody : null);
        // A body on the same object is left out, or its components would be called twice.
        if (body is not null && body.IsAlive && !ReferenceEquals(body.gameObject, go)) _receivers.AddRange(body.gameObject.AllComponents);
        if (_receivers.Count == 0) return;
        // A callback may destroy components or disable them, so each is checked again just before
        // its turn, on a copy of the list.
        foreach (var comp in _receivers.ToArray())
        {
            if (comp is not Behaviour b || !b.IsAlive || !b.isActiveAndEnabled || !Listens(b.GetType(), kind)) continue;
            switch (kind)
            {
                case 0: Engine.Safe(b, "OnTriggerEnter", () => b.OnTriggerEnter(other)); break;
                case 1: Engine.Safe(b, "OnTriggerStay", () => b.OnTriggerStay(other)); break;
                default: Engine.Safe(b, "OnTriggerExit", () => b.OnTriggerExit(other)); break;
            }
        }
    }

    /// <summary>
    /// Answers by type, one bit per kind. It is static and so shared between engines, hence the
    /// lock.
    /// </summary>
    private static readonly Dictionary<Type, int> s_listens = new();

    /// <summary>Whether a behaviour type has its own trigger callback of a kind (most have none, so most are skipped).</summary>
    private static bool Listens(Type t, int kind)
    {
        int flags;
        lock (s_listens)
        {
            if (!s_listens.TryGetValue(t, out flags))
            {
                flags = 0;
                string[] names = { "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit" };
                for (int i = 0; i < 3; i++)
                {
                    var m = t.GetMethod(names[i], System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, new[] { typeof(Collider) });
                    // Reflection returns the most derived override; if that is still Behaviour's
                    // empty method, the type does not listen. Overriding enter and exit gives 1 +
                    // 4 = 5, so kind 1 fails its test of bit 2.
                    if (m is not null && m.DeclaringType != typeof(Behaviour)) flags |= 1 << i;
                }
                s_listens[t] = flags;
            }
        }
        return (flags & (1 << kind)) != 0;
    }

    // ---- queries ----

    private void BeforeQuery() => CatchUp();

    private bool Wants(Proxy p, int mask, bool triggers) =>
        p.Valid && (mask & (1 << (p.C.gameObject.layer & 31))) != 0 && (triggers || !p.C.isTrigger);

    internal bool Triggers(QueryTriggerInteraction q) => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    /// <summary>Every hit along a ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        var hits = new List<RaycastHit>();
        RaycastInto(origin, direction, maxDistance, layerMask, q, hits);
        // The sort is not stable, so hits at equal distance may come in either order.
        hits.Sort((a, b) => a.distance.CompareTo(b.distance));
        return hits.ToArray();
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        var hits = new List<RaycastHit>();
        RaycastInto(origin, direction, maxDistance, layerMask, q, hits);
        hit = default;
        if (hits.Count == 0) return false;
        hit = hits[0];
        // The grid returns candidates in no order of distance, so all hits are compared; on a tie
        // the first one found stays.
        foreach (var h in hits) if (h.distance < hit.distance) hit = h;
        return true;
    }

    private void RaycastInto(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, List<RaycastHit> hits)
    {
        if (!Collider.Finite(origin) || !Collider.Finite(direction) || float.IsNaN(maxDistance) || maxDistance < 0f) return;
        // A unit direction makes the returned distances world units, whatever length the caller
        // passed.
        var dir = MathX.SafeNormalize(direction);
        if (dir == Vector3.Zero) return;
        BeforeQuery();
        bool triggers = Triggers(q);
        // A finite length matters for vertical rays: they never reach a cell border, and the grid
        // walk stops when that infinite border distance exceeds the length, which infinity would
        // not allow.
        float length = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        _grid.QueryRay(origin, dir, length, _scratch);
        foreach (var p in _scratch)
        {
            if (!Wants(p, layerMask, triggers)) continue;
            if (Geometry.Ray(p.Shape, origin, dir, length, out var d, out var n))
                hits.Add(new RaycastHit { collider = p.C, distance = d, normal = n, point = origin + dir * d });
        }
    }

    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction q)
    {
        // Written as a negated comparison so that NaN fails as well; a radius of 0 is accepted and
        // tests a point.
        if (!Collider.Finite(center) || !(radius >= 0f) || !float.IsFinite(radius)) return Array.Empty<Collider>();
        return Overlap(Shape.Capsule(center, center, radius), layerMask, q);
    }

    public Collider[] OverlapCapsule(Vector3 a, Vector3 b, float radius, int layerMask, QueryTriggerInteraction q)
    {
        if (!Collider.Finite(a) || !Collider.Finite(b) || !(radius >= 0f) || !float.IsFinite(radius)) return Array.Empty<Collider>();
        return Overlap(Shape.Capsule(a, b, radius), layerMask, q);
    }

    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, QueryTriggerInteraction q)
    {
        if (!Collider.Finite(center) || !Collider.Finite(halfExtents)) return Array.Empty<Collider>();
        // A default quaternion has length 0 and cannot be normalised, so it counts as no rotation.
        var rot = orientation.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(orientation);
        return Overlap(Shape.Box(center, Vector3.Abs(halfExtents), rot), layerMask, q);
    }

    private Collider[] Overlap(Shape s, int layerMask, QueryTriggerInteraction q)
    {
        int n = OverlapSorted(s, layerMask, q);
        var result = new Collider[n];
        Array.Copy(_sorted, result, n);
        Array.Clear(_sorted, 0, n);
        return result;
    }

    /// <summary>Like the overlap queries, into a caller's array; returns how many were written (at most its length).</summary>
    internal int OverlapInto(Shape s, Collider[] results, int layerMask, QueryTriggerInteraction q)
    {
        if (results is null) return 0;
        int n = OverlapSorted(s, layerMask, q);
        // Colliders that do not fit are dropped without notice, and slots past the returned count
        // keep what they held before.
        int k = Math.Min(n, results.Length);
        Array.Copy(_sorted, results, k);
        Array.Clear(_sorted, 0, n);
        return k;
    }

    internal static Shape SphereShape(Vector3 c, float r) => Shape.Capsule(c, c, r);
    internal static Shape BoxShape(Vector3 c, Vector3 half, Quaternion rot)
        => Shape.Box(c, Vector3.Abs(half), rot.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(rot));

    /// <summary>
    /// Leaves its result in the shared array and returns the count; the caller must copy that many
    /// out and clear them. The grid compares boxes, then the exact test removes those that merely
    /// come close.
    /// </summary>
    private int OverlapSorted(Shape s, int layerMask, QueryTriggerInteraction q)
    {
        if (!Collider.Finite(s.Min) || !Collider.Finite(s.Max)) return 0;
        BeforeQuery();
        bool triggers = Triggers(q);
        _grid.Query(s.Min, s.Max, _scratch);
        var found = _found;
        found.Clear();
        foreach (var p in _scratch)
            if (Wants(p, layerMask, triggers) && Geometry.Overlap(s, p.Shape)) found.Add(p);
        // in the order the grid holds them: the same for the same scene and moves (sorting cost more than the query)
        int n = found.Count;
        // The old contents are already used up, so the array is replaced rather than copied;
        // doubling the size makes this rare.
        if (_sorted.Length < n) _sorted = new Collider[n * 2];
        for (int i = 0; i < n; i++) _sorted[i] = found[i].C;
        return n;
    }

    /// <summary>Solid colliders (not triggers) near a box, for the character mover.</summary>
    internal void SolidsNear(Vector3 min, Vector3 max, List<Proxy> result)
    {
        CatchUp();
        _grid.Query(min, max, result);
        // Goes backwards because removing an item shifts the later ones down, and a forward loop
        // would skip the next.
        for (int i = result.Count - 1; i >= 0; i--)
            if (!result[i].Valid || result[i].C.isTrigger) result.RemoveAt(i);
    }
}
