namespace Bantaro.Platform.UI;

/// <summary>A graphic that masks and rectangle masks above it clip.</summary>
public abstract class MaskableGraphic : Graphic
{
    public bool maskable = true;
}
