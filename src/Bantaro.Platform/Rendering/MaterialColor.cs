namespace Bantaro.Platform.Rendering;

/// <summary>A named colour of a material as content writes it.</summary>
public sealed class MaterialColor
{
    public string name = "";
    public Color value = Color.white;
}

/// <summary>A named number of a material as content writes it.</summary>
public sealed class MaterialFloat
{
    public string name = "";
    public float value;
}
