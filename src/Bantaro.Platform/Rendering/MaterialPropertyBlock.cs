namespace Bantaro.Platform.Rendering;

/// <summary>
/// Values that override a material's for one renderer (or one of its material slots) without changing the
/// material. A renderer keeps its own copy of what is set on it.
/// </summary>
public sealed class MaterialPropertyBlock
{
    internal readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public bool isEmpty => colors.Count == 0 && floats.Count == 0;

    public void Clear() { colors.Clear(); floats.Clear(); }
    public void SetColor(string name, Color value) => colors[name] = value;
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.clear;
    public bool HasColor(string name) => colors.ContainsKey(name);
    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;
    public bool HasFloat(string name) => floats.ContainsKey(name);

    internal void CopyFrom(MaterialPropertyBlock other)
    {
        if (ReferenceEquals(this, other)) return;
        Clear();
        foreach (var kv in other.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in other.floats) floats[kv.Key] = kv.Value;
    }
}
