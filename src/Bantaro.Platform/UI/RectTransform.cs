using System.Numerics;
using Bantaro.Platform.Graphics;

namespace Bantaro.Platform.UI;

/// <summary>
/// A transform placed inside its parent's rectangle by anchors (fractions of the parent), a pivot (fraction of
/// itself), an anchored position (pivot from the anchor point) and a size delta (size beyond the anchors' span).
/// Its position follows whenever the parent's rectangle changes, so rectangles are always current, headless too.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis { Horizontal, Vertical }
    public enum Edge { Left, Right, Top, Bottom }

    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100f, 100f);
    private bool _applying, _adopted;
    private Vector3 _appliedLocal;
    private Transform? _appliedParent;
    private Vector2 _lastSize = new(100f, 100f);

    /// <summary>Bumped when the size of the rectangle changes (its position is tracked by the transform's version).</summary>
    internal int rectVersion;
    /// <summary>Size the rectangle had when the size-changed callbacks last ran.</summary>
    internal Vector2 notifiedSize = new(float.NaN, float.NaN);

    public Vector2 anchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; Apply(); } } }
    public Vector2 anchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; Apply(); } } }
    // Children are placed from this rectangle's pivot, so a new pivot places them again even when the size stays.
    public Vector2 pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; Apply(); foreach (var c in children) if (c is RectTransform rt) rt.Apply(); } } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; Apply(); } } }
    public Vector2 sizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; Apply(); } } }

    public Vector3 anchoredPosition3D
    {
        get => new(_anchoredPosition, localPosition.Z);
        set { var lp = localPosition; _anchoredPosition = new Vector2(value.X, value.Y); if (lp.Z != value.Z) SetZ(value.Z); Apply(); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - offsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            Apply();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - offsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            Apply();
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            var size = ComputeSize(ParentRect());
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets anchors and the rectangle in one step (fewer updates of the children).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        _anchorMin = anchorMin; _anchorMax = anchorMax;
        _sizeDelta = offsetMax - offsetMin;
        _anchoredPosition = offsetMin + _sizeDelta * _pivot;
        Apply();
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var parentSize = ParentRect().size;
        float span = (i == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y) * (i == 0 ? parentSize.X : parentSize.Y);
        var sd = _sizeDelta;
        if (i == 0) sd.X = size - span; else sd.Y = size - span;
        sizeDelta = sd;
    }

    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1f : 0f;
        var amin = _anchorMin; var amax = _anchorMax; var sd = _sizeDelta; var ap = _anchoredPosition;
        if (axis == 0) { amin.X = amax.X = anchor; sd.X = size; ap.X = end ? -inset - size * (1 - _pivot.X) : inset + size * _pivot.X; }
        else { amin.Y = amax.Y = anchor; sd.Y = size; ap.Y = end ? -inset - size * (1 - _pivot.Y) : inset + size * _pivot.Y; }
        _anchorMin = amin; _anchorMax = amax; _sizeDelta = sd; _anchoredPosition = ap;
        Apply();
    }

    /// <summary>Corners in local units: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = rect;
        corners[0] = new Vector3(r.x, r.y, 0); corners[1] = new Vector3(r.x, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0); corners[3] = new Vector3(r.xMax, r.y, 0);
    }

    /// <summary>Corners in world units (screen pixels under an overlay canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>Re-applies the placement from the parent's current rectangle.</summary>
    public void ForceUpdateRectTransforms() => Apply();

    // ---- placement ----

    private Rect ParentRect() => parent is RectTransform p ? p.rect : default;

    private Vector2 ComputeSize(Rect parentRect)
        => (_anchorMax - _anchorMin) * parentRect.size + _sizeDelta;

    private Vector2 AnchorReference(Rect parentRect)
    {
        var amin = parentRect.min + _anchorMin * parentRect.size;
        var amax = parentRect.min + _anchorMax * parentRect.size;
        return amin + (amax - amin) * _pivot;
    }

    private void SetZ(float z)
    {
        var lp = localPosition;
        _applying = true;
        try { localPosition = new Vector3(lp.X, lp.Y, z); }
        finally { _applying = false; }
    }

    /// <summary>A copy made by Instantiate keeps the original's rectangle, not just its pose.</summary>
    internal void CopyRectFrom(RectTransform other)
    {
        _anchorMin = other._anchorMin;
        _anchorMax = other._anchorMax;
        _pivot = other._pivot;
        _anchoredPosition = other._anchoredPosition;
        _sizeDelta = other._sizeDelta;
        Apply();
    }

    internal void Apply()
    {
        var pr = ParentRect();
        var pos = AnchorReference(pr) + _anchoredPosition;
        var lp = localPosition;
        var target = new Vector3(pos.X, pos.Y, lp.Z);
        _applying = true;
        try { if (lp != target) localPosition = target; }
        finally { _applying = false; }
        _appliedLocal = target;
        _appliedParent = parent;
        _adopted = true;
        SizeChanged(ComputeSize(pr));
    }

    /// <summary>Records a new size; the children are placed again inside it.</summary>
    private void SizeChanged(Vector2 size)
    {
        if (size == _lastSize) return;
        _lastSize = size;
        rectVersion++;
        version++;
        foreach (var c in children) if (c is RectTransform rt) rt.Apply();
    }

    protected override void OnTransformChanged()
    {
        if (_applying) return;
        var lp = localPosition;
        if (!_adopted)
        {
            // Replaced a plain transform: keep where the object was.
            _adopted = true;
            BackCompute(lp);
            return;
        }
        if (!ReferenceEquals(parent, _appliedParent))
        {
            if (lp == _appliedLocal) Apply(); else BackCompute(lp);
            return;
        }
        if (lp.X != _appliedLocal.X || lp.Y != _appliedLocal.Y) BackCompute(lp);
        else _appliedLocal = lp;
    }

    private void BackCompute(Vector3 lp)
    {
        var pr = ParentRect();
        _anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference(pr);
        _appliedLocal = lp;
        _appliedParent = parent;
        SizeChanged(ComputeSize(pr));
    }
}
