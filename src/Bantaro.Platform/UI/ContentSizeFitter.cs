/*
 * Resizes its own RectTransform to the size LayoutUtility reports for it, deciding each axis
 * separately; an unconstrained axis keeps its size.
 */
namespace Bantaro.Platform.UI;

/// <summary>Sizes its own rectangle to the content's minimum or preferred size on each axis.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    internal void Fit()
    {
        if (transform is not RectTransform rt) return;
        if (horizontalFit != FitMode.Unconstrained)
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, horizontalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 0) : LayoutUtility.GetPreferredSize(rt, 0));
        // Measured after the width has been applied, so a height that depends on the width, as
        // with wrapped text, uses the new width.
        if (verticalFit != FitMode.Unconstrained)
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, verticalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 1) : LayoutUtility.GetPreferredSize(rt, 1));
    }
}
