using System.Numerics;
using Bantaro.Platform.Graphics;

namespace Bantaro.Platform.Rendering;

/// <summary>
/// What a surface looks like: a shader by name, named colours ("_BaseColor", "_Color", "_TintColor",
/// "_InkColor"...), named numbers, and a main texture with offset and scale. Renderers share materials; use
/// <see cref="MaterialPropertyBlock"/> to change one renderer without touching the shared material.
/// </summary>
public sealed class Material : DataAsset
{
    public string shaderName = "Lit";
    public List<MaterialColor> colors = new();
    public List<MaterialFloat> floats = new();
    public Texture? texture;
    public Vector2 textureOffset;
    public Vector2 textureScale = Vector2.One;

    [NonSerialized] private Dictionary<string, Texture?>? _textures;

    public Material() { }

    public Material(Shader shader)
    {
        shaderName = shader.name;
        foreach (var p in shader.ColorProperties) colors.Add(new MaterialColor { name = p, value = Color.white });
        name = shader.name;
    }

    /// <summary>A copy with its own values.</summary>
    public Material(Material source)
    {
        shaderName = source.shaderName;
        foreach (var c in source.colors) colors.Add(new MaterialColor { name = c.name, value = c.value });
        foreach (var f in source.floats) floats.Add(new MaterialFloat { name = f.name, value = f.value });
        texture = source.texture;
        textureOffset = source.textureOffset;
        textureScale = source.textureScale;
        if (source._textures is not null) _textures = new Dictionary<string, Texture?>(source._textures);
        name = source.name;
    }

    [NonSerialized] private Shader? _shader;

    public Shader shader
    {
        get
        {
            if (_shader is null || _shader.name != shaderName) _shader = Shader.Find(shaderName);
            return _shader;
        }
        set { shaderName = value.name; _shader = value; }
    }

    /// <summary>The main colour: "_BaseColor" when the material has it, else "_Color".</summary>
    public Color color
    {
        get => HasColor("_BaseColor") ? GetColor("_BaseColor") : GetColor("_Color");
        set => SetColor(HasColor("_BaseColor") ? "_BaseColor" : "_Color", value);
    }

    public bool HasProperty(string name) => HasColor(name) || HasFloat(name) || IsTextureName(name) || (_textures?.ContainsKey(name) ?? false);
    public bool HasColor(string name) => FindColor(name) is not null;
    public bool HasFloat(string name) => FindFloat(name) is not null;

    public Color GetColor(string name) => FindColor(name)?.value ?? Color.white;

    // Looked up for every slot of every renderer each frame: plain loops, no allocation.
    private MaterialColor? FindColor(string name)
    {
        for (int i = 0; i < colors.Count; i++) if (colors[i].name == name) return colors[i];
        return null;
    }

    private MaterialFloat? FindFloat(string name)
    {
        for (int i = 0; i < floats.Count; i++) if (floats[i].name == name) return floats[i];
        return null;
    }

    /// <summary>Sets a colour, adding the property when the material lacks it.</summary>
    public void SetColor(string name, Color value)
    {
        var c = FindColor(name);
        if (c is null) colors.Add(new MaterialColor { name = name, value = value });
        else c.value = value;
    }

    public float GetFloat(string name) => FindFloat(name)?.value ?? 0f;

    public void SetFloat(string name, float value)
    {
        var f = FindFloat(name);
        if (f is null) floats.Add(new MaterialFloat { name = name, value = value });
        else f.value = value;
    }

    public Texture? mainTexture { get => texture; set => texture = value; }
    public Vector2 mainTextureOffset { get => textureOffset; set => textureOffset = value; }
    public Vector2 mainTextureScale { get => textureScale; set => textureScale = value; }

    private static bool IsTextureName(string name) => name is "_MainTex" or "_BaseMap";

    public Texture? GetTexture(string name) => IsTextureName(name) ? texture : _textures is not null && _textures.TryGetValue(name, out var t) ? t : null;

    public void SetTexture(string name, Texture? value)
    {
        if (IsTextureName(name)) texture = value;
        else (_textures ??= new())[name] = value;
    }

    /// <summary>Texture offset of the main texture ("_MainTex" or "_BaseMap"); other names are kept but not drawn.</summary>
    public void SetTextureOffset(string name, Vector2 offset) { if (IsTextureName(name)) textureOffset = offset; }
    public Vector2 GetTextureOffset(string name) => IsTextureName(name) ? textureOffset : Vector2.Zero;
    public void SetTextureScale(string name, Vector2 scale) { if (IsTextureName(name)) textureScale = scale; }
    public Vector2 GetTextureScale(string name) => IsTextureName(name) ? textureScale : Vector2.One;
}
