/*
 * Keeps local position, rotation and scale as the stored truth and derives world values from the
 * parent chain. The world matrix is cached: a pose change calls MarkDirty, which flags the whole
 * subtree, and the next read of localToWorldMatrix recomputes it along with dirty ancestors. World
 * setters convert into the parent's space and then store local values. Parent and children links
 * must agree on both sides, so hierarchy changes go through SetParent or AdoptHierarchy.
 */
using System.Collections;
using System.Numerics;

namespace Bantaro.Platform;

/// <summary>
/// Position, rotation and scale of an object, and its place in the hierarchy. The world is left-handed:
/// y is up, +z is forward, +x is right; Euler angles are degrees applied z, then x, then y.
/// </summary>
public class Transform : Component, IEnumerable<Transform>
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> children = new();
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _dirty = true;

    /// <summary>Raised when this transform or an ancestor moved; UI and physics use it to refresh caches.</summary>
    internal int version;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root { get { var t = this; while (t._parent is not null) t = t._parent; return t; } }
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    /// <summary>
    /// Enumerates a snapshot, so a loop body may re-parent or reorder children.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => children.ToList().GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    /// <summary>
    /// Normalized on the way in, because repeated multiplication lets a quaternion drift from unit
    /// length.
    /// </summary>
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    /// <summary>
    /// Angles read back in [0, 360), so setting -90 on one axis returns 270.
    /// </summary>
    public Vector3 localEulerAngles { get => MathX.ToEuler(_localRotation); set => localRotation = MathX.Euler(value); }

    public Matrix4x4 localToWorldMatrix { get { if (_dirty) Recompute(); return _world; } }
    /// <summary>
    /// Inverted anew on each read; keep the result in a local when converting many points. The
    /// inverse exists only while the scales up the chain are non-zero.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix { get { Matrix4x4.Invert(localToWorldMatrix, out var inv); return inv; } }

    public Vector3 position
    {
        // With row vectors, the translation sits in the fourth row.
        get { var m = localToWorldMatrix; return new Vector3(m.M41, m.M42, m.M43); }
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        // The right-hand factor applies first: local rotation, then the parent's. This walks up
        // the chain on each read and ignores scale.
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.rotation * _localRotation);
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles { get => MathX.ToEuler(rotation); set => rotation = MathX.Euler(value); }

    /// <summary>
    /// A product per axis up the chain; it cannot express the skew that a rotated child gets under
    /// a non-uniformly scaled parent.
    /// </summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

    /// <summary>
    /// Setting a near-zero vector resets the world rotation to identity, as LookRotation does for
    /// such input.
    /// </summary>
    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = MathX.LookRotation(value, Vector3.UnitY); }
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { rotation = r; position = p; }
    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r) { _localPosition = p; _localRotation = Quaternion.Normalize(r); MarkDirty(); }

    /// <summary>
    /// A local delta is rotated but not scaled, so 1 means one world unit under a scaled parent
    /// too.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) => position += worldSpace ? delta : TransformDirection(delta);
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathX.Euler(eulerDegrees);
        // Multiplying on the left turns about the world axes; on the right, as below, about the
        // object's own axes.
        if (worldSpace) rotation = Quaternion.Normalize(q * rotation);
        else localRotation = _localRotation * q;
    }
    /// <summary>
    /// The axis is in the object's own frame and may have any length except zero.
    /// </summary>
    public void Rotate(Vector3 axis, float degrees) => localRotation = _localRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathX.Deg2Rad * degrees);
    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);
    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var dir = worldTarget - position;
        // A target at the object's own position gives no direction, so the rotation is left alone.
        if (dir.LengthSquared() > 1e-12f) rotation = MathX.LookRotation(dir, up);
    }
    public void LookAt(Transform target) => LookAt(target.position);

    // ---- hierarchy ----

    /// <summary>Re-parents; keeps the world pose when worldPositionStays, else keeps the local values.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        // Starts at newParent itself, so parenting to itself is refused along with parenting to a
        // descendant. A loop would make root and MarkDirty run without end.
        for (var p = newParent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("A transform cannot be parented under itself.");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Has to be read while the old parent is still linked, since these getters go through
        // _parent.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        bool wasActive = gameObject.activeInHierarchy;
        _parent?.children.Remove(this);
        _parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            // Example: a world scale of 6 under a parent scaled by 2 gives a local scale of 3.
            _localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            _localRotation = newParent is null ? wr : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
            MarkDirty();
            _localPosition = newParent is null ? wp : newParent.InverseTransformPoint(wp);
        }
        MarkDirty();
        Engine.Current.OnReparented(gameObject, wasActive);
    }

    /// <summary>
    /// On an axis where the parent's scale is practically 0, the world value is kept as the local
    /// one instead of dividing.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public int GetSiblingIndex() => _parent?.children.IndexOf(this) ?? gameObject.RootIndex();
    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { gameObject.SetRootIndex(index); return; }
        var list = _parent.children;
        list.Remove(this);
        // The index counts positions after removal: moving A to 1 in A, B, C gives B, A, C.
        // Clamping lets int.MaxValue mean last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        // Order does not affect matrices, so only the parent's version rises and nothing is marked
        // dirty.
        _parent.version++;
    }
    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform other)
    {
        // A transform counts as a child of itself.
        for (var t = this; t is not null; t = t._parent) if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Finds a descendant by a slash-separated path of child names ("Panel/Button").</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            if (cur is null) return null;
            // Empty parts are skipped, so "/Panel//Button" equals "Panel/Button" and an empty path
            // returns this transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            // Takes the first live match on each level without backtracking: if two children are
            // named Panel and only the second has a Button, "Panel/Button" returns null.
            foreach (var c in cur.children) if (c.gameObject.name == part && c.IsAlive) { next = c; break; }
            cur = next;
        }
        return cur;
    }

    /// <summary>Finds a descendant at any depth by name, breadth first.</summary>
    public Transform? FindDeep(string childName)
    {
        // Seeded with the children, so this transform itself is not a candidate.
        var queue = new Queue<Transform>(children);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (t.gameObject.name == childName && t.IsAlive) return t;
            foreach (var c in t.children) queue.Enqueue(c);
        }
        return null;
    }

    /// <summary>
    /// Iterates a copy because SetParent removes each child from this list.
    /// </summary>
    public void DetachChildren() { foreach (var c in children.ToList()) c.SetParent(null, true); }

    /// <summary>The path from the root, names joined by '/'.</summary>
    public string GetPath() => _parent is null ? gameObject.name : _parent.GetPath() + "/" + gameObject.name;

    internal void CopyPoseFrom(Transform other)
    {
        _localPosition = other._localPosition; _localRotation = other._localRotation; _localScale = other._localScale;
        MarkDirty();
    }

    internal void AdoptHierarchy(Transform old)
    {
        _localPosition = old._localPosition; _localRotation = old._localRotation; _localScale = old._localScale;
        _parent = old._parent;
        // Takes over the old transform's slot, which preserves the sibling order.
        if (_parent is not null) { int i = _parent.children.IndexOf(old); _parent.children[i] = this; }
        children.AddRange(old.children);
        // The children's back links must move too, or their world matrices would still be built
        // from the old transform.
        foreach (var c in children) c._parent = this;
        old.children.Clear();
        old._parent = null;
        MarkDirty();
    }

    protected void MarkDirty()
    {
        _dirty = true;
        version++;
        // Descends even into children that are already dirty, so that their versions rise with
        // each change; the cost grows with the size of the subtree. Descendants get
        // OnTransformChanged before this transform does.
        foreach (var c in children) c.MarkDirty();
        OnTransformChanged();
    }

    /// <summary>Called when this transform's world pose may have changed.</summary>
    protected virtual void OnTransformChanged() { }

    private void Recompute()
    {
        // Row-vector order: scale, then rotate, then translate, then the parent's matrix. Reading
        // the parent's property refreshes dirty ancestors first, so a clean transform has clean
        // ancestors.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        _world = _parent is null ? local : local * _parent.localToWorldMatrix;
        _dirty = false;
    }
}
