/*
 * Answers how large a rectangle asks to be along an axis, 0 for width and 1 for height. The public
 * size queries all end in Get, which scans the object's enabled components on each call and caches
 * nothing. A value set on a LayoutElement settles the answer, and otherwise the largest one from
 * layout groups and graphics is used.
 */
namespace Bantaro.Platform.UI;

/// <summary>The sizes an object asks for, from its layout element, layout group or graphic (largest set value wins).</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => Get(rt, axis, 0);
    /// <summary>
    /// The minimum acts as a floor: a minimum of 80 with a preferred size of 50 gives 80.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, int axis) => MathF.Max(Get(rt, axis, 0), Get(rt, axis, 1));
    /// <summary>
    /// Get yields -1 when nothing sets a flexible size, which the clamp turns into 0.
    /// </summary>
    public static float GetFlexibleSize(RectTransform rt, int axis) => MathF.Max(0f, Get(rt, axis, 2));
    public static float GetPreferredWidth(RectTransform rt) => GetPreferredSize(rt, 0);
    public static float GetPreferredHeight(RectTransform rt) => GetPreferredSize(rt, 1);
    public static float GetMinWidth(RectTransform rt) => GetMinSize(rt, 0);
    public static float GetMinHeight(RectTransform rt) => GetMinSize(rt, 1);

    internal static bool Ignores(RectTransform rt) => rt.gameObject.GetComponent<LayoutElement>() is { enabled: true, ignoreLayout: true };

    // kind: 0 min, 1 preferred, 2 flexible
    private static float Get(RectTransform rt, int axis, int kind)
    {
        float v = kind == 2 ? -1f : 0f;
        foreach (var c in rt.gameObject.AllComponents)
        {
            if (!c.IsAlive || c is not Behaviour b || !b.enabled) continue;
            float x = -1f;
            switch (c)
            {
                case LayoutElement e:
                    x = kind switch
                    {
                        0 => axis == 0 ? e.minWidth : e.minHeight,
                        1 => axis == 0 ? e.preferredWidth : e.preferredHeight,
                        _ => axis == 0 ? e.flexibleWidth : e.flexibleHeight,
                    };
                    // Zero counts as set. Returning here drops even a larger value already
                    // gathered in v, while a negative value leaves the choice to the other
                    // components.
                    if (x >= 0) return x; // an explicit element value decides
                    continue;
                case LayoutGroup g:
                    x = kind switch { 0 => g.GetTotalMin(axis), 1 => g.GetTotalPreferred(axis), _ => g.GetTotalFlexible(axis) };
                    break;
                case Graphic gr:
                    x = kind switch
                    {
                        0 => axis == 0 ? gr.minWidth : gr.minHeight,
                        1 => axis == 0 ? gr.preferredWidth : gr.preferredHeight,
                        _ => axis == 0 ? gr.flexibleWidth : gr.flexibleHeight,
                    };
                    break;
                default: continue;
            }
            v = MathF.Max(v, x);
        }
        return v;
    }
}
