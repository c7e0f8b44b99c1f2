namespace Bantaro.Platform.Graphics;

/// <summary>Base of images the back end can draw.</summary>
public abstract class Texture : Asset
{
    public abstract int width { get; }
    public abstract int height { get; }

    /// <summary>Bumped whenever the pixels change, so the back end knows to upload again.</summary>
    public int Version { get; protected set; }

    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;
}

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp }
