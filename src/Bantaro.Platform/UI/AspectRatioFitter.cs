/*
 * Resizes its RectTransform so that width divided by height equals a stored ratio. The width, the
 * height or the parent's size is taken as given, depending on the mode, and Fit computes the rest
 * from it.
 */
using System.Numerics;

namespace Bantaro.Platform.UI;

/// <summary>Keeps its rectangle at a width-to-height ratio: by width, by height, inside or around the parent.</summary>
public sealed class AspectRatioFitter : Behaviour
{
    public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }
    public AspectMode aspectMode = AspectMode.None;
    private float _ratio = 1f;
    /// <summary>
    /// Zero, negative, NaN and infinite values become 0.001, so Fit never divides by zero.
    /// </summary>
    public float aspectRatio { get => _ratio; set => _ratio = value > 0.001f && float.IsFinite(value) ? value : 0.001f; }

    internal void Fit()
    {
        if (transform is not RectTransform rt) return;
        var r = rt.rect;
        switch (aspectMode)
        {
            case AspectMode.WidthControlsHeight: rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, r.width / _ratio); break;
            case AspectMode.HeightControlsWidth: rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, r.height * _ratio); break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
            {
                if (rt.parent is not RectTransform p) return;
                var ps = p.rect.size;
                if (ps.X <= 0 || ps.Y <= 0) return;
                // Starts from the parent's full width. A 200 by 100 parent at ratio 1 gives 200 by
                // 200, which is too tall: fitting inside switches to 100 by 100, enveloping keeps
                // 200 by 200.
                var size = new Vector2(ps.X, ps.X / _ratio);
                bool tooTall = size.Y > ps.Y;
                if (aspectMode == AspectMode.FitInParent ? tooTall : !tooTall) size = new Vector2(ps.Y * _ratio, ps.Y);
                rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One;
                rt.anchoredPosition = Vector2.Zero;
                // With the anchors on the parent's corners the size is stored relative to the
                // parent: 100 by 100 in a 200 by 100 parent becomes (-100, 0).
                rt.sizeDelta = size - ps;
                break;
            }
        }
    }
}
