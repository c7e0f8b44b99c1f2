using Bantaro.Platform.Graphics;

namespace Bantaro.Platform.Rendering;

/// <summary>
/// Base of everything drawn in 3D: the shared materials of its slots, per-renderer and per-slot override
/// blocks that leave those materials untouched, a layer-tested enabled flag (the object's layer) and bounds.
/// </summary>
public abstract class Renderer : Behaviour
{
    [SerializeField] private Material?[] m_Materials = Array.Empty<Material?>();
    public int sortingOrder;

    private MaterialPropertyBlock? _block;
    private MaterialPropertyBlock?[] _slotBlocks = Array.Empty<MaterialPropertyBlock?>();
    private Material?[]? _instances;

    /// <summary>The names tried, in order, for the colour a slot is drawn with.</summary>
    internal static readonly string[] ColorNames = { "_BaseColor", "_Color", "_TintColor" };

    public Material? sharedMaterial
    {
        get => m_Materials.Length > 0 ? m_Materials[0] : null;
        set { if (m_Materials.Length == 0) m_Materials = new Material?[1]; m_Materials[0] = value; _instances = null; }
    }

    /// <summary>A copy of the slots' shared materials; setting replaces them all.</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])m_Materials.Clone();
        set { m_Materials = (Material?[])(value ?? Array.Empty<Material?>()).Clone(); _instances = null; }
    }

    /// <summary>The first slot's own material: made from the shared one on first use, used by this renderer only.</summary>
    public Material? material
    {
        get => InstanceAt(0);
        set => sharedMaterial = value;
    }

    /// <summary>Every slot's own material (made on first use).</summary>
    public Material?[] materials
    {
        get { for (int i = 0; i < m_Materials.Length; i++) InstanceAt(i); return (Material?[])m_Materials.Clone(); }
        set => sharedMaterials = value;
    }

    private Material? InstanceAt(int slot)
    {
        if (slot >= m_Materials.Length || m_Materials[slot] is null) return null;
        _instances ??= new Material?[m_Materials.Length];
        if (_instances.Length != m_Materials.Length) Array.Resize(ref _instances, m_Materials.Length);
        if (_instances[slot] is null)
        {
            var copy = new Material(m_Materials[slot]!) { name = m_Materials[slot]!.name + " (Instance)" };
            _instances[slot] = copy;
            m_Materials[slot] = copy;
        }
        return _instances[slot];
    }

    public int materialSlotCount => m_Materials.Length;
    internal Material? SlotMaterial(int slot) => slot < m_Materials.Length ? m_Materials[slot] : null;

    // ---- overrides ----

    public bool HasPropertyBlock() => (_block is { isEmpty: false }) || Array.Exists(_slotBlocks, b => b is { isEmpty: false });

    /// <summary>Copies the renderer-wide overrides into the block.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block)
    {
        if (_block is null) block.Clear(); else block.CopyFrom(_block);
    }

    /// <summary>Copies one slot's overrides into the block.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block, int materialIndex)
    {
        var b = materialIndex >= 0 && materialIndex < _slotBlocks.Length ? _slotBlocks[materialIndex] : null;
        if (b is null) block.Clear(); else block.CopyFrom(b);
    }

    /// <summary>Overrides for every slot; null clears them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null) { _block = null; return; }
        (_block ??= new MaterialPropertyBlock()).CopyFrom(block);
    }

    /// <summary>Overrides for one slot, taking precedence over the renderer-wide ones; null clears them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block, int materialIndex)
    {
        if (materialIndex < 0) return;
        if (materialIndex >= _slotBlocks.Length) Array.Resize(ref _slotBlocks, Math.Max(materialIndex + 1, m_Materials.Length));
        if (block is null) { _slotBlocks[materialIndex] = null; return; }
        (_slotBlocks[materialIndex] ??= new MaterialPropertyBlock()).CopyFrom(block);
    }

    /// <summary>The colour a slot is drawn with: the first of "_BaseColor", "_Color", "_TintColor" that the material or an override has.</summary>
    public Color GetDrawColor(int slot)
    {
        var m = SlotMaterial(slot);
        var sb = slot < _slotBlocks.Length ? _slotBlocks[slot] : null;
        foreach (var n in ColorNames)
        {
            if (sb is not null && sb.colors.TryGetValue(n, out var c)) return c;
            if (_block is not null && _block.colors.TryGetValue(n, out c)) return c;
            if (m is not null && m.HasColor(n)) return m.GetColor(n);
        }
        return m is null ? new Color(1f, 0f, 1f) : Color.white;
    }

    /// <summary>The overriding value of a number for a slot, or the material's.</summary>
    public float GetDrawFloat(int slot, string name)
    {
        var sb = slot < _slotBlocks.Length ? _slotBlocks[slot] : null;
        if (sb is not null && sb.floats.TryGetValue(name, out var f)) return f;
        if (_block is not null && _block.floats.TryGetValue(name, out f)) return f;
        return SlotMaterial(slot)?.GetFloat(name) ?? 0f;
    }

    internal Texture? GetDrawTexture(int slot) => SlotMaterial(slot)?.texture;

    // ---- placement ----

    /// <summary>The world-space box around what is drawn.</summary>
    public virtual Bounds bounds => new(transform.position, Vector3Zero);
    public virtual Bounds localBounds => default;
    private static readonly System.Numerics.Vector3 Vector3Zero = System.Numerics.Vector3.Zero;

    /// <summary>Drawn by cameras whose culling mask holds the object's layer.</summary>
    public bool IsDrawnBy(Camera cam) => isActiveAndEnabled && (cam.cullingMask & (1 << (gameObject.layer & 31))) != 0;

    protected internal override void OnEnable() { Engine.Current.System<RenderWorld>().Add(this); OnRendererEnabled(); }
    protected internal override void OnDisable() { Engine.Current.FindSystem<RenderWorld>()?.Remove(this); OnRendererDisabled(); }

    protected virtual void OnRendererEnabled() { }
    protected virtual void OnRendererDisabled() { }
}
