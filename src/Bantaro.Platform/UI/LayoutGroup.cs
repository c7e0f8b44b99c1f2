using System.Numerics;
using Bantaro.Platform.Graphics;

namespace Bantaro.Platform.UI;

/// <summary>Places its active children (those not ignoring layout) every layout step.</summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    public RectTransform rectTransform => (RectTransform)transform;

    protected internal override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    protected List<RectTransform> Children()
    {
        var list = new List<RectTransform>();
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i) is RectTransform rt && rt.gameObject.activeSelf && !LayoutUtility.Ignores(rt)) list.Add(rt);
        return list;
    }

    internal abstract void Arrange();
    public abstract float GetTotalMin(int axis);
    public abstract float GetTotalPreferred(int axis);
    public virtual float GetTotalFlexible(int axis) => -1f;

    /// <summary>Fraction along an axis where leftover space goes (0 start, 0.5 centre, 1 end); y counts from the top.</summary>
    protected float AlignmentOnAxis(int axis)
    {
        int a = (int)childAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>Places a child with its top-left corner at (x, y from the top) and a size, by top-left anchors.</summary>
    protected static void Place(RectTransform child, float x, float yFromTop, float w, float h)
    {
        child.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -yFromTop - h), new Vector2(x + w, -yFromTop));
    }
}
