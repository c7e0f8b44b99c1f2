namespace Bantaro.Platform.UI;

/// <summary>Clips everything under it to its rectangle; its own graphic is drawn only when <see cref="showMaskGraphic"/>.</summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic = true;
    public RectTransform rectTransform => (RectTransform)transform;
    public Graphic? graphic => GetComponent<Graphic>();
}
